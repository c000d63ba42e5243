/*
 * Carries the mismatch at which ReplayPlayer stopped and words it as a report.
 */
namespace Tandrel.Runs;

/// <summary>Where a replayed run first went another way than its recording, and how.</summary>
public sealed record ReplayDivergence(int frame, RunChecksum recorded, RunChecksum? played, string state, string input)
{
    /// <summary>
    /// Rounds up: frames 1 to 60 give 1, frame 61 gives 2.
    /// </summary>
    public int second => (frame + Replay.ChecksumInterval - 1) / Replay.ChecksumInterval;

    /// <summary>
    /// Null played means the run's scene ended early; recorded is then a mere default, so it is
    /// left out.
    /// </summary>
    public override string ToString() => played is { } p
        ? $"the run went another way by frame {frame} (second {second}): {p.Differences(recorded)} differ from the recording "
          + $"(checksum {p} played, {recorded} recorded); played: {state}; that frame's input: {input}"
        : $"the run ended at frame {frame} (second {second}), before the recording did; played: {state}";
}
