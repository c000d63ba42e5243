namespace Tandrel.Runtime.Platform;

public static class ScreenCapture
{
    /// <summary>Writes the screen to <paramref name="path"/> as PNG, at least one frame later.</summary>
    public static void CaptureScreenshot(string path) => GameRuntime.Current.app.RequestScreenshot(path);

    /// <summary>True once the host has given up writing the last screenshot asked for at <paramref name="path"/> (the disk refused it).</summary>
    public static bool Failed(string path) => GameRuntime.Current.app.HasScreenshotFailed(path);
}
