namespace Tandrel.Services;

/// <summary>
/// The share sheet of a desktop: the text and the link go on the system clipboard, ready to paste into a post, and the
/// title's share panel says where the picture is (or that it could not be saved, or the text not copied).
/// </summary>
public sealed class LocalShareSheet : IShareSheet
{
    public void Open(string text, string link, string? imagePath)
    {
        bool copied = Application.CopyToClipboard(text + link);
        if (!copied) Debug.LogWarning("The share text and link could not be put on the clipboard: this machine offers none");
        var report = new ShareReport(text, link, Application.persistentDataPath, imagePath, copied);
        if (SharePanel.FindSharePanelInWorld() is { } panel) panel.Show(report);
    }
}
