using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tandrel.Desktop;

/// <summary>
/// While it lives, catches what native libraries print straight to the process's stderr: SDL probing for a Wayland
/// display, ALSA looking for a sound card, in lines the player can do nothing with. The console keeps the game's own
/// lines, which say what matters; the libraries' lines go to the log. On Windows nothing is caught.
/// </summary>
public sealed class NativeStderr : IDisposable
{
    private const int StderrDescriptor = 2;
    /// <summary>More than any library says while starting; the rest of a runaway is left unread.</summary>
    private const int MaxKeptBytes = 64 * 1024;

    private readonly string source;
    private readonly SafeFileHandle? capture;
    private readonly int saved = -1;

    /// <param name="source">What is starting, named in the log lines ("opening the window").</param>
    public NativeStderr(string source)
    {
        this.source = source;
        if (OperatingSystem.IsWindows()) return;
        // .NET's console writes through its own copy of stderr, taken when first used: take it now, so that the
        // game's lines written meanwhile still reach the console.
        Console.Error.Flush();
        string path = Path.Combine(Path.GetTempPath(), $"tandrel-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            capture = File.OpenHandle(path, FileMode.CreateNew, FileAccess.ReadWrite);
            File.Delete(path); // the open handle keeps the file; nothing is left behind, even by a crash
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            capture?.Dispose();
            capture = null;
            return;
        }
        saved = dup(StderrDescriptor);
        if (saved < 0 || dup2((int)capture.DangerousGetHandle(), StderrDescriptor) < 0)
        {
            if (saved >= 0) close(saved);
            saved = -1;
            capture.Dispose();
            capture = null;
        }
    }

    /// <summary>Puts stderr back and writes what was caught into the log, a line each.</summary>
    public void Dispose()
    {
        if (capture is null) return;
        dup2(saved, StderrDescriptor);
        close(saved);
        string caught;
        using (capture)
        {
            byte[] bytes = new byte[(int)Math.Min(RandomAccess.GetLength(capture), MaxKeptBytes)];
            int read = RandomAccess.Read(capture, bytes, 0);
            caught = Encoding.UTF8.GetString(bytes, 0, read);
        }
        foreach (string line in caught.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            LogFile.Info($"Native output while {source}: {line}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int descriptor);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int from, int to);

    [DllImport("libc")]
    private static extern int close(int descriptor);
}
