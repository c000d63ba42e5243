namespace Tandrel.Runtime;

/// <summary>
/// One running game: its clock, input, sound, app services, random generator, log and scenes, and whatever the
/// game keeps for itself across scenes (<see cref="Slot{T}"/>). Nothing of it is shared with another game in the
/// same process. A host (the desktop window or the headless test host) owns one and calls <see cref="Tick"/>
/// once per frame.
/// </summary>
public sealed class GameRuntime
{
    // Per thread, so two games on two threads never meet; on one thread, the host says which game is running.
    [ThreadStatic] private static GameRuntime? current;

    /// <summary>
    /// The game running on this thread: the static facades (<see cref="Time"/>, <c>Input</c>, <c>Physics2D</c>,
    /// <see cref="GlobalRandom"/>, <c>Debug</c>, …) read its state. Set for the length of each frame, notification and
    /// scene load, and by <see cref="Enter"/>.
    /// </summary>
    public static GameRuntime Current => current ?? throw new InvalidOperationException("No game is running on this thread; create a host first");

    /// <summary>The game running on this thread, or null outside any.</summary>
    public static GameRuntime? CurrentOrNull => current;

    public readonly TimeState time = new();
    public readonly InputState input = new();
    public readonly AudioSystem audio = new();
    public readonly AppServices app;
    public readonly SceneLoader scenes;
    public readonly ScreenState screen = new();
    public readonly RandomGenerator random = new();
    public readonly GameLog log = new();
    private readonly Dictionary<Type, object> slots = new();

    public GameRuntime(AppServices? app = null)
    {
        this.app = app ?? new AppServices();
        scenes = new SceneLoader(this);
    }

    public Scene? activeScene => scenes.active;

    /// <summary>
    /// The game's own object of type <typeparamref name="T"/>, made on first use and kept as long as this game runs:
    /// where the game layer keeps what it carries from scene to scene. The runtime holds it without knowing it.
    /// </summary>
    public T Slot<T>() where T : class, new()
    {
        if (slots.TryGetValue(typeof(T), out object? found)) return (T)found;
        var made = new T();
        slots.Add(typeof(T), made);
        return made;
    }

    /// <summary>Makes this the running game of this thread until the scope is disposed, which puts back the one before.</summary>
    public Scope Enter()
    {
        var scope = new Scope(current);
        current = this;
        return scope;
    }

    /// <summary>The time a game is the running one; see <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly GameRuntime? previous;

        internal Scope(GameRuntime? previous) { this.previous = previous; }

        public void Dispose() => current = previous;
    }

    /// <summary>
    /// One frame: input, pending Starts, physics steps, the interface's input, Update, routines and delayed calls,
    /// LateUpdate, the interface's layout, visibility, drawing (<paramref name="draw"/>), end-of-frame routines; then a scene change if one was asked for.
    /// </summary>
    public void Tick(float deltaTime, Action? draw = null)
    {
        using Scope running = Enter();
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
        using Scope running = Enter();
        scenes.active?.BroadcastApplicationPause(paused);
    }

    /// <summary>The app is closing: every active behaviour hears OnApplicationQuit.</summary>
    public void NotifyApplicationQuit()
    {
        using Scope running = Enter();
        scenes.active?.BroadcastApplicationQuit();
    }
}
