namespace Tandrel.Services;

/// <summary>
/// The boards and achievements the game services know, as their provider's console would list them: their identifiers
/// (which the game's own table must name), with the names and words their screens show. A report to any other
/// identifier is refused.
/// </summary>
public static class GameServicesCatalogue
{
    public sealed record Entry(string id, string name, string description);

    /// <summary>In the order of the game modes.</summary>
    public static readonly IReadOnlyList<Entry> Boards =
    [
        new("tandrel.board.normal", "Normal", "Five stages, three lives"),
        new("tandrel.board.hard", "Hard", "The fiercer stages"),
        new("tandrel.board.endless", "Endless", "One life, the stages in a loop"),
    ];

    public static readonly IReadOnlyList<Entry> Achievements =
    [
        new("tandrel.achievement.stage1", "First Light", "Clear stage 1"),
        new("tandrel.achievement.stage2", "Through the Wall", "Clear stage 2"),
        new("tandrel.achievement.stage3", "Deep Sky", "Clear stage 3"),
        new("tandrel.achievement.stage4", "Iron Storm", "Clear stage 4"),
        new("tandrel.achievement.stage5", "Top of the Sky", "Clear stage 5"),
        new("tandrel.achievement.secretboss", "Hidden Sky", "Defeat the secret boss"),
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
