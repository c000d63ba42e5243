/*
 * Passes the screen's size and render scale through to the current runtime's screen state.
 */
namespace Tandrel.Runtime.Platform;

public static class Screen
{
    public static int width => GameRuntime.Current.screen.width;
    public static int height => GameRuntime.Current.screen.height;

    /// <summary>Renders at this fraction of the window's resolution (1 = full).</summary>
    public static float renderScale
    {
        get => GameRuntime.Current.screen.renderScale;
        // Out-of-range values are clamped, not refused: 2 is stored as 1.5.
        set => GameRuntime.Current.screen.renderScale = Math.Clamp(value, 0.1f, ScreenState.MaxRenderScale);
    }
}
