using System.Diagnostics;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Scenes;

namespace Tandrel.Bench;

/// <summary>
/// Whole runs flown by the bot, headless: one Normal run on one thread as fast as it goes (frames a second, and how
/// many times real time that is), the bytes the bot's own step makes while it flies the first stage, and the wall time
/// of the balance report's runs spread over every core.
/// </summary>
public static class AutoplayRun
{
    private const int Seed = 123456;

    public static void Run(int balanceRuns)
    {
        Console.WriteLine($"Release={BossRun.IsRelease()}  {Environment.ProcessorCount} cores  .NET {Environment.Version}  GC server={System.Runtime.GCSettings.IsServerGC}");
        string content = BossRun.FindContent();
        GameContent loaded = GameContent.Load(content, SoundBank.Load(Path.Combine(content, "audio")));

        // A first run warms the code up; the second is measured.
        var settings = new RunSettings(Seed, GameManager.GameMode.Normal, PlayerController.AircraftType.Type_A);
        HeadlessRun.Play(loaded, settings with { stages = 1 });
        var watch = Stopwatch.StartNew();
        RunResult run = HeadlessRun.Play(loaded, settings);
        double seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"one Normal run, seed {Seed}, one thread: {run.frames} frames ({run.stage} stages, {(run.won ? "won" : "lost")}) in {seconds:0.00} s = "
            + $"{run.frames / seconds:0} frames/s, {run.frames / 60.0 / seconds:0}x real time");

        BotBytes(loaded);

        var runs = Enumerable.Range(0, balanceRuns).Select(i => settings with { seed = GameManager.MinDrawnSeed + i }).ToList();
        watch.Restart();
        RunResult[] results = BalanceReport.PlayAll(loaded, runs, Environment.ProcessorCount);
        double wall = watch.Elapsed.TotalSeconds;
        long frames = results.Sum(r => (long)r.frames);
        Console.WriteLine($"balance report, {balanceRuns} Normal runs on {Environment.ProcessorCount} threads: {wall:0.0} s wall, {frames} frames, {frames / wall:0} frames/s in all, "
            + $"{results.Count(r => r.error is not null)} failed");
    }

    /// <summary>The bot's step alone, over the first stage: what it allocates is garbage the game never made.</summary>
    private static void BotBytes(GameContent content)
    {
        string folder = Directory.CreateTempSubdirectory("tandrel-bot").FullName;
        try
        {
            using var host = new HeadlessHost(folder, Seed);
            GameManager.seed = Seed;
            GameManager.gameMode = GameManager.GameMode.Normal;
            GameManager.aircraftType = PlayerController.AircraftType.Type_A;
            MainScene.Register(host.runtime, content);
            host.runtime.scenes.Register(GameScenes.TitleSceneName, _ => { });
            host.Load(MainScene.Name);
            GameManager manager = GameManager.FindGameManagerInWorld()!;
            host.Tick();
            var bot = new Bot(new BotView(manager), host.input);
            long bytes = 0, steps = 0, stepTicks = 0;
            int allocating = 0;
            while (manager.stageCounter == 1 && steps < 20_000)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                bot.Step();
                stepTicks += Stopwatch.GetTimestamp() - t0;
                long made = GC.GetAllocatedBytesForCurrentThread() - a0;
                // The first steps fill the bot's lists to their working size.
                if (steps > 60)
                {
                    bytes += made;
                    if (made > 0) allocating++;
                }
                steps++;
                host.Tick();
            }
            Console.WriteLine($"the bot's step over stage 1: {steps} steps, {stepTicks * 1e6 / Stopwatch.Frequency / steps:0.0} us each, "
                + $"{bytes} bytes after its first second ({allocating} steps allocated)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
