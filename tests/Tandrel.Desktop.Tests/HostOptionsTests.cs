using Tandrel.Desktop;

namespace Tandrel.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        HostOptions o = HostOptions.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--content", "c", "--fullscreen", "--size", "600X1000", "--frames", "30",
            "--screenshot", "s.png", "--seed", "-7", "--mute", "--self-test",
        });
        Assert.Equal("/tmp/d", o.dataDir);
        Assert.Equal("c", o.contentDir);
        Assert.True(o.fullscreen);
        Assert.Equal((600, 1000), (o.width, o.height));
        Assert.Equal(30, o.frames);
        Assert.Equal("s.png", o.screenshot);
        Assert.Equal(-7, o.seed);
        Assert.True(o.mute && o.selfTest);
        Assert.False(HostOptions.Parse(new[] { "--fullscreen", "--windowed" }).fullscreen);
        Assert.True(HostOptions.Parse(new[] { "--check-content" }).checkContent);
        Assert.True(HostOptions.Parse(new[] { "--list-components" }).listComponents);
    }

    [Theory]
    [InlineData("--nonsense", "unknown option")]
    [InlineData("--frames --mute", "needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "whole number")]
    [InlineData("--size 540", "WxH")]
    [InlineData("--size 10x960", "at least 64")]
    [InlineData("--sise 540x960", "unknown option")]
    public void A_wrong_flag_is_refused_saying_what_is_wrong(string line, string message)
    {
        string[] args = line.Split(' ');
        FormatException e = Assert.Throws<FormatException>(() => HostOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>An empty folder or file name (a shell variable left unset) is no path at all.</summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--content")]
    [InlineData("--screenshot")]
    public void An_empty_path_is_refused(string flag)
    {
        FormatException e = Assert.Throws<FormatException>(() => HostOptions.Parse(new[] { flag, "" }));
        Assert.Contains(flag + " needs a value", e.Message);
    }
}
