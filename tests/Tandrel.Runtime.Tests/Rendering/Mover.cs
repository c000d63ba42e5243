
namespace Tandrel.Runtime.Tests.Rendering;

/// <summary>Moves its entity by a fixed step every frame.</summary>
public sealed class Mover : Behaviour
{
    public Vector2 step;

    protected override void Update() => entity.position += (Vector3)step;
}
