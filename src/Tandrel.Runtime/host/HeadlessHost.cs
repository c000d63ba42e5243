namespace Tandrel.Runtime.Host;

/// <summary>
/// Runs the game without a window: a fixed 1/60 s clock, input set by the caller, and frames ticked on demand,
/// so the same inputs always give the same run.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public readonly GameRuntime runtime;

    public HeadlessHost(string? dataPath = null, int randomSeed = 0)
    {
        runtime = new GameRuntime(new AppServices(dataPath ?? Path.Combine(Path.GetTempPath(), "tandrel-headless")));
        GameRuntime.Current = runtime;
        GlobalRandom.InitState(randomSeed);
    }

    public InputState input => runtime.input;
    public Scene scene => runtime.scenes.active ?? throw new InvalidOperationException("No scene is loaded");
    public TimeState time => runtime.time;

    /// <summary>Builds a scene with <paramref name="build"/> and loads it now.</summary>
    public Scene Load(Action<Scene> build, string name = "Test")
    {
        GameRuntime.Current = runtime;
        return runtime.scenes.LoadNow(name, build);
    }

    /// <summary>Loads a scene registered by name.</summary>
    public Scene Load(string name)
    {
        GameRuntime.Current = runtime;
        return runtime.scenes.LoadNow(name);
    }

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
}
