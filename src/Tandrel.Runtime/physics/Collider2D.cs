namespace Tandrel.Runtime.Physics;

/// <summary>
/// A trigger shape on an entity. It takes part in contacts and queries while it is enabled and its entity active.
/// A collider whose entity has no running <see cref="Rigidbody2D"/> counts as static.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Contacts need at least one trigger in the pair; nothing here ever pushes back.</summary>
    public bool isTrigger = true;
    /// <summary>The shape's centre in the entity's local space.</summary>
    public Vector2 offset;
    /// <summary>
    /// Marks a large trigger that many colliders sit inside at once, such as the camera's view: whether each collider
    /// is inside it is kept as a flag on that collider instead of as a contact, so thousands inside cost no contacts.
    /// It hears and causes the same events as any collider. Read when the collider is switched on; a scene keeps up
    /// to 32 areas, and any more are ordinary colliders.
    /// </summary>
    public bool isArea;

    internal PhysicsWorld? world;
    internal int physicsId;            // new for every registration, so stale contact events are recognised
    internal int layer;
    internal int layerSlot = -1;
    internal int firstContact = -1;    // head of its list of contacts in the world's table
    internal int areaBit = -1;         // registered as the world's area of this number, or -1 (then it sits in a layer)
    internal Rigidbody2D? body;        // the entity's running body, kept up to date by the body itself

    /// <summary>The entity's physics body, or null.</summary>
    public Rigidbody2D? attachedRigidbody => body ?? entity.GetComponent<Rigidbody2D>();

    /// <summary>The world rectangle around the shape as it stands now.</summary>
    public Rect bounds
    {
        get
        {
            ComputeShape(out ColliderShape s);
            return s.Bounds;
        }
    }

    /// <summary>Whether the world point lies on or inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        ComputeShape(out ColliderShape s);
        return ShapeMath.Overlap(s, ColliderShape.Circle(point.x, point.y, 0f));
    }

    /// <summary>The shape in world space, from the entity's pose and scale now.</summary>
    internal abstract void ComputeShape(out ColliderShape shape);

    protected sealed override void OnEnable() => entity.scene?.physics.AddCollider(this);

    protected sealed override void OnDisable() => world?.RemoveCollider(this);

    internal static float MaxAbs(Vector3 scale) => MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.y));
}
