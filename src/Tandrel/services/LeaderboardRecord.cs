namespace Tandrel.Services;

/// <summary>One board: its best entries, best first; equal scores in the order they were posted.</summary>
public sealed class LeaderboardRecord
{
    public string id = "";
    public LeaderboardEntry[] entries = [];
}
