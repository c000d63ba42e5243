using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Runs;

/// <summary>What a headless run is played with: the seed, the mode, the aircraft, and how far it may go.</summary>
public sealed record RunSettings(int seed, GameManager.GameMode mode, PlayerController.AircraftType aircraft)
{
    /// <summary>An hour of play: an Endless run the bot survives, or one that never ends, stops there.</summary>
    public const int DefaultLongestFrames = 60 * 60 * GameManager.FrameRate;

    /// <summary>The run stops once this many stages are cleared; 0 plays it to its end.</summary>
    public int stages { get; init; }
    public int longestFrames { get; init; } = DefaultLongestFrames;
    /// <summary>The data folder whose replays folder keeps the run's replay; null keeps none.</summary>
    public string? replayDataDir { get; init; }
}
