namespace Tandrel.Runtime.UI;

/// <summary>A picture stretched over its rectangle, or a plain rectangle of its colour without one (a panel, a fade).</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Fit the picture inside the rectangle at its own shape instead of stretching it.</summary>
    public bool preserveAspect;
}
