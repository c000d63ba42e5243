/*
 * Forwards gameplay's static calls to the app services of the current game runtime and keeps no
 * state of its own.
 */
namespace Tandrel.Runtime.Platform;

/// <summary>The current runtime's app services, as gameplay calls them.</summary>
public static class Application
{
    /// <summary>
    /// Looked up again on each call, so a change of current runtime takes effect at once.
    /// </summary>
    private static AppServices App => GameRuntime.Current.app;

    public static string version => App.version;
    public static string persistentDataPath => App.persistentDataPath;
    public static int targetFrameRate { get => App.targetFrameRate; set => App.targetFrameRate = value; }
    public static bool OpenURL(string url) => App.OpenURL(url);
    public static bool CopyToClipboard(string text) => App.CopyToClipboard(text);
    public static bool OpenDataFolder() => App.OpenDataFolder();
    public static void Quit() => App.Quit();
}
