namespace Tandrel.Runtime.UI;

/// <summary>Clips everything below it to its own rectangle: drawing and pointer hits alike (a scroll view's viewport).</summary>
public sealed class RectMask2D : Behaviour
{
}
