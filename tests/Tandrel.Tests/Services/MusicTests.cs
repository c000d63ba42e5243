/*
 * Checks the volumes and playback of the music and effect sources, driven through the game
 * manager's options, pause and resume. Most tests start a playing run, change something, let the
 * host run frames, and only then read the sources, since levels and fades move with the frames.
 * The numbers rest on the music level being 1.1 times its slider, capped at 1, and the effect
 * level 0.2 times its own. The title's waiting track and the reset of options are covered too.
 */
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Scenes;
using Tandrel.Services;
using Tandrel.Tests.Persistence;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Services;

public class MusicTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it, which is why each test wraps its body
    /// in a using block.
    /// </summary>
    private static (RunFixture run, AudioManager audio) Playing()
    {
        var run = new RunFixture();
        run.StartPlaying();
        return (run, run.manager.audioManager);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.55f, 0.1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 0.2f)]
    public void ChannelLevelsFollowTheOptionSliders(float bgm, float se, float musicLevel, float effectLevel)
    {
        (RunFixture run, AudioManager audio) = Playing();
        using (run)
        {
            run.manager.ChangeBGMVolume(bgm);
            run.manager.ChangeSEVolume(se);
            run.host.Tick();
            // A slider at 0.5 gives 0.5 × 1.1 = 0.55 for music; at 1 the product 1.1 is held at 1.
            // Effects get 0.5 × 0.2 = 0.1.
            Assert.Equal(musicLevel, audio.audioSource_BGM.volume, 4);
            Assert.Equal(effectLevel, audio.audioSource_SE.volume, 4);
        }
    }

    [Fact]
    public void AFadeOutHalvesTheMusicHalfwayAndStopsItAtTheEnd()
    {
        (RunFixture run, AudioManager audio) = Playing();
        using (run)
        {
            run.manager.StartCoroutine(audio.StopBGM(2.5f));
            run.host.RunSeconds(1.25f);
            // Halfway through 2.5 seconds the starting level of 0.55 has dropped to 0.275. Two
            // decimals are compared because the fade moves in frame steps.
            Assert.Equal(0.275f, audio.audioSource_BGM.volume, 2);
            Assert.True(audio.audioSource_BGM.isPlaying);
            // Brings the total to 2.55 seconds, just past the end of the fade.
            run.host.RunSeconds(1.3f);
            Assert.False(audio.audioSource_BGM.isPlaying);
        }
    }

    [Fact]
    public void ANewTrackIsNotLoweredOrStoppedByTheFadeBeforeIt()
    {
        (RunFixture run, AudioManager audio) = Playing();
        using (run)
        {
            run.manager.StartCoroutine(audio.StopBGM(1f));
            run.host.RunSeconds(0.5f);
            audio.PlayBGM(1);
            // Runs to 1.5 seconds after the fade began, beyond its full second, so a fade still at
            // work would have stopped the new track by now.
            run.host.RunSeconds(1f);

            Assert.True(audio.audioSource_BGM.isPlaying);
            Assert.Equal("N2 music", audio.audioSource_BGM.clip!.name);
            Assert.Equal(0.55f, audio.audioSource_BGM.volume, 4);
        }
    }

    [Fact]
    public void TheMusicSliderMovedWhilePausedSetsTheLevelTheMusicResumesAt()
    {
        (RunFixture run, AudioManager audio) = Playing();
        using (run)
        {
            run.manager.Pause();
            run.manager.ChangeBGMVolume(0.25f);
            // A frame passes with the new slider value while still paused, before the game
            // resumes.
            run.host.Tick();
            run.manager.Resume();
            run.host.Tick();
            Assert.Equal(0.275f, audio.audioSource_BGM.volume, 4);
            Assert.True(audio.audioSource_BGM.isPlaying);
        }
    }

    [Fact]
    public void AFadeStandsStillWhileTheGameIsPausedAndFinishesAfterwards()
    {
        (RunFixture run, AudioManager audio) = Playing();
        using (run)
        {
            run.manager.StartCoroutine(audio.StopBGM(2.5f));
            run.host.RunSeconds(1.25f);
            run.manager.Pause();
            // Longer than the 1.25 seconds the fade has left, so a fade that went on during the
            // pause would have ended the music.
            run.host.RunSeconds(3f);
            run.manager.Resume();
            run.host.Tick();
            Assert.True(audio.audioSource_BGM.isPlaying);
            // Compared to one decimal, as the frame after resuming already lowers the level a
            // little further.
            Assert.Equal(0.275f, audio.audioSource_BGM.volume, 1);
            run.host.RunSeconds(1.3f);
            Assert.False(audio.audioSource_BGM.isPlaying);
        }
    }

    [Fact]
    public void OnTheTitleTheWaitingTrackPlaysAtOnceAtTheLevelOfTheSavedOptions()
    {
        using var folder = new TempDataFolder();
        using var host = new HeadlessHost(folder.path);
        var title = new AudioClip("title music", new float[4410], 1, 22050);
        AudioManager? audio = null;
        SaveDataManager? save = null;
        host.Load(scene =>
        {
            Entity controller = scene.CreateEntity("GameController");
            controller.tag = TagNames.GameController;
            save = controller.AddComponent<SaveDataManager>();
            audio = SceneAudio.Build(scene, controller, [], title, playAtOnce: true);
        }, "Title");
        host.Tick();
        // The options are set straight in the save data, with no game manager in this scene. The
        // next frame has to pick them up from there.
        save!.GetData().gameOption.bgmVolume = 0.25f;
        save.GetData().gameOption.seVolume = 1f;
        host.Tick();

        Assert.Same(title, audio!.audioSource_BGM.clip);
        Assert.True(audio.audioSource_BGM.isPlaying);
        Assert.True(audio.audioSource_BGM.loop);
        Assert.Equal((0.275f, 0.2f), (audio.audioSource_BGM.volume, audio.audioSource_SE.volume));
    }

    [Fact]
    public void DefaultOptionsResetVolumesAndQualityButKeepTheTouchFeel()
    {
        using var run = new RunFixture();
        // Held from before the reset and read after it, so the defaults must be written into this
        // same object; replacing it would leave 0.9 and 0.1 here.
        GameOption option = run.manager.saveDataManager.GetData().gameOption;
        run.manager.ChangeBGMVolume(0.9f);
        run.manager.ChangeSEVolume(0.1f);
        run.manager.ChangeTouchSensitivity(0.3f);
        run.manager.ChangeGraphicQuality();

        run.manager.SetDefaultOptions();

        Assert.Equal((0.5f, 0.5f, 0.3f, GameOption.GraphicQuality.Medium), (option.bgmVolume, option.seVolume, option.touchSensitivity, option.graphicQuality));
    }
}
