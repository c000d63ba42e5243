/*
 * Plays the game without a window and turns the outcome into an exit code. Run loads the content
 * once, then either hands a list of seeded settings to the balance report or plays one seed and
 * writes its JSON line. Both paths build their settings through the same helper.
 */
using Tandrel.Content;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Scenes;

namespace Tandrel.Desktop;

/// <summary>The bot's runs from the command line: one run's line of JSON, or the balance report of many.</summary>
public static class BotRuns
{
    /// <summary>
    /// A single run needs options.seed to be set, as reading its Value throws otherwise; only the
    /// balance path has a default seed.
    /// </summary>
    public static int Run(HostOptions options, string contentDir, string dataDir, TextWriter? output = null)
    {
        output ??= Console.Out;
        GameContent content;
        try { content = GameScenes.LoadContent(contentDir); }
        catch (Exception e) when (GameScenes.IsContentProblem(e))
        {
            Console.Error.WriteLine($"Tandrel: the game's content could not be read: {e.Message}");
            return Program.ExitFailed;
        }
        if (options.balance)
        {
            // Seeds are consecutive: a first seed of 100 with three runs gives 100, 101 and 102,
            // so the same options repeat the same set.
            int first = options.seed ?? HostOptions.DefaultBalanceSeed;
            var runs = Enumerable.Range(0, options.runs ?? HostOptions.DefaultBalanceRuns)
                .Select(i => Settings(options, first + i)).ToList();
            RunResult[] results = BalanceReport.Run(content, runs, Environment.ProcessorCount, output);
            // One run with an error is enough to fail the whole report.
            return results.Any(r => r.error is not null) ? Program.ExitFailed : Program.ExitOk;
        }
        // The balance report's runs are measured and dropped; a single run keeps its replay like any other.
        RunResult result = HeadlessRun.Play(content, Settings(options, options.seed!.Value) with { replayDataDir = dataDir });
        output.WriteLine(result.ToJsonLine());
        return result.error is null ? Program.ExitOk : Program.ExitFailed;
    }

    /// <summary>
    /// Enum.Parse is case-sensitive and throws ArgumentException on an unknown name, so mode and
    /// aircraft must already be valid; omitted stages become 0.
    /// </summary>
    private static RunSettings Settings(HostOptions options, int seed) =>
        new(seed, options.mode is null ? GameManager.GameMode.Normal : Enum.Parse<GameManager.GameMode>(options.mode),
            options.aircraft is null ? PlayerController.AircraftType.Type_A : Enum.Parse<PlayerController.AircraftType>(options.aircraft))
        { stages = options.stages ?? 0 };
}
