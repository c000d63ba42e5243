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
using Tandrel.Runs;
using Tandrel.Scenes;
using Tandrel.Services;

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
        if (options.listComponents) { GameScenes.ListComponents(Console.Out); return ExitOk; }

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
        if (options.verifyReplay is string verified) return VerifyReplay(verified, content, version);
        if (options.autoplay || options.balance) return BotRuns.Run(options, content, dataDir);

        using var log = new LogFile(dataDir);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) ReportCrash(dataDir, ex, version, args);
        };
        try
        {
            return Run(options, dataDir, content, log, startup);
        }
        catch (Exception e) when (!TandrelGame.deviceCreated)
        {
            // Anything that fails before the graphics device exists is the window or GL failing to open.
            LogFile.Error("No window can be opened here (is there a display? DISPLAY=" +
                (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + "): " + (e is NoDisplayException ? e.Message : $"{e.GetType().Name}: {e.Message}"));
            return ExitNoWindow;
        }
        catch (Exception e)
        {
            ReportCrash(dataDir, e, version, args);
            return ExitFailed;
        }
    }

    private static int Run(HostOptions options, string dataDir, string content, LogFile log, StartupTrace startup)
    {
        // First, so the work that needs no window runs while everything else here and the window are set up.
        StartupWork work = StartupWork.Begin(content, loadGame: !options.selfTest && options.benchSprites <= 0, startup);
        string? sandbox = options.sandbox ?? options.benchSandbox;
        Replay? replay = null;
        string? scratch = null;
        if (options.replay is string replayed)
        {
            try { replay = Replay.Load(replayed, new AppServices(dataDir).version); }
            catch (ReplayException e)
            {
                Console.Error.WriteLine($"Tandrel: {e.Message}");
                return ExitFailed;
            }
            // A replayed run is not one of the player's: its save file, run records and high scores stay apart.
            scratch = Directory.CreateTempSubdirectory("tandrel-replay-").FullName;
        }
        try
        {
            return Run(options, dataDir, content, log, startup, work, sandbox, replay, scratch ?? dataDir);
        }
        finally
        {
            if (scratch is not null) Directory.Delete(scratch, recursive: true);
        }
    }

    private static int Run(HostOptions options, string dataDir, string content, LogFile log, StartupTrace startup, StartupWork work, string? sandbox,
        Replay? replay, string gameDataDir)
    {
        var runtime = new GameRuntime(new AppServices(gameDataDir) { platform = new DesktopPlatformServices() });
        // One game, on this thread, for as long as the window is open: the window's own callbacks read it too.
        using GameRuntime.Scope running = runtime.Enter();
        runtime.Slot<ServiceClients>().shareSheet = new LocalShareSheet();
        log.Listen(runtime.log);
        LogFile.Info($"Tandrel {runtime.app.version} starting; data folder {dataDir}, content {content}");

        if (options.benchSprites > 0)
        {
            var bench = new SpriteBench(options.benchSprites);
            using var benchGame = OpenWindow(() => new TandrelGame(options, runtime, content, bench.Start, uncapped: true, work: work));
            benchGame.Run();
            bench.PrintResults();
            return ExitOk;
        }

        if (options.benchSandbox is string benched)
        {
            var bench = new SandboxBench(benched);
            using var benchGame = OpenWindow(() => new TandrelGame(options, runtime, content,
                g => bench.Start(g, GameScenes.Register(runtime, content, options.seed, work.game, benched, benchmark: true)), uncapped: true, work: work));
            benchGame.Run();
            bench.PrintResults();
            return bench.started ? ExitOk : ExitFailed;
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

        ReplayPlayer? replaying = replay is null ? null : new ReplayPlayer(runtime, replay);
        if (replay is not null && options.width is null && replay.runs.Count > 0)
        {
            // The drag is measured in the recorded screen's pixels: the window opens at that size.
            hostOptions = Clone(options);
            (hostOptions.width, hostOptions.height) = (replay.runs[0].input.screenWidth, replay.runs[0].input.screenHeight);
        }

        startup.Mark("set-up");
        GameStart? start = null;
        using var game = OpenWindow(() => new TandrelGame(hostOptions, runtime, content, g =>
        {
            if (selfTest is not null)
            {
                runtime.scenes.LoadNow(DiagnosticScene.Name, scene => DiagnosticScene.Build(scene, g, selfTest));
                return;
            }
            if (replaying is not null)
            {
                start = GameScenes.RegisterReplay(runtime, content, work.game);
                if (start.firstScene is string run)
                {
                    replaying.Prepare();
                    runtime.scenes.LoadNow(run);
                    replaying.Begin();
                    g.replaying = replaying;
                    return;
                }
            }
            else
            {
                // A seed, mode or aircraft on the command line starts a run at once; otherwise the title opens. Every
                // run played from either is recorded, and posts to the boards kept in the data folder.
                if (sandbox is null) runtime.Slot<ServiceClients>().gameServices = new LocalGameServices(LocalGameServices.OsUserName());
                start = GameScenes.Register(runtime, content, options.seed, work.game, sandbox, mode: options.mode, aircraft: options.aircraft,
                    sponsorClip: sandbox is null);
                if (start.firstScene is string first)
                {
                    g.rewardedAds = start.rewardedAds;
                    if (sandbox is null) g.recorder = Recorder(runtime, dataDir);
                    runtime.scenes.LoadNow(first);
                    return;
                }
            }
            foreach (ContentProblem problem in start.problems) Console.Error.WriteLine(problem);
            runtime.scenes.LoadNow(ContentProblemsScene.Name, scene => ContentProblemsScene.Build(scene, start.problems, g.font?.font));
        }, work: work));
        game.Run();
        LogFile.Info("Tandrel closed");
        // Content that could not be played is a failed start, however the window was closed.
        if (start is { started: false }) return ExitFailed;
        if (replaying?.divergence is { } diverged)
        {
            Console.Error.WriteLine($"Tandrel: the replay did not play as recorded: {diverged}");
            return ExitFailed;
        }
        return ExitOk;
    }

    /// <summary>Each run the window plays, once finished, is kept among the data folder's replays.</summary>
    private static ReplayRecorder Recorder(GameRuntime runtime, string dataDir)
    {
        var recorder = new ReplayRecorder(runtime);
        recorder.Finished += replay =>
        {
            try { LogFile.Info($"The run's replay is {ReplayStore.Keep(dataDir, replay)}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LogFile.Error($"The run's replay could not be written into {ReplayStore.Folder(dataDir)}: {e.Message}");
            }
        };
        return recorder;
    }

    /// <summary>A replay played without a window: 0 when it plays as it was recorded, 1 with where it did not.</summary>
    private static int VerifyReplay(string path, string content, string version)
    {
        Replay replay;
        try { replay = Replay.Load(path, version); }
        catch (ReplayException e)
        {
            Console.Error.WriteLine($"Tandrel: {e.Message}");
            return ExitFailed;
        }
        string scratch = Directory.CreateTempSubdirectory("tandrel-verify-").FullName;
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            ReplayVerdict verdict = GameScenes.VerifyReplay(replay, content, scratch);
            foreach (ContentProblem problem in verdict.problems) Console.Error.WriteLine(problem);
            if (verdict.problems.Count > 0) return ExitFailed;
            if (verdict.divergence is { } diverged)
            {
                Console.Error.WriteLine($"Tandrel: {path} did not play as recorded: {diverged}");
                return ExitFailed;
            }
            Console.WriteLine(FormattableString.Invariant(
                $"{path}: {verdict.frames} frames ({verdict.frames / 60f:0.#} s of play, {replay.checksums.Count} checksums) played as recorded in {watch.Elapsed.TotalSeconds:0.##} s"));
            return ExitOk;
        }
        finally { Directory.Delete(scratch, recursive: true); }
    }

    private static HostOptions Clone(HostOptions o) => new()
    {
        fullscreen = o.fullscreen, mute = o.mute, width = o.width, height = o.height, frames = o.frames, screenshot = o.screenshot,
        dataDir = o.dataDir, contentDir = o.contentDir, replay = o.replay,
    };

    /// <summary>Starting SDL and its window, whose native lines (a Wayland probe without a display) go to the log, not the console.</summary>
    private static TandrelGame OpenWindow(Func<TandrelGame> open)
    {
        using var native = new NativeStderr("opening the window");
        return open();
    }

    /// <summary>Frames the self-test runs when no --frames is given: long enough to see the sound and the pulse.</summary>
    public const int SelfTestFrames = 240;

    /// <summary>Every content file loaded and checked by the game library's checker; each problem on stderr, the verdict on stdout, non-zero if any.</summary>
    private static int CheckContent(string content) => GameScenes.CheckContent(content, Console.Out, Console.Error) == 0 ? ExitOk : ExitFailed;

    private static void ReportCrash(string dataDir, Exception e, string version, string[] args)
    {
        string? path = CrashReport.Write(dataDir, e, version, args);
        Console.Error.WriteLine($"Tandrel stopped on an unexpected error: {e.Message}");
        if (path is not null) Console.Error.WriteLine($"A crash report was written to {path}");
    }
}
