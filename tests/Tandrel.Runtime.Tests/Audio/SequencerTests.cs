
namespace Tandrel.Runtime.Tests.Audio;

public class SequencerTests
{
    private const int Rate = 44100;
    private const int StepFrames = 4410; // 150 beats a minute, four steps a beat

    private static AudioClip Render(string json) => Sequencer.Render(SoundFileReader.ReadScore("test.json", json), "music/test", Rate);

    private const string WithIntro = """
    {
      "tempo": 150, "stepsPerBeat": 4,
      "instruments": {
        "tick": { "wave": "sine", "frequency": 880, "decay": 0.02, "sustain": 0 },
        "tone": { "wave": "triangle", "release": 0.01 }
      },
      "channels": [ { "name": "drum", "instrument": "tick" }, { "name": "tone", "instrument": "tone", "pan": 0.5 } ],
      "patterns": {
        "intro": { "drum": "x . . . . x . ." },
        "a": { "drum": "x . . . x . . . x . . . x . . .", "tone": "C4 - . . E4 - . . G4 - . . C5 - . ." }
      },
      "order": ["intro", "a", "a"],
      "loop": 1
    }
    """;

    // The last bass note is held two steps into the next turn and then releases for 50 ms: three steps of tail.
    private static string HeldOver(string order) => $$"""
    {
      "tempo": 150,
      "instruments": {
        "bass": { "wave": "triangle", "attack": 0.01, "decay": 0.1, "sustain": 0.6, "release": 0.05 },
        "tick": { "wave": "sine", "frequency": 660, "decay": 0.03, "sustain": 0 }
      },
      "channels": [ { "name": "bass", "instrument": "bass", "volume": 0.6 }, { "name": "drum", "instrument": "tick", "volume": 0.3 } ],
      "patterns": {
        "a": { "bass": "- - . . C3 - - - . . . . A2 - - -", "drum": "x . . . x . . . x . . . x . . x" }
      },
      "order": {{order}}
    }
    """;

    [Fact]
    public void ClipHoldsTheIntroThenOneTurnOfTheLoopAndLoopsWhereTheIntroEnds()
    {
        AudioClip clip = Render(WithIntro);

        Assert.Equal(2, clip.channels);
        Assert.Equal(8 * StepFrames, clip.loopStartFrame);
        Assert.Equal((8 + 32) * StepFrames, clip.frameCount);
    }

    [Fact]
    public void NotesStartExactlyOnTheirSteps()
    {
        float[] s = Render(WithIntro).samples;
        int secondStrike = 5 * StepFrames;

        // The first strike has died out long before step 5; nothing sounds until the second.
        for (int f = 1000; f < secondStrike; f++) Assert.Equal(0f, s[2 * f]);
        Assert.NotEqual(0f, s[2 * (secondStrike + 20)]);
        // The tone channel is panned right and plays only in the loop, from its first step.
        int loop = 8 * StepFrames;
        Assert.True(Math.Abs(s[2 * (loop + 400) + 1]) > Math.Abs(s[2 * (loop + 400)]), "tone louder on the right");
    }

    [Fact]
    public void TailsIntoTheNextTurnMoveTheLoopPointOnByWholeSteps()
    {
        AudioClip clip = Render(HeldOver("[\"a\"]"));

        Assert.Equal(3 * StepFrames, clip.loopStartFrame);
        Assert.Equal(16 * StepFrames, clip.frameCount - clip.loopStartFrame);
    }

    [Fact]
    public void LoopingIsSeamless()
    {
        AudioClip once = Render(HeldOver("[\"a\"]"));
        AudioClip twice = Render(HeldOver("[\"a\", \"a\"]"));
        int loop = once.frameCount - once.loopStartFrame;
        Assert.Equal(once.loopStartFrame, twice.loopStartFrame);

        // Played round twice, the loop is exactly what a longer performance plays.
        for (int turn = 0; turn < 2; turn++)
            for (int i = 0; i < loop * 2; i++)
                Assert.Equal(once.samples[once.loopStartFrame * 2 + i], twice.samples[(twice.loopStartFrame + turn * loop) * 2 + i], 1e-5f);

        // And the wrap from the last frame back to the loop point is no bigger a step than any other in the clip.
        for (int c = 0; c < 2; c++)
        {
            float wrap = Math.Abs(once.samples[(once.frameCount - 1) * 2 + c] - once.samples[once.loopStartFrame * 2 + c]);
            Assert.True(wrap <= AudioMeasure.LargestStep(once.samples, 2, c), $"wrap step {wrap}");
        }
        Assert.True(AudioMeasure.Rms(once.samples, once.loopStartFrame * 2, once.samples.Length) > 0.05, "the loop is not silent");
    }

    [Fact]
    public void RenderingTheSameScoreTwiceGivesTheSameSamples()
    {
        // Channels render in parallel; the mix must not depend on which finishes first.
        string json = HeldOver("[\"a\", \"a\"]");
        Assert.Equal(Render(json).samples, Render(json).samples);
    }

    [Fact]
    public void HeldNoteRingsAcrossTheLoopInsteadOfStopping()
    {
        AudioClip clip = Render(HeldOver("[\"a\"]"));
        // Step 1 of every turn is the A2 held over from the end of the loop: it sounds at full sustain there.
        int heldFrame = clip.loopStartFrame + (16 - 3 + 1) * StepFrames;
        Assert.True(AudioMeasure.Rms(clip.samples, heldFrame * 2, (heldFrame + 2000) * 2) > 0.1);
    }
}
