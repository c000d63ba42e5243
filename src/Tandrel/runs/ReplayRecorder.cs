using Tandrel.Flow;
using Tandrel.Services;

namespace Tandrel.Runs;

/// <summary>
/// Records every run a game plays. The host calls <see cref="BeforeFrame"/> and <see cref="AfterFrame"/> around each
/// frame it ticks, and <see cref="FocusChanged"/> when it tells the game about the focus; a run starts with the first
/// frame of a scene that has a game manager and ends with the last frame before that scene is left, when
/// <see cref="Finished"/> hands over its replay. <see cref="replay"/> is the run so far, to save a run cut short.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly GameRuntime runtime;
    private readonly StateProbe probe = new();
    private GameManager? manager;
    private Scene? runScene;
    /// <summary>Events heard since the last frame began, and those that came before the frame being played.</summary>
    private FrameEvents pending, beforeThisFrame;

    public ReplayRecorder(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The run being recorded, or the last one when none is.</summary>
    public Replay? replay { get; private set; }
    public bool recording => runScene is not null;

    /// <summary>A run ended: its scene was left after the frame last recorded.</summary>
    public event Action<Replay>? Finished;

    /// <summary>The host told the game it lost (true) or got back (false) the focus; it reaches the next frame.</summary>
    public void FocusChanged(bool lost) => pending |= lost ? FrameEvents.FocusLost : FrameEvents.FocusGained;

    public void BeforeFrame()
    {
        using GameRuntime.Scope running = runtime.Enter();
        beforeThisFrame = pending;
        pending = FrameEvents.None;
        Scene? active = runtime.activeScene;
        if (active is null || ReferenceEquals(active, runScene)) return;
        if (GameManager.FindGameManagerInWorld() is not { } found) return;
        manager = found;
        runScene = active;
        if (AdsManager.service is { } ads and not RecordingAds) AdsManager.service = new RecordingAds(ads, Heard);
        replay = new Replay
        {
            version = runtime.app.version,
            seed = GameManager.seed,
            mode = GameManager.gameMode,
            aircraft = GameManager.aircraftType,
            touchSensitivity = found.saveDataManager.GetData().gameOption.touchSensitivity,
            adReady = AdsManager.service?.IsReady() ?? false,
            stage = found.playingStage,
            clock = runtime.time.Read(),
            leadIn = FrameInput.Capture(runtime.input, runtime.screen, FrameEvents.None),
        };
        // An ad's outcome belongs to the run that showed it.
        beforeThisFrame &= FrameEvents.FocusLost | FrameEvents.FocusGained;
    }

    public void AfterFrame()
    {
        if (runScene is null || replay is null || manager is null) return;
        using GameRuntime.Scope running = runtime.Enter();
        replay.Add(FrameInput.Capture(runtime.input, runtime.screen, beforeThisFrame));
        replay.score = manager.Score;
        replay.stage = manager.playingStage;
        bool over = !ReferenceEquals(runtime.activeScene, runScene);
        if (!over && replay.frameCount % Replay.ChecksumInterval == 0) replay.checksums.Add(probe.Read(manager));
        if (!over) return;
        runScene = null;
        manager = null;
        Finished?.Invoke(replay);
    }

    private void Heard(AdResult result) => pending |= result == AdResult.Finished ? FrameEvents.AdWatched : FrameEvents.AdNotWatched;
}
