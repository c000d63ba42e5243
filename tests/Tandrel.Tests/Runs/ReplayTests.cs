/*
 * Records whole runs with RecordedRun, then has GameScenes.VerifyReplay play them again and
 * compare checksums along the way. Before verifying, each replay goes through ToBytes and
 * Replay.Read, so what is checked is what a file would hold and not the recorder's own object. The
 * last test also edits one frame and expects the verdict to say where the run parted from its
 * recording. A RecordedRun is disposed before the next one or the verification begins, because its
 * constructor sets static game state such as GameManager.seed.
 */
using Tandrel.Runs;
using Tandrel.Scenes;
using Tandrel.Tests.Content;
using Tandrel.Tests.Persistence;
using Xunit.Abstractions;

namespace Tandrel.Tests.Runs;

/// <summary>Whole runs of the shipped game recorded, played again from their replays and checked against them.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Takes the figures of a run, which help when the pilot's script or the game's balance has
    /// changed and the counts no longer fit.
    /// </summary>
    private readonly ITestOutputHelper output;

    public ReplayTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void ARunWithPausesADeathAndAContinuePlaysTheSameTwiceAndItsReplayVerifies()
    {
        Replay first, second;
        int pauses, deaths, continues;
        using (var run = new RecordedRun())
        {
            // The counts are copied out here because the recorded run does not outlive this block.
            first = run.Play();
            (pauses, deaths, continues) = (run.pauses, run.deaths, run.continues);
        }
        using (var run = new RecordedRun()) second = run.Play();
        output.WriteLine($"{first.frameCount} frames, {first.runs.Count} runs of input, {first.ToBytes().Length} bytes; {pauses} pauses, {deaths} deaths, {continues} continues, score {first.score}");

        Assert.True(pauses >= 2 && deaths >= 1 && continues == 1, $"{pauses} pauses, {deaths} deaths, {continues} continues");
        // The division drops an unfinished last interval, so the count may be one off.
        Assert.Equal(first.frameCount / Replay.ChecksumInterval, first.checksums.Count, tolerance: 1);
        Assert.Equal(first.checksums, second.checksums);
        // Stricter than equal checksums: the input, the score and the head must match to the byte
        // as well.
        Assert.Equal(first.ToBytes(), second.ToBytes());

        using var scratch = new TempDataFolder();
        ReplayVerdict verdict = GameScenes.VerifyReplay(Replay.Read(first.ToBytes(), "run", first.version), Fixtures.RealContent(), scratch.path);
        Assert.True(verdict.same, verdict.divergence?.ToString());
        Assert.Equal(first.frameCount, verdict.frames);
    }

    [Fact]
    public void ARunContinuedThroughTheSponsorClipSkippedOnceAndThenWatchedVerifies()
    {
        Replay recorded;
        using (var run = new RecordedRun(withSponsorClip: true))
        {
            recorded = run.Play();
            // A skipped clip earns no continue, so the offer has to come up again for the second
            // clip to be watched. Both counts at one prove that this path was taken.
            Assert.True(run.skips == 1 && run.continues == 1, $"{run.skips} skips, {run.continues} continues");
        }
        using var scratch = new TempDataFolder();
        ReplayVerdict verdict = GameScenes.VerifyReplay(Replay.Read(recorded.ToBytes(), "run", recorded.version), Fixtures.RealContent(), scratch.path);
        Assert.True(verdict.same, verdict.divergence?.ToString());
        Assert.Equal(recorded.frameCount, verdict.frames);
    }

    [Fact]
    public void ARunStartedLateVerifiesAndWithTheFingerLiftedInOneFrameFailsAtTheEndOfThatSecondNamingTheAircraft()
    {
        Replay recorded;
        int edited;
        // Its clock does not start at zero: the replay starts from where it stood.
        using (var run = new RecordedRun(framesBefore: 1234))
        {
            recorded = run.Play();
            // A frame in the middle of the first stretch of flying, the finger down and moving the aircraft.
            edited = run.flyingFrames[run.flyingFrames.Count / 4];
        }
        using var scratch = new TempDataFolder();
        ReplayVerdict same = GameScenes.VerifyReplay(Replay.Read(recorded.ToBytes(), "run", recorded.version), Fixtures.RealContent(), scratch.path);
        Assert.True(same.same, same.divergence?.ToString());

        Replay changed = Replay.Read(recorded.ToBytes(), "run", recorded.version);
        List<FrameInput> frames = changed.Frames().ToList();
        // flyingFrames counts from 1 and the list from 0, hence the minus one.
        FrameInput at = frames[edited - 1];
        Assert.NotNull(at.fingerPhase);
        // Lifted for a frame, the finger's move into and out of it is lost: the aircraft lags behind from then on.
        frames[edited - 1] = at with { flags = at.flags & ~FrameInput.Flags.PhaseMask };
        // The old checksums are kept beside the changed input, which is what lets the verification
        // notice the edit.
        Replay edit = Rebuilt(changed, frames);

        ReplayVerdict verdict = GameScenes.VerifyReplay(edit, Fixtures.RealContent(), scratch.path);
        output.WriteLine(verdict.divergence?.ToString() ?? "played as recorded");
        ReplayDivergence found = Assert.IsType<ReplayDivergence>(verdict.divergence);
        // Rounds up to the next multiple of the interval, where the first checksum after the edit
        // is taken. Were the interval 60, frame 130 would give (130 + 59) / 60 * 60 = 180, and
        // frame 120 would stay 120.
        int secondEnd = (edited + Replay.ChecksumInterval - 1) / Replay.ChecksumInterval * Replay.ChecksumInterval;
        Assert.Equal(secondEnd, found.frame);
        Assert.Contains("the player's aircraft", found.ToString());
        // The verification stops at the first checksum that differs and plays no further.
        Assert.Equal(found.frame, verdict.frames);
    }

    /// <summary>The same replay with its frames as given.</summary>
    private static Replay Rebuilt(Replay from, IEnumerable<FrameInput> frames)
    {
        // clock and leadIn have to come along, or a run that started late would begin from another
        // state and differ before the edited frame.
        var r = new Replay
        {
            version = from.version, seed = from.seed, mode = from.mode, aircraft = from.aircraft, touchSensitivity = from.touchSensitivity,
            adReady = from.adReady, score = from.score, stage = from.stage, clock = from.clock, leadIn = from.leadIn,
        };
        // Add gathers equal neighbours afresh, so the edited frame splits the run of input it was
        // in if need be.
        foreach (FrameInput f in frames) r.Add(f);
        r.checksums.AddRange(from.checksums);
        return r;
    }
}
