namespace Tandrel.Runtime;

/// <summary>
/// One running game: its clock, input, sound, app services and the active scene. A host (the desktop
/// window or the headless test host) owns one and calls <see cref="Tick"/> once per frame.
/// </summary>
public sealed class GameRuntime
{
    private static GameRuntime? current;

    /// <summary>The runtime whose frame is running; set by the host before each frame.</summary>
    public static GameRuntime Current
    {
        get => current ?? throw new InvalidOperationException("No game runtime is running; create a host first");
        set => current = value;
    }

    public static bool HasCurrent => current is not null;

    public readonly TimeState time = new();
    public readonly InputState input = new();
    public readonly AudioSystem audio = new();
    public readonly AppServices app;
    public readonly SceneLoader scenes;
    public readonly ScreenState screen = new();

    public GameRuntime(AppServices? app = null)
    {
        this.app = app ?? new AppServices();
        scenes = new SceneLoader(this);
        current ??= this;
    }

    public Scene? activeScene => scenes.active;

    /// <summary>
    /// One frame: input, pending Starts, physics steps, the interface's input, Update, routines and delayed calls,
    /// LateUpdate, the interface's layout, visibility, drawing (<paramref name="draw"/>), end-of-frame routines; then a scene change if one was asked for.
    /// </summary>
    public void Tick(float deltaTime, Action? draw = null)
    {
        current = this;
        time.BeginFrame(deltaTime);
        input.BeginFrame();
        Scene? scene = scenes.active;
        if (scene is not null)
        {
            scene.ProcessPendingStarts();
            while (time.TakeFixedStep())
            {
                time.inFixedStep = true;
                try { scene.FixedStep(); }
                finally { time.inFixedStep = false; }
            }
            scene.ui.Route(input);
            scene.RunUpdate();
            scene.RunRoutinesAndDelayedCalls();
            scene.RunLateUpdate();
            scene.ui.Refresh();
            scene.UpdateVisibility();
            audio.Advance(scene, time.unscaledDelta);
        }
        draw?.Invoke();
        scene?.RunEndOfFrame();
        audio.EndFrame();
        app.EndFrame(time.frameCount);
        scenes.ApplyPending();
    }

    /// <summary>The app lost or regained focus: every active behaviour hears OnApplicationPause.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        current = this;
        scenes.active?.BroadcastApplicationPause(paused);
    }

    /// <summary>The app is closing: every active behaviour hears OnApplicationQuit.</summary>
    public void NotifyApplicationQuit()
    {
        current = this;
        scenes.active?.BroadcastApplicationQuit();
    }
}
