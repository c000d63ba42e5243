using Tandrel.Services;
using Tandrel.Title;
using static Tandrel.Scenes.TitleWidgets;

namespace Tandrel.Scenes;

public static partial class TitleScene
{
    public const string ShareCaption = "Share", OpenFolderCaption = "Open Folder", CloseCaption = "Close";

    /// <summary>
    /// The share panel over the result screen: a dimmed screen that takes every click, the frame with what the share came
    /// to, and the Open Folder and Close controls (Escape and the pad's B close it). Hidden until a share ends.
    /// </summary>
    private static SharePanel BuildSharePanel(Scene scene, GameContent content, TitleManager title, Entity resultPanel, Action sound)
    {
        SharePanel share = title.entity.AddComponent<SharePanel>();
        share.okColor = Ink;
        share.problemColor = Magenta;
        if (LoadFont(content) is { } font) share.measure = (line, size) => font.MeasureWidth(line, size);

        Entity root = Fill(scene, resultPanel, "Share Panel").entity;
        Image dim = root.AddComponent<Image>();
        dim.color = new Color(0f, 0f, 0f, 0.72f);
        share.root = root;
        // Over the result's frame and its first row of controls; only Main Menu shows below, shaded.
        Panel(scene, root, "Frame", 60f, 260f, 960f, 1280f, new Color(0.03f, 0.06f, 0.14f, 0.98f));
        Label(scene, root, "Heading", ShareCaption, 100f, 290f, 880f, 110f, 84, Neon);
        share.pictureText = Label(scene, root, "Picture", "", 100f, 430f, 880f, 70f, 46, Ink);
        share.folderText = Label(scene, root, "Folder", "", 100f, 505f, 880f, 70f, 40, Gold);
        share.folderText.wrap = false;
        share.fileText = Label(scene, root, "File", "", 100f, 580f, 880f, 100f, 40, Dim);
        share.clipboardText = Label(scene, root, "Clipboard", "", 100f, 710f, 880f, 130f, 44, Ink);
        Panel(scene, root, "Shared Box", 100f, 870f, 880f, 240f, new Color(0.01f, 0.02f, 0.05f, 0.9f));
        share.sharedText = Label(scene, root, "Shared", "", 130f, 890f, 820f, 200f, 42, Ink, TextAnchor.MiddleLeft);
        share.statusText = Label(scene, root, "Status", "", 100f, 1150f, 880f, 100f, 40, Dim);
        share.openFolderButton = MakeButton(scene, root, OpenFolderCaption, 120f, 1370f, 400f, 130f, share.OpenFolder, sound, 52);
        share.closeButton = MakeButton(scene, root, CloseCaption, 560f, 1370f, 400f, 130f, share.Close, sound, 52);
        share.closeButton.isCancelButton = true;
        root.SetActive(false);
        return share;
    }

    /// <summary>The game's typeface, to fit the folder's line; a folder without it shows the line whole.</summary>
    private static Font? LoadFont(GameContent content)
    {
        string path = Path.Combine(content.folder, GameContent.FontFile);
        if (!File.Exists(path)) return null;
        try { return Font.Load(path); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The font {path} could not be read: {e.Message}");
            return null;
        }
    }
}
