namespace Tandrel.Runtime.Host;

/// <summary>
/// Runs the game without a window: a fixed 1/60 s clock, input set by the caller, and frames ticked on demand,
/// so the same inputs always give the same run. From its creation until it is disposed its game is the running
/// one of the thread that made it (what <see cref="Time"/>, <see cref="GlobalRandom"/> and the other facades
/// read between frames); disposing it puts back the game that ran before. Each frame, scene load and
/// <see cref="Enter"/> makes it the running one for that long, so several hosts can share a thread.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public readonly GameRuntime runtime;
    /// <summary>Every line the game logged, warnings and errors also while its log is switched off.</summary>
    public readonly List<(LogLevel level, string message)> logged = new();
    private readonly GameRuntime.Scope running;
    private bool disposed;

    public HeadlessHost(string? dataPath = null, int randomSeed = 0)
    {
        runtime = new GameRuntime(new AppServices(dataPath ?? Path.Combine(Path.GetTempPath(), "tandrel-headless")));
        runtime.random.InitState(randomSeed);
        runtime.log.Logged += (level, message) => logged.Add((level, message));
        running = runtime.Enter();
    }

    public InputState input => runtime.input;
    public Scene scene => runtime.scenes.active ?? throw new InvalidOperationException("No scene is loaded");
    public TimeState time => runtime.time;

    /// <summary>Makes this host's game the running one of this thread until the scope is disposed.</summary>
    public GameRuntime.Scope Enter() => runtime.Enter();

    /// <summary>Builds a scene with <paramref name="build"/> and loads it now.</summary>
    public Scene Load(Action<Scene> build, string name = "Test") => runtime.scenes.LoadNow(name, build);

    /// <summary>Loads a scene registered by name.</summary>
    public Scene Load(string name) => runtime.scenes.LoadNow(name);

    public void Tick() => runtime.Tick(FrameTime);

    public void Tick(int frames)
    {
        for (int i = 0; i < frames; i++) runtime.Tick(FrameTime);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds) => Tick((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    /// <summary>Ends this game's turn as the thread's running game; call it on the thread that made the host.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (GameRuntime.CurrentOrNull == runtime) running.Dispose();
    }
}
