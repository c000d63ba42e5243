/*
 * Joins a parent path with one more key or array index.
 */
namespace Tandrel.Runtime.Content;

/// <summary>Builds the JSON paths that problems are reported at ("$.children[1].overrides.Shooter.cycle").</summary>
public static class JsonPath
{
    public const string Root = "$";

    public static string Key(string path, string key)
    {
        // "Shooter" becomes $.Shooter, but "Arm/Shooter" is quoted, because a slash is not a plain
        // character.
        bool plain = key.Length > 0 && (char.IsLetter(key[0]) || key[0] == '_') && key.All(c => char.IsLetterOrDigit(c) || c == '_');
        return plain ? $"{path}.{key}" : $"{path}['{key.Replace("'", "\\'")}']";
    }

    public static string Index(string path, int index) => $"{path}[{index}]";
}
