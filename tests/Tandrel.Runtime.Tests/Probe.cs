
/*
 * Records the life of an entity for tests: the hooks overridden here go through one writer that
 * adds the label, a dot and the hook's word to a log the test supplies.
 */
namespace Tandrel.Runtime.Tests;

/// <summary>A behaviour that writes each hook it hears into a shared log, prefixed by its label.</summary>
public class Probe : Behaviour
{
    public string label = "probe";
    public TestLog? log;

    /// <summary>
    /// With no log the argument is never evaluated, so a silent probe builds no string.
    /// </summary>
    private void Write(string what) => log?.Add($"{label}.{what}");

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() => Write("Start");
    protected override void FixedUpdate() => Write("FixedUpdate");
    protected override void Update() => Write("Update");
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
    protected override void OnBecameVisible() => Write("Visible");
    protected override void OnBecameInvisible() => Write("Invisible");

    private void Ping() => Write("Ping");
    public void Later() => Write("Later");
}
