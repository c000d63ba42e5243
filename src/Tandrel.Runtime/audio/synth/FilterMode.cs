namespace Tandrel.Runtime.Audio.Synth;

/// <summary>What a voice's filter lets through.</summary>
public enum FilterMode
{
    None,
    LowPass,
    HighPass,
    BandPass,
}
