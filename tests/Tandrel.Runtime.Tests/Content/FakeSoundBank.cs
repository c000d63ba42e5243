
/*
 * Gives the loader tests a sound bank made from names alone, so sound references can resolve or
 * fail without audio files.
 */
namespace Tandrel.Runtime.Tests.Content;

/// <summary>A sound bank of silent clips under the given names.</summary>
public sealed class FakeSoundBank : ISoundBank
{
    private readonly Dictionary<string, AudioClip> clips;

    /// <summary>
    /// A repeated name makes ToDictionary throw.
    /// </summary>
    public FakeSoundBank(params string[] names) =>
        clips = names.ToDictionary(n => n, n => new AudioClip(n, new float[10], 1, 44100));

    public bool Has(string name) => clips.ContainsKey(name);

    public AudioClip Get(string name) => clips.TryGetValue(name, out AudioClip? c) ? c : throw new KeyNotFoundException($"no sound named \"{name}\"");
}
