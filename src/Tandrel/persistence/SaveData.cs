namespace Tandrel.Persistence;

/// <summary>
/// Everything the game keeps between launches. The file lists these fields in this order under these
/// names, so their order and spelling are part of the save format.
/// </summary>
public sealed class SaveData
{
    /// <summary>Room for item ids well beyond the forty in use, so later items need no new format.</summary>
    public const int FoundItemSlots = 200;

    /// <summary>Each mode keeps its ten best runs.</summary>
    public const int RunListLength = 10;

    public long highScore;
    public long highScore_hard;
    public long highScore_endless;
    public PlayTime playTime;
    public int victoryTimes;
    public int defeatTimes;
    public bool[] foundItems = new bool[FoundItemSlots];
    public int enemyKillTimes;
    public int bossKillTimes;
    public RunData[] runDatas = EmptyRunList();
    public RunData[] runDatas_hard = EmptyRunList();
    public RunData[] runDatas_endless = EmptyRunList();
    public Achievements achievements = new();
    public GameOption gameOption = new();
    public bool requestedReview;

    /// <summary>Ten empty places rather than ten missing ones, so code walking a list always finds a record.</summary>
    public static RunData[] EmptyRunList()
    {
        var list = new RunData[RunListLength];
        for (int i = 0; i < list.Length; i++) list[i] = new RunData();
        return list;
    }
}
