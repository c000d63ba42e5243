namespace Tandrel.Runtime.Audio;

/// <summary>
/// A sound as PCM: interleaved float samples in [-1, 1]. A clip of the sound bank knows its shape (channels,
/// rate, length, loop point) at once and gets its samples when it is rendered, on whichever thread asks first;
/// play can go on meanwhile, since the game only follows a clip's length.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int channels;
    public readonly int frequency;
    public readonly int frameCount;
    /// <summary>Where a looping clip goes back to, in frames from the start.</summary>
    public readonly int loopStartFrame;

    private float[]? rendered;
    private Func<float[]>? render;
    private readonly object renderGate = new();

    public AudioClip(string name, float[] samples, int channels, int frequency, int loopStartFrame = 0)
        : this(name, channels, frequency, CheckedFrames(samples, channels), loopStartFrame)
    {
        rendered = samples;
    }

    /// <summary>A clip whose samples <paramref name="render"/> makes later: exactly <paramref name="frameCount"/> frames of <paramref name="channels"/>.</summary>
    public AudioClip(string name, int channels, int frequency, int frameCount, int loopStartFrame, Func<float[]> render)
        : this(name, channels, frequency, frameCount, loopStartFrame)
    {
        this.render = render;
    }

    private AudioClip(string name, int channels, int frequency, int frameCount, int loopStartFrame)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.frameCount = frameCount;
        this.loopStartFrame = Math.Clamp(loopStartFrame, 0, Math.Max(0, frameCount - 1));
    }

    private static int CheckedFrames(float[] samples, int channels)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        return samples.Length / channels;
    }

    public float length => (float)frameCount / frequency;

    /// <summary>True once the samples exist; a mixer plays only a rendered clip, so it never waits.</summary>
    public bool isRendered => Volatile.Read(ref rendered) is not null;

    /// <summary>The samples, rendered now (or waited for, when another thread is rendering them) if they are not yet.</summary>
    public float[] samples => Volatile.Read(ref rendered) ?? Render();

    /// <summary>Renders the samples unless they exist; safe from any thread, and renders once.</summary>
    public float[] Render()
    {
        lock (renderGate)
        {
            if (rendered is not null) return rendered;
            float[] made = render!();
            if (made.Length != frameCount * channels)
                throw new InvalidOperationException($"clip \"{name}\" rendered {made.Length} samples instead of {frameCount * channels}");
            Volatile.Write(ref rendered, made);
            render = null;
            return made;
        }
    }

    public override string ToString() => name;
}
