using Microsoft.Xna.Framework.Audio;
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
/// Plays the runtime's sound through one MonoGame stream, kept fed a few game frames ahead with what the
/// <see cref="VoiceMixer"/> makes of the sources. Runs silent when there is no sound device or when muted.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public const int SampleRate = 44100;
    private const int BufferFrames = SampleRate / 60;
    /// <summary>How many buffers wait in the device: enough to ride out a slow frame, few enough to keep sound close to the picture.</summary>
    private const int BuffersAhead = 4;
    private const float MasterGain = 0.8f;

    private DynamicSoundEffectInstance? output;
    private readonly VoiceMixer voices = new(SampleRate);
    private readonly float[] mix = new float[BufferFrames * 2];
    private readonly byte[][] pcm = new byte[BuffersAhead + 2][];
    private int pcmNext;
    private int oneShotsAsked;

    /// <summary>Why there is no sound, or null when the device plays.</summary>
    public string? silentReason { get; private set; }

    public bool live => output is not null;
    public int oneShotsStarted => oneShotsAsked;
    /// <summary>Sounds that started before their clip was rendered, and so began in silence.</summary>
    public int startedUnrendered => voices.startedUnrendered;
    public long framesMixed { get; private set; }
    /// <summary>Times the device had played everything it was given before it was fed again: a gap in the sound.</summary>
    public int underruns { get; private set; }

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
            // MonoGame's own message sends the player to the console, but the sound library's lines go to the log.
            silentReason = "no sound device could be opened (" +
                (e is NoAudioHardwareException ? "OpenAL found none; what it said is in the log" : $"{e.GetType().Name}: {e.Message}") + ")";
            LogFile.Warning("Sound is off: " + silentReason);
        }
    }

    /// <summary>Takes this frame's one-shots; call while the frame's one-shot list is still filled.</summary>
    public void TakeOneShots(AudioSystem audio)
    {
        oneShotsAsked += audio.PendingOneShots.Count;
        if (output is not null) voices.TakeOneShots(audio.PendingOneShots);
    }

    /// <summary>Follows the sources' state and tops the device up.</summary>
    public void Update(Scene? scene)
    {
        if (output is null) return;
        voices.Follow(scene is null ? Array.Empty<AudioSource>() : scene.audioSources.Items);
        try { Feed(output); }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException)
        {
            // The device went away while playing (a headset pulled out): carry on without sound.
            silentReason = $"the sound device stopped ({e.GetType().Name}: {e.Message})";
            LogFile.Warning("Sound is off: " + silentReason);
            output.Dispose();
            output = null;
        }
    }

    private void Feed(DynamicSoundEffectInstance device)
    {
        // A stream that ran dry after a long frame may have stopped; it is started again with the new buffers.
        if (device.State == SoundState.Stopped) device.Play();
        if (framesMixed > 0 && device.PendingBufferCount == 0) underruns++;
        while (device.PendingBufferCount < BuffersAhead)
        {
            voices.Mix(mix);
            byte[] bytes = pcm[pcmNext];
            pcmNext = (pcmNext + 1) % pcm.Length;
            for (int i = 0; i < mix.Length; i++)
            {
                short s = (short)(Math.Clamp(mix[i] * MasterGain, -1f, 1f) * short.MaxValue);
                bytes[i * 2] = (byte)s;
                bytes[i * 2 + 1] = (byte)(s >> 8);
            }
            device.SubmitBuffer(bytes);
            framesMixed += BufferFrames;
        }
    }

    public void Dispose()
    {
        if (output is null) return;
        output.Stop();
        output.Dispose();
    }
}
