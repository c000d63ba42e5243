namespace Tandrel.Runtime;

/// <summary>The size of the screen (the window's drawing area) in pixels, and the resolution factor asked for.</summary>
public sealed class ScreenState
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public int width = DefaultWidth;
    public int height = DefaultHeight;

    /// <summary>Fraction of the window's pixels the game renders at (the graphic quality); the host sizes its render target by it.</summary>
    public float renderScale = 1f;
}
