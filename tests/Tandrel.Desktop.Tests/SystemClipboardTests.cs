using Tandrel.Desktop;

namespace Tandrel.Desktop.Tests;

/// <summary>The clipboard programs the share panel copies through, and the file manager it opens the folder with.</summary>
public class SystemClipboardTests
{
    private const string Text = "Hard\nScore 12345\n#Tandrel \nhttps://example.com/post";

    public static TheoryData<string, string[], bool> Programs => new()
    {
        // A program that takes its input and ends well.
        { "cat", [], true },
        // One that is not installed, and one that refuses (no display to hold the text).
        { "tandrel-no-such-clipboard-program", [], false },
        { "false", [], false },
    };

    [Theory]
    [MemberData(nameof(Programs))]
    public void A_copy_works_only_when_the_program_takes_the_text(string program, string[] arguments, bool copied)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(copied, new SystemClipboard([new SystemClipboard.Tool(program, arguments)]).Copy(Text));
    }

    [Fact]
    public void The_next_program_is_tried_when_one_is_missing_and_none_at_all_is_a_failure()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(new SystemClipboard([new SystemClipboard.Tool("tandrel-no-such-clipboard-program", []), new SystemClipboard.Tool("cat", [])]).Copy(Text));
        Assert.False(new SystemClipboard([]).Copy(Text));
    }

    /// <summary>
    /// Like xclip, the stand-in reads the text and leaves a copy of itself behind holding its output pipes while it
    /// ends: the copy counts as done at that end, and does not wait for the pipes to close.
    /// </summary>
    [Fact]
    public void A_program_that_leaves_a_copy_of_itself_serving_the_clipboard_is_not_waited_for()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Directory.CreateTempSubdirectory("tandrel-clipboard").FullName;
        string received = Path.Combine(dir, "received.txt"), pid = Path.Combine(dir, "pid.txt");
        try
        {
            var clipboard = new SystemClipboard([new SystemClipboard.Tool("/bin/sh", ["-c", $"cat > '{received}'; sleep 300 & echo $! > '{pid}'"])],
                timeout: TimeSpan.FromSeconds(20));
            Task<bool> copying = Task.Run(() => clipboard.Copy(Text));
            Assert.True(copying.Wait(TimeSpan.FromSeconds(10)), "the copy waited for the pipes of the copy left behind");
            Assert.True(copying.Result);
            Assert.Equal(Text, File.ReadAllText(received));
        }
        finally
        {
            if (File.Exists(pid) && int.TryParse(File.ReadAllText(pid).Trim(), out int id))
            {
                try { System.Diagnostics.Process.GetProcessById(id).Kill(); }
                catch (ArgumentException) { }
            }
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_folder_that_is_not_there_or_a_file_manager_that_cannot_start_is_reported_not_thrown()
    {
        Assert.False(new DesktopPlatformServices(new SystemClipboard([])).OpenFolder(Path.Combine(Path.GetTempPath(), "tandrel-no-such-folder-" + Guid.NewGuid())));
        Assert.False(new DesktopPlatformServices(new SystemClipboard([])).OpenFolder("relative/folder"));
        Assert.False(DesktopPlatformServices.Launch("tandrel-no-such-file-manager", Path.GetTempPath()));
    }
}
