/*
 * Checks that two runs alive in one process do not mix their state. Alone plays a seed by itself
 * and gives the names of the tips it laid, which serve as the expected layout. The tests then play
 * the same seeds side by side, first ticked in turn on one thread and then on two threads in step,
 * and compare the layouts with those solo lists. The first test also reads GameManager's static
 * values from inside each host, to see that they belong to that run.
 */
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Runtime.Tests;

namespace Tandrel.Tests.Flow;

/// <summary>Two games in one process: each run keeps its own seed, mode, result and stage layout.</summary>
public class TwoRunsTests
{
    /// <summary>
    /// Two seconds of play at 60 frames a second.
    /// </summary>
    private const int Frames = 120;
    private const int SeedA = 424242, SeedB = 135791;

    /// <summary>
    /// Twelve tips give the seed many possible orders, and the high speed makes the stage go on
    /// laying tips within the few frames played.
    /// </summary>
    private static RunFixture Run(int seed, GameManager.GameMode mode = GameManager.GameMode.Normal) =>
        new(mode, seed, (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 12, stageLength: 15, speed: 600f), PlayerController.AircraftType.Type_B);

    /// <summary>Adds the tips the current stage has made since the last look, in the order it made them.</summary>
    private static void Collect(RunFixture run, List<Entity> seen)
    {
        foreach (Entity tip in run.CurrentStage.generatedStageList)
            if (!seen.Contains(tip)) seen.Add(tip);
    }

    private static List<string> Names(List<Entity> seen) => seen.Select(t => t.name).ToList();

    private static List<string> Alone(int seed)
    {
        using RunFixture run = Run(seed);
        run.StartPlaying();
        var seen = new List<Entity>();
        for (int i = 0; i < Frames; i++)
        {
            run.host.Tick();
            Collect(run, seen);
        }
        return Names(seen);
    }

    [Fact]
    public void TwoRunsTickedInTurnOnOneThreadKeepTheirOwnSeedsLayoutsAndResults()
    {
        List<string> soloA = Alone(SeedA), soloB = Alone(SeedB);
        // If both seeds gave the same layout, a mix-up between the runs could not be noticed.
        Assert.NotEqual(soloA, soloB);

        using RunFixture a = Run(SeedA);
        using RunFixture b = Run(SeedB, GameManager.GameMode.Endless);
        a.StartPlaying();
        b.StartPlaying();
        var inA = new List<Entity>();
        var inB = new List<Entity>();
        for (int i = 0; i < Frames; i++)
        {
            a.host.Tick();
            Collect(a, inA);
            b.host.Tick();
            Collect(b, inB);
        }
        Assert.Equal(soloA, Names(inA));
        // The solo list comes from a Normal run and this one is Endless, so the check also relies
        // on the mode not changing the first stage's layout.
        Assert.Equal(soloB, Names(inB));

        // Without the multiplier the score is exactly 500, a value that run B must not show.
        a.manager.AddScore(500, applyMultiplier: false);
        a.manager.GameOver();
        a.host.RunSeconds(GameManager.LoadTitleDelay + 0.1f);
        b.host.Tick();

        // Inside Enter the static members of GameManager answer for this host's run.
        using (a.host.Enter())
        {
            Assert.Equal(500, GameManager.lastScore);
            Assert.Equal(SeedA, GameManager.seed);
            Assert.Equal(GameManager.GameMode.Normal, GameManager.gameMode);
            Assert.Equal(PlayerController.AircraftType.Type_B, GameManager.aircraftType);
        }
        using (b.host.Enter())
        {
            Assert.Equal(0, GameManager.lastScore);
            Assert.Equal(SeedB, GameManager.seed);
            Assert.Equal(GameManager.GameMode.Endless, GameManager.gameMode);
            // Endless is flown with the first aircraft, in B's game only.
            Assert.Equal(PlayerController.AircraftType.Type_A, GameManager.aircraftType);
        }
    }

    [Fact]
    public void TwoRunsOnTwoThreadsAtOnceLayTheSameStagesAsEachAlone()
    {
        List<string> soloA = Alone(SeedA), soloB = Alone(SeedB);
        var together = new Barrier(2);
        List<string> OnItsOwnThread(int seed)
        {
            using RunFixture run = Run(seed);
            run.StartPlaying();
            var seen = new List<Entity>();
            for (int i = 0; i < Frames; i++)
            {
                // Both threads must pass the barrier the same number of times, so both loops use
                // Frames.
                together.SignalAndWait(); // frame by frame in step, so the two runs really overlap
                run.host.Tick();
                Collect(run, seen);
            }
            Assert.Equal(seed, GameManager.seed);
            return Names(seen);
        }

        List<string>[] laid = Threads.RunTogether(() => OnItsOwnThread(SeedA), () => OnItsOwnThread(SeedB));

        Assert.Equal(soloA, laid[0]);
        Assert.Equal(soloB, laid[1]);
    }
}
