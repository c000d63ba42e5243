namespace Tandrel.Persistence;

/// <summary>One place in a mode's list of best runs; a fresh one is an empty place.</summary>
public sealed class RunData
{
    public bool wasPlayed;
    public long score;

    /// <summary>The aircraft flown, as the number of its aircraft type.</summary>
    public int playerType;

    /// <summary>The item ids picked up, in pickup order.</summary>
    public int[] itemIDs = [];
}
