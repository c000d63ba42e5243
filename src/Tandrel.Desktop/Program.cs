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
using Tandrel.Content;

namespace Tandrel.Desktop;

public static class Program
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2, ExitNoWindow = 3;

    public static int Main(string[] args)
    {
        var startup = new StartupTrace();
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Tandrel: {e.Message}");
            return ExitUsage;
        }
        string version = new AppServices(Path.GetTempPath()).version;
        if (options.help) { Console.WriteLine(HostOptions.Usage); return ExitOk; }
        if (options.version) { Console.WriteLine($"Tandrel {version}"); return ExitOk; }

        string dataDir = Path.GetFullPath(options.dataDir ?? DataFolder.Default());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Tandrel: cannot use the data folder {dataDir}: {e.Message}");
            return ExitUsage;
        }
        string? content = ContentFolder.Find(options.contentDir);
        if (content is null)
        {
            Console.Error.WriteLine(options.contentDir is null
                ? "Tandrel: the content folder was not found next to the game or above the working folder; give it with --content DIR"
                : $"Tandrel: the content folder {options.contentDir} does not exist");
            return ExitUsage;
        }
        if (options.checkContent) return CheckContent(content);

        using var log = new LogFile(dataDir);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) ReportCrash(dataDir, ex, version, args);
        };
        try
        {
            return Run(options, dataDir, content, startup);
        }
        catch (Exception e) when (!TandrelGame.deviceCreated)
        {
            // Anything that fails before the graphics device exists is the window or GL failing to open.
            LogFile.Error("No window can be opened here (is there a display? DISPLAY=" +
                (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + $"): {e.GetType().Name}: {e.Message}");
            return ExitNoWindow;
        }
        catch (Exception e)
        {
            ReportCrash(dataDir, e, version, args);
            return ExitFailed;
        }
    }

    private static int Run(HostOptions options, string dataDir, string content, StartupTrace startup)
    {
        // First, so the work that needs no window runs while everything else here and the window are set up.
        StartupWork work = StartupWork.Begin(content, loadGame: !options.selfTest && options.benchSprites <= 0, startup);
        var runtime = new GameRuntime(new AppServices(dataDir) { platform = new DesktopPlatformServices() });
        GameRuntime.Current = runtime;
        GlobalRandom.InitState(options.seed ?? Environment.TickCount);
        // The first run plays the seed given; without one the game draws its own, as it does from the title.
        if (options.seed is int seed) Flow.GameManager.seed = seed;
        LogFile.Info($"Tandrel {runtime.app.version} starting; data folder {dataDir}, content {content}");

        if (options.benchSprites > 0)
        {
            var bench = new SpriteBench(options.benchSprites);
            using var benchGame = new TandrelGame(options, runtime, content, bench.Start, uncapped: true, work: work);
            benchGame.Run();
            bench.PrintResults();
            return ExitOk;
        }

        SelfTestProbe.Settings? selfTest = null;
        HostOptions hostOptions = options;
        if (options.selfTest)
        {
            selfTest = new SelfTestProbe.Settings
            {
                reportPath = Path.Combine(dataDir, SelfTestProbe.ReportFileName),
                screenshotPath = Path.GetFullPath(options.screenshot ?? Path.Combine(dataDir, SelfTestProbe.ScreenshotFileName)),
                frames = options.frames ?? SelfTestFrames,
            };
            // The probe ends the self-test itself, after its screenshot and report.
            hostOptions = new HostOptions { fullscreen = options.fullscreen, mute = options.mute, width = options.width, height = options.height };
        }

        startup.Mark("set-up");
        using var game = new TandrelGame(hostOptions, runtime, content, g =>
        {
            if (selfTest is null && RegisterGameScenes(runtime, content, work.game) is string first) runtime.scenes.LoadNow(first);
            else runtime.scenes.LoadNow(DiagnosticScene.Name, scene => DiagnosticScene.Build(scene, g, selfTest));
        }, work: work);
        game.Run();
        LogFile.Info("Tandrel closed");
        return ExitOk;
    }

    public const string TitleSceneName = "Title";

    /// <summary>
    /// Reads the game's content and registers its scenes; returns the scene to open first: the title, or while
    /// the game has none, a run. Content that does not load is said in the log, and the window shows the
    /// diagnostic scene instead of failing.
    /// </summary>
    internal static string? RegisterGameScenes(GameRuntime runtime, string content, Task<GameContent>? loading = null)
    {
        GameContent loaded;
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Loaded on a worker since the process started, while the window opened; read here when nobody began it.
            loaded = loading?.GetAwaiter().GetResult() ?? GameContent.Load(content, SoundBank.Load(Path.Combine(content, "audio")));
            Scenes.MainScene.Register(runtime, loaded);
            LogFile.Info($"Content read in {watch.ElapsedMilliseconds} ms");
        }
        catch (Exception e) when (e is ContentException or SoundBankException or IOException or UnauthorizedAccessException or FormatException)
        {
            LogFile.Error($"The game's content could not be read, showing the diagnostic scene: {e.Message}");
            return null;
        }
        if (runtime.scenes.IsRegistered(TitleSceneName)) return TitleSceneName;
        // A run that ends goes back to the title; with none yet, the next run starts instead of the game stopping.
        runtime.scenes.Register(TitleSceneName, scene =>
        {
            Flow.GameManager.seed = 0; // as if the title's seed field were left empty
            Scenes.MainScene.Build(scene, loaded.normal.stages, loaded.hard.stages, loaded.items);
        });
        LogFile.Info("There is no title scene in this build yet; starting a run, and another when it ends");
        return Scenes.MainScene.Name;
    }

    /// <summary>Frames the self-test runs when no --frames is given: long enough to see the sound and the pulse.</summary>
    public const int SelfTestFrames = 240;

    /// <summary>Every content file loaded and checked by the game library's checker; each problem printed, non-zero if any.</summary>
    private static int CheckContent(string content) => ContentCheck.Run(content, Console.Out) == 0 ? ExitOk : ExitFailed;

    private static void ReportCrash(string dataDir, Exception e, string version, string[] args)
    {
        string? path = CrashReport.Write(dataDir, e, version, args);
        Console.Error.WriteLine($"Tandrel stopped on an unexpected error: {e.Message}");
        if (path is not null) Console.Error.WriteLine($"A crash report was written to {path}");
    }
}
