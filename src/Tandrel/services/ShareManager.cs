using System.Collections;
using System.Globalization;
using Tandrel.Flow;

namespace Tandrel.Services;

/// <summary>
/// Shares the result of the last run: a screenshot of the screen as it is, written to the data folder, handed with a
/// short text and the makers' link to the share sheet.
/// </summary>
public sealed class ShareManager : Behaviour
{
    public const string ImageFileName = "share image.png";
    /// <summary>The makers' page for the game, given with every share.</summary>
    public const string Link = "https://tandrel.itch.io/tandrel";
    public const string Hashtag = "#Tandrel";
    public const string SharedLogLine = "shared screen shot";

    /// <summary>The running game's share sheet, plugged in by the host; with none, nothing is shared.</summary>
    public static IShareSheet? sheet
    {
        get => GameRuntime.Current.Slot<ServiceClients>().shareSheet;
        set => GameRuntime.Current.Slot<ServiceClients>().shareSheet = value;
    }

    /// <summary>True from the press until the sheet has the picture: a second press meanwhile would delete the picture being written.</summary>
    public bool isSharing { get; private set; }

    /// <summary>Bound to the result screen's share control.</summary>
    public void ShareResult()
    {
        if (isSharing) return;
        StartCoroutine(Share());
    }

    /// <summary>The mode and the score of the last run, and the game's hashtag, one to a line.</summary>
    public static string ShareText(GameManager.GameMode mode, long score) =>
        mode + "\nScore " + score.ToString(CultureInfo.InvariantCulture) + "\n" + Hashtag + " \n";

    public IEnumerator Share()
    {
        isSharing = true;
        string imagePath = PersistentFiles.PathOf(ImageFileName);
        // An old picture that cannot be removed would be found at once and shared in place of this one.
        bool cleared = !PersistentFiles.Exists(ImageFileName) || PersistentFiles.Delete(ImageFileName);
        bool saved = false;
        if (cleared)
        {
            // The picture is of the result, not of the control that asked for it: no focus frame while it is taken.
            UISystem? ui = entity.Scene?.ui;
            Selectable? focused = ui?.focused;
            ui?.Focus(null);
            ScreenCapture.CaptureScreenshot(imagePath);
            // The capture takes a frame or more. A disk that refuses it is reported by the host, so the wait ends then too.
            while (!ScreenCapture.Failed(imagePath) && !PersistentFiles.Exists(ImageFileName)) yield return null;
            saved = !ScreenCapture.Failed(imagePath);
            ui?.Focus(focused);
        }
        if (!saved) Debug.LogWarning($"The screenshot to share could not be written to {imagePath}");
        string text = ShareText(GameManager.gameMode, GameManager.lastScore);
        isSharing = false;
        if (sheet is null)
        {
            Debug.Log("There is no share sheet to hand the screenshot to");
            yield break;
        }
        sheet.Open(text, Link, saved ? imagePath : null);
        Debug.Log(SharedLogLine);
    }
}
