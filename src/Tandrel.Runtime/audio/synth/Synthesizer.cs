namespace Tandrel.Runtime.Audio.Synth;

/// <summary>
/// Renders voices to PCM. Every note is rendered on its own from silence (phase, envelope, filter and
/// noise start fresh), so the same note always gives the same samples; the sequencer leans on that to
/// make its loops repeat exactly.
/// </summary>
public static class Synthesizer
{
    public const int DefaultSampleRate = 44100;
    /// <summary>Shortest attack and release: a note that starts or stops in a single sample clicks.</summary>
    public const float MinRampSeconds = 0.002f;
    /// <summary>Above this level the mix is bent smoothly towards full scale instead of clipping.</summary>
    public const float LimiterKnee = 0.8f;
    /// <summary>Pitch, vibrato, arpeggio and sweeps are worked out once per block of this many samples.</summary>
    private const int ControlBlock = 32;
    private const double LowestFrequency = 1.0;
    private const double HighestToneShare = 0.45;

    /// <summary>A sound effect as a mono clip.</summary>
    public static AudioClip Render(SoundEffect effect, string name, int sampleRate = DefaultSampleRate)
    {
        AudioClip clip = Prepare(effect, name, sampleRate);
        clip.Render();
        return clip;
    }

    /// <summary>A sound effect as a mono clip of known length whose samples are made when it is rendered.</summary>
    public static AudioClip Prepare(SoundEffect effect, string name, int sampleRate = DefaultSampleRate)
    {
        int frames = 1;
        foreach (SynthPatch v in effect.voices)
            frames = Math.Max(frames, SecondsToFrames(v.delay, sampleRate) + NoteFrames(v, SecondsToFrames(v.length, sampleRate), sampleRate));
        return new AudioClip(name, 1, sampleRate, frames, 0, () => Samples(effect, frames, sampleRate));
    }

    private static float[] Samples(SoundEffect effect, int frames, int sampleRate)
    {
        float[] samples = new float[frames];
        foreach (SynthPatch v in effect.voices)
        {
            double frequency = v.frequency ?? sampleRate;
            AddNote(v, frequency, SecondsToFrames(v.length, sampleRate), sampleRate, v.seed, samples, SecondsToFrames(v.delay, sampleRate), effect.volume);
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = Limit(samples[i]);
        return samples;
    }

    internal static int SecondsToFrames(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);

    /// <summary>How many frames a note held for <paramref name="gateFrames"/> sounds, release included.</summary>
    internal static int NoteFrames(SynthPatch p, int gateFrames, int sampleRate)
    {
        double attack = Math.Max(p.attack, MinRampSeconds) * sampleRate;
        double decay = p.decay * sampleRate;
        // A note that has decayed to nothing while still held is over; its release would be silence.
        if (p.sustain <= 0f && gateFrames >= attack + decay) return (int)Math.Ceiling(attack + decay);
        return gateFrames + (int)Math.Ceiling(Math.Max(p.release, MinRampSeconds) * sampleRate);
    }

    /// <summary>Adds one note into <paramref name="dest"/> from frame <paramref name="start"/>, cut off at its end.</summary>
    internal static void AddNote(SynthPatch p, double frequency, int gateFrames, int sampleRate, uint seed, float[] dest, int start, float gain)
    {
        int total = NoteFrames(p, gateFrames, sampleRate);
        int end = (int)Math.Min(dest.Length, (long)start + total);
        if (start >= end) return;

        double sr = sampleRate;
        double totalSeconds = total / sr;
        double attack = Math.Max(p.attack, MinRampSeconds) * sr;
        double decay = p.decay * sr;
        double release = Math.Max(p.release, MinRampSeconds) * sr;
        double sustain = p.sustain;
        double gateLevel = EnvelopeHeld(gateFrames, attack, decay, sustain);
        double amplitude = p.volume * gain;

        double glideRatio = p.frequencyEnd is float fe && p.frequency is float f0 ? fe / f0 : 1.0;
        double glideTime = p.slideTime ?? totalSeconds;
        double sweepRatio = p.cutoffEnd is float ce ? ce / p.cutoff : 1.0;
        double sweepTime = p.sweepTime ?? totalSeconds;
        double maxFrequency = p.wave == Waveform.Noise ? sr : sr * HighestToneShare;
        double duty = p.duty;
        double k = 2.0 - 1.9 * p.resonance;

        var noise = new NoiseGenerator(seed);
        float held = noise.NextSigned();
        double phase = 0;
        double ic1 = 0, ic2 = 0;
        double a1 = 0, a2 = 0, a3 = 0;

        for (int blockStart = start; blockStart < end; blockStart += ControlBlock)
        {
            int blockEnd = Math.Min(end, blockStart + ControlBlock);
            double t = (blockStart - start) / sr;

            double semitones = p.slide * t;
            if (p.vibratoDepth != 0f && t >= p.vibratoDelay)
                semitones += p.vibratoDepth * Math.Sin(2 * Math.PI * p.vibratoRate * (t - p.vibratoDelay));
            if (p.arpeggio.Length > 0 && p.arpeggioStep > 0f)
                semitones += p.arpeggio[(int)(t / p.arpeggioStep) % p.arpeggio.Length];
            double f = frequency * Math.Pow(2, semitones / 12.0);
            if (glideRatio != 1.0) f *= Math.Pow(glideRatio, glideTime > 0 ? Math.Min(t / glideTime, 1.0) : 1.0);
            f = Math.Clamp(f, LowestFrequency, maxFrequency);
            double inc = f / sr;

            if (p.filter != FilterMode.None)
            {
                double c = p.cutoff;
                if (sweepRatio != 1.0) c *= Math.Pow(sweepRatio, sweepTime > 0 ? Math.Min(t / sweepTime, 1.0) : 1.0);
                double g = Math.Tan(Math.PI * Math.Clamp(c, 10.0, sr * HighestToneShare) / sr);
                a1 = 1.0 / (1.0 + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }

            for (int i = blockStart; i < blockEnd; i++)
            {
                int n = i - start;
                double x;
                switch (p.wave)
                {
                    case Waveform.Square:
                        x = phase < duty ? 1.0 : -1.0;
                        x += PolyBlep(phase, inc);
                        x -= PolyBlep(Frac(phase + 1.0 - duty), inc);
                        break;
                    case Waveform.Saw:
                        x = 2.0 * phase - 1.0 - PolyBlep(phase, inc);
                        break;
                    case Waveform.Triangle:
                        x = phase < 0.25 ? 4.0 * phase : phase < 0.75 ? 2.0 - 4.0 * phase : 4.0 * phase - 4.0;
                        break;
                    case Waveform.Sine:
                        x = Math.Sin(2 * Math.PI * phase);
                        break;
                    default:
                        x = held;
                        break;
                }
                phase += inc;
                if (phase >= 1.0)
                {
                    phase -= Math.Floor(phase);
                    if (p.wave == Waveform.Noise) held = noise.NextSigned();
                }

                if (p.filter != FilterMode.None)
                {
                    // Trapezoidal state-variable filter: stays stable while its cutoff sweeps.
                    double v3 = x - ic2;
                    double v1 = a1 * ic1 + a2 * v3;
                    double v2 = ic2 + a2 * ic1 + a3 * v3;
                    ic1 = 2 * v1 - ic1;
                    ic2 = 2 * v2 - ic2;
                    x = p.filter switch
                    {
                        FilterMode.LowPass => v2,
                        FilterMode.HighPass => x - k * v1 - v2,
                        _ => v1,
                    };
                }

                double level = n < gateFrames ? EnvelopeHeld(n, attack, decay, sustain) : gateLevel * Squared(1.0 - Math.Min((n - gateFrames) / release, 1.0));
                dest[i] += (float)(x * level * amplitude);
            }
        }
    }

    /// <summary>The envelope while the note is held: a straight attack, then a decay that falls fast and eases into the sustain.</summary>
    private static double EnvelopeHeld(double n, double attack, double decay, double sustain)
    {
        if (n < attack) return n / attack;
        if (n < attack + decay) return sustain + (1.0 - sustain) * Squared(1.0 - (n - attack) / decay);
        return sustain;
    }

    private static double Squared(double v) => v * v;

    private static double Frac(double v) => v - Math.Floor(v);

    /// <summary>Rounds off the jump of a square or saw edge so high notes do not alias into hiss.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>Leaves quiet samples alone and bends loud ones smoothly under full scale, so a busy mix never clips.</summary>
    internal static float Limit(float x)
    {
        float a = Math.Abs(x);
        if (a <= LimiterKnee) return x;
        float bent = LimiterKnee + (1f - LimiterKnee) * MathF.Tanh((a - LimiterKnee) / (1f - LimiterKnee));
        return MathF.CopySign(bent, x);
    }
}
