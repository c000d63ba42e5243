using Microsoft.Xna.Framework.Audio;
using Tandrel.Runtime;

namespace Tandrel.Desktop;

/// <summary>
/// Mixes the runtime's sound sources into one stereo stream and keeps it fed a few game frames ahead:
/// each source's main clip (looping back to its loop start, paused and resumed with the source) and every
/// one-shot, overlapping, at the volumes the game set. Runs silent when there is no sound device.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public const int SampleRate = 44100;
    private const int BufferFrames = SampleRate / 60;
    /// <summary>How many buffers wait in the device: enough to ride out a slow frame, few enough to keep sound close to the picture.</summary>
    private const int BuffersAhead = 4;
    private const float MasterGain = 0.8f;

    private sealed class Voice
    {
        public AudioSource? source;
        public AudioClip clip = null!;
        public double cursor;
        public int version;
        public float volume;
        public bool oneShot;
        public int seenFrame;
    }

    private readonly DynamicSoundEffectInstance? output;
    private readonly Dictionary<AudioSource, Voice> mainVoices = new();
    private readonly List<Voice> oneShots = new();
    private readonly Stack<Voice> spare = new();
    private readonly List<AudioSource> gone = new();
    private readonly float[] mix = new float[BufferFrames * 2];
    private readonly byte[][] pcm = new byte[BuffersAhead + 2][];
    private int pcmNext;
    private int frame;

    /// <summary>Why there is no sound, or null when the device plays.</summary>
    public readonly string? silentReason;

    public bool live => output is not null;
    public int oneShotsStarted { get; private set; }
    public long framesMixed { get; private set; }

    /// <summary>Opens the device once; any failure leaves the game silent with one log line.</summary>
    public AudioMixer(bool mute)
    {
        for (int i = 0; i < pcm.Length; i++) pcm[i] = new byte[BufferFrames * 4];
        if (mute) { silentReason = "muted (--mute)"; return; }
        try
        {
            output = new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo);
            output.Play();
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            output = null;
            silentReason = $"no sound device could be opened ({e.GetType().Name}: {e.Message})";
            Runtime.Debug.LogWarning("Sound is off: " + silentReason);
        }
    }

    /// <summary>Takes this frame's one-shots; call while the frame's one-shot list is still filled.</summary>
    public void TakeOneShots(AudioSystem audio)
    {
        IReadOnlyList<AudioSystem.OneShot> shots = audio.PendingOneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            oneShotsStarted++;
            if (output is null) continue;
            Voice v = spare.Count > 0 ? spare.Pop() : new Voice();
            v.source = shots[i].source;
            v.clip = shots[i].clip;
            v.cursor = 0;
            v.volume = shots[i].volume;
            v.oneShot = true;
            oneShots.Add(v);
        }
    }

    /// <summary>Follows the sources' state and tops the device up.</summary>
    public void Update(Scene? scene)
    {
        if (output is null) return;
        frame++;
        if (scene is not null) FollowSources(scene.audioSources.Items);
        DropMissingSources();
        while (output.PendingBufferCount < BuffersAhead)
        {
            MixBuffer();
            byte[] bytes = pcm[pcmNext];
            pcmNext = (pcmNext + 1) % pcm.Length;
            for (int i = 0; i < mix.Length; i++)
            {
                short s = (short)(Math.Clamp(mix[i] * MasterGain, -1f, 1f) * short.MaxValue);
                bytes[i * 2] = (byte)s;
                bytes[i * 2 + 1] = (byte)(s >> 8);
            }
            output.SubmitBuffer(bytes);
            framesMixed += BufferFrames;
        }
    }

    private void FollowSources(IReadOnlyList<AudioSource> sources)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            if (s.clip is null || !(s.isPlaying || s.isPaused)) continue;
            if (!mainVoices.TryGetValue(s, out Voice? v))
            {
                v = spare.Count > 0 ? spare.Pop() : new Voice();
                v.version = s.PlayVersion - 1;
                mainVoices[s] = v;
            }
            if (v.version != s.PlayVersion || !ReferenceEquals(v.clip, s.clip))
            {
                v.version = s.PlayVersion;
                v.clip = s.clip;
                v.cursor = 0;
            }
            v.source = s;
            v.volume = s.volume;
            v.oneShot = false;
            v.seenFrame = frame;
        }
    }

    private void DropMissingSources()
    {
        gone.Clear();
        foreach (KeyValuePair<AudioSource, Voice> kv in mainVoices)
            if (kv.Value.seenFrame != frame) gone.Add(kv.Key);
        foreach (AudioSource s in gone)
        {
            spare.Push(mainVoices[s]);
            mainVoices.Remove(s);
        }
    }

    private void MixBuffer()
    {
        Array.Clear(mix);
        foreach (Voice v in mainVoices.Values)
        {
            AudioSource s = v.source!;
            if (!s.isPlaying) continue;
            MixVoice(v, s.loop);
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            Voice v = oneShots[i];
            if (v.source is { isPaused: true }) continue;
            if (!MixVoice(v, false))
            {
                oneShots[i] = oneShots[^1];
                oneShots.RemoveAt(oneShots.Count - 1);
                v.source = null;
                spare.Push(v);
            }
        }
    }

    /// <summary>Adds one buffer of the voice; false once a non-looping voice has run out.</summary>
    private bool MixVoice(Voice v, bool loop)
    {
        AudioClip clip = v.clip;
        float[] src = clip.samples;
        int frames = clip.frameCount, ch = clip.channels;
        if (frames == 0) return false;
        double step = (double)clip.frequency / SampleRate;
        double cursor = v.cursor;
        float vol = v.volume;
        for (int f = 0; f < BufferFrames; f++)
        {
            if (cursor >= frames)
            {
                if (!loop) { v.cursor = cursor; return false; }
                double span = frames - clip.loopStartFrame;
                cursor = span > 0 ? clip.loopStartFrame + (cursor - frames) % span : 0;
            }
            int i0 = (int)cursor;
            int i1 = i0 + 1 < frames ? i0 + 1 : (loop ? clip.loopStartFrame : i0);
            float t = (float)(cursor - i0);
            float l = src[i0 * ch] + (src[i1 * ch] - src[i0 * ch]) * t;
            float r = ch == 2 ? src[i0 * 2 + 1] + (src[i1 * 2 + 1] - src[i0 * 2 + 1]) * t : l;
            mix[f * 2] += l * vol;
            mix[f * 2 + 1] += r * vol;
            cursor += step;
        }
        v.cursor = cursor;
        return true;
    }

    public void Dispose()
    {
        if (output is null) return;
        output.Stop();
        output.Dispose();
    }
}
