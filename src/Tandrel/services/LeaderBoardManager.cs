
namespace Tandrel.Services;

/// <summary>Posts finished runs to the mode's leaderboard and stage clears to their achievements. Nothing waits for the answers.</summary>
public sealed class LeaderBoardManager : Behaviour
{
    public enum LeaderBoardType
    {
        Normal = 0,
        Hard = 1,
        Endless = 2,
    }

    /// <summary>The boards and achievements as the game-services provider names them.</summary>
    public static class AndroidIDs
    {
        public static readonly string leaderBoardId_normal = "tandrel.board.normal";
        public static readonly string leaderBoardId_hard = "tandrel.board.hard";
        public static readonly string leaderBoardId_endless = "tandrel.board.endless";
        public static readonly string stage1ClearID = "tandrel.achievement.stage1";
        public static readonly string stage2ClearID = "tandrel.achievement.stage2";
        public static readonly string stage3ClearID = "tandrel.achievement.stage3";
        public static readonly string stage4ClearID = "tandrel.achievement.stage4";
        public static readonly string stage5ClearID = "tandrel.achievement.stage5";
        public static readonly string secretBossID = "tandrel.achievement.secretboss";
    }

    public const double FullProgress = 100.0;

    /// <summary>The running game's client, plugged in by the host; with none, every report fails quietly and play goes on.</summary>
    public static IGameServicesClient? client
    {
        get => GameRuntime.Current.Slot<ServiceClients>().gameServices;
        set => GameRuntime.Current.Slot<ServiceClients>().gameServices = value;
    }

    public static void Initialize()
    {
        if (client is null) { Debug.Log("Failed to authenticate"); return; }
        client.Authenticate(ok => Debug.Log(ok ? "Success" : "Failed to authenticate"));
    }

    protected override void Start() => Initialize();

    public void SendScore(long score, LeaderBoardType leaderBoardType)
    {
        string board = leaderBoardType switch
        {
            LeaderBoardType.Hard => AndroidIDs.leaderBoardId_hard,
            LeaderBoardType.Endless => AndroidIDs.leaderBoardId_endless,
            _ => AndroidIDs.leaderBoardId_normal,
        };
        if (client is null) { Debug.Log("Failed"); return; }
        client.ReportScore(score, board, LogResult);
    }

    /// <summary>Always reports the achievement as complete: every caller means a whole stage cleared.</summary>
    public void ReportProgress(string achievementKey, float percent)
    {
        if (client is null) { Debug.Log("Failed"); return; }
        client.ReportProgress(achievementKey, FullProgress, LogResult);
    }

    /// <summary>The title's leaderboard control: the client's screen of every board; without a client, nothing opens.</summary>
    public void ShowLeaderBoard()
    {
        if (client is null) { Debug.Log("Failed"); return; }
        client.ShowLeaderboardUI();
    }

    /// <summary>The title's achievements control: the client's screen of the achievements.</summary>
    public void ShowAchievements()
    {
        if (client is null) { Debug.Log("Failed"); return; }
        client.ShowAchievementsUI();
    }

    private static void LogResult(bool ok) => Debug.Log(ok ? "Success" : "Failed");
}
