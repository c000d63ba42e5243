namespace Tandrel.Runs;

/// <summary>One stage of a headless run: the stage counter's number (the Endless loop counts on past five), how it went.</summary>
public sealed class StageRecord
{
    public int number;
    public int deaths;
    /// <summary>Frames of play from the tap that started it to its clear or the run's end.</summary>
    public int playFrames;
    public bool cleared;
    /// <summary>Share of the boss's time limit the fight used; 1 when it flew away; null without a fight.</summary>
    public float? bossShare;
    /// <summary>The boss was shot down before its time ran out.</summary>
    public bool bossBeaten;
    /// <summary>Score earned in the stage.</summary>
    public long score;
}
