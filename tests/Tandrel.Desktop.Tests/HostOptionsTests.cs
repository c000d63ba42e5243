/*
 * Pins down how HostOptions.Parse turns a command line into options and how it refuses a bad one.
 * One test reads values back from well-formed command lines. A table of wrong command lines is
 * matched against part of the message in the FormatException that Parse throws, and two further
 * tests cover paths: a screenshot path that is really a folder, and an empty argument. The tests
 * share no state, so they can run in any order.
 */
using Tandrel.Desktop;

namespace Tandrel.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        // Flags that may stand together go into one call. The others get calls of their own below,
        // because Parse refuses pairs such as --windowed with --fullscreen or --sandbox with
        // --bench-sandbox.
        HostOptions o = HostOptions.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--content", "c", "--fullscreen", "--size", "600X1000", "--frames", "30",
            "--screenshot", "s.png", "--seed", "-7", "--mute", "--self-test",
        });
        Assert.Equal("/tmp/d", o.dataDir);
        Assert.Equal("c", o.contentDir);
        Assert.True(o.fullscreen);
        // The size was given as 600X1000, so a capital X separates width from height as well as a
        // small one does.
        Assert.Equal((600, 1000), (o.width, o.height));
        Assert.Equal(30, o.frames);
        Assert.Equal("s.png", o.screenshot);
        // A value may begin with a single dash: -7 is read as the seed, while --mute after
        // --frames counts as a missing value.
        Assert.Equal(-7, o.seed);
        Assert.True(o.mute && o.selfTest);
        Assert.False(HostOptions.Parse(new[] { "--windowed" }).fullscreen);
        Assert.True(HostOptions.Parse(new[] { "--check-content" }).checkContent);
        Assert.True(HostOptions.Parse(new[] { "--list-components" }).listComponents);
        Assert.Equal("combat", HostOptions.Parse(new[] { "--sandbox", "combat" }).sandbox);
        Assert.Equal("boss", HostOptions.Parse(new[] { "--bench-sandbox", "boss" }).benchSandbox);
        // A number after "boss" picks one of the game's bosses; a flag after it is the next flag.
        Assert.Equal("boss 3", HostOptions.Parse(new[] { "--sandbox", "boss", "3" }).sandbox);
        // The 6 is joined to the boss with one space, and --mute is left over to be read as a
        // flag.
        Assert.Equal("boss 6", HostOptions.Parse(new[] { "--bench-sandbox", "boss", "6", "--mute" }).benchSandbox);
        // The var pattern matches whatever Parse returns; it is there to name the result inside
        // the expression, so that two fields can be compared as one tuple.
        Assert.Equal(("boss", 9), HostOptions.Parse(new[] { "--sandbox", "boss", "--frames", "9" }) is var o2 ? (o2.sandbox, o2.frames) : default);
        // Modes and aircraft in any case, handed on as the game spells them.
        Assert.Equal(("Endless", "Type_C"), HostOptions.Parse(new[] { "--mode", "endless", "--aircraft", "TYPE_C" }) is var o3 ? (o3.mode, o3.aircraft) : default);
        Assert.Equal("r.replay", HostOptions.Parse(new[] { "--replay", "r.replay" }).replay);
        Assert.Equal("r.replay", HostOptions.Parse(new[] { "--verify-replay", "r.replay" }).verifyReplay);
    }

    /// <summary>
    /// Each row is a command line and a fragment its message must hold. Numbers too large for an
    /// int belong to the range errors: --frames 99999999999 is above 2147483647 and must be
    /// answered with the allowed range, whereas --frames ten is told that a whole number is needed.
    /// </summary>
    [Theory]
    [InlineData("--nonsense", "unknown option")]
    [InlineData("--frames --mute", "needs a value")]
    [InlineData("--frames 0", "from 1 to")]
    [InlineData("--frames ten", "whole number")]
    [InlineData("--size 540", "WxH")]
    [InlineData("--size 10x960", "from 64 to")]
    [InlineData("--sise 540x960", "unknown option")]
    // Beyond what any window system or graphics card takes: refused before a window is tried.
    [InlineData("--size 40000x120", "from 64 to 16384")]
    [InlineData("--size 540x32767", "from 64 to 16384")]
    [InlineData("--seed 99999999999", "from -2147483648 to 2147483647")]
    [InlineData("--frames 99999999999", "from 1 to 2147483647")]
    [InlineData("--mode easy", "--mode takes one of Normal, Hard, Endless, not \"easy\"")]
    [InlineData("--mode 1", "not \"1\"")]
    [InlineData("--aircraft Type_E", "--aircraft takes one of Type_A, Type_B")]
    [InlineData("--aircraft", "needs a value")]
    [InlineData("--windowed --fullscreen", "--windowed and --fullscreen")]
    [InlineData("--fullscreen --windowed", "--windowed and --fullscreen")]
    [InlineData("--screenshot x.jpg", "PNG")]
    [InlineData("--screenshot shot", "PNG")]
    [InlineData("--sandbox fight", "takes one of combat, boss, boss 1, boss 2, boss 3, boss 4, boss 5, boss 6, items, not \"fight\"")]
    [InlineData("--sandbox boss 7", "not \"boss 7\"")]
    [InlineData("--sandbox combat 2", "not \"combat 2\"")]
    [InlineData("--sandbox Combat", "takes one of combat, boss")]
    [InlineData("--bench-sandbox nothing", "--bench-sandbox takes one of combat, boss")]
    [InlineData("--sandbox combat --self-test", "--self-test and --sandbox")]
    [InlineData("--bench-sprites 10 --sandbox boss", "--bench-sprites and --sandbox")]
    [InlineData("--sandbox combat --bench-sandbox boss", "--sandbox and --bench-sandbox")]
    [InlineData("--replay a --verify-replay b", "--replay and --verify-replay")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--verify-replay r --seed 5", "the replay plays the seed it was recorded with")]
    public void A_wrong_flag_is_refused_saying_what_is_wrong(string line, string message)
    {
        // Every space starts a new argument, so "--sandbox boss 7" becomes three, and a row cannot
        // hold a value that has a space in it.
        string[] args = line.Split(' ');
        // Assert.Throws accepts exactly FormatException; another exception type, even a derived
        // one, fails the test.
        FormatException e = Assert.Throws<FormatException>(() => HostOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_screenshot_at_a_folder_is_refused()
    {
        // The system adds random characters after the prefix, so the folder's name does not end in
        // .png. The message must still speak of the folder and not only of the PNG ending.
        string folder = Directory.CreateTempSubdirectory("tandrel-shot.png").FullName;
        try
        {
            FormatException e = Assert.Throws<FormatException>(() => HostOptions.Parse(new[] { "--screenshot", folder }));
            Assert.Contains("is a folder", e.Message);
            // The ending counts in capitals too, and the name is kept as typed.
            Assert.Equal("SHOT.PNG", HostOptions.Parse(new[] { "--screenshot", "SHOT.PNG" }).screenshot);
        }
        finally { Directory.Delete(folder); }
    }

    /// <summary>An empty folder or file name (a shell variable left unset) is no path at all.</summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--content")]
    [InlineData("--screenshot")]
    public void An_empty_path_is_refused(string flag)
    {
        // An empty string does follow the flag here, yet the message has to be the one for a flag
        // with nothing after it.
        FormatException e = Assert.Throws<FormatException>(() => HostOptions.Parse(new[] { flag, "" }));
        Assert.Contains(flag + " needs a value", e.Message);
    }
}
