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
/// <para>
/// The voices are capped, so a burst of sounds costs a bounded share of the frame: a clip sounds at most
/// <see cref="MaxVoicesPerClip"/> times at once (a new one-shot of it ends its oldest), and at most
/// <see cref="MaxVoices"/> voices sound in all (a new one-shot ends the quietest, the oldest of equals;
/// sources beyond the cap, quietest first, are held silent while their place runs on). A clip whose samples
/// are not rendered yet runs on silently, so the mix never waits for one.
/// </para>
/// </summary>
public sealed class VoiceMixer
{
    /// <summary>More of one effect at once adds loudness, not sound: the newest few carry it.</summary>
    public const int MaxVoicesPerClip = 6;
    /// <summary>Voices mixed at once, sources and one-shots together.</summary>
    public const int MaxVoices = 32;

    private sealed class Voice
    {
        public AudioSource? source;
        public AudioClip clip = null!;
        public double cursor;
        public int version;
        public float volume;
        public int seenFrame;
        /// <summary>When the voice started, counted in voices: lower is older.</summary>
        public long started;
    }

    public readonly int sampleRate;
    private readonly Dictionary<AudioSource, Voice> mainVoices = new();
    private readonly List<Voice> oneShots = new();
    private readonly Stack<Voice> spare = new();
    private readonly List<AudioSource> gone = new();
    /// <summary>The playing sources' voices, loudest first when there are more than the cap leaves room for.</summary>
    private readonly List<Voice> sounding = new();
    private int frame;
    private long voicesStarted;

    public VoiceMixer(int sampleRate) { this.sampleRate = sampleRate; }

    public int oneShotsStarted { get; private set; }
    public int oneShotsPlaying => oneShots.Count;
    /// <summary>One-shots ended early to make room for newer ones.</summary>
    public int oneShotsCut { get; private set; }
    /// <summary>Voices the last <see cref="Mix"/> added in.</summary>
    public int voicesMixed { get; private set; }
    /// <summary>Sounds that started before their clip was rendered, and so began in silence.</summary>
    public int startedUnrendered { get; private set; }

    /// <summary>Takes the frame's one-shots; call while the runtime's list of them is still filled.</summary>
    public void TakeOneShots(IReadOnlyList<AudioSystem.OneShot> shots)
    {
        for (int i = 0; i < shots.Count; i++)
        {
            oneShotsStarted++;
            AudioClip clip = shots[i].clip;
            if (!clip.isRendered) startedUnrendered++;
            if (CountOf(clip) >= MaxVoicesPerClip) Cut(OldestOf(clip));
            else if (oneShots.Count + PlayingSources() >= MaxVoices && !MakeRoomFor(shots[i].volume)) continue;
            Voice v = spare.Count > 0 ? spare.Pop() : new Voice();
            v.source = shots[i].source;
            v.clip = clip;
            v.cursor = 0;
            v.volume = shots[i].volume;
            v.started = voicesStarted++;
            oneShots.Add(v);
        }
    }

    private int CountOf(AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < oneShots.Count; i++) if (ReferenceEquals(oneShots[i].clip, clip)) n++;
        return n;
    }

    private int OldestOf(AudioClip clip)
    {
        int oldest = -1;
        for (int i = 0; i < oneShots.Count; i++)
            if (ReferenceEquals(oneShots[i].clip, clip) && (oldest < 0 || oneShots[i].started < oneShots[oldest].started)) oldest = i;
        return oldest;
    }

    /// <summary>Ends the quietest one-shot unless the newcomer is quieter still; false when it is.</summary>
    private bool MakeRoomFor(float volume)
    {
        int quietest = Quietest();
        if (quietest < 0 || oneShots[quietest].volume > volume) return false;
        Cut(quietest);
        return true;
    }

    /// <summary>The quietest one-shot, the oldest of equals; -1 when none plays.</summary>
    private int Quietest()
    {
        int quietest = -1;
        for (int i = 0; i < oneShots.Count; i++)
        {
            Voice v = oneShots[i];
            if (quietest < 0 || v.volume < oneShots[quietest].volume || (v.volume == oneShots[quietest].volume && v.started < oneShots[quietest].started))
                quietest = i;
        }
        return quietest;
    }

    private void Cut(int index)
    {
        Voice v = oneShots[index];
        oneShots.RemoveAt(index);
        v.source = null;
        spare.Push(v);
        oneShotsCut++;
    }

    private int PlayingSources()
    {
        int n = 0;
        foreach (Voice v in mainVoices.Values) if (v.source!.isPlaying) n++;
        return n;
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
                v.started = voicesStarted++;
                if (!v.clip.isRendered) startedUnrendered++;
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
        // Sources that started since take their places from the one-shots, the quietest first.
        for (int excess = oneShots.Count + PlayingSources() - MaxVoices; excess > 0 && oneShots.Count > 0; excess--) Cut(Quietest());
    }

    /// <summary>Overwrites <paramref name="stereo"/> (left, right, left, ...) with the next stretch of the mix.</summary>
    public void Mix(float[] stereo)
    {
        Array.Clear(stereo);
        int frames = stereo.Length / 2;
        sounding.Clear();
        foreach (Voice v in mainVoices.Values)
            if (v.source!.isPlaying) sounding.Add(v);
        // Sources take their places before one-shots; beyond the cap the quietest are held silent.
        if (sounding.Count > MaxVoices) sounding.Sort(LouderFirst);
        voicesMixed = 0;
        for (int i = 0; i < sounding.Count; i++)
        {
            Voice v = sounding[i];
            MixVoice(v, v.source!.loop, i < MaxVoices ? stereo : null, frames);
        }
        // Oldest first, and in place, so the list keeps the order the one-shots started in.
        int kept = 0;
        for (int i = 0; i < oneShots.Count; i++)
        {
            Voice v = oneShots[i];
            if (v.source is { isPaused: true } || MixVoice(v, false, stereo, frames)) oneShots[kept++] = v;
            else
            {
                v.source = null;
                spare.Push(v);
            }
        }
        oneShots.RemoveRange(kept, oneShots.Count - kept);
    }

    private static readonly Comparison<Voice> LouderFirst = (a, b) =>
        a.volume != b.volume ? b.volume.CompareTo(a.volume) : a.started.CompareTo(b.started);

    /// <summary>
    /// Adds the voice into the buffer (or only moves its place on, into no buffer or while its clip is not
    /// rendered); false once a voice that does not loop has run out.
    /// </summary>
    private bool MixVoice(Voice v, bool loop, float[]? mix, int outFrames)
    {
        AudioClip clip = v.clip;
        int frames = clip.frameCount, ch = clip.channels;
        if (frames == 0) return false;
        double step = (double)clip.frequency / sampleRate;
        if (mix is null || !clip.isRendered) return Skip(v, loop, clip, step * outFrames);
        voicesMixed++;
        float[] src = clip.samples;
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

    private static bool Skip(Voice v, bool loop, AudioClip clip, double by)
    {
        double cursor = v.cursor + by;
        int frames = clip.frameCount;
        if (cursor >= frames)
        {
            if (!loop) { v.cursor = cursor; return false; }
            double span = frames - clip.loopStartFrame;
            cursor = span > 0 ? clip.loopStartFrame + (cursor - frames) % span : 0;
        }
        v.cursor = cursor;
        return true;
    }
}
