using System.Diagnostics;
using Tandrel.Runtime;
using Tandrel.Runtime.Audio;
using Tandrel.Runtime.Audio.Synth;
using Tandrel.Runtime.Content;
using Tandrel.Runtime.Devices;
using Tandrel.Runtime.Host;
using Tandrel.Runtime.Maths;
using Tandrel.Runtime.Physics;
using Tandrel.Runtime.Platform;
using Tandrel.Runtime.Rendering;
using Tandrel.Runtime.Text;
using Tandrel.Runtime.UI;
using Tandrel.Runtime.View;

namespace Tandrel.Desktop;

/// <summary>
/// The machine's own services: the system browser for checked web addresses, the file manager for a folder, the system
/// clipboard. Each program gets its argument as one item of a list, never as part of a shell line.
/// </summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    private readonly SystemClipboard clipboard;

    public DesktopPlatformServices(SystemClipboard? clipboard = null)
    {
        this.clipboard = clipboard ?? SystemClipboard.ForThisMachine();
    }

    public void OpenUrl(Uri address)
    {
        // The URL handler of Windows opens the default browser with the address as its single argument.
        if (OperatingSystem.IsWindows()) Launch("rundll32.exe", "url.dll,FileProtocolHandler", address.AbsoluteUri);
        else Launch(OperatingSystem.IsMacOS() ? "open" : "xdg-open", address.AbsoluteUri);
    }

    public bool CopyText(string text) => clipboard.Copy(text);

    /// <summary>True once the file manager's launcher has started; whether a file manager then shows up is the desktop's affair.</summary>
    public bool OpenFolder(string path)
    {
        // An absolute path starts with the root, so the launcher can never read it as one of its options.
        if (!Path.IsPathFullyQualified(path) || !Directory.Exists(path))
        {
            LogFile.Warning($"Could not open the folder {path}: it is not there");
            return false;
        }
        return Launch(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", path);
    }

    /// <summary>Starts <paramref name="program"/> with its arguments and does not wait for it; false (and a log line) when it cannot be started.</summary>
    public static bool Launch(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo { FileName = program, UseShellExecute = false };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using Process? p = Process.Start(start);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            LogFile.Warning($"Could not start {program} for {arguments[^1]}: {e.Message}");
            return false;
        }
    }
}
