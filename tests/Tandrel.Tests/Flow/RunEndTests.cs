/*
 * Sets up races between the end of a run and something delayed that was started before it: the
 * last life's decision, the boss's request for the next stage, the aircraft's revive. Each of
 * those tests starts the delayed step, ends or changes the run at a chosen moment, then lets the
 * host's clock pass the point where the step would land. The waits are therefore tied to the
 * game's delays and must be revised with them. The last two tests check that trouble with saving
 * does not keep the title from loading.
 */
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Services;

namespace Tandrel.Tests.Flow;

/// <summary>Calls that were already on their way when the run ended must not reopen it or count it twice.</summary>
public class RunEndTests
{
    /// <summary>
    /// The last life is decided a little over 1 s after the loss, and the scripted ad service could
    /// turn that into an offer to continue. GameOver comes at 0.5 s, so the 1 s wait carries the
    /// clock past the decision. An offer would show as AskContinue with the time scale at 0.
    /// </summary>
    [Fact]
    public void ARunLostFromThePauseMenuWhileTheLastLifeIsBeingDecidedStaysLost()
    {
        using var run = new RunFixture();
        AdsManager.service = new ScriptedAds();
        run.StartPlaying();
        run.player.stock = 1;
        run.LoseLife();
        run.host.RunSeconds(0.5f);
        run.manager.Pause();
        run.manager.GameOver();

        run.host.RunSeconds(1f);
        Assert.Equal(GameManager.State.GameOver, run.manager.state);
        Assert.Equal(1f, Time.timeScale);
        run.host.RunSeconds(2.6f);
        Assert.Equal(1, run.titleLoads);
    }

    /// <summary>
    /// The marker asks for the next stage 5 s after the boss dies. The run is lost at 4.5 s and
    /// checked at 7.5 s: the request has come and recorded the clear, but the second stage has
    /// generated nothing.
    /// </summary>
    [Fact]
    public void ABossBeatenJustBeforeTheRunIsLostCountsItsClearButTheRunStaysLost()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        run.KillBoss();
        run.host.RunSeconds(4.5f);
        run.manager.GameOver();

        run.host.RunSeconds(3f);
        Assert.Equal(GameManager.State.GameOver, run.manager.state);
        Assert.Equal(1, run.manager.playingStage);
        Assert.Empty(run.manager.stages_normal[1].generatedStageList);
        Assert.True(run.manager.saveDataManager.GetData().achievements.stageClear_1);
        run.host.RunSeconds(0.6f);
        Assert.Equal(1, run.titleLoads);
    }

    /// <summary>
    /// In Hard the fifth boss wins the run, though the fixture supplies six stages, so four are
    /// cleared first.
    /// </summary>
    [Fact]
    public void ARunWonAndThenLostCountsOnlyTheVictory()
    {
        using var run = new RunFixture(GameManager.GameMode.Hard);
        for (int stage = 1; stage <= 4; stage++)
        {
            run.StartPlaying();
            run.ClearStage();
        }
        run.StartPlaying();
        run.player.stock = 1;
        run.KillBoss();
        run.host.RunSeconds(5.1f);
        SaveData data = run.manager.saveDataManager.GetData();
        Assert.Equal(1, data.victoryTimes);

        // A last bullet gets the aircraft while the screen goes dark.
        run.LoseLife();
        // Long enough for a last life to be decided, so a defeat wrongly counted after the victory
        // would show by now.
        run.host.RunSeconds(1.3f);
        Assert.Equal(0, data.defeatTimes);
        Assert.Equal(1f, Time.timeScale);
        run.host.RunSeconds(2.2f);
        Assert.Equal(1, run.titleLoads);
        Assert.Equal(1, data.victoryTimes);
    }

    /// <summary>
    /// At 5.2 s the stage change has begun. The 2 s spent at the title are longer than the usual
    /// revive of about 1 s, so a revive still pending from play would have switched the aircraft on
    /// before the tap.
    /// </summary>
    [Fact]
    public void ALifeLostAsTheStageChangesComesBackWithTheTapNotDuringTheTitle()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        run.KillBoss();
        run.host.RunSeconds(5.2f);
        run.LoseLife();

        Assert.True(run.host.RunUntil(() => run.manager.state == GameManager.State.StageTitle));
        run.host.RunSeconds(2f);
        Assert.False(run.player.entity.activeSelf);
        Assert.Equal(2, run.player.stock);

        run.Tap();
        Assert.True(run.player.entity.activeSelf);
    }

    [Fact]
    public void ASaveThatFailsAtTheRunsEndIsLoggedThoughTheRunSwitchedTheLogOff()
    {
        using var run = new RunFixture();
        // A folder where the save's temporary file would go: the write is refused.
        Directory.CreateDirectory(run.folder.File(SaveDataManager.SaveFileName + PersistentFiles.TempSuffix));
        run.StartPlaying();
        run.manager.GameOver();
        run.host.RunSeconds(GameManager.LoadTitleDelay + 0.1f);

        Assert.Equal(1, run.titleLoads);
        // The log is still off here, so the error below got through without the switch being
        // turned back on.
        Assert.False(Debug.logEnabled);
        (LogLevel level, string message) = Assert.Single(run.host.logged, l => l.message.Contains(SaveDataManager.SaveFileName));
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith("The game's progress could not be saved", message);
        // The score's "Failed" (no game-services client) is information, and stays silent.
        Assert.DoesNotContain(run.host.logged, l => l.level == LogLevel.Info && l.message == "Failed");
        // The title's interface finds it there to tell the player.
        Assert.Contains(SaveDataManager.SaveFileName, SaveDataManager.lastSaveProblem);
    }

    /// <summary>
    /// NaN has no form in standard JSON, so one bad option could cost the whole save. The 700
    /// points found in the file show that the rest was written, while the warning names the option.
    /// </summary>
    [Fact]
    public void AnOptionSliderThatGaveNoNumberDoesNotKeepTheRunFromItsEnd()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        run.manager.ChangeSEVolume(float.NaN);
        run.manager.AddScore(700, applyMultiplier: false);
        run.manager.GameOver();
        run.host.RunSeconds(GameManager.LoadTitleDelay + 0.1f);

        Assert.Equal(1, run.titleLoads);
        Assert.Contains("\"highScore\":700,", File.ReadAllText(run.folder.File(SaveDataManager.SaveFileName)));
        Assert.Contains(run.host.logged, l => l.level == LogLevel.Warning && l.message.Contains("seVolume"));
    }
}
