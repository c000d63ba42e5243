using Tandrel.Desktop;

namespace Tandrel.Desktop.Tests;

public class WindowSizeTests
{
    [Theory]
    // The default window on a desktop with room for it.
    [InlineData(null, null, 1920, 1200, 540, 960)]
    // The default on a short desktop: shrunk to 90 % of its height, 9:16 kept.
    [InlineData(null, null, 1366, 768, 388, 691)]
    // An asked size that fits is kept as it is.
    [InlineData(800, 600, 1920, 1200, 800, 600)]
    // An asked size larger than the desktop is shrunk to fit it with its shape kept.
    [InlineData(3000, 3000, 1200, 1100, 990, 990)]
    [InlineData(16384, 120, 1920, 1080, 1728, 64)]
    // A desktop whose size is not known leaves the size asked for.
    [InlineData(4000, 3000, 0, 0, 4000, 3000)]
    public void The_window_fits_the_desktop(int? w, int? h, int deskW, int deskH, int fw, int fh)
    {
        Assert.Equal((fw, fh), WindowSize.Starting(w, h, deskW, deskH));
    }
}
