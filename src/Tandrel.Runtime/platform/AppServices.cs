namespace Tandrel.Runtime.Platform;

/// <summary>App-level services of one runtime: version, frame rate, web addresses, quitting, screenshots, data folder.</summary>
public sealed class AppServices
{
    public string version = "0.1.0";
    public int targetFrameRate = -1;
    public IPlatformServices? platform;
    private string dataPath;

    public readonly List<Uri> openedUrls = new();
    private readonly List<(string path, int frame)> screenshotRequests = new();
    private readonly HashSet<string> failedScreenshots = new();

    public bool quitRequested { get; private set; }

    public AppServices(string? dataPath = null)
    {
        this.dataPath = dataPath ?? DataFolder.Default();
    }

    /// <summary>The per-user folder where the save file and screenshots live.</summary>
    public string persistentDataPath
    {
        get => dataPath;
        set => dataPath = value;
    }

    /// <summary>
    /// Opens an absolute http or https address in the browser; anything else (another scheme, a relative
    /// path, garbage) is refused with a log line, so content can never run a program through it.
    /// </summary>
    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"Refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        openedUrls.Add(address);
        platform?.OpenUrl(address);
        return true;
    }

    /// <summary>Puts <paramref name="text"/> on the system clipboard; false where there is none (no platform, no display offering one).</summary>
    public bool CopyToClipboard(string text) => platform?.CopyText(text) ?? false;

    /// <summary>Shows the data folder in the system's file manager; false when none could be started.</summary>
    public bool OpenDataFolder() => platform?.OpenFolder(Path.GetFullPath(dataPath)) ?? false;

    public void Quit() => quitRequested = true;

    internal int currentFrame;

    /// <summary>Asks for the next drawn frame to be written to <paramref name="path"/> as PNG.</summary>
    public void RequestScreenshot(string path)
    {
        failedScreenshots.Remove(path);
        screenshotRequests.Add((path, currentFrame));
    }

    /// <summary>Called by the host when a screenshot that was due could not be written, so whoever waits for the file can stop.</summary>
    public void ScreenshotFailed(string path) => failedScreenshots.Add(path);

    /// <summary>True when the last screenshot asked for at <paramref name="path"/> could not be written.</summary>
    public bool HasScreenshotFailed(string path) => failedScreenshots.Contains(path);

    /// <summary>Screenshot paths that are due: asked for at least one frame before <paramref name="frame"/>.</summary>
    public void TakeDueScreenshots(int frame, List<string> due)
    {
        due.Clear();
        for (int i = screenshotRequests.Count - 1; i >= 0; i--)
        {
            if (screenshotRequests[i].frame >= frame) continue;
            due.Add(screenshotRequests[i].path);
            screenshotRequests.RemoveAt(i);
        }
    }

    public int pendingScreenshots => screenshotRequests.Count;

    internal void EndFrame(int frame) => currentFrame = frame;
}
