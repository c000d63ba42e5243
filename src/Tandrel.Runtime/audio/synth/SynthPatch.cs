namespace Tandrel.Runtime.Audio.Synth;

/// <summary>
/// One synthesizer voice: an oscillator, its envelope, pitch movement and filter. A sound effect mixes
/// one or more of these; a music instrument is one of these played at the pitches of its notes.
/// Times are seconds, frequencies hertz, pitch offsets semitones.
/// </summary>
public sealed class SynthPatch
{
    public Waveform wave;
    /// <summary>Share of each square cycle spent high (0.5 is a plain square; 0.125 is thin and nasal).</summary>
    public float duty = 0.5f;
    public float volume = 1f;

    public float attack;
    public float decay;
    /// <summary>Level held after the decay while the note is held, 0 to 1.</summary>
    public float sustain = 1f;
    public float release;

    /// <summary>
    /// The voice's pitch. Sound effects need it (noise defaults to white); an instrument that has one
    /// ignores note pitches, as drums do, and its notes are written "x".
    /// </summary>
    public float? frequency;
    /// <summary>Where an exponential glide from <see cref="frequency"/> ends.</summary>
    public float? frequencyEnd;
    /// <summary>How long that glide takes; unset, it lasts the whole sound.</summary>
    public float? slideTime;
    /// <summary>A steady climb (or fall, when negative) in semitones per second.</summary>
    public float slide;

    public float vibratoDepth;
    public float vibratoRate;
    public float vibratoDelay;

    /// <summary>Semitone offsets cycled through, one every <see cref="arpeggioStep"/> seconds.</summary>
    public float[] arpeggio = Array.Empty<float>();
    public float arpeggioStep;

    public FilterMode filter;
    public float cutoff = 20000f;
    /// <summary>Where an exponential cutoff sweep ends; unset, the cutoff stays put.</summary>
    public float? cutoffEnd;
    /// <summary>How long that sweep takes; unset, it lasts the whole sound.</summary>
    public float? sweepTime;
    /// <summary>0 is a gentle slope, towards 1 the filter rings at its cutoff.</summary>
    public float resonance;

    public uint seed = 1;

    /// <summary>In a sound effect: when this voice starts.</summary>
    public float delay;
    /// <summary>In a sound effect: how long the voice is held before its release.</summary>
    public float length;
}
