using Tandrel.Flow;
using Tandrel.Scenes;
using Tandrel.Services;
using Tandrel.Tests.Content;
using Tandrel.Tests.Flow;
using Tandrel.Tests.Title;
using Tandrel.Title;

namespace Tandrel.Tests.Services;

/// <summary>Sharing the result: the screenshot written afresh, the text built from the last run, and the desktop's share panel.</summary>
public sealed class ResultSharingTests
{
    private sealed class RecordingSheet : IShareSheet
    {
        public readonly List<(string text, string link, string? imagePath, string? picture)> opened = new();

        public void Open(string text, string link, string? imagePath) =>
            opened.Add((text, link, imagePath, imagePath is not null && File.Exists(imagePath) ? File.ReadAllText(imagePath) : null));
    }

    /// <summary>The machine under the game: a clipboard and a file manager that work or not, and what they were given.</summary>
    private sealed class Machine(bool clipboard, bool fileManager) : IPlatformServices
    {
        public readonly List<string> copied = new(), folders = new();
        public void OpenUrl(Uri address) { }
        public bool CopyText(string text) { copied.Add(text); return clipboard; }
        public bool OpenFolder(string path) { folders.Add(path); return fileManager; }
    }

    /// <summary>What the window does with a screenshot that has come due: writes it, or tells the game the disk refused it.</summary>
    private static void WriteDueScreenshots(HeadlessHost host, string picture)
    {
        var due = new List<string>();
        host.runtime.app.TakeDueScreenshots(host.time.FrameCount, due);
        foreach (string path in due)
        {
            try { File.WriteAllText(path, picture); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { host.runtime.app.ScreenshotFailed(path); }
        }
    }

    private static string ImagePath(TitleFixture f) => f.folder.path + "/" + ShareManager.ImageFileName;

    private static Button ShareButton(TitleFixture f) => (Button)f.title.GetComponent<SharePanel>()!.returnFocus!;

    [Fact]
    public void A_hard_run_of_12345_is_shared_with_its_exact_text_the_link_and_its_own_screenshot_never_the_old_one()
    {
        using var f = new TitleFixture(lastScore: 12345, mode: GameManager.GameMode.Hard);
        var sheet = new RecordingSheet();
        ShareManager.sheet = sheet;
        File.WriteAllText(ImagePath(f), "the last share's picture");

        // Keys reach the share control beside Play Again.
        f.Key(KeyCode.RightArrow);
        Assert.Same(ShareButton(f), f.focused);
        f.Key(KeyCode.Return);
        // The capture is slow to come: the old picture is gone and the sheet waits for the new one.
        f.host.Tick(10);
        Assert.False(File.Exists(ImagePath(f)));
        Assert.Empty(sheet.opened);
        // The picture shows no focus frame; the focus comes back once it is taken.
        Assert.Null(f.focused);
        WriteDueScreenshots(f.host, "this share's picture");
        f.host.Tick();
        Assert.Same(ShareButton(f), f.focused);

        (string text, string link, string? imagePath, string? picture) = Assert.Single(sheet.opened);
        Assert.Equal("Hard\nScore 12345\n#Tandrel \n", text);
        Assert.Equal(ShareManager.Link, link);
        Assert.StartsWith("https://", link);
        Assert.Equal(ImagePath(f), imagePath);
        Assert.Equal("this share's picture", picture);
        Assert.Contains(f.host.logged, l => l.message == ShareManager.SharedLogLine);

        // A second share right after: again the sheet waits for a picture of its own.
        f.title.GetComponent<ShareManager>()!.ShareResult();
        f.host.Tick(3);
        Assert.Single(sheet.opened);
        WriteDueScreenshots(f.host, "the second picture");
        f.host.Tick();
        Assert.Equal(2, sheet.opened.Count);
        Assert.Equal("the second picture", sheet.opened[1].picture);
    }

    [Fact]
    public void A_press_while_the_picture_is_being_taken_starts_no_second_share()
    {
        using var f = new TitleFixture(lastScore: 50, mode: GameManager.GameMode.Normal);
        var sheet = new RecordingSheet();
        ShareManager.sheet = sheet;
        ShareManager share = f.title.GetComponent<ShareManager>()!;
        share.ShareResult();
        f.host.Tick();
        share.ShareResult();
        f.host.Tick();
        WriteDueScreenshots(f.host, "picture");
        f.host.Tick(5);
        Assert.Single(sheet.opened);
        Assert.Equal("Normal\nScore 50\n#Tandrel \n", sheet.opened[0].text);
    }

    [Fact]
    public void An_endless_run_whose_loop_turned_hard_is_shared_as_endless()
    {
        using var run = new RunFixture(GameManager.GameMode.Endless);
        for (int stage = 1; stage <= 5; stage++)
        {
            run.StartPlaying();
            run.ClearStage();
        }
        run.StartPlaying();
        Assert.Equal(GameManager.Difficulty.Hard, run.manager.difficulty);
        run.manager.AddScore(4321, applyMultiplier: false);
        run.manager.GameOver();
        run.host.RunSeconds(GameManager.LoadTitleDelay + 0.1f);
        Assert.Equal(1, run.titleLoads);

        run.host.Load(s => TitleScene.Build(s, ShippedContent.Value), TitleScene.Name);
        run.host.Tick();
        var sheet = new RecordingSheet();
        ShareManager.sheet = sheet;
        run.host.scene.FindWithTag(TagNames.GameController)!.GetComponent<ShareManager>()!.ShareResult();
        run.host.Tick();
        WriteDueScreenshots(run.host, "picture");
        run.host.Tick();

        Assert.Equal($"Endless\nScore {GameManager.lastScore}\n#Tandrel \n", Assert.Single(sheet.opened).text);
        Assert.True(GameManager.lastScore >= 4321);
    }

    public static TheoryData<bool, bool, string, string> Machines => new()
    {
        { true, true, SharePanel.CopiedText, SharePanel.FolderOpenedText },
        // No display server offering a clipboard, no file manager: the panel says so and the picture is still there.
        { false, false, SharePanel.NotCopiedText, SharePanel.FolderNotOpenedText },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_panel_says_where_the_picture_is_and_whether_the_text_is_on_the_clipboard(bool clipboard, bool fileManager, string clipboardLine,
        string folderLine)
    {
        using var f = new TitleFixture(lastScore: 900, mode: GameManager.GameMode.Normal);
        var machine = new Machine(clipboard, fileManager);
        f.host.runtime.app.platform = machine;
        ShareManager.sheet = new LocalShareSheet();
        SharePanel panel = f.title.GetComponent<SharePanel>()!;
        Button share = ShareButton(f);

        share.Press();
        f.host.Tick();
        WriteDueScreenshots(f.host, "picture");
        f.host.Tick();

        Assert.Equal("Normal\nScore 900\n#Tandrel \n" + ShareManager.Link, Assert.Single(machine.copied));
        Assert.True(panel.isOpen && panel.root.activeInHierarchy);
        Assert.True(File.Exists(ImagePath(f)));
        Assert.Equal(SharePanel.SavedText, panel.pictureText.text);
        // The folder's line fits its box in the game's font, and it ends as the folder does.
        Font font = Font.Load(Path.Combine(ShippedContent.Value.folder, GameContent.FontFile));
        Assert.True(font.MeasureWidth(panel.folderText.text, panel.folderText.fontSize) <= panel.folderText.rectTransform!.rect.width);
        Assert.EndsWith(f.folder.path[^8..], panel.folderText.text);
        Assert.Equal(clipboardLine, panel.clipboardText.text);
        Assert.Equal("Normal\nScore 900\n#Tandrel \n" + ShareManager.Link, panel.sharedText.text);
        Assert.Same(panel.openFolderButton, f.focused);
        // The result's controls rest under it: a click on Main Menu lands on the panel's shade.
        Assert.All(panel.behind, b => Assert.False(b.interactable));
        Button menu = (Button)panel.behind[2];
        f.host.scene.ui.ClickAt(menu.rectTransform!.GetScreenRect().center);
        f.host.Tick();
        Assert.Equal(TitleManager.State.Result, f.state);
        Assert.True(panel.isOpen);

        f.host.scene.ui.ClickAt(panel.openFolderButton.rectTransform!.GetScreenRect().center);
        Assert.Equal(Path.GetFullPath(f.folder.path), Assert.Single(machine.folders));
        Assert.Equal(folderLine, panel.statusText.text);

        // Escape (the pad's B) closes it and hands the focus back to the share control.
        f.Key(KeyCode.Escape);
        Assert.False(panel.isOpen || panel.root.activeSelf);
        Assert.Equal(TitleManager.State.Result, f.state);
        Assert.All(panel.behind, b => Assert.True(b.interactable));
        Assert.Same(share, f.focused);
    }

    [Fact]
    public void A_data_folder_that_refuses_the_picture_ends_the_wait_and_the_panel_says_it_could_not_be_saved()
    {
        using var f = new TitleFixture(lastScore: 7, mode: GameManager.GameMode.Hard);
        var machine = new Machine(clipboard: true, fileManager: true);
        f.host.runtime.app.platform = machine;
        ShareManager.sheet = new LocalShareSheet();
        // A folder where the picture would go: the disk will not take the file.
        Directory.CreateDirectory(ImagePath(f));

        ShareButton(f).Press();
        f.host.Tick();
        WriteDueScreenshots(f.host, "picture");
        f.host.Tick();

        SharePanel panel = f.title.GetComponent<SharePanel>()!;
        Assert.True(panel.isOpen);
        Assert.False(panel.shown!.Value.saved);
        Assert.Equal(SharePanel.NotSavedText, panel.pictureText.text);
        Assert.Equal(SharePanel.RefusedText, panel.fileText.text);
        // The text still goes on the clipboard, and Close has the focus: there is no picture to go and look at.
        Assert.Equal("Hard\nScore 7\n#Tandrel \n" + ShareManager.Link, Assert.Single(machine.copied));
        Assert.Same(panel.closeButton, f.focused);
        Assert.Contains(f.host.logged, l => l.level == LogLevel.Warning && l.message.Contains(ShareManager.ImageFileName));
        Assert.False(f.title.GetComponent<ShareManager>()!.isSharing);
    }

    public static TheoryData<string, int, string> Folders => new()
    {
        { "/home/ann/.local/share/Tandrel", 40, "/home/ann/.local/share/Tandrel" },
        { "/home/annabelle-longname/.local/share/Tandrel", 30, "/.../.local/share/Tandrel" },
        { "/home/annabelle-longname/.local/share/Tandrel", 16, "/.../Tandrel" },
        { @"C:\Users\Annabelle\AppData\Roaming\Tandrel", 30, @"C:\...\AppData\Roaming\Tandrel" },
        { "/a-single-folder-name-far-too-long-for-the-line", 20, "...long-for-the-line" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_folder_too_long_for_its_line_keeps_its_root_and_its_last_folders(string folder, int characters, string shown)
    {
        string fitted = SharePanel.Shorten(folder, line => line.Length <= characters);
        Assert.True(fitted.Length <= characters);
        Assert.Equal(shown, fitted);
    }
}
