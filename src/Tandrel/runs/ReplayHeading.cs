using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Runs;

/// <summary>
/// What a replays list shows of one file: the run's mode, aircraft, seed and score and when it was written, or, for a
/// file that cannot be watched here, why not (<see cref="problem"/>, the rest then as far as it was read).
/// </summary>
public readonly record struct ReplayHeading(string path, GameManager.GameMode mode, PlayerController.AircraftType aircraft, int seed, long score,
    DateTime written, string? problem)
{
    public bool watchable => problem is null;
}
