
namespace Tandrel.Runtime.Tests;

/// <summary>Runs a test's own code in its Update.</summary>
public sealed class Spawner : Behaviour
{
    public Action<Spawner>? onUpdate;

    protected override void Update() => onUpdate?.Invoke(this);
}
