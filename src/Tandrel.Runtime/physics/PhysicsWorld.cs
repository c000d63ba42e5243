namespace Tandrel.Runtime.Physics;

/// <summary>
/// A scene's trigger physics: bodies moved by their velocity, trigger contacts between colliders on layers
/// that touch each other, and overlap and ray queries. Nothing is ever pushed apart.
/// <para>
/// Each step, after FixedUpdate: bodies move and write their pose back to their entities; every collider's shape
/// is taken from its entity as it stands; for each pair of layers that touch, the smaller layer goes into a
/// uniform grid and the larger one is tested against it. A collider whose body moved it by more than half its
/// size in the step is tested along that path, so a fast bullet cannot pass through a target between two
/// steps (a position set from outside is a teleport, not a path). Then OnTriggerEnter2D (first step of a contact),
/// OnTriggerStay2D (every step of it, the first included) and OnTriggerExit2D (the first step without it) are
/// delivered to every behaviour of both entities, disabled ones included. A collider that is disabled,
/// deactivated or destroyed ends its contacts at once, and both sides hear the exit then. A large trigger marked
/// <see cref="Collider2D.isArea"/> (the camera's view) keeps whether each collider is inside it as a flag beside that
/// collider instead of a contact, with the same events.
/// </para>
/// Contacts are made for every pair of body kinds but two static ones; a collider with no running
/// <see cref="Rigidbody2D"/> on its entity is static.
/// <para>
/// Queries see every collider where its entity stands at the call, on the layer its entity is on at the call.
/// Entities tell the world when they move or change layer, so a query on a large layer looks through the grid of
/// the last step's shapes for those that stayed put and takes the ones that moved since one by one. Resizing a
/// collider by its fields, without moving it, reaches queries on large layers at the next step. Gameplay queries
/// always pass a layer mask: it says what the query is looking for, and it spares the look through every bullet.
/// </para>
/// The step and the queries allocate nothing once their buffers have grown to the scene's size.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int LayerCount = 32;

    private readonly Scene scene;
    private readonly PhysicsLayer?[] layers = new PhysicsLayer?[LayerCount];
    private readonly int[] collisionMask = new int[LayerCount];

    private Rigidbody2D[] movers = new Rigidbody2D[16];  // the bodies with a velocity or a move to carry out
    private int moverCount;

    private int stamp;
    private int nextId;

    private bool takingShapes;                           // from the bodies' moves to the end of taking the shapes
    private readonly List<Entity> moved = new();          // entities with colliders that moved since the last step's shapes
    private int movingReserved;                          // colliders room was asked for ahead, each on a body that may move

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        Array.Fill(collisionMask, ~0);
    }

    public Scene Scene => scene;

    /// <summary>
    /// The colliders on one layer, enabled and on active entities, in no order that means anything (a removal moves
    /// the last one into its place): for reading a whole layer at once without a query.
    /// </summary>
    public ReadOnlySpan<Collider2D> CollidersOn(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return layers[layer] is { } l ? l.colliders.AsSpan(0, l.count) : default;
    }

    // The layer collision matrix.

    /// <summary>
    /// Makes room ahead for <paramref name="colliders"/> more colliders on <paramref name="layer"/> (0 to 31), beside every
    /// one asked for before, and for the grid they are looked up through, so that a layer filling up with bullets during
    /// play makes nothing new; and for as many more of them moving at once, on bodies of their own. Making a recycled
    /// template's copies ahead asks for them.
    /// </summary>
    public void Reserve(int layer, int colliders)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "physics layers are 0 to 31");
        ArgumentOutOfRangeException.ThrowIfNegative(colliders);
        (layers[layer] ??= new PhysicsLayer(layer)).Reserve(colliders);
        movingReserved = Math.Max(movingReserved, Math.Max(moverCount, moved.Count)) + colliders;
        if (movers.Length < movingReserved) Array.Resize(ref movers, movingReserved);
        moved.EnsureCapacity(movingReserved);
    }

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) contacts between layers <paramref name="a"/> and <paramref name="b"/> (0 to 31).
    /// Contacts already made between them end at the next step.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        areasNeedSweep = true;
        if (ignore)
        {
            collisionMask[a] &= ~(1 << b);
            collisionMask[b] &= ~(1 << a);
        }
        else
        {
            collisionMask[a] |= 1 << b;
            collisionMask[b] |= 1 << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (collisionMask[a] & (1 << b)) == 0;
    }

    internal static void CheckLayer(int layer, string parameter)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(parameter, layer, "physics layers are 0 to 31");
    }

    // Registration, from the components' OnEnable and OnDisable.

    internal void AddCollider(Collider2D c)
    {
        if (c.world is not null) return;
        Entity e = c.entity;
        PhysicsLayer layer = LayerFor(e);
        c.world = this;
        c.physicsId = NextId();
        c.firstContact = -1;
        c.body = RunningBodyOf(e);
        if (!c.isArea || !AddArea(c)) layer.Add(c);
        e.colliderCount++;
        if (e.movedSlot < 0) NoteMoved(e); // its shape is new since the last step
    }

    /// <summary>An entity with colliders moved (or was re-parented, turned, scaled) since the last step took the shapes.</summary>
    internal void NoteMoved(Entity e)
    {
        if (takingShapes) return; // the step is about to take every shape anyway
        e.movedSlot = moved.Count;
        moved.Add(e);
    }

    private void ForgetMoved(Entity e)
    {
        int i = e.movedSlot, last = moved.Count - 1;
        moved[i] = moved[last];
        moved[i].movedSlot = i;
        moved.RemoveAt(last);
        e.movedSlot = -1;
    }

    /// <summary>Takes the collider out and ends its contacts, telling both sides now.</summary>
    internal void RemoveCollider(Collider2D c)
    {
        if (c.world != this) return;
        int exitsFrom = exitCount;
        EndContactsOf(c);
        if (c.areaBit >= 0) RemoveArea(c);
        else
        {
            PhysicsLayer layer = layers[c.layer]!;
            layer.Remove(c);
            layer.grid?.Invalidate(); // its cells name places in the layer, and one of them has just changed hands
        }
        Entity owner = c.entity;
        if (--owner.colliderCount == 0 && owner.movedSlot >= 0) ForgetMoved(owner);
        c.world = null;
        c.physicsId = 0;
        c.body = null;
        TellExitsFrom(exitsFrom);
    }

    /// <summary>The entity is about to go to <paramref name="layer"/>: its colliders go there now, so queries and the next step see them there.</summary>
    internal void MoveToLayer(Entity e, int layer)
    {
        if ((uint)layer >= LayerCount) throw new InvalidOperationException($"'{e.name}' cannot go to layer {layer}; physics layers are 0 to 31");
        PhysicsLayer to = layers[layer] ??= new PhysicsLayer(layer);
        List<Component> list = e.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider2D { world: not null } c || c.world != this) continue;
            if (c.areaBit >= 0)
            {
                c.layer = layer;
                continue;
            }
            PhysicsLayer from = layers[c.layer]!;
            AreaFlags inAreas = from.areaFlags[c.layerSlot];
            from.Remove(c);
            from.grid?.Invalidate();
            to.Add(c, inAreas);
        }
        // Areas look only at the layers they touch; one they held may now be on a layer they do not.
        areasNeedSweep = true;
        if (e.movedSlot < 0) NoteMoved(e); // it is not in its new layer's grid
    }

    internal void AddBody(Rigidbody2D b)
    {
        if (b.world is not null) return;
        b.world = this;
        if (b.HasMotion) WakeBody(b);
        // Only the entity's registered colliders need to know; most bodies come alive before theirs.
        List<Component> list = b.entity.components;
        for (int i = 0, left = b.entity.colliderCount; left > 0 && i < list.Count; i++)
            if (list[i] is Collider2D { world: not null } c && c.world == this)
            {
                c.body = b;
                left--;
            }
    }

    internal void RemoveBody(Rigidbody2D b)
    {
        if (b.world != this) return;
        b.world = null;
        if (b.moverSlot >= 0) RemoveMover(b);
        List<Component> list = b.entity.components;
        for (int k = 0, left = b.entity.colliderCount; left > 0 && k < list.Count; k++)
            if (list[k] is Collider2D { world: not null } c && c.world == this)
            {
                if (c.body == b) c.body = null;
                left--;
            }
    }

    /// <summary>A body was given motion: the steps carry it out until it has none left.</summary>
    internal void WakeBody(Rigidbody2D b)
    {
        if (b.moverSlot >= 0 || b.world != this) return;
        if (moverCount == movers.Length) Array.Resize(ref movers, moverCount * 2);
        b.moverSlot = moverCount;
        movers[moverCount++] = b;
    }

    private void RemoveMover(Rigidbody2D b)
    {
        int i = b.moverSlot, last = --moverCount;
        if (i != last)
        {
            movers[i] = movers[last];
            movers[i].moverSlot = i;
        }
        movers[last] = null!;
        b.moverSlot = -1;
    }

    private static Rigidbody2D? RunningBodyOf(Entity e)
    {
        List<Component> list = e.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Rigidbody2D { world: not null } b) return b;
        return null;
    }

    private int NextId()
    {
        if (++nextId == 0) nextId = 1;
        return nextId;
    }

    private PhysicsLayer LayerFor(Entity e)
    {
        int n = e.layer;
        if ((uint)n >= LayerCount) throw new InvalidOperationException($"'{e.name}' is on layer {n}; physics layers are 0 to 31");
        return layers[n] ??= new PhysicsLayer(n);
    }

    // The step.

    internal void Step(float dt)
    {
        stamp++;
        takingShapes = true;
        try
        {
            // Backwards, so a body that comes to rest and leaves the list hands its place to one already moved.
            for (int i = moverCount - 1; i >= 0; i--)
            {
                if (i >= Prefetch.Ahead) Prefetch.Fields(movers[i - Prefetch.Ahead], Prefetch.ComponentBytes);
                if (i >= Prefetch.AheadThrough) Prefetch.Fields(movers[i - Prefetch.AheadThrough].entity, Prefetch.EntityBytes);
                Rigidbody2D b = movers[i];
                b.Integrate(dt, stamp);
                if (!b.HasMotion) RemoveMover(b);
            }
            RefreshShapes();
        }
        finally
        {
            takingShapes = false;
        }
        for (int a = 0; a < LayerCount; a++)
        {
            PhysicsLayer? la = layers[a];
            if (la is null || la.count == 0) continue;
            int mask = collisionMask[a];
            for (int b = a; b < LayerCount; b++)
            {
                if ((mask & (1 << b)) == 0) continue;
                PhysicsLayer? lb = layers[b];
                if (lb is null || lb.count == 0) continue;
                if (a == b) FindPairsWithin(la);
                else if (la.count <= lb.count) FindPairsAcross(la, lb);
                else FindPairsAcross(lb, la);
            }
        }
        PairAreas();
        DeliverContacts();
    }

    private void RefreshShapes()
    {
        // Every shape is taken afresh below, so nothing has moved since them yet.
        foreach (Entity e in moved) e.movedSlot = -1;
        moved.Clear();
        for (int n = 0; n < LayerCount; n++)
        {
            PhysicsLayer? layer = layers[n];
            if (layer is null) continue;
            Collider2D[] colliders = layer.colliders;
            for (int i = 0, count = layer.count; i < count; i++)
            {
                if (i + Prefetch.Ahead < count) Prefetch.Fields(colliders[i + Prefetch.Ahead], Prefetch.ComponentBytes);
                if (i + Prefetch.AheadThrough < count)
                {
                    Collider2D ahead = colliders[i + Prefetch.AheadThrough];
                    Prefetch.Fields(ahead.entity, Prefetch.EntityBytes);
                    if (ahead.body is { } body) Prefetch.Fields(body, Prefetch.ComponentBytes);
                }
                TakeShape(colliders[i], out layer.shapes[i]);
            }
        }
        RefreshAreaShapes();
    }

    /// <summary>The collider's shape for this step: where it stands, swept along its body's move, with what the pair filter needs.</summary>
    private void TakeShape(Collider2D c, out ColliderShape s)
    {
        c.ComputeShape(out s);
        Rigidbody2D? b = c.body;
        s.isStatic = b is null || b.bodyType == RigidbodyType2D.Static;
        s.trigger = c.isTrigger;
        s.hearsStay = c.entity.hearsTriggerStay;
        if (b is not null && b.deltaStamp == stamp && (b.stepDelta.x != 0f || b.stepDelta.y != 0f)) s.Sweep(b.stepDelta.x, b.stepDelta.y);
    }
}
