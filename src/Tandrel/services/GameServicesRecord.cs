namespace Tandrel.Services;

/// <summary>What the local game services keep in the data folder: the boards with their best scores and the achievements with their progress.</summary>
public sealed class GameServicesRecord
{
    /// <summary>The layout this game writes; a file that names a later one was written by a newer game and is not read.</summary>
    public const int CurrentVersion = 1;

    public int version;
    public LeaderboardRecord[] boards = [];
    public AchievementRecord[] achievements = [];
}
