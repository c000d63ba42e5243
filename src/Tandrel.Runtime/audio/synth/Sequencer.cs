namespace Tandrel.Runtime.Audio.Synth;

/// <summary>
/// Renders a <see cref="MusicScore"/> ahead of time to one looping stereo clip.
/// <para>
/// The clip holds the intro, then the loop, with the loop point set so that wrapping is seamless: notes
/// ringing past the end of the loop (held notes, release tails) are played into the start of the next
/// pass just as they would be in an endless performance. When such tails exist the loop point moves on by
/// whole steps until every tail from before it has died away, so the stretch from the loop point to the
/// end of the clip is exactly one pass of the loop in its steady state and sounds the same on every turn.
/// </para>
/// </summary>
public static class Sequencer
{
    private readonly struct Note
    {
        public readonly int step;
        public readonly int gateSteps;
        public readonly int code;

        public Note(int step, int gateSteps, int code)
        {
            this.step = step;
            this.gateSteps = gateSteps;
            this.code = code;
        }
    }

    private sealed class ChannelPlan
    {
        public readonly List<Note> intro = new();
        public readonly List<Note> loop = new();
    }

    /// <summary>
    /// The longest clip rendered ahead, tails included: ten minutes of stereo samples is already over 200 MB, and a
    /// longer one would exhaust memory at start-up rather than fail when the file is read.
    /// </summary>
    public const double MaxClipSeconds = 600;

    public static AudioClip Render(MusicScore score, string name, int sampleRate = Synthesizer.DefaultSampleRate)
    {
        AudioClip clip = Prepare(score, name, sampleRate);
        clip.Render();
        return clip;
    }

    /// <summary>The music as a clip of known length and loop point whose samples are made when it is rendered.</summary>
    public static AudioClip Prepare(MusicScore score, string name, int sampleRate = Synthesizer.DefaultSampleRate)
    {
        string? problem = FindProblem(score);
        if (problem is not null) throw new ArgumentException(problem, nameof(score));

        (ChannelPlan[] plans, long loopStart, long clipFrames) = Layout(score, sampleRate);
        if (clipFrames * 2 > Array.MaxLength) throw new ArgumentException($"music \"{name}\" is too long to render ahead ({clipFrames} frames)", nameof(score));
        return new AudioClip(name, 2, sampleRate, (int)clipFrames, (int)loopStart, () => Samples(score, plans, sampleRate, (int)clipFrames));
    }

    private static float[] Samples(MusicScore score, ChannelPlan[] plans, int sampleRate, int clipFrames)
    {
        int fps = score.FramesPerStep(sampleRate);
        int introSteps = score.IntroSteps;
        float[][] rendered = new float[plans.Length][];
        Parallel.For(0, plans.Length, c => rendered[c] = RenderChannel(score, c, plans[c], fps, sampleRate, clipFrames, introSteps));

        float[] samples = new float[clipFrames * 2];
        for (int c = 0; c < rendered.Length; c++)
        {
            MusicScore.Channel channel = score.channels[c];
            // Equal-power panning keeps a channel as loud in the middle as at either side.
            double angle = (Math.Clamp(channel.pan, -1f, 1f) + 1.0) * Math.PI / 4.0;
            float gain = channel.volume * score.volume;
            float left = (float)Math.Cos(angle) * gain, right = (float)Math.Sin(angle) * gain;
            float[] mono = rendered[c];
            for (int i = 0; i < mono.Length; i++)
            {
                samples[2 * i] += mono[i] * left;
                samples[2 * i + 1] += mono[i] * right;
            }
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = Synthesizer.Limit(samples[i]);
        return samples;
    }

    /// <summary>Every channel's notes, where the loop point falls once the tails from before it have died away, and the clip's length.</summary>
    private static (ChannelPlan[] plans, long loopStart, long clipFrames) Layout(MusicScore score, int sampleRate)
    {
        int fps = score.FramesPerStep(sampleRate);
        long introFrames = (long)score.IntroSteps * fps;
        long loopFrames = (long)score.LoopSteps * fps;

        ChannelPlan[] plans = new ChannelPlan[score.channels.Count];
        long spill = 0;
        for (int c = 0; c < plans.Length; c++)
        {
            plans[c] = PlanChannel(score, c);
            SynthPatch instrument = score.channels[c].instrument;
            foreach (Note n in plans[c].intro)
                spill = Math.Max(spill, (long)n.step * fps + Synthesizer.NoteFrames(instrument, n.gateSteps * fps, sampleRate) - introFrames);
            foreach (Note n in plans[c].loop)
                spill = Math.Max(spill, (long)n.step * fps + Synthesizer.NoteFrames(instrument, n.gateSteps * fps, sampleRate) - loopFrames);
        }
        long spillSteps = (spill + fps - 1) / fps;
        long loopStart = introFrames + spillSteps * fps;
        return (plans, loopStart, loopStart + loopFrames);
    }

    /// <summary>What makes a score unplayable, or null. The file reader reports this with the file's name.</summary>
    internal static string? FindProblem(MusicScore score)
    {
        if (score.tempo <= 0 || score.stepsPerBeat <= 0) return "the tempo and the steps per beat must be above zero";
        if (score.order.Count == 0) return "the order plays no pattern";
        if (score.loop < 0 || score.loop >= score.order.Count) return $"the loop point {score.loop} is not an entry of the order (0 to {score.order.Count - 1})";
        if (score.LoopSteps == 0) return "the loop is empty";
        for (int c = 0; c < score.channels.Count; c++)
        {
            int[] intro = Steps(score, c, 0, score.loop);
            int[] loop = Steps(score, c, score.loop, score.order.Count);
            if (Array.FindIndex(loop, IsEvent) >= 0) continue;
            int lastIntroEvent = Array.FindLastIndex(intro, IsEvent);
            if (lastIntroEvent >= 0 && intro[lastIntroEvent] != MusicScore.Rest)
                return $"channel \"{score.channels[c].name}\" holds its last intro note forever: the loop never plays or rests that channel";
        }
        const int rate = Synthesizer.DefaultSampleRate;
        double seconds = Layout(score, rate).clipFrames / (double)rate;
        if (seconds > MaxClipSeconds)
            return $"the music renders to {seconds:0} seconds (intro, one turn of the loop and the notes ringing over); at most {MaxClipSeconds:0} seconds";
        return null;
    }

    private static bool IsEvent(int code) => code != MusicScore.Hold;

    private static bool IsSounding(int code) => code >= 0 || code == MusicScore.Strike;

    /// <summary>The steps of one channel over a stretch of the order; a pattern without that channel rests.</summary>
    private static int[] Steps(MusicScore score, int channel, int fromOrder, int toOrder)
    {
        var steps = new List<int>();
        for (int i = fromOrder; i < toOrder; i++)
        {
            MusicScore.Pattern pattern = score.patterns[score.order[i]];
            int[]? row = channel < pattern.steps.Length ? pattern.steps[channel] : null;
            for (int s = 0; s < pattern.length; s++) steps.Add(row is null ? MusicScore.Rest : row[s]);
        }
        return steps.ToArray();
    }

    /// <summary>
    /// Every note of one channel with how many steps it is held: up to the channel's next note or rest,
    /// which for the last notes of the loop lies in the next pass.
    /// </summary>
    private static ChannelPlan PlanChannel(MusicScore score, int channel)
    {
        int[] intro = Steps(score, channel, 0, score.loop);
        int[] loop = Steps(score, channel, score.loop, score.order.Count);
        int firstLoopEvent = Array.FindIndex(loop, IsEvent);
        var plan = new ChannelPlan();
        for (int s = 0; s < intro.Length; s++)
        {
            if (!IsSounding(intro[s])) continue;
            int next = Array.FindIndex(intro, s + 1, IsEvent);
            int end = next >= 0 ? next : intro.Length + firstLoopEvent;
            plan.intro.Add(new Note(s, end - s, intro[s]));
        }
        for (int s = 0; s < loop.Length; s++)
        {
            if (!IsSounding(loop[s])) continue;
            int next = Array.FindIndex(loop, s + 1, IsEvent);
            int end = next >= 0 ? next : loop.Length + firstLoopEvent;
            plan.loop.Add(new Note(s, end - s, loop[s]));
        }
        return plan;
    }

    private static float[] RenderChannel(MusicScore score, int channel, ChannelPlan plan, int fps, int sampleRate, int clipFrames, int introSteps)
    {
        SynthPatch instrument = score.channels[channel].instrument;
        float[] mono = new float[clipFrames];
        foreach (Note n in plan.intro)
            AddNote(instrument, n, channel, n.step, fps, sampleRate, mono, (long)n.step * fps);
        long loopFrames = (long)score.LoopSteps * fps;
        for (long passStart = (long)introSteps * fps; passStart < clipFrames; passStart += loopFrames)
        {
            // Each pass's notes are seeded by their place in the loop, not by the pass, so passes match sample for sample.
            foreach (Note n in plan.loop)
                AddNote(instrument, n, channel, introSteps + n.step, fps, sampleRate, mono, passStart + (long)n.step * fps);
        }
        return mono;
    }

    private static void AddNote(SynthPatch instrument, Note n, int channel, int songStep, int fps, int sampleRate, float[] mono, long start)
    {
        if (start >= mono.Length) return;
        double frequency = n.code == MusicScore.Strike ? instrument.frequency ?? sampleRate : MusicScore.NoteFrequency(n.code);
        uint seed = instrument.seed ^ (uint)(channel * 7919 + songStep * 104729);
        Synthesizer.AddNote(instrument, frequency, n.gateSteps * fps, sampleRate, seed, mono, (int)start, 1f);
    }
}
