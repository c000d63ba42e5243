namespace Tandrel.Runtime;

/// <summary>Scenes by name: each name has a builder that fills a fresh scene.</summary>
public sealed class SceneLoader
{
    private readonly GameRuntime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private string? pendingName;
    private SceneLoadOperation? pendingOperation;
    internal Scene? active;

    internal SceneLoader(GameRuntime runtime) { this.runtime = runtime; }

    public Scene? Active => active;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Builds and loads the scene at once, replacing the active one. For hosts and tests.</summary>
    public Scene LoadNow(string name)
    {
        Action<Scene> builder = BuilderFor(name);
        return Replace(name, builder);
    }

    /// <summary>Builds and loads a scene from a builder given here, replacing the active one.</summary>
    public Scene LoadNow(string name, Action<Scene> builder) => Replace(name, builder);

    /// <summary>Changes scene at the end of this frame. An unknown name is an error now, not later.</summary>
    public void LoadScene(string name)
    {
        BuilderFor(name);
        pendingName = name;
        pendingOperation = null;
    }

    /// <summary>Like <see cref="LoadScene"/>; the old scene keeps running until the new one is ready.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        BuilderFor(name);
        pendingName = name;
        pendingOperation = new SceneLoadOperation();
        return pendingOperation;
    }

    internal void ApplyPending()
    {
        if (pendingName is null) return;
        string name = pendingName;
        SceneLoadOperation? op = pendingOperation;
        pendingName = null;
        pendingOperation = null;
        Replace(name, BuilderFor(name));
        if (op is not null) op.Complete();
    }

    private Scene Replace(string name, Action<Scene> builder)
    {
        using GameRuntime.Scope running = runtime.Enter();
        var next = new Scene(runtime, name);
        builder(next);
        Scene? old = active;
        old?.Unload();
        active = next;
        next.Load();
        return next;
    }

    private Action<Scene> BuilderFor(string name) =>
        builders.TryGetValue(name, out Action<Scene>? b) ? b : throw new ArgumentException($"There is no scene named \"{name}\"", nameof(name));
}
