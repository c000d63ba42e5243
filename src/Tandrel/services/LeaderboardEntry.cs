namespace Tandrel.Services;

/// <summary>One posted score: who posted it, and when (UTC).</summary>
public sealed class LeaderboardEntry
{
    public string player = "";
    public long score;
    public DateTime date;
}
