/*
 * Plays a recorded run in a host with the real title and main scenes, and checks that watching
 * leaves the player's own data alone. ReplayWatch.Begin points the host at another data folder and
 * loads the main scene, the caller then steps the frames, and End restores the folder and goes
 * back to the title. The save file and the static GameManager choices are set to known values
 * beforehand and compared afterwards.
 */
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Scenes;
using Tandrel.Tests.Content;
using Tandrel.Tests.Persistence;
using Tandrel.Tests.Runs;
using Tandrel.Title;

namespace Tandrel.Tests.Title;

/// <summary>A replay chosen on the title played in the same game, as the window does it, and the way back to the list.</summary>
public sealed class WatchingAReplayTests
{
    [Fact]
    public void A_watched_replay_plays_as_recorded_on_a_scratch_save_and_ends_on_the_titles_replays_list()
    {
        Replay recorded;
        // The recording run is disposed before the host below is built; only the Replay outlives
        // it.
        using (var run = new RecordedRun()) recorded = run.Play();

        using var folder = new TempDataFolder();
        using var host = new HeadlessHost(folder.path);
        TitleScene.Register(host.runtime, ShippedContent.Value);
        MainScene.Register(host.runtime, ShippedContent.Value);
        var save = new SaveData { highScore = 77 };
        File.WriteAllText(folder.File(SaveDataManager.SaveFileName), JsonUtility.ToJson(save));
        string saved = File.ReadAllText(folder.File(SaveDataManager.SaveFileName));
        string path = ReplayStore.Keep(folder.path, recorded);
        GameManager.lastScore = -1;
        // Choices the watched run could overwrite, set so that their return can be checked at the
        // end.
        GameManager.gameMode = GameManager.GameMode.Hard;
        GameManager.aircraftType = PlayerController.AircraftType.Type_C;
        GameManager.seed = 99;
        host.Load(TitleScene.Name);
        host.Tick();

        ReplayWatch watch = ReplayWatch.Begin(host.runtime, path);
        Assert.NotEqual(folder.path, host.runtime.app.persistentDataPath);
        Assert.Equal(MainScene.Name, host.scene.name);
        // Each frame must stand between BeforeFrame and AfterFrame, and either one returning false
        // ends the playback.
        while (watch.player.BeforeFrame())
        {
            host.Tick();
            if (!watch.player.AfterFrame()) break;
        }
        Assert.Null(watch.player.divergence);
        // The loop could also stop early without a divergence, so the frame count is checked as
        // well.
        Assert.Equal(recorded.frameCount, watch.player.frame);
        watch.End();
        host.Tick();

        Assert.Equal(folder.path, host.runtime.app.persistentDataPath);
        Assert.Equal(TitleScene.Name, host.scene.name);
        TitleManager title = TitleManager.FindTitleManagerInWorld()!;
        Assert.Equal(TitleManager.State.Replays, title.state);
        // The replay was kept in the player's folder, so finding it shows the list is read from
        // there again.
        Assert.Contains(path, title.replays.Select(r => r.path));
        // The player's own save and choices are as they were: the watched run was not theirs.
        Assert.Equal(saved, File.ReadAllText(folder.File(SaveDataManager.SaveFileName)));
        Assert.Equal((GameManager.GameMode.Hard, PlayerController.AircraftType.Type_C, 99), (GameManager.gameMode, GameManager.aircraftType, GameManager.seed));
    }

    [Fact]
    public void A_file_that_cannot_be_played_is_refused_and_leaves_the_title_and_data_folder_as_they_were()
    {
        using var folder = new TempDataFolder();
        using var host = new HeadlessHost(folder.path);
        TitleScene.Register(host.runtime, ShippedContent.Value);
        MainScene.Register(host.runtime, ShippedContent.Value);
        host.Load(TitleScene.Name);
        host.Tick();
        // The extension is the right one, so the refusal has to come from the content.
        string broken = folder.File("broken" + Replay.FileExtension);
        File.WriteAllText(broken, "not a replay");

        Assert.Throws<ReplayException>(() => ReplayWatch.Begin(host.runtime, broken));
        // Begin switches folder and scene without waiting for a frame, so a change made before the
        // refusal would already show here.
        Assert.Equal(folder.path, host.runtime.app.persistentDataPath);
        Assert.Equal(TitleScene.Name, host.scene.name);
    }
}
