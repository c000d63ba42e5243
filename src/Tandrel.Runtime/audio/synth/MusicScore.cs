namespace Tandrel.Runtime.Audio.Synth;

/// <summary>
/// A piece of music for the sequencer: channels that each play one instrument, patterns of steps for
/// those channels, the order the patterns are played in and where the order loops back to.
/// </summary>
public sealed class MusicScore
{
    /// <summary>A step that lets the note before it ring on.</summary>
    public const int Hold = -1;
    /// <summary>A step that silences the channel: the note before it goes into its release.</summary>
    public const int Rest = -2;
    /// <summary>A step that strikes a fixed-pitch instrument (a drum) at its own pitch.</summary>
    public const int Strike = -3;

    public sealed class Channel
    {
        public string name = "";
        public SynthPatch instrument = new();
        public float volume = 1f;
        /// <summary>-1 is hard left, 1 hard right.</summary>
        public float pan;
    }

    public sealed class Pattern
    {
        public string name = "";
        public int length;
        /// <summary>For each channel (by index), its steps: a MIDI note number, or <see cref="Hold"/>, <see cref="Rest"/>, <see cref="Strike"/>; null when the pattern leaves that channel silent.</summary>
        public int[]?[] steps = Array.Empty<int[]?>();
    }

    public double tempo = 120;
    public int stepsPerBeat = 4;
    public float volume = 1f;
    public readonly List<Channel> channels = new();
    public readonly List<Pattern> patterns = new();
    /// <summary>Indices into <see cref="patterns"/>, in playing order.</summary>
    public readonly List<int> order = new();
    /// <summary>The index in <see cref="order"/> the music returns to after the last pattern.</summary>
    public int loop;

    /// <summary>Frames in one step: a whole number, so every step, pattern and loop starts exactly on a frame.</summary>
    public int FramesPerStep(int sampleRate) => Math.Max(1, (int)Math.Round(sampleRate * 60.0 / (tempo * stepsPerBeat)));

    public int IntroSteps
    {
        get
        {
            int steps = 0;
            for (int i = 0; i < loop; i++) steps += patterns[order[i]].length;
            return steps;
        }
    }

    public int LoopSteps
    {
        get
        {
            int steps = 0;
            for (int i = loop; i < order.Count; i++) steps += patterns[order[i]].length;
            return steps;
        }
    }

    /// <summary>The pitch of a MIDI note number, A4 (69) at 440 Hz.</summary>
    public static double NoteFrequency(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);
}
