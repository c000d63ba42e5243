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

/// <summary>Hands checked web addresses to the system's browser: the address is one argument, never a shell line.</summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    public void OpenUrl(Uri address)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            // The URL handler of Windows opens the default browser with the address as its single argument.
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using Process? p = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            LogFile.Warning($"Could not open {address.AbsoluteUri}: {e.Message}");
        }
    }
}
