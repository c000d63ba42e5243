namespace Tandrel.Runtime.Audio;

/// <summary>
/// A channel that plays one clip at a time (looping or not) and any number of overlapping one-shots.
/// Headless it keeps its state for tests; the desktop host mixes what it says.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    private float volumeValue = 1f;

    internal int sceneSlot = -1;
    internal int playVersion;
    private bool playing;
    private bool paused;
    private float position;

    /// <summary>0 to 1; louder values are capped at 1.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool isPlaying => playing && !paused;
    public bool isPaused => playing && paused;
    /// <summary>Playback position of the main clip in seconds.</summary>
    public float time => position;
    public int PlayVersion => playVersion;

    /// <summary>The clip of the last one-shot and how many were played, for tests and the mixer.</summary>
    public AudioClip? lastOneShot { get; private set; }
    public int oneShotCount { get; private set; }

    protected override void Awake()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnEnable() => entity.scene?.audioSources.AddSource(this);

    protected override void OnDisable()
    {
        entity.scene?.audioSources.RemoveSource(this);
        Stop();
    }

    public void Play()
    {
        playing = clip is not null;
        paused = false;
        position = 0f;
        playVersion++;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0f;
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Plays <paramref name="oneShot"/> once over whatever else is playing, at this source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        lastOneShot = oneShot;
        oneShotCount++;
        float volume = volumeValue * volumeScale;
        // A scale that is not a number would make every sound mixed with this one not a number too.
        (entity.scene?.runtime ?? GameRuntime.Current).audio.QueueOneShot(this, oneShot, float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f));
    }

    internal void Advance(float dt)
    {
        if (!playing || paused || clip is null) return;
        position += dt;
        if (position < clip.length) return;
        if (loop)
        {
            float loopStart = (float)clip.loopStartFrame / clip.frequency;
            float span = clip.length - loopStart;
            position = span > 0f ? loopStart + (position - clip.length) % span : 0f;
        }
        else Stop();
    }
}
