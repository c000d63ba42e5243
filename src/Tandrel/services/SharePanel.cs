using Tandrel.Flow;

namespace Tandrel.Services;

/// <summary>
/// The panel a desktop share ends on, over the result: where the picture was saved (or that it could not be), whether
/// the text and link are on the clipboard, the text itself to copy by hand, a control that opens the folder in the file
/// manager and one that closes the panel. While it is open the result's own controls rest, so the pointer, keys and pad
/// work the panel only.
/// </summary>
public sealed class SharePanel : Behaviour
{
    public const string SavedText = "Picture saved in";
    public const string NotSavedText = "The picture could not be saved in";
    public const string FileText = "as \"" + ShareManager.ImageFileName + "\"";
    public const string RefusedText = "The folder refused it: is it full or read-only?";
    public const string CopiedText = "The text and link are on the clipboard:\npaste them into your post.";
    public const string NotCopiedText = "The text and link could not be copied:\nno clipboard here. They read:";
    public const string FolderOpenedText = "The folder is opening in your file manager.";
    public const string FolderNotOpenedText = "No file manager could be started here.";
    public const string Ellipsis = "...";

    public Entity root = null!;
    public Text pictureText = null!, folderText = null!, fileText = null!, clipboardText = null!, sharedText = null!, statusText = null!;
    public Button openFolderButton = null!, closeButton = null!;
    /// <summary>The controls under the panel, resting while it is open.</summary>
    public Selectable[] behind = [];
    /// <summary>Takes the focus back when the panel closes (the share control).</summary>
    public Selectable? returnFocus;
    /// <summary>Measures a line of the folder's text in canvas units; with none, the folder is shown whole.</summary>
    public Func<string, float, float>? measure;
    public Color okColor = Color.white, problemColor = Color.red;

    private bool[] behindInteractable = [];

    public ShareReport? shown { get; private set; }
    public bool isOpen => shown is not null;

    /// <summary>The share panel of the scene; null where there is none (the main scene).</summary>
    public static SharePanel? FindSharePanelInWorld() =>
        SceneManager.GetActiveScene()?.FindWithTag(TagNames.GameController)?.GetComponent<SharePanel>();

    public void Show(ShareReport report)
    {
        if (!isOpen)
        {
            behindInteractable = new bool[behind.Length];
            for (int i = 0; i < behind.Length; i++)
            {
                behindInteractable[i] = behind[i].interactable;
                behind[i].interactable = false;
            }
        }
        shown = report;
        pictureText.text = report.saved ? SavedText : NotSavedText;
        pictureText.color = report.saved ? okColor : problemColor;
        folderText.text = FitFolder(report.folder);
        fileText.text = report.saved ? FileText : RefusedText;
        clipboardText.text = report.copied ? CopiedText : NotCopiedText;
        clipboardText.color = report.copied ? okColor : problemColor;
        sharedText.text = report.text + report.link;
        statusText.text = "";
        root.SetActive(true);
        if (entity.Scene is { } scene)
        {
            scene.ui.UpdateLayout();
            scene.ui.Focus(report.saved ? openFolderButton : closeButton);
        }
    }

    public void OpenFolder()
    {
        if (!isOpen) return;
        bool opened = Application.OpenDataFolder();
        if (!opened) Debug.LogWarning($"The folder {Application.persistentDataPath} could not be shown: no file manager could be started");
        statusText.text = opened ? FolderOpenedText : FolderNotOpenedText;
        statusText.color = opened ? okColor : problemColor;
    }

    public void Close()
    {
        if (!isOpen) return;
        shown = null;
        root.SetActive(false);
        for (int i = 0; i < behind.Length && i < behindInteractable.Length; i++) behind[i].interactable = behindInteractable[i];
        if (returnFocus is not null && entity.Scene is { } scene) scene.ui.Focus(returnFocus);
    }

    protected override void Update()
    {
        // The screen under it went away (the title moved on): the panel goes with it and leaves nothing resting.
        if (isOpen && !root.activeInHierarchy) Close();
    }

    private string FitFolder(string folder)
    {
        if (measure is null) return folder;
        float width = folderText.rectTransform?.rect.width ?? float.PositiveInfinity;
        return Shorten(folder, line => measure(line, folderText.fontSize) <= width);
    }

    /// <summary>
    /// The folder as it fits one line: whole if it can be, else its root, "..." and as many of its last folders as fit,
    /// else "..." and as much of its end as fits.
    /// </summary>
    public static string Shorten(string path, Func<string, bool> fits)
    {
        if (fits(path)) return path;
        char separator = path.Contains('\\') && !path.Contains('/') ? '\\' : '/';
        string[] parts = path.Split(separator);
        if (parts.Length > 2)
        {
            string head = parts[0] + separator + Ellipsis;
            for (int first = 2; first < parts.Length; first++)
            {
                string candidate = head + separator + string.Join(separator, parts, first, parts.Length - first);
                if (fits(candidate)) return candidate;
            }
        }
        for (int start = 1; start < path.Length; start++)
        {
            string candidate = Ellipsis + path[start..];
            if (fits(candidate)) return candidate;
        }
        return Ellipsis;
    }
}
