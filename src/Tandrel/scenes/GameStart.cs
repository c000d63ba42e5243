using Tandrel.Services;

namespace Tandrel.Scenes;

/// <summary>
/// What the game's entry tells the host: the scene to open first, or, when the content cannot be played, every
/// problem the content check finds in it (then no scene is registered).
/// </summary>
public sealed class GameStart
{
    public readonly string? firstScene;
    public readonly IReadOnlyList<ContentProblem> problems;

    public GameStart(string firstScene)
    {
        this.firstScene = firstScene;
        problems = [];
    }

    public GameStart(IReadOnlyList<ContentProblem> problems)
    {
        if (problems.Count == 0) throw new ArgumentException("a start that failed names at least one problem", nameof(problems));
        this.problems = problems;
    }

    public bool started => firstScene is not null;

    /// <summary>The sponsor clip the game's continue is paid with, when the host asked for it: the host moves it on before each frame.</summary>
    public SponsorClipAds? rewardedAds { get; init; }
}
