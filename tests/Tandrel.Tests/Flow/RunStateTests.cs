/*
 * Follows a run through the states of GameManager: stage title, play, pause, the offer to continue
 * and game over. Tests build a RunFixture, push the run with calls such as LoseLife, KillBoss or
 * Pause, and advance the host's clock before checking state, time scale and saved counts. Delays
 * are pinned by checking on both sides of them, so a changed delay in the game needs changed waits
 * here. Seed, last score and last items are static on GameManager and outlive a fixture, which
 * sets the run's choices anew when it is built.
 */
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Services;

namespace Tandrel.Tests.Flow;

public class RunStateTests
{
    /// <summary>
    /// Receives the message by its method's name, so OnGameResumed must keep the name that is sent.
    /// It sits on the player's entity, where the message arrives.
    /// </summary>
    private sealed class MessageProbe : Behaviour
    {
        public int resumed;
        private void OnGameResumed() => resumed++;
    }

    /// <summary>
    /// Waits for the aircraft to return after each loss but the last, because a life can only be
    /// lost by an aircraft in play. It returns right after the last loss with the outcome still
    /// undecided, so callers must run the clock on. With a stock of 1 the loop is skipped.
    /// </summary>
    private static void LoseAllLives(RunFixture run)
    {
        while (run.player.stock > 1)
        {
            run.LoseLife();
            Assert.True(run.host.RunUntil(() => run.player.entity.activeSelf, 120), "the aircraft never came back");
        }
        run.LoseLife();
    }

    /// <summary>
    /// A seed of 0 means none was given, and one from 100000 to 999999 is drawn. A given 42 is kept
    /// though it is shorter than six digits. The seed is static, so the first fixture is closed
    /// before the second sets its own.
    /// </summary>
    [Fact]
    public void ASeedIsDrawnWithSixDigitsUnlessTheTitleGaveOne()
    {
        using (var drawn = new RunFixture(seed: 0))
            Assert.InRange(GameManager.seed, 100000, 999999);
        using (new RunFixture(seed: 42))
            Assert.Equal(42, GameManager.seed);
    }

    /// <summary>
    /// Endless overrides the choice made: Type_C is asked for, Type_A is flown, and the stock is a
    /// single life.
    /// </summary>
    [Fact]
    public void TheRunStartsAtTheStageTitleWithTheRunsChoicesInThePlayer()
    {
        using var run = new RunFixture(GameManager.GameMode.Endless, aircraft: Tandrel.Player.PlayerController.AircraftType.Type_C);
        Assert.Equal(GameManager.State.StageTitle, run.manager.state);
        Assert.False(run.player.entity.activeSelf);
        Assert.Equal(Tandrel.Player.PlayerController.AircraftType.Type_A, run.player.aircraftType);
        Assert.Equal(0, GameManager.lastScore);
        Assert.False(Debug.logEnabled);
        Assert.Equal(60, Application.targetFrameRate);

        run.StartPlaying();
        Assert.True(run.player.entity.activeSelf);
        Assert.Equal(1, run.player.stock);
        Assert.True(run.manager.audioManager.audioSource_BGM.isPlaying);
        Assert.Equal("N1 music", run.manager.audioManager.audioSource_BGM.clip!.name);
    }

    /// <summary>
    /// The multiplier is cut to whole tenths before use: 1.35 counts as 13 tenths, so 100 gives 130
    /// and not 135, and 1.29 counts as 12, so 10 gives 12 and not 13. A product that ends in a half
    /// goes away from zero in these rows: 5 at 1.5 is 7.5 and scores 8, and -5 scores -8.
    /// </summary>
    [Theory]
    [InlineData(1.35f, 100, true, 130)]
    [InlineData(1.35f, 100, false, 100)]
    [InlineData(1.5f, 5, true, 8)]
    [InlineData(1.5f, -5, true, -8)]
    [InlineData(1.29f, 10, true, 12)]
    [InlineData(3.0f, 7, true, 21)]
    public void ScoreCountsTheMultiplierInTenths(float multiplier, int value, bool applyMultiplier, long expected)
    {
        using var run = new RunFixture();
        run.manager.ScoreMultiplier = multiplier;
        run.manager.AddScore(value, applyMultiplier);
        Assert.Equal(expected, run.manager.Score);
    }

    /// <summary>
    /// The decision falls between 1.1 and 1.3 s after the last loss. The defeat is counted at once
    /// on game over, well before the title loads.
    /// </summary>
    [Fact]
    public void TheLastLifeWithNoAdReadyEndsTheRunAfterAMoment()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        LoseAllLives(run);

        run.host.RunSeconds(1.1f);
        Assert.Equal(GameManager.State.Playing, run.manager.state);
        run.host.RunSeconds(0.2f);
        Assert.Equal(GameManager.State.GameOver, run.manager.state);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, run.manager.saveDataManager.GetData().defeatTimes);

        run.host.RunSeconds(3.6f);
        Assert.Equal(1, run.titleLoads);
    }

    [Fact]
    public void AWatchedAdGivesOneMoreLifeAndTheNextLossEndsTheRun()
    {
        using var run = new RunFixture();
        var ads = new ScriptedAds();
        AdsManager.service = ads;
        run.StartPlaying();
        LoseAllLives(run);
        run.host.RunSeconds(1.3f);

        Assert.Equal(GameManager.State.AskContinue, run.manager.state);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(run.manager.audioManager.audioSource_BGM.isPaused);

        ads.outcome = AdResult.Skipped;
        run.manager.WatchAdAndContinue();
        // A skipped ad grants nothing and leaves the offer standing, so the player can try again.
        Assert.Equal(GameManager.State.AskContinue, run.manager.state);

        ads.outcome = AdResult.Finished;
        run.manager.WatchAdAndContinue();
        Assert.Equal(GameManager.State.TapToContinue, run.manager.state);
        // Frames alone must not continue the run, only a tap.
        run.host.Tick(30);
        Assert.Equal(GameManager.State.TapToContinue, run.manager.state);

        run.Tap();
        Assert.Equal(GameManager.State.Playing, run.manager.state);
        Assert.True(run.manager.continued);
        // The tap restarts play at once, but the aircraft returns only about 1 s later, with one
        // life.
        Assert.False(run.player.entity.activeSelf);
        run.host.RunSeconds(1.05f);
        Assert.True(run.player.entity.activeSelf);
        Assert.Equal(1, run.player.stock);

        run.LoseLife();
        run.host.RunSeconds(1.3f);
        Assert.Equal(GameManager.State.GameOver, run.manager.state);
        // The skipped and the finished ad make two. The second loss ended the run without a third,
        // since a run is continued only once.
        Assert.Equal(2, ads.shown);
    }

    [Fact]
    public void GameOverTwiceCountsOneDefeatAndLoadsTheTitleOnce()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        run.manager.GameOver();
        run.manager.GameOver();
        // Longer than two title delays of about 3.5 s one after the other, so a second load would
        // show even if it started after the first.
        run.host.RunSeconds(8f);

        Assert.Equal(1, run.manager.saveDataManager.GetData().defeatTimes);
        Assert.Equal(1, run.titleLoads);
    }

    [Fact]
    public void GameOverWhileTheAircraftIsDownCancelsItsRevive()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        run.LoseLife();
        run.manager.GameOver();
        // The revive comes about 1 s after a loss, so 2 s would have brought the aircraft back had
        // it not been cancelled.
        run.host.RunSeconds(2f);

        Assert.False(run.player.entity.activeSelf);
        Assert.False(run.player.IsInvoking(nameof(Tandrel.Player.PlayerController.Revive)));
    }

    [Fact]
    public void GameOverStopsAStageChangeInProgress()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        run.KillBoss();
        // The boss's marker asks for the next stage at 5 s, so at 5.5 s the change is under way
        // but the first stage's tips still stand. They must still be there after the wait, with
        // the stage number unchanged.
        run.host.RunSeconds(5.5f);
        run.manager.GameOver();
        run.host.RunSeconds(2f);

        Assert.Equal(GameManager.State.GameOver, run.manager.state);
        Assert.Equal(1, run.manager.playingStage);
        Assert.NotEmpty(run.manager.stages_normal[0].generatedStageList);
    }

    [Fact]
    public void PauseHoldsTimeAndResumeTellsThePlayer()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        MessageProbe probe = run.player.entity.AddComponent<MessageProbe>();
        run.manager.Pause();
        Assert.Equal(GameManager.State.Pausing, run.manager.state);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(run.manager.audioManager.audioSource_BGM.isPaused);

        // The message belongs to the resume, so pausing must not have sent it.
        Assert.Equal(0, probe.resumed);

        run.manager.Resume();
        Assert.Equal(GameManager.State.Playing, run.manager.state);
        Assert.True(run.manager.audioManager.audioSource_BGM.isPlaying);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, probe.resumed);
    }

    /// <summary>
    /// The two notices come as a pair because the second could do harm alone: a resume that ignored
    /// the state would put these runs back into play.
    /// </summary>
    [Theory]
    [InlineData(GameManager.State.StageTitle)]
    [InlineData(GameManager.State.AskContinue)]
    [InlineData(GameManager.State.TapToContinue)]
    [InlineData(GameManager.State.GameOver)]
    public void ASystemPauseOutsidePlayChangesNothing(GameManager.State state)
    {
        using var run = new RunFixture();
        run.StartPlaying();
        run.manager.state = state;
        float scale = Time.timeScale;

        run.host.runtime.NotifyApplicationPause(true);
        run.host.runtime.NotifyApplicationPause(false);

        Assert.Equal(state, run.manager.state);
        Assert.Equal(scale, Time.timeScale);
    }

    [Fact]
    public void ASystemPauseDuringPlayPausesTheRun()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        run.host.runtime.NotifyApplicationPause(true);
        Assert.Equal(GameManager.State.Pausing, run.manager.state);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void APickedUpItemIsRecordedForTheResultAndTheCollection()
    {
        using var run = new RunFixture();
        var icon = new Sprite("items/damage_up", new Vector2(1.3f, 1.3f));
        run.manager.AddItemList(27, icon);
        run.manager.AddItemList(3, icon);

        // Items are kept in the order they were picked up, not sorted by number: 27 stays before
        // 3.
        Assert.Equal(new[] { 27, 3 }, GameManager.lastItemIDs);
        Assert.Equal(new[] { icon, icon }, GameManager.lastItemSprites);
        Assert.True(run.manager.saveDataManager.GetData().foundItems[27]);
        Assert.True(run.manager.saveDataManager.GetData().foundItems[3]);
        Entity row = run.manager.uiManager.itemListContents;
        Assert.Equal(2, row.childCount);
        Assert.Same(icon, row.GetChild(1).GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void ANewStageClearsTheBulletsInViewAndLeavesTheOthers()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        // Makes a bullet with the tag, layer, collider and component of an enemy's shot, so that
        // the clearing can find it; only the height differs between calls.
        Entity Bullet(float y)
        {
            Entity b = run.scene.CreateEntity("bullet");
            b.tag = TagNames.Bullet;
            b.layer = Layers.EnemyBullet;
            b.position = new Vector3(0f, y, 0f);
            b.AddComponent<CircleCollider2D>();
            b.AddComponent<Bullet>().TargetTag = TagNames.Player;
            return b;
        }
        // Height 5 is in view and 60 is far above it. The rock stands in view with a collider but
        // no bullet tag, so it shows that the clearing picks out bullets and not whatever it
        // touches.
        Entity inView = Bullet(5f), outside = Bullet(60f), scenery = run.scene.CreateEntity("rock");
        scenery.AddComponent<CircleCollider2D>();

        run.ClearStage();
        // The stage counter has already moved on here, yet the bullet is still there: the clearing
        // comes later, by the time the next title is up.
        Assert.False(inView.IsDestroyed);
        Assert.True(run.host.RunUntil(() => run.manager.state == GameManager.State.StageTitle));

        Assert.True(inView.IsDestroyed);
        Assert.False(outside.IsDestroyed);
        Assert.False(scenery.IsDestroyed);
    }
}
