using Tandrel.Desktop;

namespace Tandrel.Desktop.Tests;

public class OpenUrlTests
{
    /// <summary>
    /// The browser launcher gets the address as its one argument, shell characters and all, and no shell ever
    /// sees it. A stand-in xdg-open on the PATH writes down what it was given.
    /// </summary>
    [Fact]
    public void The_address_reaches_the_browser_as_one_argument_without_a_shell()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Directory.CreateTempSubdirectory("tandrel-open-url").FullName;
        string record = Path.Combine(dir, "args.txt"), planted = Path.Combine(dir, "planted");
        string fake = Path.Combine(dir, "xdg-open");
        File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string? path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", dir + ":" + path);
        try
        {
            string url = $"https://example.com/a b?x=1&y=$(touch {planted});z='q'";
            new DesktopPlatformServices().OpenUrl(new Uri(url));
            for (int i = 0; i < 100 && !File.Exists(record); i++) Thread.Sleep(50);
            string[] got = File.ReadAllLines(record);
            Assert.Equal("1", got[0]);
            Assert.Equal(new Uri(url).AbsoluteUri, got[1]);
            Assert.False(File.Exists(planted), "a shell ran the address");
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(dir, true);
        }
    }
}
