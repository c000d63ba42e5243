namespace Tandrel.Runtime.Audio;

/// <summary>The game's sounds by asset name (for example "sfx/shot" or "music/stage1").</summary>
public interface ISoundBank
{
    bool Has(string name);

    /// <summary>The clip of that name; throws <see cref="KeyNotFoundException"/> naming it when there is none.</summary>
    AudioClip Get(string name);
}
