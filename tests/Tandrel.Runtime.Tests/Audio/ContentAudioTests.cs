
/*
 * Checks the game's own sound files in content/audio, found from the repository root, so an edit
 * to a sound can fail these tests with no change to code. Most tests load a bank through
 * LoadContent, which renders every clip, and then judge the samples with AudioMeasure: loudness,
 * peak, brightness and the step at the loop seam. One test loads a bank without rendering and
 * compares it with a rendered one. Each test loads its own bank, so no rendered clip carries over
 * to another.
 */
namespace Tandrel.Runtime.Tests.Audio;

public class ContentAudioTests
{
    /// <summary>
    /// These names must exist in the bank, and they are the ones compared for length and likeness.
    /// An effect missing from this list still gets the loudness and peak checks, which go through
    /// all names in the bank.
    /// </summary>
    private static readonly string[] Effects =
    {
        "sfx/shot", "sfx/hit", "sfx/explosion", "sfx/item", "sfx/button",
        "sfx/shot_rapid", "sfx/shot_heavy", "sfx/beam_laser", "sfx/beam_lightning", "sfx/fire", "sfx/enemy_shot",
        "sfx/enemy_laser", "sfx/hit_small", "sfx/hit_heavy", "sfx/barrier_hit", "sfx/barrier_break",
        "sfx/explosion_small", "sfx/explosion_large", "sfx/scratch", "sfx/item_get",
    };

    /// <summary>Effects allowed to ring on longer than the rest: a boss going up.</summary>
    private static readonly Dictionary<string, float> LongEffects = new() { ["sfx/explosion_large"] = 2.5f };

    /// <summary>
    /// Renders everything up front, so the tests read finished samples. A test of rendering on
    /// demand has to call SoundBank.Load itself.
    /// </summary>
    private static SoundBank LoadContent()
    {
        SoundBank bank = SoundBank.Load(Path.Combine(AudioMeasure.RepositoryRoot(), "content", "audio"));
        bank.RenderAll();
        return bank;
    }

    [Fact]
    public void EverySoundOfTheGameLoadsAndIsAudibleWithoutClipping()
    {
        SoundBank bank = LoadContent();

        // Assert.Subset takes the larger set first: the bank must hold at least these sounds and
        // may hold more.
        Assert.Subset(bank.names.ToHashSet(), Effects.Append("music/stage1").ToHashSet());
        foreach (string name in bank.names)
        {
            AudioClip clip = bank.Get(name);
            // The level is taken over the whole clip, so a long silent tail pulls a short sound
            // down towards the 0.02 floor.
            Assert.True(AudioMeasure.Rms(clip.samples, 0, clip.samples.Length) > 0.02, $"{name} is audible");
            Assert.True(AudioMeasure.Peak(clip.samples) < 0.99f, $"{name} stays under full scale");
        }
    }

    [Fact]
    public void A_loaded_bank_renders_nothing_yet_its_clips_know_their_length_and_loop_and_render_the_same_on_any_thread()
    {
        SoundBank bank = SoundBank.Load(Path.Combine(AudioMeasure.RepositoryRoot(), "content", "audio"));
        SoundBank eager = LoadContent();
        // Has to run before anything reads samples, because reading them renders the clip.
        Assert.All(bank.names, n => Assert.False(bank.Get(n).isRendered, $"{n} was rendered as the bank loaded"));

        AudioClip track = bank.Get("music/stage1"), rendered = eager.Get("music/stage1");
        // The track is still unrendered here, so its frame count, loop start and length must come
        // from the score alone and yet match the finished clip.
        Assert.Equal(rendered.frameCount, track.frameCount);
        Assert.Equal(rendered.loopStartFrame, track.loopStartFrame);
        Assert.Equal(rendered.length, track.length);

        // Two threads asking at once get one rendering, the same as the bank that rendered everything.
        float[][] got = new float[2][];
        // Reading samples from both iterations must hand back one shared array: Assert.Same
        // compares the reference, and the line after it the contents.
        Parallel.For(0, 2, i => got[i] = track.samples);
        Assert.Same(got[0], got[1]);
        Assert.Equal(rendered.samples, got[0]);
        Assert.True(track.isRendered);
    }

    [Fact]
    public void EffectsAreShortAndEachSoundsDifferent()
    {
        SoundBank bank = LoadContent();
        var prints = Effects.Select(n => (name: n, clip: bank.Get(n))).ToList();

        // The limit is 1.5 seconds unless LongEffects gives the name a longer one, as it does with
        // 2.5 for the large explosion.
        foreach (var (name, clip) in prints)
            Assert.True(clip.length < LongEffects.GetValueOrDefault(name, 1.5f), $"{name} is a short effect ({clip.length:F2} s)");
        // Tell effects apart by length and by brightness (how fast the wave moves for its loudness): no two may match on both.
        for (int i = 0; i < prints.Count; i++)
            for (int j = i + 1; j < prints.Count; j++)
            {
                AudioClip a = prints[i].clip, b = prints[j].clip;
                // The larger value is divided by the smaller, so the ratio is at least 1 whichever
                // clip comes first. Lengths of 0.5 and 0.6 seconds give 1.2, too close on their
                // own, so that pair must differ in brightness by more than 1.3.
                double lengthRatio = Math.Max(a.length, b.length) / Math.Min(a.length, b.length);
                double brightA = AudioMeasure.Brightness(a.samples), brightB = AudioMeasure.Brightness(b.samples);
                double brightRatio = Math.Max(brightA, brightB) / Math.Min(brightA, brightB);
                Assert.True(lengthRatio > 1.3 || brightRatio > 1.3, $"{prints[i].name} and {prints[j].name} are too alike (length x{lengthRatio:F2}, brightness x{brightRatio:F2})");
            }
    }

    [Fact]
    public void StageOneMusicIsAStereoLoopOfTwelveBars()
    {
        AudioClip music = LoadContent().Get("music/stage1");

        Assert.Equal(2, music.channels);
        int stepFrames = 4410; // 150 beats a minute, four steps a beat, 44 100 frames a second
        // Twelve bars of 16 steps are 192 steps, or 846,720 frames: 19.2 seconds. The intro is
        // taken off first, as the clip holds it ahead of the loop.
        Assert.Equal(12 * 16 * stepFrames, music.frameCount - music.loopStartFrame);
        Assert.Equal(0, music.loopStartFrame % stepFrames);
        Assert.True(music.length >= 16f);
        for (int c = 0; c < 2; c++)
        {
            // Playback jumps from the last frame to the loop start, so these two are neighbours to
            // the ear. The jump may be no larger than the largest step already inside the clip.
            float wrap = Math.Abs(music.samples[(music.frameCount - 1) * 2 + c] - music.samples[music.loopStartFrame * 2 + c]);
            Assert.True(wrap <= AudioMeasure.LargestStep(music.samples, 2, c), $"seam step {wrap}");
        }
    }

    /// <summary>The title's piece and one per stage, the secret stage's included.</summary>
    private static readonly string[] Tracks = ["music/title", "music/stage1", "music/stage2", "music/stage3", "music/stage4", "music/stage5", "music/stage6"];

    /// <summary>
    /// The closing check compares loop lengths in frames only, so two tracks with different tempos
    /// but equally long loops would fail it too.
    /// </summary>
    [Fact]
    public void EveryTrackIsAStereoLoopOfWholeBarsThatWrapsWithoutAClickAndSitsAtTheLevelOfTheFirstStage()
    {
        SoundBank bank = LoadContent();
        string folder = Path.Combine(AudioMeasure.RepositoryRoot(), "content", "audio");
        // Turns the RMS level into decibels, so that the tracks can be held to a fixed distance
        // from the first stage's.
        double reference = 20 * Math.Log10(AudioMeasure.Rms(bank.Get("music/stage1").samples, 0, bank.Get("music/stage1").samples.Length));

        foreach (string name in Tracks)
        {
            string file = Path.Combine(folder, name + ".json");
            // Reads the score apart from the bank, so the rendered clip is checked against the
            // steps as written.
            MusicScore score = SoundFileReader.ReadScore(file, File.ReadAllText(file));
            AudioClip music = bank.Get(name);
            Assert.Equal(2, music.channels);
            // A bar is four beats: with four steps a beat it has 16 steps. An intro of no steps
            // passes as whole bars.
            int bar = score.stepsPerBeat * 4;
            Assert.True(score.IntroSteps % bar == 0 && score.LoopSteps % bar == 0, $"{name}: the intro ({score.IntroSteps} steps) and the loop ({score.LoopSteps}) are whole bars");
            Assert.Equal(score.LoopSteps * score.FramesPerStep(music.frequency), music.frameCount - music.loopStartFrame);
            for (int c = 0; c < 2; c++)
            {
                float wrap = Math.Abs(music.samples[(music.frameCount - 1) * 2 + c] - music.samples[music.loopStartFrame * 2 + c]);
                Assert.True(wrap <= AudioMeasure.LargestStep(music.samples, 2, c), $"{name}: seam step {wrap}");
            }
            double level = 20 * Math.Log10(AudioMeasure.Rms(music.samples, 0, music.samples.Length));
            // 2.5 dB either way allows an RMS level of about 1.33 times the reference, or three
            // quarters of it.
            Assert.True(Math.Abs(level - reference) < 2.5, $"{name} is at {level:F1} dB, the first stage at {reference:F1} dB");
            Assert.True(AudioMeasure.Peak(music.samples) < 0.95f, $"{name} keeps its peaks clear of full scale");
        }
        // Each piece its own: no two share their tempo and length of loop.
        Assert.Equal(Tracks.Length, Tracks.Select(n => bank.Get(n)).Select(c => c.frameCount - c.loopStartFrame).Distinct().Count());
    }
}
