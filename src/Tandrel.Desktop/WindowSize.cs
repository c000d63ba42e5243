using ScreenState = Tandrel.Runtime.Platform.ScreenState;

namespace Tandrel.Desktop;

/// <summary>
/// The window's size at start: 540 × 960 or the size asked for, shrunk with its shape kept to a share of the
/// desktop, so that no part of the window (its title bar above all) starts out of reach.
/// </summary>
public static class WindowSize
{
    /// <summary>Share of the desktop's width and height the starting window may take.</summary>
    public const float DesktopShare = 0.9f;

    /// <summary>A desktop of 0 × 0 (its size not known) leaves the size as asked.</summary>
    public static (int width, int height) Starting(int? askedWidth, int? askedHeight, int desktopWidth, int desktopHeight)
    {
        int w = askedWidth ?? ScreenState.DefaultWidth, h = askedHeight ?? ScreenState.DefaultHeight;
        if (desktopWidth <= 0 || desktopHeight <= 0) return (w, h);
        float room = MathF.Min(desktopWidth * DesktopShare / w, desktopHeight * DesktopShare / h);
        if (room >= 1f) return (w, h);
        return (Math.Max(HostOptions.MinWindowSide, (int)(w * room)), Math.Max(HostOptions.MinWindowSide, (int)(h * room)));
    }
}
