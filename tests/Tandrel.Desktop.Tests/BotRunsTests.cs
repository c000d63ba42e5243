/*
 * Exercises the bot-run command line at two depths. Flag reading and its refusals go through
 * HostOptions.Parse alone, with each refusal repeated through Program.Main for its exit code. The
 * last test plays a real one-stage run twice through the Run helper, which parses the arguments
 * and captures the printed line, and compares the results and the replay left in a temporary data
 * folder.
 */
using Tandrel.Player;

namespace Tandrel.Desktop.Tests;

/// <summary>The bot's runs from the command line: their flags, and one run's line.</summary>
public class BotRunsTests
{
    [Fact]
    public void TheBotRunsFlagsAreRead()
    {
        // Mode and aircraft are given in the wrong letter case on purpose: HARD must come back as
        // Hard and type_c as Type_C.
        HostOptions o = HostOptions.Parse(["--headless", "--autoplay", "--seed", "123456", "--mode", "HARD", "--aircraft", "type_c", "--stages", "2"]);
        Assert.True(o.headless && o.autoplay && !o.balance);
        Assert.Equal((123456, "Hard", "Type_C", 2), (o.seed, o.mode, o.aircraft, o.stages));
        // An aircraft may also be given by number, here 7, and comes back as its enum name; the
        // minus of -5 must not make the seed look like a flag.
        Assert.Equal(nameof(PlayerController.AircraftType.NoShot), HostOptions.Parse(["--headless", "--autoplay", "--seed", "-5", "--aircraft", "7"]).aircraft);
        HostOptions b = HostOptions.Parse(["--balance", "--runs", "40", "--mode", "endless"]);
        // The cast gives the expected tuple the nullable type of b.seed; a balance run without
        // --seed parses and leaves it null.
        Assert.Equal((true, 40, "Endless", (int?)null), (b.balance, b.runs, b.mode, b.seed));
    }

    /// <summary>
    /// Rows are split at single spaces, so no argument can hold one. In the last row only 47 seeds
    /// lie above 2147483600 before 2147483647, too few for 100 runs.
    /// </summary>
    [Theory]
    [InlineData("--headless --autoplay --seed 99999999999", "--seed takes a whole number")]
    [InlineData("--headless --autoplay --seed 0", "--seed 0 draws a fresh seed")]
    [InlineData("--headless --autoplay", "--autoplay needs --seed")]
    [InlineData("--headless --autoplay --seed 123456 --mode easy", "--mode takes one of Normal, Hard, Endless")]
    [InlineData("--headless --autoplay --seed 123456 --aircraft Type_Z", "--aircraft takes one of Type_A")]
    [InlineData("--headless --autoplay --seed 123456 --aircraft 8", "--aircraft takes one of")]
    [InlineData("--headless --autoplay --seed 123456 --stages 0", "--stages takes a whole number from 1")]
    [InlineData("--autoplay --seed 123456", "give --headless with it")]
    [InlineData("--headless --seed 123456", "--headless needs --autoplay")]
    [InlineData("--headless --autoplay --balance --seed 123456", "give one")]
    [InlineData("--headless --autoplay --seed 123456 --sandbox combat", "--sandbox is for the window")]
    [InlineData("--stages 2", "--stages is for the bot's runs")]
    [InlineData("--headless --autoplay --seed 123456 --runs 5", "--runs is the number of runs of --balance")]
    [InlineData("--balance --runs 0", "--runs takes a whole number from 1")]
    [InlineData("--balance --seed 2147483600 --runs 100", "goes past the largest seed")]
    public void AWrongBotRunFlagSaysWhatIsWrongAndExits2(string args, string message)
    {
        string[] split = args.Split(' ');
        FormatException e = Assert.Throws<FormatException>(() => HostOptions.Parse(split));
        Assert.Contains(message, e.Message);
        Assert.Equal(Program.ExitUsage, Program.Main(split));
    }

    [Fact]
    public void TheSameCommandPrintsTheSameLineAndKeepsOneReplay()
    {
        string data = Directory.CreateTempSubdirectory("tandrel-botrun").FullName;
        try
        {
            string[] args = ["--headless", "--autoplay", "--seed", "654321", "--stages", "1", "--aircraft", "Type_B", "--data-dir", data];
            (int exit, string line) first = Run(args), second = Run(args);
            Assert.Equal(Program.ExitOk, first.exit);
            // The line includes the replay's path, so equality also requires both runs to name the
            // same file.
            Assert.Equal(first, second);
            Assert.Matches("""^\{"version":"[^"]+","seed":654321,"mode":"normal","aircraft":"Type_B","stage":1,"cleared":1,"score":[1-9][0-9]*,""", first.line);
            string replay = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays")));
            Assert.Contains($"\"replay\":\"{replay}\"", first.line);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Needs --data-dir among the arguments, as dataDir is passed on as non-null. Trimming the end
    /// keeps the line break out of the comparisons.
    /// </summary>
    private static (int exit, string line) Run(string[] args)
    {
        HostOptions options = HostOptions.Parse(args);
        var output = new StringWriter();
        int exit = BotRuns.Run(options, Repository.Content(), options.dataDir!, output);
        return (exit, output.ToString().TrimEnd());
    }
}
