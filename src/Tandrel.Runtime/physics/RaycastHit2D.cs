namespace Tandrel.Runtime.Physics;

/// <summary>Where a ray met a collider. A ray that starts inside a collider hits it at its origin, distance 0.</summary>
public readonly struct RaycastHit2D
{
    public readonly Vector2 point;
    public readonly Vector2 normal;
    public readonly float distance;
    public readonly Collider2D? collider;

    public RaycastHit2D(Vector2 point, Vector2 normal, float distance, Collider2D collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    public Entity? entity => collider?.entity;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;

    public override string ToString() => collider is null ? "no hit" : $"{collider} at {point}, {distance:0.###}";
}
