using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Services;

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
    }

    [Fact]
    public void EndlessLoopsFromStageFiveToStageOneOfTheHardSet()
    {
        var items = new ItemPools();
        for (int stage = 1; stage <= 5; stage++) items.Stage(stage).AddRange([new Template($"item {stage}a"), new Template($"item {stage}b")]);
        using var run = new RunFixture(GameManager.GameMode.Endless, items: items);
        var client = new RecordingClient();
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
        Assert.Equal(6, run.manager.stageCounter);
        Assert.True(run.manager.stages_hard[0].enabled);
        Assert.All(run.manager.stages_normal, g => Assert.Empty(g.generatedStageList));
        Assert.Equal("H1 Empty", run.manager.stages_hard[0].generatedStageList[0].name);
        Achievements a = run.manager.saveDataManager.GetData().achievements;
        Assert.True(a.stageClear_1 && a.stageClear_2 && a.stageClear_3 && a.stageClear_4 && a.stageClear_5);
        Assert.False(a.defeatSecretBoss);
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
        for (int stage = 1; stage <= 5; stage++)
        {
            run.StartPlaying();
            run.ClearStage();
        }
        run.StartPlaying();
        Assert.Equal(6, run.manager.playingStage);

        run.ClearStage();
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
        run.LoseLife();
        run.host.RunSeconds(2f);
        Assert.Equal(2, run.player.stock);

        run.KillBoss();
        run.host.RunSeconds(5.1f);
        Assert.Equal(5, run.manager.playingStage);
        Assert.Equal(GameManager.State.Playing, run.manager.state);
        Assert.Equal(1, run.manager.saveDataManager.GetData().victoryTimes);
        Assert.Equal(0, run.titleLoads);

        run.host.RunSeconds(3.5f);
        Assert.Equal(1, run.titleLoads);
        Assert.True(File.Exists(run.folder.File(".savedata.json")));
    }

    [Fact]
    public void ABossThatDiesAndThenLeavesTheViewAsksForTheNextStageOnce()
    {
        using var run = new RunFixture(stage: (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 1, stageLength: 3, speed: 30f));
        run.StartPlaying();
        SpriteRenderer boss = run.Boss().GetComponent<SpriteRenderer>()!;
        Assert.True(run.host.RunUntil(() => boss.isVisible), "the boss never came into view");

        run.KillBoss();
        Assert.True(run.host.RunUntil(() => !boss.isVisible), "the boss never left the view");
        run.host.RunSeconds(3f);
        Assert.Equal(1, run.manager.stageCounter);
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

        run.host.RunSeconds(4.9f);
        Assert.Equal(1, run.manager.stageCounter);
        run.host.RunSeconds(0.2f);
        Assert.Equal(2, run.manager.stageCounter);
    }

    [Fact]
    public void AClearedStageGetsItsWholeTipPoolBackInBothSets()
    {
        using var run = new RunFixture(stage: (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 4, stageLength: 6, preInstantiate: 7));
        run.StartPlaying();
        Assert.Empty(run.manager.stages_normal[0].stageTips);

        run.ClearStage();

        Assert.Equal(new[] { "N1 Tip1", "N1 Tip2", "N1 Tip3", "N1 Tip4" }, run.manager.stages_normal[0].stageTips.Select(t => t.name));
        Assert.Equal(4, run.manager.stages_hard[0].stageTips.Count);
    }
}
