using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Services;

namespace Tandrel.Scenes;

/// <summary>
/// The one door a host comes in by: it hands over the running game, the content folder and what the command line
/// says, and gets the game's scenes registered and the name of the one to open first.
/// </summary>
public static class GameScenes
{
    public const string TitleSceneName = "Title";
    /// <summary>The game's typeface in the content folder; the host draws every text with it.</summary>
    public const string FontFile = GameContent.FontFile;

    /// <summary>The test scenes a host may open instead of the game (<see cref="Register"/>'s <c>sandbox</c>).</summary>
    public static readonly IReadOnlyList<string> SandboxNames =
        [CombatSandbox.SandboxName, BossSandbox.SandboxName, .. Enumerable.Range(1, BossFightSandbox.BossCount).Select(BossFightSandbox.SceneName),
            ItemsSandbox.SandboxName];

    /// <summary>The game modes and aircraft a run may be started with from the command line, as the game names them.</summary>
    public static readonly IReadOnlyList<string> ModeNames = Enum.GetNames<GameManager.GameMode>();
    public static readonly IReadOnlyList<string> AircraftNames = Enum.GetNames<PlayerController.AircraftType>();

    /// <summary>Starts reading <paramref name="contentDir"/> on worker threads, for <see cref="Register"/> to take up.</summary>
    public static ContentLoading BeginLoading(string contentDir) => new(contentDir);

    /// <summary>
    /// Reads the game's content and registers its scenes on <paramref name="runtime"/>; says the scene to open first:
    /// the title, or a run straight away when the command line chose any of its seed, <paramref name="mode"/> or
    /// <paramref name="aircraft"/> (the rest as the title would leave them: a drawn seed, Normal, Type_A). Content
    /// that does not load registers nothing: the start then carries every problem the content check finds, so the
    /// host can show them all. <paramref name="loading"/> is the same folder already being read
    /// (<see cref="BeginLoading"/>). A <paramref name="sandbox"/> named in <see cref="SandboxNames"/> is the scene to
    /// open first instead; for a <paramref name="benchmark"/> a boss fight sandbox holds its boss in its heaviest
    /// state, without its line of text. With <paramref name="sponsorClip"/> the continue is paid for with the game's own
    /// sponsor clip (<see cref="SponsorClipAds"/>), which the start hands the host to move on between frames; without
    /// it no ad is ever ready and a lost last life ends the run.
    /// </summary>
    public static GameStart Register(GameRuntime runtime, string contentDir, int? seed, ContentLoading? loading = null, string? sandbox = null,
        bool benchmark = false, string? mode = null, string? aircraft = null, bool sponsorClip = false)
    {
        GameManager.GameMode? chosenMode = mode is null ? null : Enum.Parse<GameManager.GameMode>(mode, ignoreCase: true);
        PlayerController.AircraftType? chosenAircraft = aircraft is null ? null : Enum.Parse<PlayerController.AircraftType>(aircraft, ignoreCase: true);
        if (sandbox is not null && !SandboxNames.Contains(sandbox))
            throw new ArgumentException($"there is no sandbox \"{sandbox}\"; there are {string.Join(", ", SandboxNames)}", nameof(sandbox));
        if (Read(runtime, contentDir, loading, out IReadOnlyList<ContentProblem> problems) is not { } loaded) return new GameStart(problems);
        CarriedValues carried = runtime.Slot<CarriedValues>();
        carried.seed = seed ?? 0;
        if (chosenMode is { } m) carried.gameMode = m;
        if (chosenAircraft is { } a) carried.aircraftType = a;
        if (sandbox is not null) return new GameStart(RegisterSandbox(runtime, loaded, sandbox, benchmark));
        TitleScene.Register(runtime, loaded);
        SponsorClipAds? ads = null;
        if (sponsorClip)
        {
            runtime.Slot<ServiceClients>().rewardedAds = ads = new SponsorClipAds(SponsorClipArt.From(loaded.art, loaded.sounds));
            // Set up with the game, as a platform's service is when the app starts: a run's replay notes from its
            // first frame whether an ad was ready.
            ads.Initialize(AdsManager.GameID);
        }
        bool runAtOnce = seed is not null || mode is not null || aircraft is not null;
        return new GameStart(runAtOnce ? MainScene.Name : TitleSceneName) { rewardedAds = ads };
    }

    /// <summary>Reads a content folder with its sounds, as a run without a window plays it.</summary>
    public static GameContent LoadContent(string contentDir) => GameContent.Load(contentDir, SoundBank.Load(Path.Combine(contentDir, "audio")));

    /// <summary>What loading content throws when the folder is at fault, not the game.</summary>
    public static bool IsContentProblem(Exception e) =>
        e is ContentException or SoundBankException or IOException or UnauthorizedAccessException or FormatException;

    /// <summary>
    /// Registers a replay's run: the scene it is played in, and after it a title that shows nothing, for the host to
    /// stop at. The replay's choices are set by its <see cref="ReplayPlayer"/> before the run's scene is loaded.
    /// </summary>
    public static GameStart RegisterReplay(GameRuntime runtime, string contentDir, ContentLoading? loading = null)
    {
        if (Read(runtime, contentDir, loading, out IReadOnlyList<ContentProblem> problems) is null) return new GameStart(problems);
        runtime.scenes.Register(TitleSceneName, _ => { });
        return new GameStart(MainScene.Name);
    }

    /// <summary>
    /// Plays <paramref name="replay"/> without a window as fast as it goes, its save file in <paramref name="scratchDir"/>,
    /// and says where it first went another way than its recording, if anywhere.
    /// </summary>
    public static ReplayVerdict VerifyReplay(Replay replay, string contentDir, string scratchDir)
    {
        using var host = new HeadlessHost(scratchDir);
        GameStart start = RegisterReplay(host.runtime, contentDir);
        if (!start.started) return new ReplayVerdict(0, null, start.problems);
        var player = new ReplayPlayer(host.runtime, replay);
        player.Prepare();
        host.Load(MainScene.Name);
        player.Begin();
        while (player.BeforeFrame())
        {
            host.Tick();
            if (!player.AfterFrame()) break;
        }
        return new ReplayVerdict(player.frame, player.divergence, []);
    }

    /// <summary>The game's content read and its scenes registered, or null with every problem the content check finds.</summary>
    private static GameContent? Read(GameRuntime runtime, string contentDir, ContentLoading? loading, out IReadOnlyList<ContentProblem> problems)
    {
        problems = [];
        GameContent loaded;
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            loaded = loading?.content.GetAwaiter().GetResult() ?? GameContent.Load(contentDir, SoundBank.Load(Path.Combine(contentDir, "audio")));
            MainScene.Register(runtime, loaded);
            runtime.log.Write(LogLevel.Info, $"Content read in {watch.ElapsedMilliseconds} ms");
        }
        catch (Exception e) when (e is ContentException or SoundBankException or IOException or UnauthorizedAccessException or FormatException)
        {
            // Loading stops at the first file that fails; the check goes on through every file.
            problems = ContentCheck.Check(contentDir);
            if (problems.Count == 0) problems = [new ContentProblem(contentDir, JsonPath.Root, null, e.Message)];
            runtime.log.Write(LogLevel.Error, $"The game's content could not be read: {problems.Count} problem(s), the first: {problems[0]}");
            return null;
        }
        return loaded;
    }

    /// <summary>A sandbox is a scene of its own; the end of its run, which would open the title, opens it again.</summary>
    private static string RegisterSandbox(GameRuntime runtime, GameContent content, string name, bool benchmark)
    {
        int boss = BossFightSandbox.NumberOf(name);
        Action<Scene> build = name switch
        {
            CombatSandbox.SandboxName => scene => CombatSandbox.Build(scene, content),
            ItemsSandbox.SandboxName => scene => ItemsSandbox.Build(scene, content),
            _ when boss > 0 => scene => BossFightSandbox.Build(scene, content, boss, showHud: !benchmark, heaviest: benchmark, autopilotFires: benchmark),
            _ => scene => BossSandbox.Build(scene, content, BossSandbox.WindowBullets),
        };
        runtime.scenes.Register(name, build);
        runtime.scenes.Register(TitleSceneName, build);
        return name;
    }

    /// <summary>Enemy bullets in flight in a scene: the bullets on the enemies' layer, in the view or not.</summary>
    public static int EnemyBulletsOnScreen(Scene scene) => BossSandbox.EnemyBullets(scene);

    /// <summary>Checks a whole content folder: each problem a line on <paramref name="errors"/>, the verdict on <paramref name="report"/>; 0 when it is fine, else 1.</summary>
    public static int CheckContent(string contentDir, TextWriter report, TextWriter errors) => ContentCheck.Run(contentDir, report, errors);

    /// <summary>Prints every component type the game's content may name, with its keys, their types and defaults.</summary>
    public static void ListComponents(TextWriter output) => ComponentListing.Write(GameComponents.Registry(), output);
}
