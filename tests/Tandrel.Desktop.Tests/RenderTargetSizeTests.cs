using Tandrel.Desktop;

namespace Tandrel.Desktop.Tests;

public class RenderTargetSizeTests
{
    [Theory]
    [InlineData(540, 960, 1f, 16384, 540, 960)]
    [InlineData(540, 960, 1.5f, 16384, 810, 1440)]
    [InlineData(540, 960, 0.5f, 16384, 270, 480)]
    // A window too wide for the graphics card's largest texture: shrunk to it with the window's shape kept.
    [InlineData(17000, 200, 1f, 16384, 16384, 193)]
    // The supersampled target of a large window is held to the limit as well.
    [InlineData(3840, 11000, 1.5f, 16384, 5720, 16384)]
    [InlineData(1, 1, 0.1f, 16384, 1, 1)]
    // A scale that is not a number draws at the window's own size.
    [InlineData(800, 600, float.NaN, 16384, 800, 600)]
    public void The_target_follows_the_scale_within_the_largest_texture(int w, int h, float scale, int maxSide, int tw, int th)
    {
        Assert.Equal((tw, th), RenderTargetSize.Fit(w, h, scale, maxSide));
    }
}
