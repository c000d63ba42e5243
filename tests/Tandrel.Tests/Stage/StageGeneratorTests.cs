/*
 * Checks the scrolling stage: how tips are stacked, replaced, chosen by role and seed, and when
 * they move. The fixtures pass a small stage recipe to RunFixture, whose speed and length are
 * picked so that the expected positions and roles can be worked out by hand. Tips leave the live
 * list as they scroll away, so tests that need the whole sequence gather it through WatchTips
 * while the host ticks.
 */
using Tandrel.Flow;
using Tandrel.Stage;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Stage;

public class StageGeneratorTests
{
    /// <summary>Every tip the current stage creates, in creation order, watched frame by frame.</summary>
    private static List<Entity> WatchTips(RunFixture run, int frames)
    {
        // Keeps tips after they have left the live list, so their names can still be read. The
        // first Collect, before any tick, catches the tips stacked at the start.
        var seen = new List<Entity>();
        void Collect()
        {
            foreach (Entity tip in run.CurrentStage.generatedStageList)
                if (!seen.Contains(tip)) seen.Add(tip);
        }
        Collect();
        for (int i = 0; i < frames; i++)
        {
            run.host.Tick();
            Collect();
        }
        return seen;
    }

    [Fact]
    public void TheFirstTipsAreStackedAndTheSixthComesOnceTheOldestIsFarEnoughDown()
    {
        // Speed 30 moves the tips half a unit a frame, which is what makes the narrow range for
        // lastSeenY below possible.
        using var run = new RunFixture(stage: (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 10, stageLength: 15, speed: 30f));
        StageGenerator stage = run.CurrentStage;
        Assert.Equal(new[] { 0f, 51.2f, 102.4f, 153.6f, 204.8f }, stage.generatedStageList.Select(t => t.position.y).ToArray(), new FloatComparer(1e-3f));

        run.StartPlaying();
        Entity first = stage.generatedStageList[0];
        Entity newest = stage.generatedStageList[^1];
        float lastSeenY = first.position.y;
        while (stage.generatedStageList[0] == first)
        {
            // Read before the tick, so after the loop it holds the last height at which the tip
            // was still in the list, while first.position has moved one step further.
            lastSeenY = first.position.y;
            run.host.Tick();
        }

        Assert.InRange(lastSeenY, -102.4f, -101f);
        Assert.True(first.position.y < -102.4f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(5, stage.generatedStageList.Count);
        // The new tip is placed by the one before it, not at a fixed height, so no gap opens
        // however far a frame overshoots the limit of -102.4.
        Assert.Equal(newest.position.y + 51.2f, stage.generatedStageList[^1].position.y, 3);
    }

    [Fact]
    public void ATenTipPoolFillsTheFirstTenNormalPlacesAndLeavesTheRestBeforeTheBossEmpty()
    {
        // At 600 a second the tips move 10 units a frame, 1200 in the 120 frames watched. That is
        // over 23 tip heights, enough to bring up all 18 places checked.
        using var run = new RunFixture(stage: (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 10, stageLength: 15, speed: 600f));
        run.StartPlaying();
        List<Entity> tips = WatchTips(run, 120);

        // Cuts the "N1 " stage prefix and folds the numbered tips into one role, since their
        // shuffled order depends on the seed.
        string[] roles = tips.Take(18).Select(t => t.name["N1 ".Length..]).Select(n => n.StartsWith("Tip") ? "Tip" : n).ToArray();
        // Place 0 is empty, 7 is the item and 15, the stage length, is the boss. Places 1 to 6 and
        // 8 to 11 use up the ten tips, so 12 to 14 have none left.
        Assert.Equal(new[]
        {
            "Empty", "Tip", "Tip", "Tip", "Tip", "Tip", "Tip", "Item", "Tip", "Tip", "Tip", "Tip",
            "Empty", "Empty", "Empty", "Boss", "Empty", "Empty",
        }, roles);
        // Ten different names among the tips show that no pool tip is used twice.
        Assert.Equal(10, tips.Where(t => t.name.Contains("Tip")).Select(t => t.name).Distinct().Count());
    }

    [Fact]
    public void TheSameSeedBuildsTheSameTipsAndAnotherSeedOthers()
    {
        string[] Layout(int seed)
        {
            using var run = new RunFixture(seed: seed, stage: (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 12, stageLength: 15, speed: 600f));
            run.StartPlaying();
            // The names are copied to an array before the run is disposed, so the layouts can be
            // compared afterwards.
            return WatchTips(run, 120).Select(t => t.name).ToArray();
        }

        string[] first = Layout(424242);
        Assert.Equal(first, Layout(424242));
        Assert.NotEqual(first, Layout(135791));
    }

    [Theory]
    [InlineData(GameManager.State.StageTitle)]
    [InlineData(GameManager.State.Pausing)]
    [InlineData(GameManager.State.AskContinue)]
    [InlineData(GameManager.State.TapToContinue)]
    public void TheStageStandsStillUnlessPlayedOrFadingOut(GameManager.State state)
    {
        using var run = new RunFixture(stage: (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 3, stageLength: 15, speed: 10f));
        run.StartPlaying();
        run.host.Tick(10);
        run.manager.state = state;
        // Time flows on, so only the state can hold the tips.
        Time.timeScale = 1f;
        float[] before = run.CurrentStage.generatedStageList.Select(t => t.position.y).ToArray();

        run.host.Tick(30);
        Assert.Equal(before, run.CurrentStage.generatedStageList.Select(t => t.position.y).ToArray());

        // GameOver is the state that still scrolls: 30 frames at speed 10 lower the tips by 5.
        run.manager.state = GameManager.State.GameOver;
        run.host.Tick(30);
        Assert.Equal(before[0] - 5f, run.CurrentStage.generatedStageList[0].position.y, 2);
    }

    [Fact]
    public void TheMiddleTipIsTheOneAboveHalfTheLiveTips()
    {
        using var run = new RunFixture(stage: (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 3, stageLength: 15, preInstantiate: 4));
        // With four live tips, half is 2, so the third from the bottom is expected.
        Assert.Same(run.CurrentStage.generatedStageList[2], run.manager.GetMiddleStageTip());
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, so one constant
        /// serves for every float.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
