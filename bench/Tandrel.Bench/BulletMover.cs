
namespace Tandrel.Bench;

/// <summary>A bullet's own behaviour: flies straight and wraps around inside the view, so the load stays constant.</summary>
public sealed class BulletMover : Behaviour
{
    public Vector2 velocity;
    public int exits;

    protected override void Update() => Advance(Time.deltaTime);

    // As the game's bullets do, it listens for leaving things (the camera's view above all).
    protected override void OnTriggerExit2D(Collider2D other) => exits++;

    internal void Advance(float dt)
    {
        Entity e = entity;
        Vector3 p = e.position;
        e.position = new Vector3(BulletField.Wrap(p.x + velocity.x * dt, BulletField.HalfWidth), BulletField.Wrap(p.y + velocity.y * dt, BulletField.HalfHeight), p.z);
    }
}
