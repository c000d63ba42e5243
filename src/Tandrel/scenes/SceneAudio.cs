using Tandrel.Services;

namespace Tandrel.Scenes;

/// <summary>
/// The audio manager of a scene on its game controller, with its two channels as children: the music channel
/// looping, the effect channel for one-shots.
/// </summary>
public static class SceneAudio
{
    /// <summary>
    /// <paramref name="bgms"/> are the stages' tracks (index = stage number − 1). <paramref name="waiting"/> is the
    /// clip the music channel holds from the start, which the host readies before the scene's first frame;
    /// with <paramref name="playAtOnce"/> it plays as the scene wakes (the title's music), else it waits for a stage.
    /// </summary>
    public static AudioManager Build(Scene scene, Entity controller, IReadOnlyList<AudioClip?> bgms, AudioClip? waiting, bool playAtOnce)
    {
        AudioManager audio = controller.AddComponent<AudioManager>();
        AudioSource music = scene.CreateEntity("BGM", controller).AddComponent<AudioSource>();
        music.loop = true;
        music.clip = waiting;
        music.playOnAwake = playAtOnce;
        audio.audioSource_BGM = music;
        audio.audioSource_SE = scene.CreateEntity("SE", controller).AddComponent<AudioSource>();
        audio.bgms = bgms.ToArray();
        return audio;
    }
}
