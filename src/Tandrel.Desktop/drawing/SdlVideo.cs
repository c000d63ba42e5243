using System.Runtime.InteropServices;

namespace Tandrel.Desktop.Drawing;

/// <summary>
/// Which video driver SDL started on. Without a display SDL does not fail: it falls back to drivers that draw into
/// memory, and the game would run where nobody can see it.
/// </summary>
public static unsafe class SdlVideo
{
    /// <summary>SDL's drivers that show no window.</summary>
    private static readonly string[] Invisible = { "offscreen", "dummy", "evdev" };

    /// <summary>The driver SDL runs on, or null when it cannot be asked (SDL not started or not found).</summary>
    public static string? CurrentDriver()
    {
        if (!SdlLibrary.TryExport("SDL_GetCurrentVideoDriver", out IntPtr fn)) return null;
        return Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<IntPtr>)fn)());
    }

    /// <summary>
    /// True when SDL fell back to a driver that shows nothing. A driver the player named in SDL_VIDEODRIVER is
    /// theirs to choose, even an invisible one.
    /// </summary>
    public static bool FellBackToNoWindow(string? driver, string? askedDriver) =>
        string.IsNullOrEmpty(askedDriver) && driver is not null && Invisible.Contains(driver, StringComparer.OrdinalIgnoreCase);
}
