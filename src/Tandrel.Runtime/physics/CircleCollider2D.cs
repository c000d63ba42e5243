namespace Tandrel.Runtime.Physics;

/// <summary>A circle; its radius grows with the larger of the entity's two scale factors.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal override void ComputeShape(out ColliderShape shape)
    {
        Entity e = entity;
        Vector2 c = offset.x == 0f && offset.y == 0f ? (Vector2)e.position : e.TransformPoint(offset);
        shape = ColliderShape.Circle(c.x, c.y, radius * MaxAbs(e.lossyScale));
    }
}
