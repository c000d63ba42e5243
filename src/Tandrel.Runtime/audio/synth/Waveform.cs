namespace Tandrel.Runtime.Audio.Synth;

/// <summary>The oscillator shapes of the synthesizer.</summary>
public enum Waveform
{
    Square,
    Triangle,
    Saw,
    Sine,
    Noise,
}
