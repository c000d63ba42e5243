using System.Collections;
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Title;

namespace Tandrel.Services;

/// <summary>
/// The music and sound-effect channels: keeps their levels in step with the options, starts a stage's
/// track, pauses it and fades it out. It serves both scenes: in a run the save record comes through the game
/// manager, on the title through the save-data manager beside it on the game controller. Which track plays while
/// no stage asks for one (the title's) is the scene's: a looping music channel holding that clip and set to play
/// when it wakes.
/// </summary>
public sealed class AudioManager : Behaviour
{
    /// <summary>The designed levels, reached with the option sliders in their middle position.</summary>
    public const float DesignedBGMVolume = 0.55f;
    public const float DesignedSEVolume = 0.1f;
    private const float SliderMiddleGain = 2f;
    /// <summary>
    /// A clip the effect channel started less than this long ago (real time) is not started again: a fan of 24 bullets,
    /// the twelve mounts of a boss firing together or a beam's volleys each frame sound as one shot, not as a roar that
    /// drowns the rest, while a machine gun's twenty ticks a second still come through one by one.
    /// </summary>
    public const float EffectRepeatInterval = 0.05f;

    /// <summary>One track per stage, index = stage number − 1.</summary>
    public AudioClip?[] bgms = [];
    public AudioSource audioSource_SE = null!;
    public AudioSource audioSource_BGM = null!;
    private float bgmVolume = DesignedBGMVolume;
    private float seVolume = DesignedSEVolume;
    private GameManager? gameManager;
    /// <summary>The title scene's record keeper, found where the game manager is not.</summary>
    private SaveDataManager? sceneSaveData;

    /// <summary>Raised by every new track, so a fade-out of the track before it can no longer lower or stop it.</summary>
    private int trackGeneration;
    /// <summary>The frame each clip last started in on the effect channel; one entry per clip the game has.</summary>
    private readonly Dictionary<AudioClip, int> effectStarted = new();

    protected override void Start()
    {
        gameManager = GameManager.FindGameManagerInWorld();
        if (gameManager is null) sceneSaveData = SceneManager.GetActiveScene()?.FindWithTag(TagNames.GameController)?.GetComponent<SaveDataManager>();
    }

    protected override void Update()
    {
        SaveData? data = GetSaveData();
        if (data is not null)
        {
            bgmVolume = data.gameOption.bgmVolume * SliderMiddleGain * DesignedBGMVolume;
            seVolume = data.gameOption.seVolume * SliderMiddleGain * DesignedSEVolume;
        }
        audioSource_BGM.volume = bgmVolume;
        audioSource_SE.volume = seVolume;
    }

    /// <summary>The save record of the scene: the game manager's in a run, else the one kept on the title's controller; null where there is neither.</summary>
    public SaveData? GetSaveData() => gameManager is not null ? gameManager.saveDataManager.GetData() : sceneSaveData?.GetData();

    /// <summary>Plays <paramref name="clip"/> once on the effect channel, unless it started there within <see cref="EffectRepeatInterval"/>.</summary>
    public void PlaySE(AudioClip? clip)
    {
        if (clip is null) return;
        int frame = Time.frameCount;
        // Counted in frames of real time, which a long session's clock cannot blur; a hair under the interval, so
        // that three frames of 1/60 s are enough.
        if (effectStarted.TryGetValue(clip, out int started) && (frame - started) * Time.unscaledDeltaTime < EffectRepeatInterval - 1e-4f) return;
        effectStarted[clip] = frame;
        audioSource_SE.PlayOneShot(clip);
    }

    public void PlayBGM(int bgmIndex)
    {
        trackGeneration++;
        audioSource_BGM.Stop();
        audioSource_BGM.clip = bgmIndex >= 0 && bgmIndex < bgms.Length ? bgms[bgmIndex] : null;
        audioSource_BGM.volume = bgmVolume;
        audioSource_BGM.Play();
    }

    public void PauseBGM()
    {
        audioSource_BGM.volume = bgmVolume;
        audioSource_BGM.Pause();
    }

    /// <summary>Fades the music out over <paramref name="time"/> seconds of scaled time and stops it. Run by whoever asks for it.</summary>
    public IEnumerator StopBGM(float time)
    {
        int generation = trackGeneration;
        float counter = time;
        while (counter > 0f)
        {
            if (generation != trackGeneration) yield break;
            audioSource_BGM.volume = bgmVolume * counter / time;
            yield return null;
            counter -= Time.deltaTime;
        }
        if (generation != trackGeneration) yield break;
        audioSource_BGM.volume = 0f;
        audioSource_BGM.Stop();
    }
}
