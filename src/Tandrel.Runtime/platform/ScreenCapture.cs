namespace Tandrel.Runtime.Platform;

public static class ScreenCapture
{
    /// <summary>Writes the screen to <paramref name="path"/> as PNG, at least one frame later.</summary>
    public static void CaptureScreenshot(string path) => GameRuntime.Current.app.RequestScreenshot(path);
}
