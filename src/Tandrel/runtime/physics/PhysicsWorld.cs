/*
 * Ties a physics world to one scene, set at construction and never swapped.
 */
namespace Tandrel.Runtime;

/// <summary>A scene's trigger physics.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;

    internal PhysicsWorld(Scene scene) { this.scene = scene; }

    internal void Step(float dt)
    {
    }
}
