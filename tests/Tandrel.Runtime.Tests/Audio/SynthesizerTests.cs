
/*
 * Renders short patches through Synthesizer and judges the sound by measuring samples: loudness by
 * RMS, pitch by counted crossings, limits by peak. Most tests wrap one patch with Effect and take
 * the whole clip from Render; the envelope test has AddNote write into its own buffer, and the
 * percussive test asks NoteFrames for a length alone. Sample positions are fractions of Rate, so
 * Rate / 10 means a tenth of a second, and a window must stay inside the part of the note it is
 * meant to judge.
 */
namespace Tandrel.Runtime.Tests.Audio;

public class SynthesizerTests
{
    /// <summary>
    /// Divides exactly by the 4, 5, 10, 20, 25, 50 and 100 used below, so the window edges lose
    /// nothing to integer division.
    /// </summary>
    private const int Rate = 44100;

    private static SoundEffect Effect(SynthPatch voice, float volume = 1f)
    {
        var effect = new SoundEffect { volume = volume };
        effect.voices.Add(voice);
        return effect;
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Noise)]
    public void EachWaveGivesAudibleUnclippedSoundOfTheRequestedLength(Waveform wave)
    {
        var voice = new SynthPatch { wave = wave, frequency = 440, length = 0.25f, release = 0.05f, volume = 0.8f };
        AudioClip clip = Synthesizer.Render(Effect(voice), "test", Rate);

        Assert.Equal(1, clip.channels);
        Assert.Equal(Rate, clip.frequency);
        // The release comes after the held length: 11025 held frames and 2205 of release make
        // 13230.
        Assert.Equal((int)Math.Round(0.25 * Rate) + (int)Math.Ceiling(0.05 * Rate), clip.frameCount);
        // Measures from 0.05 s to 0.2 s, clear of the onset and of the release that begins at 0.25
        // s.
        Assert.True(AudioMeasure.Rms(clip.samples, Rate / 20, Rate / 5) > 0.3, "held part is loud enough to hear");
        Assert.True(AudioMeasure.Peak(clip.samples) < 1f, "nothing reaches full scale");
    }

    [Fact]
    public void LoudMixIsBentUnderFullScaleInsteadOfClipping()
    {
        var effect = new SoundEffect { volume = 4f };
        effect.voices.Add(new SynthPatch { wave = Waveform.Square, frequency = 220, length = 0.2f });
        effect.voices.Add(new SynthPatch { wave = Waveform.Saw, frequency = 330, length = 0.2f });
        AudioClip clip = Synthesizer.Render(effect, "loud", Rate);

        Assert.All(clip.samples, s => Assert.InRange(s, -1f, 1f));
        // Rules out passing the range check by merely turning the mix down.
        Assert.True(AudioMeasure.Rms(clip.samples, 0, clip.frameCount) > 0.7, "still loud");
    }

    [Fact]
    public void EnvelopeRisesHoldsItsSustainAndIsSilentAfterTheRelease()
    {
        var p = new SynthPatch { wave = Waveform.Sine, attack = 0.05f, decay = 0.05f, sustain = 0.5f, release = 0.1f, volume = 1f };
        // The gate is 13230 frames, so the envelope rises until 0.05 s, falls to the sustain by
        // 0.1 s, holds until 0.3 s and is gone by 0.4 s. The buffer lasts a full second to leave a
        // tail that must stay zero.
        int gate = Rate * 3 / 10;
        float[] buffer = new float[Rate];
        Synthesizer.AddNote(p, 1000, gate, Rate, 1, buffer, 0, 1f);

        double early = AudioMeasure.Rms(buffer, 0, Rate / 100);
        // Runs from 0.04 s to 0.06 s, around the top of the attack at 0.05 s.
        double peak = AudioMeasure.Rms(buffer, Rate * 4 / 100, Rate * 6 / 100);
        double held = AudioMeasure.Rms(buffer, Rate * 15 / 100, Rate * 25 / 100);
        double releasing = AudioMeasure.Rms(buffer, gate + Rate / 50, gate + Rate / 25);
        int end = gate + Rate / 10;

        Assert.True(early < peak / 3, $"attack starts low ({early:F3} against {peak:F3})");
        // A full-scale sine has an RMS of about 0.707, so dividing by that leaves the envelope
        // level: 0.354 held gives 0.5.
        Assert.InRange(held / (Math.Sqrt(0.5)), 0.47, 0.53); // a sine at sustain 0.5
        Assert.True(releasing < held && releasing > 0.05, $"release fades ({releasing:F3})");
        Assert.All(buffer[end..], s => Assert.Equal(0f, s));
        // Ten milliseconds before the end there must still be sound, or a release cut short would
        // pass the silence check.
        Assert.NotEqual(0f, buffer[end - Rate / 100]);
    }

    [Fact]
    public void PercussiveVoiceEndsWhenItHasDecayedEvenIfStillHeld()
    {
        var p = new SynthPatch { wave = Waveform.Noise, decay = 0.05f, sustain = 0f, release = 0.5f };
        // With a sustain of zero nothing is left to hold after the decay, so neither the
        // one-second gate nor the 0.5 s release adds frames. MinRampSeconds takes the place of the
        // attack, which the patch leaves unset.
        Assert.Equal((int)Math.Ceiling((Synthesizer.MinRampSeconds + 0.05) * Rate), Synthesizer.NoteFrames(p, Rate, Rate));
    }

    /// <summary>
    /// Slide and arpeggio count in semitones, 12 doubling the frequency: a slide of 12 for one
    /// second takes 400 Hz to 800. The downward glide is over at 0.5 s and the arpeggio's second
    /// step starts there, so both are steady in the end window.
    /// </summary>
    public static TheoryData<string, SynthPatch, double, double> PitchMoves => new()
    {
        { "glide up two octaves", new SynthPatch { wave = Waveform.Sine, frequency = 300, frequencyEnd = 1200, length = 1f }, 300, 1200 },
        { "glide down", new SynthPatch { wave = Waveform.Square, frequency = 1600, frequencyEnd = 400, slideTime = 0.5f, length = 1f }, 1600, 400 },
        { "slide of an octave a second", new SynthPatch { wave = Waveform.Triangle, frequency = 400, slide = 12f, length = 1f }, 400, 800 },
        { "arpeggio ends an octave up", new SynthPatch { wave = Waveform.Saw, frequency = 500, arpeggio = new[] { 0f, 12f }, arpeggioStep = 0.5f, length = 1f }, 500, 1000 },
    };

    [Theory]
    [MemberData(nameof(PitchMoves))]
    public void PitchMovementShowsInZeroCrossings(string _, SynthPatch voice, double startHz, double endHz)
    {
        AudioClip clip = Synthesizer.Render(Effect(voice), "slide", Rate);
        // A tenth of a second's crossings times ten gives Hz, which relies on one crossing being
        // counted per cycle.
        int window = Rate / 10;
        double start = AudioMeasure.Crossings(clip.samples, 0, window) * 10.0;
        // Ends at Rate, where the held second ends, and not at the clip's end, so a release tail
        // cannot affect the count.
        double end = AudioMeasure.Crossings(clip.samples, Rate - window, Rate) * 10.0;

        // Each window sees the average pitch over its tenth of a second, so allow for the movement inside it.
        Assert.InRange(start / startHz, 0.8, 1.2);
        Assert.InRange(end / endHz, 0.8, 1.2);
    }

    [Fact]
    public void VibratoWobblesThePitchAroundTheNote()
    {
        // At a rate of 5 one vibrato cycle takes 0.2 s, so the pitch is above the note for the
        // first 0.1 s and below it for the next.
        var voice = new SynthPatch { wave = Waveform.Sine, frequency = 1000, vibratoDepth = 2f, vibratoRate = 5f, length = 1f };
        AudioClip clip = Synthesizer.Render(Effect(voice), "vibrato", Rate);
        // A quarter of a vibrato cycle up, then a quarter down, against the plain 1000 Hz.
        double up = AudioMeasure.Crossings(clip.samples, 0, Rate / 10) * 10.0;
        double down = AudioMeasure.Crossings(clip.samples, Rate / 10, Rate / 5) * 10.0;
        // One second holds five whole vibrato cycles, whose rises and falls cancel out to about
        // 1000 crossings.
        double whole = AudioMeasure.Crossings(clip.samples, 0, Rate);
        Assert.True(up > 1040, $"{up}");
        Assert.True(down < 960, $"{down}");
        Assert.InRange(whole, 990, 1010);
    }

    [Theory]
    [InlineData(FilterMode.LowPass, 300f, 4000f, 0.15)]
    [InlineData(FilterMode.HighPass, 3000f, 200f, 0.15)]
    public void FilterKeepsItsSideOfTheCutoff(FilterMode mode, float passed, float stopped, double maxStoppedShare)
    {
        // Measures from 0.1 s to 0.25 s of a 0.3 s tone, after the onset and before the release.
        double Level(float hz)
        {
            var v = new SynthPatch { wave = Waveform.Sine, frequency = hz, length = 0.3f, filter = mode, cutoff = 1000f };
            AudioClip clip = Synthesizer.Render(Effect(v), "filtered", Rate);
            return AudioMeasure.Rms(clip.samples, Rate / 10, Rate / 4);
        }

        double pass = Level(passed), stop = Level(stopped);
        Assert.True(pass > 0.55, $"passband {pass:F3}");
        // The limit is a share of the passed level, so it tests the filter's separation whatever
        // the overall loudness.
        Assert.True(stop < pass * maxStoppedShare, $"stopband {stop:F3} against {pass:F3}");
    }

    [Fact]
    public void NoiseIsItsOwnSeededSequenceAndLeavesTheGlobalGeneratorAlone()
    {
        using var host = new HeadlessHost();
        GlobalRandom.InitState(42);
        // Taken before the renders, so a single draw from the global generator would show in the
        // last comparison.
        RandomState before = GlobalRandom.state;
        float[] Render(uint seed) => Synthesizer.Render(Effect(new SynthPatch { wave = Waveform.Noise, length = 0.1f, seed = seed }), "noise", Rate).samples;

        float[] a = Render(5), again = Render(5), other = Render(6);

        Assert.Equal(a, again);
        Assert.NotEqual(a, other);
        Assert.Equal(before, GlobalRandom.state);
    }
}
