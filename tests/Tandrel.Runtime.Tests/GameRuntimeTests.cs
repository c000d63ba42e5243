
/*
 * Runs two hosts, on one thread or on two, and compares what the static facades report with a run
 * of the same game alone. Game builds a host whose Witness records clock, draw and log switch each
 * frame, and Alone yields the record to compare with, as equal seeds and scales must give equal
 * records. The other tests cover which game is current on a thread, what the log lets through and
 * what a game keeps in its slots.
 */
namespace Tandrel.Runtime.Tests;

/// <summary>Games in one process: each reads only its own clock, random generator and log, whichever else runs.</summary>
public class GameRuntimeTests
{
    /// <summary>Writes down, every frame, what the facades say from inside the game.</summary>
    private sealed class Witness : Behaviour
    {
        public readonly List<(int frame, float time, int draw, bool logOn)> seen = new();

        protected override void Update() => seen.Add((Time.frameCount, Time.time, GlobalRandom.Range(0, 1_000_000), Debug.logEnabled));
    }

    private const int Frames = 40;

    /// <summary>A game whose clock runs at <paramref name="timeScale"/> and whose log is on or off, watched by a witness.</summary>
    private static (HeadlessHost host, Witness witness) Game(int seed, float timeScale, bool logOn)
    {
        var host = new HeadlessHost(randomSeed: seed);
        Witness? witness = null;
        host.Load(s => witness = s.CreateEntity("witness").AddComponent<Witness>());
        // Set after loading but before the first tick, so the first recorded frame already has
        // this scale and log setting.
        host.time.timeScale = timeScale;
        host.runtime.log.enabled = logOn;
        return (host, witness!);
    }

    private static List<(int, float, int, bool)> Alone(int seed, float timeScale, bool logOn)
    {
        (HeadlessHost host, Witness witness) = Game(seed, timeScale, logOn);
        // The witness's list is an ordinary object, so it can still be read once the host is
        // disposed.
        using (host) host.Tick(Frames);
        return witness.seen;
    }

    [Fact]
    public void TwoGamesTickedInTurnOnOneThreadEachSeeOnlyTheirOwnTimeAndDraws()
    {
        List<(int, float, int, bool)> soloA = Alone(seed: 1, timeScale: 1f, logOn: true), soloB = Alone(seed: 2, timeScale: 0.5f, logOn: false);

        (HeadlessHost a, Witness inA) = Game(seed: 1, timeScale: 1f, logOn: true);
        (HeadlessHost b, Witness inB) = Game(seed: 2, timeScale: 0.5f, logOn: false);
        using (a)
        using (b)
        {
            // The ticks alternate, so anything leaking from one game into the other shows up as a
            // difference from the solo record.
            for (int i = 0; i < Frames; i++)
            {
                a.Tick();
                b.Tick();
            }
            // b was made last and is this thread's current game, so reading a's clock between
            // ticks takes Enter, which holds until it is disposed.
            using (a.Enter())
            {
                Assert.Equal(Frames * HeadlessHost.FrameTime, Time.time, 4);
                Assert.True(Debug.logEnabled);
            }
            // Back in b: 40 frames at scale 0.5 come to 20 frame lengths.
            Assert.Equal(Frames * HeadlessHost.FrameTime * 0.5f, Time.time, 4);
        }

        Assert.Equal(soloA, inA.seen);
        Assert.Equal(soloB, inB.seen);
        // If both games drew the same numbers, the comparisons above could not tell a shared
        // generator from two separate ones.
        Assert.NotEqual(soloA.Select(s => s.Item3), soloB.Select(s => s.Item3));
    }

    [Fact]
    public void TwoGamesOnTwoThreadsAtOnceEachSeeOnlyTheirOwnTimeAndDraws()
    {
        List<(int, float, int, bool)> soloA = Alone(seed: 3, timeScale: 1f, logOn: true), soloB = Alone(seed: 4, timeScale: 2f, logOn: false);
        // Each side signals once a frame, so both must run the same number of frames or one would
        // be left waiting.
        var together = new Barrier(2);
        // The game is built inside the function because a host makes its game current on the
        // thread that creates it.
        List<(int, float, int, bool)> Run(int seed, float timeScale, bool logOn)
        {
            (HeadlessHost host, Witness witness) = Game(seed, timeScale, logOn);
            using (host)
                for (int i = 0; i < Frames; i++)
                {
                    together.SignalAndWait(); // frame by frame in step, so the two really overlap
                    host.Tick();
                }
            return witness.seen;
        }

        List<(int, float, int, bool)>[] seen = Threads.RunTogether(() => Run(3, 1f, true), () => Run(4, 2f, false));

        Assert.Equal(soloA, seen[0]);
        Assert.Equal(soloB, seen[1]);
    }

    [Fact]
    public void AHostRunsItsGameOnItsThreadUntilDisposedAndThenGivesBackTheOneBefore()
    {
        // On a thread of its own, which no earlier test has run a game on.
        Threads.RunTogether(() =>
        {
            Assert.Null(GameRuntime.CurrentOrNull);
            using (var outer = new HeadlessHost())
            {
                Assert.Same(outer.runtime, GameRuntime.Current);
                // The inner host is disposed at the end of this statement, so the next line must
                // already see the outer game again.
                using (var inner = new HeadlessHost()) Assert.Same(inner.runtime, GameRuntime.Current);
                Assert.Same(outer.runtime, GameRuntime.Current);

                // The current game belongs to a thread: another thread finds none, even while the
                // outer game is current here.
                Assert.Null(Threads.RunTogether(() => GameRuntime.CurrentOrNull)[0]);
            }
            Assert.Null(GameRuntime.CurrentOrNull);
            Assert.Throws<InvalidOperationException>(() => Time.time);
            return true;
        });
    }

    [Fact]
    public void WithTheLogOffWarningsAndErrorsStillArriveAndInformationDoesNot()
    {
        using var host = new HeadlessHost();
        Debug.Log("on: information");
        Debug.logEnabled = false;
        Debug.Log("off: information");
        Debug.LogWarning("off: warning");
        Debug.LogError("off: error");

        Assert.Equal(new[]
        {
            (LogLevel.Info, "on: information"),
            (LogLevel.Warning, "off: warning"),
            (LogLevel.Error, "off: error"),
        }, host.logged);
    }

    [Fact]
    public void WhatAGameKeepsForItselfIsItsOwn()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.runtime.Slot<List<int>>().Add(1);

        // The slot is made on first request and the same object comes back afterwards, which is
        // why the 1 added above is still there.
        Assert.Same(a.runtime.Slot<List<int>>(), a.runtime.Slot<List<int>>());
        Assert.Equal(new[] { 1 }, a.runtime.Slot<List<int>>());
        Assert.Empty(b.runtime.Slot<List<int>>());
    }
}
