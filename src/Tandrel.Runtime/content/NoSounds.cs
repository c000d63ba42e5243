namespace Tandrel.Runtime.Content;

/// <summary>A sound bank with nothing in it, for content that names no sounds.</summary>
public sealed class NoSounds : ISoundBank
{
    public static readonly NoSounds Instance = new();

    public bool Has(string name) => false;

    public AudioClip Get(string name) => throw new KeyNotFoundException($"no sound named \"{name}\"");
}
