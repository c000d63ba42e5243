/*
 * Follows scores and stage clears from the game to a LocalGameServices client and checks what was
 * stored and logged. Runs go through RunFixture and the title through TitleFixture, while the
 * replay test sets up a host of its own. The game reaches the client through
 * LeaderBoardManager.client, which must be in place before the first frame for the sign-in to find
 * it. Stored results are read by a second client with the same player name, which can know only
 * what reached the disk.
 */
using Tandrel.Flow;
using Tandrel.Runs;
using Tandrel.Scenes;
using Tandrel.Services;
using Tandrel.Tests.Content;
using Tandrel.Tests.Flow;
using Tandrel.Tests.Persistence;
using Tandrel.Tests.Runs;
using Tandrel.Tests.Title;

namespace Tandrel.Tests.Services;

/// <summary>The run's reports reaching the local game services: each mode's score on its own board, each stage clear its achievement, what is logged, and nothing from a watched replay.</summary>
public sealed class GameServicesFlowTests
{
    /// <summary>A run with the local services plugged in before its scene's first frame, as the desktop host plugs them.</summary>
    private static (RunFixture run, LocalGameServices services) Run(GameManager.GameMode mode)
    {
        var services = new LocalGameServices("ada");
        var run = new RunFixture(mode, arrange: _ => LeaderBoardManager.client = services);
        return (run, services);
    }

    /// <summary>The mode and the board of the services' own list it must reach (their names, not the game's table).</summary>
    public static TheoryData<GameManager.GameMode, string> Boards => new()
    {
        { GameManager.GameMode.Normal, "Normal" },
        { GameManager.GameMode.Hard, "Hard" },
        { GameManager.GameMode.Endless, "Endless" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_finished_runs_score_reaches_its_modes_board_and_no_other(GameManager.GameMode mode, string board)
    {
        (RunFixture run, LocalGameServices services) = Run(mode);
        using (run)
        {
            // Nothing in this test signs in, so the scene must have done it with the client that
            // arrange put in place.
            Assert.True(services.isSignedIn);
            run.StartPlaying();
            // Without the multiplier the board must show exactly 12345, whatever the multiplier
            // stands at.
            run.manager.AddScore(12345, applyMultiplier: false);
            run.manager.GameOver();
            // The title is asked for LoadTitleDelay seconds after the game over; the extra 0.1
            // makes sure that moment has passed.
            run.host.RunSeconds(GameManager.LoadTitleDelay + 0.1f);
            Assert.Equal(1, run.titleLoads);

            // Read back from the data folder by a client of its own, as the next launch would.
            var reread = new LocalGameServices("ada");
            // Goes through all the boards, so a score that also lands on a second one fails the
            // test.
            foreach (GameServicesCatalogue.Entry b in GameServicesCatalogue.Boards)
            {
                IReadOnlyList<LeaderboardEntry> entries = reread.Entries(b.id);
                if (b.name == board) Assert.Equal(("ada", 12345L), (Assert.Single(entries).player, entries[0].score));
                else Assert.Empty(entries);
            }
        }
    }

    [Fact]
    public void Each_stage_cleared_unlocks_its_achievement_once_and_keeps_the_first_date()
    {
        (RunFixture run, LocalGameServices services) = Run(GameManager.GameMode.Normal);
        using (run)
        {
            run.StartPlaying();
            run.ClearStage();
            // Taken before the second clear, to be compared with the date on disk at the end.
            DateTime first = services.Achievement(LeaderBoardManager.AndroidIDs.stage1ClearID)!.unlocked!.Value;
            run.StartPlaying();
            // This clears the second stage. It must add that stage's achievement and leave the
            // first one's date alone.
            run.ClearStage();

            var reread = new LocalGameServices("ada");
            bool[] unlocked = GameServicesCatalogue.Achievements.Select(a => reread.Achievement(a.id)!.IsUnlocked()).ToArray();
            // In catalogue order: two stages cleared unlock the first two of six.
            Assert.Equal([true, true, false, false, false, false], unlocked);
            // Equality after the reread also shows that the date is saved without losing
            // precision.
            Assert.Equal(first, reread.Achievement(LeaderBoardManager.AndroidIDs.stage1ClearID)!.unlocked);
        }
    }

    [Fact]
    public void The_title_logs_the_sign_in_and_each_answer_and_without_services_says_they_failed()
    {
        using (var f = new TitleFixture(services: new LocalGameServices("ada")))
        {
            Assert.Contains(f.host.logged, l => l is { level: LogLevel.Info, message: "Success" });
            // Emptied so that the sign-in's own "Success" is not taken for the answer to the
            // score.
            f.host.logged.Clear();
            f.title.leaderBoardManager!.SendScore(10, LeaderBoardManager.LeaderBoardType.Hard);
            Assert.Equal([(LogLevel.Info, "Success")], f.host.logged);

            f.host.logged.Clear();
            // A folder now has the name of the temporary file that saving writes to, so the save
            // cannot succeed and both reports below must answer "Failed".
            Directory.CreateDirectory(f.folder.File(LocalGameServices.FileName + PersistentFiles.TempSuffix));
            f.title.leaderBoardManager.ReportProgress(LeaderBoardManager.AndroidIDs.stage1ClearID, 100f);
            f.title.leaderBoardManager.SendScore(20, LeaderBoardManager.LeaderBoardType.Normal);
            // Only Info lines are compared, as a save that fails may log at other levels too.
            Assert.Equal(["Failed", "Failed"], f.host.logged.Where(l => l.level == LogLevel.Info).Select(l => l.message));
        }
        using (var f = new TitleFixture())
        {
            Assert.Contains(f.host.logged, l => l is { level: LogLevel.Info, message: "Failed to authenticate" });
        }
    }

    [Fact]
    public void A_replay_watched_from_the_title_posts_nothing_and_the_services_come_back_after()
    {
        Replay recorded;
        // The recording is closed before the host below is made, so the two do not run side by
        // side.
        using (var recording = new RecordedRun()) recorded = recording.Play();
        // A replay without points would leave the boards empty for the wrong reason.
        Assert.True(recorded.score > 0);

        using var folder = new TempDataFolder();
        using var host = new HeadlessHost(folder.path);
        var services = new LocalGameServices("ada");
        // Set in the runtime's own slot; the end of the test finds the same object through
        // LeaderBoardManager.client.
        host.runtime.Slot<ServiceClients>().gameServices = services;
        TitleScene.Register(host.runtime, ShippedContent.Value);
        MainScene.Register(host.runtime, ShippedContent.Value);
        string path = ReplayStore.Keep(folder.path, recorded);
        // The field is static and may still hold the recorded run's score, so it is reset before
        // the title opens.
        GameManager.lastScore = -1;
        host.Load(TitleScene.Name);
        host.Tick();

        ReplayWatch watch = ReplayWatch.Begin(host.runtime, path);
        // Begin takes the client away while the replay is watched, so the replayed run has nowhere
        // to post.
        Assert.Null(LeaderBoardManager.client);
        // The player brackets each frame: BeforeFrame comes ahead of the tick and AfterFrame
        // behind it, and a false from either ends the watch.
        while (watch.player.BeforeFrame())
        {
            host.Tick();
            if (!watch.player.AfterFrame()) break;
        }
        watch.End();
        // One more frame with the client back in place, so a report sent late would show up in the
        // checks below.
        host.Tick();

        Assert.Same(services, LeaderBoardManager.client);
        Assert.All(GameServicesCatalogue.Boards, b => Assert.Empty(services.Entries(b.id)));
        // The file must be missing altogether, so not even an empty list was saved.
        Assert.False(File.Exists(folder.File(LocalGameServices.FileName)));
    }
}
