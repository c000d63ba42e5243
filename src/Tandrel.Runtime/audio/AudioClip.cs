namespace Tandrel.Runtime.Audio;

/// <summary>A sound as PCM: interleaved float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int channels;
    public readonly int frequency;
    /// <summary>Where a looping clip goes back to, in frames from the start.</summary>
    public readonly int loopStartFrame;

    public AudioClip(string name, float[] samples, int channels, int frequency, int loopStartFrame = 0)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        this.loopStartFrame = Math.Clamp(loopStartFrame, 0, Math.Max(0, samples.Length / channels - 1));
    }

    public int frameCount => samples.Length / channels;
    public float length => (float)frameCount / frequency;

    public override string ToString() => name;
}
