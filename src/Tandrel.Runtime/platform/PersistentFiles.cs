using System.Text;

namespace Tandrel.Runtime.Platform;

/// <summary>
/// The game's files in the app's data folder. Callers name a file of their own (such as ".savedata.json"),
/// never a path, so nothing from outside can steer a read or write elsewhere. Failures of the disk are
/// reported by the result and a log line, never thrown into gameplay.
/// </summary>
public static class PersistentFiles
{
    /// <summary>Suffix of the file a write goes to before it replaces the real one.</summary>
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The data folder followed by "/" and the file's name.</summary>
    public static string PathOf(string fileName)
    {
        CheckName(fileName);
        return Path.TrimEndingDirectorySeparator(Application.persistentDataPath) + "/" + fileName;
    }

    public static bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>Removes the file if it is there; true when it is gone afterwards.</summary>
    public static bool Delete(string fileName)
    {
        string path = PathOf(fileName);
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not delete {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The whole file as text, or null when it is missing or cannot be read.</summary>
    public static string? ReadAllText(string fileName)
    {
        string path = PathOf(fileName);
        try
        {
            return File.ReadAllText(path, Utf8NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="text"/> as UTF-8 without a byte-order mark. The text goes to a temporary file
    /// in the same folder, is flushed to the disk, and only then takes the old file's place in one rename,
    /// so a crash or power cut mid-write leaves either the old file or the new one, never half of either.
    /// False (and the old file untouched) when the disk refuses.
    /// </summary>
    public static bool WriteAllText(string fileName, string text)
    {
        if (TryWriteAllText(fileName, text, out string? problem)) return true;
        Debug.LogWarning($"Could not write {PathOf(fileName)}: {problem}");
        return false;
    }

    /// <summary>
    /// <see cref="WriteAllText"/> without its log line: false with the disk's reason in <paramref name="problem"/>, for a
    /// caller that writes often and tells the player once rather than at every refusal.
    /// </summary>
    public static bool TryWriteAllText(string fileName, string text, out string? problem)
    {
        string path = PathOf(fileName);
        string temp = path + TempSuffix;
        try
        {
            Directory.CreateDirectory(Application.persistentDataPath);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8NoBom.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            RemoveLeftover(temp);
            return false;
        }
    }

    /// <summary>
    /// Renames the file to its name followed by <paramref name="suffix"/> (and "-2", "-3", ... if that is
    /// taken), keeping it for the player to inspect or recover. Returns the new name, or null when there was
    /// no file or it could not be moved.
    /// </summary>
    public static string? MoveAside(string fileName, string suffix)
    {
        string path = PathOf(fileName);
        if (!File.Exists(path)) return null;
        string asideName = fileName + suffix;
        CheckName(asideName);
        for (int attempt = 2; File.Exists(PathOf(asideName)) || Directory.Exists(PathOf(asideName)); attempt++)
            asideName = fileName + suffix + "-" + attempt;
        try
        {
            File.Move(path, PathOf(asideName), overwrite: false);
            return asideName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not move {path} aside: {e.Message}");
            return null;
        }
    }

    private static void RemoveLeftover(string temp)
    {
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not remove {temp}: {e.Message}");
        }
    }

    /// <summary>A plain file name inside the data folder: no folders, no way up, no characters the OS refuses.</summary>
    private static void CheckName(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName == "." || fileName == ".."
            || fileName.IndexOfAny(['/', '\\']) >= 0 || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"\"{fileName}\" is not a plain file name in the data folder", nameof(fileName));
    }
}
