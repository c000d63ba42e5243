namespace Tandrel.Services;

/// <summary>
/// The game-services client the leaderboards and achievements go to. Every answer comes back on the main
/// loop as a success flag; the game only logs it.
/// </summary>
public interface IGameServicesClient
{
    void Authenticate(Action<bool> done);
    void ReportScore(long score, string boardId, Action<bool> done);
    void ReportProgress(string achievementId, double progress, Action<bool> done);
    /// <summary>Opens the client's screen of every board.</summary>
    void ShowLeaderboardUI();
    /// <summary>Opens the client's screen of the achievements and their progress.</summary>
    void ShowAchievementsUI();
}
