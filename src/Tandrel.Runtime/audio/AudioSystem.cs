namespace Tandrel.Runtime.Audio;

/// <summary>
/// The sound side of a runtime: advances sources headless and keeps the one-shots of each frame for the
/// host's mixer to take. Without a mixer they are dropped at the end of the frame.
/// </summary>
public sealed class AudioSystem
{
    public readonly struct OneShot
    {
        public readonly AudioSource source;
        public readonly AudioClip clip;
        public readonly float volume;
        public OneShot(AudioSource source, AudioClip clip, float volume) { this.source = source; this.clip = clip; this.volume = volume; }
    }

    private readonly List<OneShot> pending = new();

    /// <summary>Everything a run played once, counted, for tests.</summary>
    public int totalOneShots { get; private set; }

    /// <summary>The one-shots asked for this frame; a mixer reads them before the frame ends.</summary>
    public IReadOnlyList<OneShot> PendingOneShots => pending;

    internal void QueueOneShot(AudioSource source, AudioClip clip, float volume)
    {
        pending.Add(new OneShot(source, clip, volume));
        totalOneShots++;
    }

    internal void Advance(Scene scene, float unscaledDt)
    {
        List<AudioSource> sources = scene.audioSources.items;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(unscaledDt);
    }

    internal void EndFrame() => pending.Clear();
}
