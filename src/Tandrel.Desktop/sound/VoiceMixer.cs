using Tandrel.Runtime;
using Tandrel.Runtime.Audio;
using Tandrel.Runtime.Audio.Synth;
using Tandrel.Runtime.Content;
using Tandrel.Runtime.Devices;
using Tandrel.Runtime.Host;
using Tandrel.Runtime.Maths;
using Tandrel.Runtime.Physics;
using Tandrel.Runtime.Platform;
using Tandrel.Runtime.Rendering;
using Tandrel.Runtime.Text;
using Tandrel.Runtime.UI;
using Tandrel.Runtime.View;

namespace Tandrel.Desktop.Sound;

/// <summary>
/// The mixing itself, without a device: follows the sources' state (a new Play starts the clip over, a
/// pause holds its place, a stop silences it) and adds each playing clip and every one-shot into a stereo
/// float buffer at the output rate, resampling clips of another rate and looping back to a clip's loop start.
/// </summary>
public sealed class VoiceMixer
{
    private sealed class Voice
    {
        public AudioSource? source;
        public AudioClip clip = null!;
        public double cursor;
        public int version;
        public float volume;
        public int seenFrame;
    }

    public readonly int sampleRate;
    private readonly Dictionary<AudioSource, Voice> mainVoices = new();
    private readonly List<Voice> oneShots = new();
    private readonly Stack<Voice> spare = new();
    private readonly List<AudioSource> gone = new();
    private int frame;

    public VoiceMixer(int sampleRate) { this.sampleRate = sampleRate; }

    public int oneShotsStarted { get; private set; }
    public int oneShotsPlaying => oneShots.Count;

    /// <summary>Takes the frame's one-shots; call while the runtime's list of them is still filled.</summary>
    public void TakeOneShots(IReadOnlyList<AudioSystem.OneShot> shots)
    {
        for (int i = 0; i < shots.Count; i++)
        {
            oneShotsStarted++;
            Voice v = spare.Count > 0 ? spare.Pop() : new Voice();
            v.source = shots[i].source;
            v.clip = shots[i].clip;
            v.cursor = 0;
            v.volume = shots[i].volume;
            oneShots.Add(v);
        }
    }

    /// <summary>Reads what each source now says; sources no longer listed (another scene, switched off) fall silent.</summary>
    public void Follow(IReadOnlyList<AudioSource> sources)
    {
        frame++;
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
            v.seenFrame = frame;
        }
        gone.Clear();
        foreach (KeyValuePair<AudioSource, Voice> kv in mainVoices)
            if (kv.Value.seenFrame != frame) gone.Add(kv.Key);
        foreach (AudioSource s in gone)
        {
            spare.Push(mainVoices[s]);
            mainVoices.Remove(s);
        }
    }

    /// <summary>Overwrites <paramref name="stereo"/> (left, right, left, ...) with the next stretch of the mix.</summary>
    public void Mix(float[] stereo)
    {
        Array.Clear(stereo);
        int frames = stereo.Length / 2;
        foreach (Voice v in mainVoices.Values)
            if (v.source!.isPlaying) MixVoice(v, v.source.loop, stereo, frames);
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            Voice v = oneShots[i];
            if (v.source is { isPaused: true }) continue;
            if (!MixVoice(v, false, stereo, frames))
            {
                oneShots[i] = oneShots[^1];
                oneShots.RemoveAt(oneShots.Count - 1);
                v.source = null;
                spare.Push(v);
            }
        }
    }

    /// <summary>Adds the voice into the buffer; false once a voice that does not loop has run out.</summary>
    private bool MixVoice(Voice v, bool loop, float[] mix, int outFrames)
    {
        AudioClip clip = v.clip;
        float[] src = clip.samples;
        int frames = clip.frameCount, ch = clip.channels;
        if (frames == 0) return false;
        double step = (double)clip.frequency / sampleRate;
        double cursor = v.cursor;
        float vol = v.volume;
        for (int f = 0; f < outFrames; f++)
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
}
