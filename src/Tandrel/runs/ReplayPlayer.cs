using Tandrel.Flow;
using Tandrel.Services;

namespace Tandrel.Runs;

/// <summary>
/// Plays a replay into a game: <see cref="Prepare"/> sets the run's choices before its scene loads, <see cref="Begin"/>
/// its options once it has, and the host calls <see cref="BeforeFrame"/> (which holds the devices as the recording
/// says) and <see cref="AfterFrame"/> (which compares the checksum every second) around each frame.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly GameRuntime runtime;
    private readonly Replay replay;
    private readonly StateProbe probe = new();
    private readonly ReplayAds ads;
    private readonly IEnumerator<FrameInput> frames;
    private GameManager? manager;
    private Scene? runScene;
    private FrameInput current;

    public ReplayPlayer(GameRuntime runtime, Replay replay)
    {
        this.runtime = runtime;
        this.replay = replay;
        ads = new ReplayAds(replay.adReady);
        frames = replay.Frames().GetEnumerator();
    }

    /// <summary>Frames played so far.</summary>
    public int frame { get; private set; }
    /// <summary>Every frame has been played, or the run went another way.</summary>
    public bool done { get; private set; }
    public ReplayDivergence? divergence { get; private set; }

    /// <summary>The title screen's choices for the run and the clock and input it started from, before its scene is loaded.</summary>
    public void Prepare()
    {
        using GameRuntime.Scope running = runtime.Enter();
        GameManager.seed = replay.seed;
        GameManager.gameMode = replay.mode;
        GameManager.aircraftType = replay.aircraft;
        AdsManager.service = ads;
        runtime.time.Set(replay.clock);
        replay.leadIn.Apply(runtime.input, runtime.screen);
        runtime.input.TakeSnapshotNow();
    }

    /// <summary>The run's scene is loaded: the options it was played with.</summary>
    public void Begin()
    {
        using GameRuntime.Scope running = runtime.Enter();
        manager = GameManager.FindGameManagerInWorld() ?? throw new InvalidOperationException("The replay's scene has no game manager");
        runScene = runtime.activeScene;
        manager.saveDataManager.GetData().gameOption.touchSensitivity = replay.touchSensitivity;
    }

    /// <summary>Holds the devices for the next frame; false once every frame has been played.</summary>
    public bool BeforeFrame()
    {
        if (done) return false;
        if (manager is null) throw new InvalidOperationException("Begin the replay once its scene is loaded");
        if (!frames.MoveNext())
        {
            done = true;
            return false;
        }
        using GameRuntime.Scope running = runtime.Enter();
        current = frames.Current;
        current.Apply(runtime.input, runtime.screen);
        if ((current.events & FrameEvents.FocusLost) != 0) runtime.NotifyApplicationPause(true);
        if ((current.events & FrameEvents.FocusGained) != 0) runtime.NotifyApplicationPause(false);
        if ((current.events & (FrameEvents.AdWatched | FrameEvents.AdNotWatched)) != 0)
        {
            // An ad the game did not show itself was asked for from outside its frames: ask for it the same way.
            AdResult result = (current.events & FrameEvents.AdWatched) != 0 ? AdResult.Finished : AdResult.Skipped;
            if (!ads.End(result))
            {
                manager.WatchAdAndContinue();
                ads.End(result);
            }
        }
        return true;
    }

    /// <summary>After the frame: at the end of each second, the state against the recording's; false once it differs.</summary>
    public bool AfterFrame()
    {
        if (manager is null || done) return false;
        using GameRuntime.Scope running = runtime.Enter();
        frame++;
        bool over = !ReferenceEquals(runtime.activeScene, runScene);
        if (over && frame < replay.frameCount)
            return Diverged(new ReplayDivergence(frame, default, null, StateProbe.Summary(manager), current.Describe()));
        int index = frame / Replay.ChecksumInterval - 1;
        if (!over && frame % Replay.ChecksumInterval == 0 && index < replay.checksums.Count)
        {
            RunChecksum played = probe.Read(manager), recorded = replay.checksums[index];
            if (played != recorded) return Diverged(new ReplayDivergence(frame, recorded, played, StateProbe.Summary(manager), current.Describe()));
        }
        if (frame >= replay.frameCount) done = true;
        return true;
    }

    private bool Diverged(ReplayDivergence found)
    {
        divergence = found;
        done = true;
        return false;
    }
}
