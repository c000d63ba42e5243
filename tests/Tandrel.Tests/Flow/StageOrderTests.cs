/*
 * Plays whole runs through RunFixture and checks which stage follows which, and how often a stage
 * change is asked for. A typical test calls StartPlaying to get into a stage, then ClearStage, or
 * KillBoss plus simulated seconds when the moments in between matter. Time moves only when the
 * host is ticked, so the waits are exact and are chosen to fall just before or just after a delay.
 * The tests read two numbers side by side: playingStage, which returns to 1 in the endless loop,
 * and stageCounter, which goes on counting and so shows a change that happened twice.
 */
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Services;
using Tandrel.Stage;

namespace Tandrel.Tests.Flow;

public class StageOrderTests
{
    private sealed class RecordingClient : IGameServicesClient
    {
        public readonly List<string> achievements = new();
        public readonly List<(long score, string board)> scores = new();
        public void Authenticate(Action<bool> done) => done(true);
        public void ReportScore(long score, string boardId, Action<bool> done) { scores.Add((score, boardId)); done(true); }
        public void ReportProgress(string achievementId, double progress, Action<bool> done) { achievements.Add($"{achievementId}@{progress}"); done(true); }
        public void ShowLeaderboardUI() { }
        public void ShowAchievementsUI() { }
    }

    [Fact]
    public void EndlessLoopsFromStageFiveToStageOneOfTheHardSet()
    {
        var items = new ItemPools();
        // Two items for each stage make the pool's growth easy to follow: 2 after the first stage
        // starts, 6 after the third, 10 after the fifth.
        for (int stage = 1; stage <= 5; stage++) items.Stage(stage).AddRange([new Template($"item {stage}a"), new Template($"item {stage}b")]);
        using var run = new RunFixture(GameManager.GameMode.Endless, items: items);
        var client = new RecordingClient();
        // The client has to be in place before the first stage is cleared, or that stage's
        // achievement would be missing from the list compared at the end.
        LeaderBoardManager.client = client;

        for (int stage = 1; stage <= 5; stage++)
        {
            run.StartPlaying();
            Assert.Equal(stage, run.manager.playingStage);
            Assert.Equal(2 * stage, run.manager.itemPool.allItemPool.Count);
            run.ClearStage();
        }
        run.StartPlaying();
        // The sixth stage of the loop adds no items: the stage lists are used up once per run.
        Assert.Equal(10, run.manager.itemPool.allItemPool.Count);

        Assert.Equal(1, run.manager.playingStage);
        Assert.Equal(GameManager.Difficulty.Hard, run.manager.difficulty);
        // The counter does not go back with the loop: the sixth stage played is stage 1 again, but
        // of the hard set.
        Assert.Equal(6, run.manager.stageCounter);
        Assert.True(run.manager.stages_hard[0].enabled);
        // Nothing generated for the normal set may linger once the hard set is in use.
        Assert.All(run.manager.stages_normal, g => Assert.Empty(g.generatedStageList));
        Assert.Equal("H1 Empty", run.manager.stages_hard[0].generatedStageList[0].name);
        Achievements a = run.manager.saveDataManager.GetData().achievements;
        Assert.True(a.stageClear_1 && a.stageClear_2 && a.stageClear_3 && a.stageClear_4 && a.stageClear_5);
        Assert.False(a.defeatSecretBoss);
        // Comparing the whole list checks order and number too, so an achievement reported twice
        // would fail here.
        Assert.Equal(new[]
        {
            LeaderBoardManager.AndroidIDs.stage1ClearID + "@100", LeaderBoardManager.AndroidIDs.stage2ClearID + "@100",
            LeaderBoardManager.AndroidIDs.stage3ClearID + "@100", LeaderBoardManager.AndroidIDs.stage4ClearID + "@100",
            LeaderBoardManager.AndroidIDs.stage5ClearID + "@100",
        }, client.achievements);
    }

    [Fact]
    public void ClearingStageFiveWithEveryLifeLeftOpensTheSecretStage()
    {
        using var run = new RunFixture(GameManager.GameMode.Normal);
        // No life is lost in these five stages, which is the condition for stage 6 to follow
        // instead of the end of the run.
        for (int stage = 1; stage <= 5; stage++)
        {
            run.StartPlaying();
            run.ClearStage();
        }
        run.StartPlaying();
        Assert.Equal(6, run.manager.playingStage);

        run.ClearStage();
        // Beating the secret boss records both its achievement and the victory, while the state
        // still reads Playing at this point.
        Assert.True(run.manager.saveDataManager.GetData().achievements.defeatSecretBoss);
        Assert.Equal(1, run.manager.saveDataManager.GetData().victoryTimes);
        Assert.Equal(GameManager.State.Playing, run.manager.state);
    }

    [Fact]
    public void ALifeLostBeforeStageFiveIsClearedEndsTheRunAsWon()
    {
        using var run = new RunFixture(GameManager.GameMode.Hard);
        for (int stage = 1; stage <= 4; stage++)
        {
            run.StartPlaying();
            run.ClearStage();
        }
        run.StartPlaying();
        // One lost life is enough to rule out the secret stage. It is lost in stage 5 itself,
        // before the boss falls, and the two seconds that follow leave the player with a stock of
        // 2.
        run.LoseLife();
        run.host.RunSeconds(2f);
        Assert.Equal(2, run.player.stock);

        run.KillBoss();
        // This goes just past the delay of about five seconds between a boss's death and the
        // stage's end. The victory is already counted, yet the stage stays at 5 and the title has
        // not been loaded.
        run.host.RunSeconds(5.1f);
        Assert.Equal(5, run.manager.playingStage);
        Assert.Equal(GameManager.State.Playing, run.manager.state);
        Assert.Equal(1, run.manager.saveDataManager.GetData().victoryTimes);
        Assert.Equal(0, run.titleLoads);

        // The title load comes a few seconds after the victory, and by then the save file must be
        // on disk.
        run.host.RunSeconds(3.5f);
        Assert.Equal(1, run.titleLoads);
        Assert.True(File.Exists(run.folder.File(".savedata.json")));
    }

    [Fact]
    public void ABossThatDiesAndThenLeavesTheViewAsksForTheNextStageOnce()
    {
        // A short stage at high speed carries the boss into view and out again by itself, with no
        // need to steer or shoot.
        using var run = new RunFixture(stage: (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 1, stageLength: 3, speed: 30f));
        run.StartPlaying();
        SpriteRenderer boss = run.Boss().GetComponent<SpriteRenderer>()!;
        Assert.True(run.host.RunUntil(() => boss.isVisible), "the boss never came into view");

        // Death and leaving the view can each end a stage, so this boss gives two reasons for the
        // same change.
        run.KillBoss();
        Assert.True(run.host.RunUntil(() => !boss.isVisible), "the boss never left the view");
        run.host.RunSeconds(3f);
        Assert.Equal(1, run.manager.stageCounter);
        // Long enough for a second request to take effect as well; it would show as a counter of 3
        // instead of 2.
        run.host.RunSeconds(12f);

        Assert.Equal(2, run.manager.stageCounter);
        Assert.Equal(2, run.manager.playingStage);
    }

    [Fact]
    public void ABossThatLeavesTheViewAliveEndsTheStageFiveSecondsLater()
    {
        using var run = new RunFixture(stage: (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 1, stageLength: 3, speed: 30f));
        run.StartPlaying();
        SpriteRenderer boss = run.Boss().GetComponent<SpriteRenderer>()!;
        Assert.True(run.host.RunUntil(() => boss.isVisible), "the boss never came into view");
        Assert.True(run.host.RunUntil(() => !boss.isVisible), "the boss never left the view");

        // 4.9 seconds and then 0.2 more enclose the five-second mark: the stage must not have
        // changed at 4.9 and must have changed by 5.1.
        run.host.RunSeconds(4.9f);
        Assert.Equal(1, run.manager.stageCounter);
        run.host.RunSeconds(0.2f);
        Assert.Equal(2, run.manager.stageCounter);
    }

    [Fact]
    public void ABossWhosePicturesAreOnItsPartsEndsTheStageWhenTheyHaveAllLeftTheView()
    {
        // The boss entity carries the ClearFlag but no renderer of its own. Its pictures sit on
        // two children, so its visibility has to be gathered from them.
        var tip = new Template("Parts Boss");
        Entity boss = Template.AddChild(tip.root, "Boss");
        boss.AddComponent<ClearFlag>();
        Entity body = Template.AddChild(boss, "Body");
        body.AddComponent<SpriteRenderer>().sprite = new Sprite("boss", new Vector2(2f, 2f));
        // A wing further up leaves the view after the body.
        Entity wing = Template.AddChild(boss, "Wing");
        wing.position = new Vector3(0f, 3f, 0f);
        wing.AddComponent<SpriteRenderer>().sprite = new Sprite("wing", new Vector2(2f, 2f));
        using var run = new RunFixture(stage: (set, n) =>
        {
            StageSettings s = RunFixture.Stage($"{set}{n}", normalTips: 1, stageLength: 3, speed: 30f);
            // The same tip serves as the boss tip of each stage in both sets.
            s.bossStageTips = [tip];
            return s;
        });
        run.StartPlaying();
        // The parts come in the order the children were added, so index 0 is the body and index 1
        // the wing. Swapping the two AddChild calls would break the checks below.
        SpriteRenderer[] parts = run.Boss().GetComponentsInChildren<SpriteRenderer>();
        Assert.True(run.host.RunUntil(() => parts.Any(p => p.isVisible)), "the boss never came into view");
        Assert.True(run.host.RunUntil(() => !parts[0].isVisible), "the body never left the view");
        Assert.True(parts[1].isVisible);
        Assert.True(run.host.RunUntil(() => !parts[1].isVisible), "the wing never left the view");

        // The wait is counted from here, when the wing has gone too, not from the moment the body
        // left.
        run.host.RunSeconds(4.9f);
        Assert.Equal(1, run.manager.stageCounter);
        run.host.RunSeconds(0.2f);
        Assert.Equal(2, run.manager.stageCounter);
    }

    [Fact]
    public void ABossStillInViewWhenItsStageIsTakenDownDoesNotEndTheNextStage()
    {
        using var run = new RunFixture(stage: (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 1, stageLength: 3, speed: 30f));
        run.StartPlaying();
        SpriteRenderer boss = run.Boss().GetComponent<SpriteRenderer>()!;
        Assert.True(run.host.RunUntil(() => boss.isVisible), "the boss never came into view");
        // Stopping the scroll keeps the boss from leaving the view by itself, so only the removal
        // of its stage can take it away.
        run.CurrentStage.stageSpeed = 0f;

        // Another boss of the stage was beaten: the stage changes with this one still in view.
        run.manager.NextStage();
        Assert.True(run.host.RunUntil(() => run.manager.state == GameManager.State.StageTitle));
        // Eight seconds outlast the five-second delay, so a request set off by the boss's removal
        // would have raised the counter to 3 by now.
        run.host.RunSeconds(8f);

        Assert.Equal(2, run.manager.playingStage);
        Assert.Equal(2, run.manager.stageCounter);
    }

    /// <summary>
    /// With 0 both bosses fall at the same moment; with 4 the second falls while the first one's
    /// delay is still running.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    public void TwoBossesOfOneTipEndTheStageOnce(float secondFallsLater)
    {
        using var run = new RunFixture(stage: (set, n) =>
        {
            StageSettings s = RunFixture.Stage($"{set}{n}", normalTips: 1, stageLength: 3);
            s.bossStageTips = [RunFixture.BossTip($"{set}{n}", bosses: 2)];
            return s;
        });
        run.StartPlaying();
        // Single throws unless exactly one generated tip holds a "Boss 2", so a wrong set-up fails
        // here and not in a later check.
        Entity second = run.CurrentStage.generatedStageList.Select(t => t.Find("Boss 2")).Single(b => b is not null)!;

        run.KillBoss();
        run.host.RunSeconds(secondFallsLater);
        second.SendMessage("OnDied");
        // The time already spent is subtracted, so in both cases the check comes 0.1 seconds after
        // the delay that began with the first death. A delay restarted by the second death would
        // still be running in the 4-second case.
        run.host.RunSeconds(ClearFlag.NextStageDelay + 0.1f - secondFallsLater);
        Assert.Equal(2, run.manager.stageCounter);

        // Leaves room for a second change, which would move the counter to 3. The run must instead
        // still be on the second stage's title.
        run.host.RunSeconds(10f);
        Assert.Equal(2, run.manager.stageCounter);
        Assert.Equal(2, run.manager.playingStage);
        Assert.Equal(GameManager.State.StageTitle, run.manager.state);
    }

    [Fact]
    public void BetweenTheEndlessLoopsLastStageAndItsFirstTheCurrentStageIsTheOneStillShown()
    {
        using var run = new RunFixture(GameManager.GameMode.Endless);
        for (int stage = 1; stage <= 4; stage++)
        {
            run.StartPlaying();
            run.ClearStage();
        }
        run.StartPlaying();
        // KillBoss and a measured wait are used in place of ClearStage, so that the test stops in
        // the middle of the change.
        run.KillBoss();
        run.host.RunSeconds(ClearFlag.NextStageDelay + 0.1f);
        // The number is 0 between the passes, so a lookup by playingStage minus one would ask for
        // index -1. CurrentStage must still answer with the fifth stage.
        Assert.Equal(0, run.manager.playingStage);

        // The screen goes dark over the last stage of the pass, which a gun still firing in it looks up.
        for (int frame = 0; frame < 60; frame++)
        {
            Assert.Same(run.manager.stages_normal[4], run.CurrentStage);
            Assert.NotNull(run.manager.GetMiddleStageTip());
            run.host.Tick();
        }
        Assert.True(run.host.RunUntil(() => run.manager.state == GameManager.State.StageTitle));
        Assert.Same(run.manager.stages_hard[0], run.CurrentStage);
    }

    [Fact]
    public void AClearedStageGetsItsWholeTipPoolBackInBothSets()
    {
        // The stage needs more tips than the four it is given, so laying it out uses up the whole
        // pool.
        using var run = new RunFixture(stage: (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 4, stageLength: 6, preInstantiate: 7));
        run.StartPlaying();
        Assert.Empty(run.manager.stages_normal[0].stageTips);

        run.ClearStage();

        // The tips must return in their first order, not just in the right number. The hard set's
        // first stage must also hold its four, although it was not the one played.
        Assert.Equal(new[] { "N1 Tip1", "N1 Tip2", "N1 Tip3", "N1 Tip4" }, run.manager.stages_normal[0].stageTips.Select(t => t.name));
        Assert.Equal(4, run.manager.stages_hard[0].stageTips.Count);
    }
}
