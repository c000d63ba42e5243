/*
 * Turns a local size and offset into a world-space box, using the entity's current pose.
 */
namespace Tandrel.Runtime.Physics;

/// <summary>A rectangle that turns and scales with its entity.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.one;

    internal override void ComputeShape(out ColliderShape shape)
    {
        Entity e = entity;
        Vector2 c = e.TransformPoint(offset);
        Vector2 u = e.right;
        Vector3 s = e.lossyScale;
        // Abs keeps the half extents non-negative under mirrored scales.
        shape = ColliderShape.Box(c.x, c.y, u.x, u.y, MathF.Abs(size.x * s.x) * 0.5f, MathF.Abs(size.y * s.y) * 0.5f);
    }
}
