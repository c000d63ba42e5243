/*
 * Exercises the voice mixer with clips whose sample values reveal which frame was mixed. Load puts
 * one AudioSource in a headless scene, the test plays, pauses or stops it, and Next has the mixer
 * follow the scene's sources and then mix a stereo buffer. One-shots take another path:
 * PlayOneShot leaves them in the runtime's pending list, and they reach the mixer when the test
 * calls TakeOneShots, which must come before the mix that should hold them. xUnit builds a new
 * instance for each test, so the host, the mixer and its counters start fresh.
 */
using Tandrel.Desktop;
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

namespace Tandrel.Desktop.Tests;

public class VoiceMixerTests : IDisposable
{
    private const int Rate = 44100;

    private readonly HeadlessHost host = new();


    public void Dispose() => host.Dispose();
    private readonly VoiceMixer mixer = new(Rate);
    /// <summary>
    /// Null until Load sets it, so a test loads a clip before it touches the source.
    /// </summary>
    private AudioSource source = null!;

    /// <summary>A mono clip whose frame k holds (k + 1) / 1000, so a mixed sample says which frame it came from.</summary>
    private static AudioClip Ramp(int frames, int rate = Rate, int loopStart = 0) =>
        new("ramp", Enumerable.Range(0, frames).Select(k => (k + 1) / 1000f).ToArray(), 1, rate, loopStart);

    /// <summary>
    /// Builds the scene but starts nothing: the source is silent until the test calls Play or
    /// PlayOneShot.
    /// </summary>
    private void Load(AudioClip clip, bool loop = false, float volume = 1f)
    {
        host.Load(s =>
        {
            source = s.CreateEntity("Speaker").AddComponent<AudioSource>();
            source.clip = clip;
            source.loop = loop;
            source.volume = volume;
        });
    }

    /// <summary>The left channel of the next <paramref name="frames"/> frames of the mix.</summary>
    private float[] Next(int frames)
    {
        // Follow comes before Mix so that a Play, Pause, Stop or volume change made since the last
        // call counts in this buffer.
        mixer.Follow(host.scene.audioSources.Items);
        var stereo = new float[frames * 2];
        mixer.Mix(stereo);
        // Left and right alternate in the buffer, so frame f has its left sample at f * 2.
        return Enumerable.Range(0, frames).Select(f => stereo[f * 2]).ToArray();
    }

    /// <summary>
    /// Takes zero-based frame numbers and turns them into ramp values: 3 and 4 expect 0.004 and
    /// 0.005. It fits only a source heard at full volume and at the mixer's own rate.
    /// </summary>
    private static void AssertFrames(float[] got, params int[] clipFrames) =>
        Assert.Equal(clipFrames.Select(k => (k + 1) / 1000f).ToArray(), got, new FloatNear());

    [Fact]
    public void Pause_holds_the_place_unpause_goes_on_from_it_and_play_after_stop_starts_over()
    {
        Load(Ramp(100), volume: 0.5f);
        source.Play();
        Assert.Equal(new[] { 0.0005f, 0.001f, 0.0015f }, Next(3), new FloatNear());
        source.volume = 1f;
        AssertFrames(Next(2), 3, 4);
        // The five silent frames must not move the position: frames 0 to 4 have been heard, so the
        // next one after UnPause is 5.
        source.Pause();
        Assert.All(Next(5), v => Assert.Equal(0f, v));
        source.UnPause();
        AssertFrames(Next(2), 5, 6);
        source.Stop();
        Assert.All(Next(3), v => Assert.Equal(0f, v));
        source.Play();
        AssertFrames(Next(2), 0, 1);
    }

    [Fact]
    public void A_looping_clip_goes_back_to_its_loop_start_and_one_that_does_not_loop_falls_silent()
    {
        Load(Ramp(6, loopStart: 2), loop: true);
        source.Play();
        // Frame 5 is the last, and the position then returns to 2 instead of 0, so each further
        // turn is four frames long.
        AssertFrames(Next(11), 0, 1, 2, 3, 4, 5, 2, 3, 4, 5, 2);

        source.loop = false;
        // Play on a source that is still sounding starts it over at frame 0, which the first value
        // below relies on.
        source.Play();
        float[] once = Next(8);
        AssertFrames(once[..6], 0, 1, 2, 3, 4, 5);
        Assert.Equal(new[] { 0f, 0f }, once[6..]);
    }

    [Fact]
    public void A_loop_that_starts_at_the_last_frame_holds_it_and_an_empty_clip_is_silence()
    {
        Load(Ramp(4, loopStart: 3), loop: true);
        source.Play();
        // The loop is a single frame long here, so frame 3 repeats for as long as the source
        // plays.
        AssertFrames(Next(7), 0, 1, 2, 3, 3, 3, 3);

        source.clip = new AudioClip("empty", Array.Empty<float>(), 1, Rate);
        source.Play();
        // The empty clip is tried both as the source's own clip and as a one-shot, since neither
        // has a frame to read. The one-shot must also not linger in the count of those playing.
        source.PlayOneShot(source.clip);
        mixer.TakeOneShots(host.runtime.audio.PendingOneShots);
        Assert.All(Next(4), v => Assert.Equal(0f, v));
        Assert.Equal(0, mixer.oneShotsPlaying);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_sides_and_a_mono_one_plays_on_both()
    {
        Load(new AudioClip("stereo", new[] { 0.1f, -0.2f, 0.3f, -0.4f }, 2, Rate));
        source.Play();
        source.PlayOneShot(Ramp(2));
        mixer.TakeOneShots(host.runtime.audio.PendingOneShots);
        // Next would drop the right channel, so this test follows and mixes by hand. The mono ramp
        // adds 0.001 to both sides of the first frame: 0.1 becomes 0.101 and -0.2 becomes -0.199.
        mixer.Follow(host.scene.audioSources.Items);
        var stereo = new float[4];
        mixer.Mix(stereo);
        Assert.Equal(new[] { 0.101f, -0.199f, 0.302f, -0.398f }, stereo, new FloatNear());
    }

    [Fact]
    public void One_shots_overlap_at_their_volume_and_end_on_their_own()
    {
        Load(Ramp(4), volume: 0.5f);
        source.PlayOneShot(Ramp(4));
        // The scale multiplies the source's own volume: 0.5 * 0.5 gives 0.25, beside the first
        // one-shot's 0.5. The source itself is never played, so only the one-shots are in the mix.
        source.PlayOneShot(Ramp(4), 0.5f);
        mixer.TakeOneShots(host.runtime.audio.PendingOneShots);
        float[] mixed = Next(6);
        // 0.5 + 0.25 of each frame, then nothing once both have played out.
        Assert.Equal(new[] { 0.00075f, 0.0015f, 0.00225f, 0.003f, 0f, 0f }, mixed, new FloatNear());
        Assert.Equal(0, mixer.oneShotsPlaying);
        Assert.Equal(2, mixer.oneShotsStarted);
    }

    [Fact]
    public void A_one_shot_at_a_volume_scale_that_is_not_a_number_is_silent_and_leaves_the_rest_of_the_mix_alone()
    {
        Load(Ramp(4), loop: true);
        source.Play();
        // NaN added to any sample gives NaN, so one such voice would spoil the whole sum.
        // FloatNear would catch that, as a comparison with NaN is false.
        source.PlayOneShot(Ramp(4), float.NaN);
        mixer.TakeOneShots(host.runtime.audio.PendingOneShots);
        AssertFrames(Next(4), 0, 1, 2, 3);
    }

    [Fact]
    public void A_clip_at_half_the_rate_is_stretched_to_twice_as_many_frames()
    {
        Load(Ramp(4, rate: Rate / 2));
        source.Play();
        // Each output frame moves half a clip frame on, and places between two frames are blended:
        // 0.0015 lies midway between 0.001 and 0.002.
        Assert.Equal(new[] { 0.001f, 0.0015f, 0.002f, 0.0025f, 0.003f, 0.0035f }, Next(6), new FloatNear());
    }

    [Fact]
    public void A_source_that_leaves_the_scene_falls_silent()
    {
        Load(Ramp(100), loop: true);
        source.Play();
        // Hearing the source first shows that the silence below comes from disabling it and not
        // from a source that never started.
        Assert.NotEqual(0f, Next(1)[0]);
        source.enabled = false;
        Assert.All(Next(4), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_clip_sounds_at_most_its_cap_at_once_and_a_new_one_shot_ends_its_oldest()
    {
        Load(Ramp(100));
        // Both clips carry the name "ramp" and equal samples, so the cap has to tell them apart as
        // objects.
        AudioClip hit = Ramp(100), other = Ramp(100);
        source.PlayOneShot(hit);
        mixer.TakeOneShots(host.runtime.audio.PendingOneShots);
        host.Tick();
        // Moves the first hit ten frames on. Were it to survive the cut below, it would add 0.011
        // to the next frame where a fresh voice adds 0.001.
        AssertFrames(Next(10), 0, 1, 2, 3, 4, 5, 6, 7, 8, 9);

        for (int i = 0; i < VoiceMixer.MaxVoicesPerClip; i++) source.PlayOneShot(hit);
        source.PlayOneShot(other);
        mixer.TakeOneShots(host.runtime.audio.PendingOneShots);

        // The earlier hit and the new ones make one more than the cap, so one is cut. The count
        // also includes the other clip, which has a cap of its own. One cut holds only if the
        // first hit is not taken a second time.
        Assert.Equal(VoiceMixer.MaxVoicesPerClip + 1, mixer.oneShotsPlaying);
        Assert.Equal(1, mixer.oneShotsCut);
        // Only the newest of the hits are left, all from their first frame, and the other clip beside them.
        float[] mixed = Next(2);
        Assert.Equal(new[] { (VoiceMixer.MaxVoicesPerClip + 1) * 0.001f, (VoiceMixer.MaxVoicesPerClip + 1) * 0.002f }, mixed, new FloatNear());
    }

    [Fact]
    public void Past_the_total_cap_the_quietest_one_shot_gives_way_the_oldest_of_equals_and_a_quieter_newcomer_is_not_started()
    {
        Load(Ramp(1000), loop: true, volume: 0.05f);
        source.Play();
        var clips = new List<AudioClip>();
        // The music takes one place; one-shots of distinct clips fill the rest at full volume but for one at half.
        for (int i = 0; i < VoiceMixer.MaxVoices - 1; i++)
        {
            clips.Add(Ramp(1000));
            // Dividing by 0.05 undoes the source's low volume: a scale of 20 times 0.05 is full
            // volume, and 10 times 0.05 is the half-volume one.
            source.PlayOneShot(clips[i], i == 5 ? 0.5f / 0.05f : 1f / 0.05f);
        }
        mixer.TakeOneShots(host.runtime.audio.PendingOneShots);
        host.Tick();
        // Mixes one frame so that the voices already running stand at frame 1, which tells them
        // from newcomers at frame 0 in the sum below.
        Next(1);
        Assert.Equal(VoiceMixer.MaxVoices, mixer.voicesMixed);

        source.PlayOneShot(Ramp(1000), 1f / 0.05f);   // ends the one at half volume
        source.PlayOneShot(Ramp(1000), 1f / 0.05f);   // then the oldest of the equals
        source.PlayOneShot(Ramp(1000), 0.01f / 0.05f); // quieter than all: not started
        mixer.TakeOneShots(host.runtime.audio.PendingOneShots);
        // The newcomer that was refused does not count as cut: two ended and two started, so the
        // number playing is unchanged.
        Assert.Equal(2, mixer.oneShotsCut);
        Assert.Equal(VoiceMixer.MaxVoices - 1, mixer.oneShotsPlaying);

        // The music still sounds: frame 1 of each of the 29 old one-shots, frame 0 of the two new ones and the music's frame 1 at 0.05.
        float[] mixed = Next(1);
        Assert.Equal(VoiceMixer.MaxVoices, mixer.voicesMixed);
        // With 29 old voices the sum is 0.058 + 0.002 + 0.0001 = 0.0601. Five decimals are enough
        // to notice if the music's 0.0001 were missing.
        Assert.Equal((VoiceMixer.MaxVoices - 3) * 0.002f + 2 * 0.001f + 0.05f * 0.002f, mixed[0], 5);

        // A second source starting takes its place from the one-shots: the oldest, as all are equally loud.
        AudioSource second = host.scene.CreateEntity("Second speaker").AddComponent<AudioSource>();
        second.clip = Ramp(1000);
        second.Play();
        Next(1);
        Assert.Equal(3, mixer.oneShotsCut);
        Assert.Equal(VoiceMixer.MaxVoices, mixer.voicesMixed);
    }

    [Fact]
    public void Sources_beyond_the_cap_are_held_silent_quietest_first_and_go_on_from_where_they_would_be()
    {
        var speakers = new List<AudioSource>();
        host.Load(s =>
        {
            // One speaker more than the cap, so exactly one has to be held back.
            for (int i = 0; i < VoiceMixer.MaxVoices + 1; i++)
            {
                AudioSource speaker = s.CreateEntity($"Speaker {i}").AddComponent<AudioSource>();
                speaker.clip = Ramp(100);
                speaker.loop = true;
                // The first is the quietest.
                speaker.volume = i == 0 ? 0.5f : 1f;
                speakers.Add(speaker);
            }
        });
        foreach (AudioSource s in speakers) s.Play();
        source = speakers[0];
        // Had the quiet speaker been mixed as well, the sum would be 0.0005 higher. Asking for
        // three frames also lets its held position run on to frame 3.
        Assert.Equal(VoiceMixer.MaxVoices * 0.001f, Next(3)[0], 5);
        Assert.Equal(VoiceMixer.MaxVoices, mixer.voicesMixed);

        // Frees the places of the louder speakers, so the quiet one is heard again: frame 3 at
        // half volume is 0.004 * 0.5 = 0.002.
        for (int i = 1; i < speakers.Count; i++) speakers[i].Stop();
        // The quiet one was held for three frames and goes on from its fourth.
        Assert.Equal(new[] { 0.002f, 0.0025f }, Next(2), new FloatNear());
    }

    [Fact]
    public void A_clip_not_rendered_yet_runs_on_in_silence_and_sounds_from_its_place_once_rendered()
    {
        float[] ramp = Ramp(100).samples;
        // Built from a frame count and a function that yields the samples later, so the clip's
        // length is known while there is nothing to play.
        var later = new AudioClip("later", 1, Rate, 100, 0, () => ramp);
        Load(later, loop: true);
        source.Play();
        Assert.All(Next(3), v => Assert.Equal(0f, v));
        // Mixing must not set off the rendering itself: the clip stays unrendered until Render is
        // called.
        Assert.False(later.isRendered);

        later.Render();
        AssertFrames(Next(2), 3, 4);
    }

    /// <summary>
    /// Compares within a millionth, far below the ramp's step of 0.001, so rounding passes and a
    /// wrong frame does not. The constant hash keeps the rule that values taken as equal share a
    /// hash code.
    /// </summary>
    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-6f;
        public int GetHashCode(float v) => 0;
    }
}
