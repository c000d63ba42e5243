namespace Tandrel.Services;

/// <summary>
/// The boards and achievements the game services know, as their provider's console would list them: the identifiers the
/// game reports to, with the names and words their screens show. A report to any other identifier is refused.
/// </summary>
public static class GameServicesCatalogue
{
    public sealed record Entry(string id, string name, string description);

    /// <summary>In the order of the game modes.</summary>
    public static readonly IReadOnlyList<Entry> Boards =
    [
        new(LeaderBoardManager.AndroidIDs.leaderBoardId_normal, "Normal", "Five stages, three lives"),
        new(LeaderBoardManager.AndroidIDs.leaderBoardId_hard, "Hard", "The fiercer stages"),
        new(LeaderBoardManager.AndroidIDs.leaderBoardId_endless, "Endless", "One life, the stages in a loop"),
    ];

    public static readonly IReadOnlyList<Entry> Achievements =
    [
        new(LeaderBoardManager.AndroidIDs.stage1ClearID, "First Light", "Clear stage 1"),
        new(LeaderBoardManager.AndroidIDs.stage2ClearID, "Through the Wall", "Clear stage 2"),
        new(LeaderBoardManager.AndroidIDs.stage3ClearID, "Deep Sky", "Clear stage 3"),
        new(LeaderBoardManager.AndroidIDs.stage4ClearID, "Iron Storm", "Clear stage 4"),
        new(LeaderBoardManager.AndroidIDs.stage5ClearID, "Top of the Sky", "Clear stage 5"),
        new(LeaderBoardManager.AndroidIDs.secretBossID, "Hidden Sky", "Beat the boss of the secret stage"),
    ];

    public static int BoardIndex(string id) => IndexOf(Boards, id);

    public static int AchievementIndex(string id) => IndexOf(Achievements, id);

    private static int IndexOf(IReadOnlyList<Entry> entries, string id)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].id == id) return i;
        return -1;
    }
}
