namespace Tandrel.Runtime.Physics;

/// <summary>
/// A rectangle with round ends, <see cref="size"/> wide and long; <see cref="direction"/> says which side is the length.
/// When the length is shorter than the width it is a circle of the width.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    public Vector2 size = new(0.5f, 1f);
    public CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    internal override void ComputeShape(out ColliderShape shape)
    {
        Entity e = entity;
        Vector2 c = e.TransformPoint(offset);
        Vector3 s = e.lossyScale;
        float w = MathF.Abs(size.x * s.x), h = MathF.Abs(size.y * s.y);
        bool vertical = direction == CapsuleDirection2D.Vertical;
        float radius = (vertical ? w : h) * 0.5f;
        float half = MathF.Max(0f, (vertical ? h : w) * 0.5f - radius);
        Vector2 axis = vertical ? e.up : e.right;
        shape = ColliderShape.Capsule(c.x - axis.x * half, c.y - axis.y * half, c.x + axis.x * half, c.y + axis.y * half, radius);
    }
}
