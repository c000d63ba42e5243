namespace Tandrel.Title;

/// <summary>One row of a list of best runs: the score line, the aircraft flown and the items picked up, in a scroll view of its own.</summary>
public sealed class RankingUIElement : Behaviour
{
    public Text scoreText = null!;
    public Image shipImage = null!;
    /// <summary>Slots for the run's items, in pickup order; items beyond the last slot are not shown.</summary>
    public Image[] itemImages = [];
    public ScrollRect scrollRect = null!;
}
