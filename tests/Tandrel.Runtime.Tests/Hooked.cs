
namespace Tandrel.Runtime.Tests;

/// <summary>A behaviour that logs each lifecycle hook and then runs whatever a test hung on it.</summary>
public sealed class Hooked : Behaviour
{
    public string label = "h";
    public TestLog? log;
    public Action<Hooked>? onAwake, onEnable, onStart, onUpdate, onDisable, onDestroy;

    private void Run(string what, Action<Hooked>? action)
    {
        log?.Add($"{label}.{what}");
        action?.Invoke(this);
    }

    protected override void Awake() => Run("Awake", onAwake);
    protected override void OnEnable() => Run("OnEnable", onEnable);
    protected override void Start() => Run("Start", onStart);
    protected override void Update() => Run("Update", onUpdate);
    protected override void OnDisable() => Run("OnDisable", onDisable);
    protected override void OnDestroy() => Run("OnDestroy", onDestroy);
}
