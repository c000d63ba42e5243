using Tandrel.Desktop;

namespace Tandrel.Desktop.Tests;

public class SdlVideoTests
{
    [Theory]
    [InlineData("x11", null, false)]
    [InlineData("wayland", "", false)]
    [InlineData("KMSDRM", null, false)]
    // No display: SDL draws into memory rather than fail.
    [InlineData("offscreen", null, true)]
    [InlineData("dummy", "", true)]
    // Asked for by name, an invisible driver is the player's choice.
    [InlineData("offscreen", "offscreen", false)]
    // SDL could not be asked: nothing to refuse.
    [InlineData(null, null, false)]
    public void Only_a_fallback_to_a_driver_that_shows_nothing_is_no_window(string? driver, string? asked, bool noWindow)
    {
        Assert.Equal(noWindow, SdlVideo.FellBackToNoWindow(driver, asked));
    }
}
