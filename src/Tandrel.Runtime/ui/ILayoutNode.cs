namespace Tandrel.Runtime.UI;

/// <summary>A component that settles rectangles in the layout pass, children before parents.</summary>
internal interface ILayoutNode
{
    /// <summary>Groups arrange children (0), fitters size themselves (1), widgets place their parts (2).</summary>
    int layoutPhase { get; }
    void ApplyLayout();
}
