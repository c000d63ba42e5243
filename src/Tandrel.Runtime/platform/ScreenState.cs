namespace Tandrel.Runtime.Platform;

/// <summary>The size of the screen (the window's drawing area) in pixels, and the resolution factor asked for.</summary>
public sealed class ScreenState
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public int width = DefaultWidth;
    public int height = DefaultHeight;

    /// <summary>The highest quality renders at one and a half times the window's resolution and scales down into it.</summary>
    public const float MaxRenderScale = 1.5f;

    /// <summary>Factor of the window's resolution the game renders at (the graphic quality); the host sizes its render target by it.</summary>
    public float renderScale = 1f;
}
