using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Scenes;
using Tandrel.Services;
using Tandrel.Tests.Content;
using Tandrel.Tests.Flow;
using Tandrel.Tests.Persistence;

namespace Tandrel.Tests.Runs;

/// <summary>
/// A Normal run of the shipped game in a headless host of its own, recorded as the window records it, flown by a
/// careless script: it taps the title away, sweeps the finger side to side and up into the enemies without firing
/// much, pauses now and then, watches the ad for the continue when the last life is lost, and taps to go on. With the
/// sponsor clip, the ad is the game's own clip worked by keys as a player would: Enter on the offer's first control, the
/// first clip skipped with Escape, the second watched to its end, each moved on between the frames as the window does.
/// </summary>
public sealed class RecordedRun : IDisposable
{
    public const int Seed = 424242;
    /// <summary>Long enough for every life and the continue to be lost to this pilot.</summary>
    public const int MostFrames = 60 * 60 * 8;
    private const int PauseEvery = 900, PauseLength = 40;

    private readonly TempDataFolder folder = new();
    public readonly HeadlessHost host;
    public readonly ReplayRecorder recorder;
    public Replay? finished;
    public int pauses, deaths, continues, skips;
    public readonly SponsorClipAds? sponsorClip;
    /// <summary>Frames of the run (counting from 1) in which the aircraft was flying and the finger moved it.</summary>
    public readonly List<int> flyingFrames = new();

    /// <summary>
    /// <paramref name="framesBefore"/> frames of another scene, at half speed and with the primary button held into the
    /// run's first frame, come before the run's.
    /// </summary>
    public RecordedRun(int seed = Seed, float touchSensitivity = 0.5f, int framesBefore = 0, bool withSponsorClip = false)
    {
        host = new HeadlessHost(folder.path);
        if (framesBefore > 0)
        {
            host.Load(_ => { }, "Before");
            host.time.timeScale = 0.5f;
            host.input.SetMouseButton(0, true);
            host.Tick(framesBefore);
        }
        GameManager.seed = seed;
        GameManager.gameMode = GameManager.GameMode.Normal;
        GameManager.aircraftType = PlayerController.AircraftType.Type_B;
        if (withSponsorClip)
        {
            AdsManager.service = sponsorClip = new SponsorClipAds(new SponsorClipArt());
            sponsorClip.Initialize(AdsManager.GameID);
        }
        else AdsManager.service = new ScriptedAds();
        MainScene.Register(host.runtime, ShippedContent.Value);
        host.runtime.scenes.Register(GameScenes.TitleSceneName, _ => { });
        recorder = new ReplayRecorder(host.runtime);
        recorder.Finished += r => finished = r;
        host.Load(MainScene.Name);
        GameManager.FindGameManagerInWorld()!.saveDataManager.GetData().gameOption.touchSensitivity = touchSensitivity;
    }

    public GameManager manager => GameManager.FindGameManagerInWorld()!;

    /// <summary>Plays until the run's scene is left, and returns its replay.</summary>
    public Replay Play()
    {
        GameManager run = manager;
        // The aircraft is found at the run's first frame.
        int stock = -1;
        GameManager.State before = run.state;
        bool tapped = false;
        for (int frame = 1; frame <= MostFrames && finished is null; frame++)
        {
            InputState input = host.input;
            GameManager.State state = run.state;
            bool tap = (state is GameManager.State.StageTitle or GameManager.State.TapToContinue) && !tapped;
            input.SetMouseButton(0, tap);
            tapped = tap;
            bool flying = state == GameManager.State.Playing && run.player.entity.activeInHierarchy;
            if (flying)
            {
                // A slow sweep over the screen, reaching up to where the enemies come in.
                float t = frame / 60f;
                input.SetFinger(0, new Vector2(270f + 230f * MathF.Sin(t * 1.3f), 300f + 280f * MathF.Sin(t * 0.45f)));
                flyingFrames.Add(frame);
            }
            else input.LiftFinger(0);
            input.SetKey(KeyCode.Space, flying && frame % 300 < 60);
            bool pauseKey = (state == GameManager.State.Playing && frame % PauseEvery == 0)
                || (state == GameManager.State.Pausing && frame % PauseEvery == PauseLength);
            bool skipKey = false;
            if (sponsorClip is not null)
            {
                bool offered = state == GameManager.State.AskContinue && !run.adsManager.isShowing;
                input.SetKey(KeyCode.Return, offered && frame % 20 == 0);
                skipKey = sponsorClip.current is { canSkip: true, elapsed: > 2f } && skips == 0;
                AdResult? ended = sponsorClip.BetweenFrames(1f / 60f);
                if (ended == AdResult.Skipped) skips++;
                if (ended == AdResult.Finished) continues++;
            }
            input.SetKey(KeyCode.Escape, pauseKey || skipKey);
            recorder.BeforeFrame();
            host.Tick();
            recorder.AfterFrame();
            if (finished is not null) break;
            if (stock >= 0 && run.player.stock < stock) deaths++;
            stock = run.player.stock;
            if (run.state == GameManager.State.Pausing && before != GameManager.State.Pausing) pauses++;
            if (run.state == GameManager.State.AskContinue && sponsorClip is null)
            {
                // The continue's ad, watched between two frames as a menu's button would ask for it.
                run.WatchAdAndContinue();
                continues++;
            }
            before = run.state;
        }
        return finished ?? throw new InvalidOperationException($"the run had not ended after {MostFrames} frames; it is {run.state}");
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }
}
