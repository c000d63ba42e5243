namespace Tandrel.Runtime.Audio.Synth;

/// <summary>A sound effect as synthesis parameters: voices mixed together at a master volume.</summary>
public sealed class SoundEffect
{
    public float volume = 1f;
    public readonly List<SynthPatch> voices = new();
}
