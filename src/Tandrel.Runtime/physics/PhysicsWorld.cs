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
/// deactivated or destroyed ends its contacts at once, and both sides hear the exit then.
/// </para>
/// Contacts are made for every pair of body kinds but two static ones; a collider with no running
/// <see cref="Rigidbody2D"/> on its entity is static.
/// <para>
/// Queries see every collider where its entity stands at the call. Entities tell the world when they move, so a
/// query on a large layer looks through the grid of the last step's shapes for those that stayed put and takes
/// the ones that moved since one by one. Resizing a collider by its fields, without moving it, reaches queries on
/// large layers at the next step.
/// </para>
/// The step and the queries allocate nothing once their buffers have grown to the scene's size.
/// </summary>
public sealed class PhysicsWorld
{
    public const int LayerCount = 32;
    /// <summary>A layer this small is tested pair by pair; a grid only pays for itself above it.</summary>
    private const int BruteForceLimit = 16;
    /// <summary>Queries look at every collider of a layer this small, and through its grid above it.</summary>
    private const int QueryScanLimit = 32;
    private const float EndlessReach = 1e7f;
    /// <summary>How far down two colliders' contact lists a step looks for their contact before asking the table.</summary>
    private const int ListWalkLimit = 4;

    private readonly Scene scene;
    private readonly PhysicsLayer?[] layers = new PhysicsLayer?[LayerCount];
    private readonly int[] collisionMask = new int[LayerCount];
    private readonly List<Collider2D> layerMoves = new();

    private Rigidbody2D[] movers = new Rigidbody2D[16];  // the bodies with a velocity or a move to carry out
    private int moverCount;

    private TriggerContact[] contacts = new TriggerContact[64];
    private int contactCount;
    private readonly Dictionary<long, int> contactIndex = new();
    private ContactEvent[] events = new ContactEvent[64];
    private int eventCount;
    private ContactEvent[] exits = new ContactEvent[16];
    private int exitCount;
    private int stamp;
    private int nextId;

    private bool takingShapes;                           // from the bodies' moves to the end of taking the shapes
    private readonly List<Entity> moved = new();          // entities with colliders that moved since the last step's shapes
    // The query being answered: an overlap shape, or a ray (unit direction, length); results go to found or hits.
    private bool queryIsRay;
    private ColliderShape queryShape;
    private float rayX, rayY, rayDx, rayDy, rayLength;
    private int resultCount;
    private Collider2D[] found = new Collider2D[64];
    private RaycastHit2D[] hits = new RaycastHit2D[64];
    private static readonly Comparison<RaycastHit2D> NearestFirst = (x, y) => x.distance.CompareTo(y.distance);

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        Array.Fill(collisionMask, ~0);
    }

    public Scene Scene => scene;

    // The layer collision matrix.

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) contacts between layers <paramref name="a"/> and <paramref name="b"/> (0 to 31).
    /// Contacts already made between them end at the next step.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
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
        if (c.layerSlot >= 0) return;
        Entity e = c.entity;
        PhysicsLayer layer = LayerFor(e);
        c.world = this;
        c.physicsId = NextId();
        c.firstContact = -1;
        c.body = RunningBodyOf(e);
        layer.Add(c);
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
        if (c.layerSlot < 0) return;
        PhysicsLayer layer = layers[c.layer]!;
        layer.Remove(c);
        layer.grid?.Invalidate(); // its cells name places in the layer, and one of them has just changed hands
        Entity owner = c.entity;
        if (--owner.colliderCount == 0 && owner.movedSlot >= 0) ForgetMoved(owner);
        c.world = null;
        c.physicsId = 0;
        c.body = null;
        if (c.firstContact < 0) return;
        int start = exitCount;
        while (c.firstContact >= 0)
        {
            int i = c.firstContact;
            if (contacts[i].enteredA || contacts[i].enteredB) PushExit(contacts[i]);
            RemoveContactAt(i);
        }
        // An exit handler may end further contacts; those use the buffer above this one's part and give it back.
        int end = exitCount;
        for (int i = start; i < end; i++) TellExit(exits[i]);
        Array.Clear(exits, start, end - start);
        exitCount = start;
    }

    internal void AddBody(Rigidbody2D b)
    {
        if (b.world is not null) return;
        b.world = this;
        if (b.HasMotion) WakeBody(b);
        List<Component> list = b.entity.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider2D { layerSlot: >= 0 } c) c.body = b;
    }

    internal void RemoveBody(Rigidbody2D b)
    {
        if (b.world != this) return;
        b.world = null;
        if (b.moverSlot >= 0) RemoveMover(b);
        List<Component> list = b.entity.components;
        for (int k = 0; k < list.Count; k++)
            if (list[k] is Collider2D c && c.body == b) c.body = null;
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
            for (int i = 0; i < layer.count; i++)
            {
                RefreshForStep(layer, i);
                if (layer.colliders[i].entity.layer != n) layerMoves.Add(layer.colliders[i]);
            }
        }
        if (layerMoves.Count == 0) return;
        foreach (Collider2D c in layerMoves)
        {
            if ((uint)c.entity.layer >= LayerCount)
            {
                layerMoves.Clear();
                LayerFor(c.entity); // throws, naming the entity; the collider stays where it was
            }
            layers[c.layer]!.Remove(c);
            PhysicsLayer to = LayerFor(c.entity);
            to.Add(c);
            RefreshForStep(to, c.layerSlot);
        }
        layerMoves.Clear();
    }

    private void RefreshForStep(PhysicsLayer layer, int i)
    {
        Collider2D c = layer.colliders[i];
        ref ColliderShape s = ref layer.shapes[i];
        c.ComputeShape(out s);
        Rigidbody2D? b = c.body;
        s.isStatic = b is null || b.bodyType == RigidbodyType2D.Static;
        s.trigger = c.isTrigger;
        if (b is not null && b.deltaStamp == stamp && (b.stepDelta.x != 0f || b.stepDelta.y != 0f)) s.Sweep(b.stepDelta.x, b.stepDelta.y);
    }

    private void FindPairsAcross(PhysicsLayer small, PhysicsLayer big)
    {
        ColliderShape[] bs = big.shapes, ss = small.shapes;
        if (small.count <= BruteForceLimit)
        {
            for (int i = 0; i < big.count; i++)
            {
                ref ColliderShape sa = ref bs[i];
                for (int j = 0; j < small.count; j++)
                    if (sa.BoundsOverlap(ss[j])) Consider(big.colliders[i], ref sa, small.colliders[j], ref ss[j]);
            }
            return;
        }
        LayerGrid g = GridOf(small);
        int[] starts = g.cellStart, items = g.items;
        for (int i = 0; i < big.count; i++)
        {
            ref ColliderShape sa = ref bs[i];
            g.CellRange(sa, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = y * g.cols + x;
                    for (int k = starts[cell], end = starts[cell + 1]; k < end; k++)
                    {
                        int j = items[k];
                        ref ColliderShape sb = ref ss[j];
                        if (!sa.BoundsOverlap(sb)) continue;
                        if (g.CellX(MathF.Max(sa.minX, sb.minX)) != x || g.CellY(MathF.Max(sa.minY, sb.minY)) != y) continue;
                        Consider(big.colliders[i], ref sa, small.colliders[j], ref sb);
                    }
                }
        }
    }

    private void FindPairsWithin(PhysicsLayer layer)
    {
        ColliderShape[] shapes = layer.shapes;
        if (layer.count <= 2 * BruteForceLimit)
        {
            for (int i = 0; i < layer.count; i++)
                for (int j = i + 1; j < layer.count; j++)
                    if (shapes[i].BoundsOverlap(shapes[j])) Consider(layer.colliders[i], ref shapes[i], layer.colliders[j], ref shapes[j]);
            return;
        }
        LayerGrid g = GridOf(layer);
        int[] starts = g.cellStart, items = g.items;
        for (int i = 0; i < layer.count; i++)
        {
            ref ColliderShape sa = ref shapes[i];
            g.CellRange(sa, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = y * g.cols + x;
                    for (int k = starts[cell], end = starts[cell + 1]; k < end; k++)
                    {
                        int j = items[k];
                        if (j <= i) continue;
                        ref ColliderShape sb = ref shapes[j];
                        if (!sa.BoundsOverlap(sb)) continue;
                        if (g.CellX(MathF.Max(sa.minX, sb.minX)) != x || g.CellY(MathF.Max(sa.minY, sb.minY)) != y) continue;
                        Consider(layer.colliders[i], ref sa, layer.colliders[j], ref sb);
                    }
                }
        }
    }

    private LayerGrid GridOf(PhysicsLayer layer)
    {
        LayerGrid g = layer.grid ??= new LayerGrid();
        if (g.builtStamp != stamp) g.Build(layer.shapes, layer.count, stamp);
        return g;
    }

    private void Consider(Collider2D ca, ref ColliderShape sa, Collider2D cb, ref ColliderShape sb)
    {
        if (sa.isStatic && sb.isStatic) return;
        if (!sa.trigger && !sb.trigger) return;
        if (ca.entity == cb.entity) return;
        if (!ShapeMath.OverlapSwept(sa, sb)) return;
        Touch(ca, cb);
    }

    private void Touch(Collider2D a, Collider2D b)
    {
        if ((uint)a.physicsId > (uint)b.physicsId) (a, b) = (b, a);
        // Most colliders touch one or two things: walking both lists side by side finds a lasting contact sooner
        // than hashing, and a list that ends first says there is none yet. Crowded pairs fall back to the table.
        int i = a.firstContact, j = b.firstContact;
        for (int k = 0; k < ListWalkLimit; k++)
        {
            if (i < 0 || j < 0)
            {
                AddContact(a, b);
                return;
            }
            if (contacts[i].b == b) { contacts[i].stamp = stamp; return; }
            if (contacts[j].a == a) { contacts[j].stamp = stamp; return; }
            i = Next(i, a);
            j = Next(j, b);
        }
        if (contactIndex.TryGetValue(Key(a, b), out int index)) contacts[index].stamp = stamp;
        else AddContact(a, b);
    }

    private static long Key(Collider2D a, Collider2D b) => ((long)(uint)a.physicsId << 32) | (uint)b.physicsId;

    private void AddContact(Collider2D a, Collider2D b)
    {
        long key = Key(a, b);
        if (contactCount == contacts.Length) Array.Resize(ref contacts, contactCount * 2);
        int index = contactCount++;
        contactIndex.Add(key, index);
        contacts[index] = new TriggerContact { a = a, b = b, key = key, stamp = stamp };
        Link(index, a);
        Link(index, b);
    }

    /// <summary>Removes a contact from the table (the last one takes its place) and from both colliders' lists.</summary>
    private void RemoveContactAt(int i)
    {
        ref TriggerContact t = ref contacts[i];
        contactIndex.Remove(t.key);
        Unlink(i, t.a);
        Unlink(i, t.b);
        int last = --contactCount;
        if (i != last)
        {
            contacts[i] = contacts[last];
            contactIndex[contacts[i].key] = i;
            Relink(i, contacts[i].a);
            Relink(i, contacts[i].b);
        }
        contacts[last] = default;
    }

    private ref int Next(int i, Collider2D owner) => ref contacts[i].a == owner ? ref contacts[i].nextA : ref contacts[i].nextB;
    private ref int Prev(int i, Collider2D owner) => ref contacts[i].a == owner ? ref contacts[i].prevA : ref contacts[i].prevB;

    private void Link(int i, Collider2D owner)
    {
        int head = owner.firstContact;
        Next(i, owner) = head;
        Prev(i, owner) = -1;
        if (head >= 0) Prev(head, owner) = i;
        owner.firstContact = i;
    }

    private void Unlink(int i, Collider2D owner)
    {
        int p = Prev(i, owner), n = Next(i, owner);
        if (p >= 0) Next(p, owner) = n; else owner.firstContact = n;
        if (n >= 0) Prev(n, owner) = p;
    }

    /// <summary>Points the neighbours of the contact just moved to <paramref name="i"/> at its new place.</summary>
    private void Relink(int i, Collider2D owner)
    {
        int p = Prev(i, owner), n = Next(i, owner);
        if (p >= 0) Next(p, owner) = i; else owner.firstContact = i;
        if (n >= 0) Prev(n, owner) = i;
    }

    private void DeliverContacts()
    {
        for (int i = contactCount - 1; i >= 0; i--)
        {
            ref TriggerContact t = ref contacts[i];
            if (t.stamp == stamp) continue;
            if (t.enteredA || t.enteredB)
            {
                PushEvent(t.a, t.b, ContactEvent.Exit);
                events[eventCount - 1].toA = t.enteredA;
                events[eventCount - 1].toB = t.enteredB;
            }
            RemoveContactAt(i);
        }
        for (int i = 0; i < contactCount; i++)
        {
            ref TriggerContact t = ref contacts[i];
            if (!t.enteredA) PushEvent(t.a, t.b, ContactEvent.Enter);
            if (t.a.entity.hearsTriggerStay || t.b.entity.hearsTriggerStay) PushEvent(t.a, t.b, ContactEvent.Stay);
        }
        // Handlers may disable, deactivate or destroy colliders; an event whose collider has left since is dropped
        // (the exits owed went out when it left), also between the two sides of one event.
        int n = eventCount;
        for (int i = 0; i < n; i++)
        {
            ContactEvent ev = events[i];
            switch (ev.kind)
            {
                case ContactEvent.Exit:
                    TellExit(ev);
                    break;
                case ContactEvent.Enter:
                    if (!MarkEntered(ev, true)) break;
                    TellEntity(ev.a, ev.b, ContactEvent.Enter);
                    if (!MarkEntered(ev, false)) break;
                    TellEntity(ev.b, ev.a, ContactEvent.Enter);
                    break;
                default:
                    if (!Live(ev)) break;
                    TellEntity(ev.a, ev.b, ContactEvent.Stay);
                    if (!Live(ev)) break;
                    TellEntity(ev.b, ev.a, ContactEvent.Stay);
                    break;
            }
        }
        Array.Clear(events, 0, n);
        eventCount = 0;
    }

    private void PushEvent(Collider2D a, Collider2D b, byte kind)
    {
        if (eventCount == events.Length) Array.Resize(ref events, eventCount * 2);
        events[eventCount++] = new ContactEvent { a = a, b = b, idA = a.physicsId, idB = b.physicsId, kind = kind };
    }

    private void PushExit(in TriggerContact t)
    {
        if (exitCount == exits.Length) Array.Resize(ref exits, exitCount * 2);
        exits[exitCount++] = new ContactEvent { a = t.a, b = t.b, kind = ContactEvent.Exit, toA = t.enteredA, toB = t.enteredB };
    }

    private static bool Live(in ContactEvent ev)
        => ev.a.physicsId == ev.idA && ev.b.physicsId == ev.idB && ev.a.layerSlot >= 0 && ev.b.layerSlot >= 0;

    /// <summary>Notes that one side is about to hear the enter; false when the contact has ended meanwhile.</summary>
    private bool MarkEntered(in ContactEvent ev, bool sideA)
    {
        if (!Live(ev)) return false;
        long key = ((long)(uint)ev.idA << 32) | (uint)ev.idB;
        if (!contactIndex.TryGetValue(key, out int index)) return false;
        if (sideA) contacts[index].enteredA = true; else contacts[index].enteredB = true;
        return true;
    }

    private static void TellExit(in ContactEvent ev)
    {
        if (ev.toA) TellEntity(ev.a, ev.b, ContactEvent.Exit);
        if (ev.toB) TellEntity(ev.b, ev.a, ContactEvent.Exit);
    }

    /// <summary>Every behaviour of <paramref name="self"/>'s entity hears about <paramref name="other"/>, disabled ones too.</summary>
    private static void TellEntity(Collider2D self, Collider2D other, byte kind)
    {
        List<Component> list = self.entity.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.destroyed) continue;
            switch (kind)
            {
                case ContactEvent.Enter: if (b.hooks.triggerEnter) b.CallTriggerEnter(other); break;
                case ContactEvent.Stay: if (b.hooks.triggerStay) b.CallTriggerStay(other); break;
                default: if (b.hooks.triggerExit) b.CallTriggerExit(other); break;
            }
        }
    }

    // Queries. Shapes are taken from the entities as they stand at the call.

    /// <summary>Every collider on the mask's layers overlapping the circle, in no particular order. A negative radius is an error.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int layerMask = LayerMask.Everything)
        => CopyFound(CollectOverlaps(CircleQuery(centre, radius), layerMask));

    /// <summary>Like <see cref="OverlapCircleAll(Vector2, float, int)"/>, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapCircleAll(Vector2 centre, float radius, List<Collider2D> results, int layerMask = LayerMask.Everything)
        => CopyFound(CollectOverlaps(CircleQuery(centre, radius), layerMask), results);

    /// <summary>Like <see cref="OverlapCircleAll(Vector2, float, int)"/>, into as much of <paramref name="results"/> as it holds; returns the count written.</summary>
    public int OverlapCircleNonAlloc(Vector2 centre, float radius, Collider2D[] results, int layerMask = LayerMask.Everything)
        => CopyFound(CollectOverlaps(CircleQuery(centre, radius), layerMask), results);

    /// <summary>Every collider on the mask's layers overlapping the axis-aligned rectangle with corners <paramref name="cornerA"/> and <paramref name="cornerB"/>.</summary>
    public Collider2D[] OverlapAreaAll(Vector2 cornerA, Vector2 cornerB, int layerMask = LayerMask.Everything)
        => CopyFound(CollectOverlaps(AreaQuery(cornerA, cornerB), layerMask));

    public int OverlapAreaAll(Vector2 cornerA, Vector2 cornerB, List<Collider2D> results, int layerMask = LayerMask.Everything)
        => CopyFound(CollectOverlaps(AreaQuery(cornerA, cornerB), layerMask), results);

    public int OverlapAreaNonAlloc(Vector2 cornerA, Vector2 cornerB, Collider2D[] results, int layerMask = LayerMask.Everything)
        => CopyFound(CollectOverlaps(AreaQuery(cornerA, cornerB), layerMask), results);

    /// <summary>
    /// Every collider on the mask's layers that the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// meets within <paramref name="distance"/>, nearest first. A collider the ray starts in is hit at the origin.
    /// A zero direction meets nothing; a negative distance is an error.
    /// </summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        int n = CollectHits(origin, direction, distance, layerMask);
        var result = new RaycastHit2D[n];
        Array.Copy(hits, result, n);
        Array.Clear(hits, 0, n);
        return result;
    }

    /// <summary>Like <see cref="RaycastAll(Vector2, Vector2, float, int)"/>, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        results.Clear();
        int n = CollectHits(origin, direction, distance, layerMask);
        for (int i = 0; i < n; i++) results.Add(hits[i]);
        Array.Clear(hits, 0, n);
        return n;
    }

    /// <summary>The nearest hits that fit into <paramref name="results"/>, nearest first; returns the count written.</summary>
    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        int n = CollectHits(origin, direction, distance, layerMask);
        int written = Math.Min(n, results.Length);
        Array.Copy(hits, results, written);
        Array.Clear(hits, 0, n);
        return written;
    }

    /// <summary>The nearest hit, or a hit without collider (false as a bool) when the ray meets nothing.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        int n = CollectHits(origin, direction, distance, layerMask);
        RaycastHit2D nearest = n > 0 ? hits[0] : default;
        Array.Clear(hits, 0, n);
        return nearest;
    }

    private static ColliderShape CircleQuery(Vector2 centre, float radius)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "a query circle needs a radius of 0 or more");
        return ColliderShape.Circle(centre.x, centre.y, radius);
    }

    private static ColliderShape AreaQuery(Vector2 a, Vector2 b)
        => ColliderShape.Box((a.x + b.x) * 0.5f, (a.y + b.y) * 0.5f, 1f, 0f, MathF.Abs(b.x - a.x) * 0.5f, MathF.Abs(b.y - a.y) * 0.5f);

    /// <summary>
    /// Every collider of an active entity on the mask's layers whose bounds meet the rectangle, each once, with its
    /// shape as it stands now, handed to <see cref="Examine"/>. Small layers are looked through whole. Large ones through
    /// their grid of the last step's shapes, leaving out the entities that moved since, which are taken one by one
    /// from the list of moves. A collider's size changed from code without moving it is seen at the next step.
    /// A collider whose entity changed layer since the last step is judged by its new layer, but looked for in its old one until then.
    /// </summary>
    private void CollectCandidates(float x0, float y0, float x1, float y1, int layerMask)
    {
        var box = new ColliderShape { minX = x0, minY = y0, maxX = x1, maxY = y1 };
        int gridded = 0, griddedCount = 0;
        for (int l = 0; l < LayerCount; l++)
        {
            if ((layerMask & (1 << l)) == 0) continue;
            PhysicsLayer? layer = layers[l];
            if (layer is null || layer.count == 0) continue;
            if (layer.count <= QueryScanLimit)
            {
                for (int i = 0; i < layer.count; i++)
                {
                    Collider2D c = layer.colliders[i];
                    if (!Queryable(c, l, layerMask)) continue;
                    c.ComputeShape(out ColliderShape s);
                    if (s.BoundsOverlap(box)) Examine(c, s);
                }
                continue;
            }
            gridded |= 1 << l;
            griddedCount += layer.count;
        }
        // When more has moved than the grids hold, looking at every collider afresh is the cheaper way.
        if (2 * moved.Count >= griddedCount)
        {
            ScanLayers(gridded, layerMask, box);
            return;
        }
        for (int l = 0; l < LayerCount; l++)
        {
            if ((gridded & (1 << l)) == 0) continue;
            PhysicsLayer layer = layers[l]!;
            LayerGrid g = GridOf(layer);
            int cx0 = g.CellX(x0), cy0 = g.CellY(y0), cx1 = g.CellX(x1), cy1 = g.CellY(y1);
            int visits = 0;
            for (int y = cy0; y <= cy1; y++) visits += g.cellStart[y * g.cols + cx1 + 1] - g.cellStart[y * g.cols + cx0];
            if (2 * visits > layer.count)
            {
                // A query over much of the layer goes down it in order instead, with no cells to sort out.
                for (int j = 0; j < layer.count; j++)
                {
                    ref ColliderShape s = ref layer.shapes[j];
                    if (!s.BoundsOverlap(box)) continue;
                    Collider2D c = layer.colliders[j];
                    if (c.entity.movedSlot >= 0 || !Queryable(c, l, layerMask)) continue;
                    Examine(c, s);
                }
                continue;
            }
            for (int y = cy0; y <= cy1; y++)
                for (int x = cx0; x <= cx1; x++)
                {
                    int cell = y * g.cols + x;
                    for (int k = g.cellStart[cell], end = g.cellStart[cell + 1]; k < end; k++)
                    {
                        int j = g.items[k];
                        ref ColliderShape s = ref layer.shapes[j];
                        if (!s.BoundsOverlap(box)) continue;
                        if (g.CellX(MathF.Max(x0, s.minX)) != x || g.CellY(MathF.Max(y0, s.minY)) != y) continue;
                        Collider2D c = layer.colliders[j];
                        if (c.entity.movedSlot >= 0 || !Queryable(c, l, layerMask)) continue;
                        Examine(c, s);
                    }
                }
        }
        if (gridded == 0) return;
        for (int m = 0; m < moved.Count; m++)
        {
            List<Component> list = moved[m].components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Collider2D { layerSlot: >= 0 } c || c.world != this || (gridded & (1 << c.layer)) == 0) continue;
                if (!Queryable(c, c.layer, layerMask)) continue;
                c.ComputeShape(out ColliderShape s);
                if (s.BoundsOverlap(box)) Examine(c, s);
            }
        }
    }

    private void ScanLayers(int layerBits, int layerMask, in ColliderShape box)
    {
        for (int l = 0; l < LayerCount; l++)
        {
            if ((layerBits & (1 << l)) == 0) continue;
            PhysicsLayer layer = layers[l]!;
            for (int i = 0; i < layer.count; i++)
            {
                Collider2D c = layer.colliders[i];
                if (!Queryable(c, l, layerMask)) continue;
                c.ComputeShape(out ColliderShape s);
                if (s.BoundsOverlap(box)) Examine(c, s);
            }
        }
    }

    /// <summary>The exact test of one collider whose bounds meet the query's.</summary>
    private void Examine(Collider2D c, in ColliderShape s)
    {
        if (!queryIsRay)
        {
            if (!ShapeMath.Overlap(s, queryShape)) return;
            if (resultCount == found.Length) Array.Resize(ref found, resultCount * 2);
            found[resultCount++] = c;
            return;
        }
        if (!ShapeMath.Raycast(s, rayX, rayY, rayDx, rayDy, rayLength, out float t, out float nx, out float ny)) return;
        if (resultCount == hits.Length) Array.Resize(ref hits, resultCount * 2);
        hits[resultCount++] = new RaycastHit2D(new Vector2(rayX + rayDx * t, rayY + rayDy * t), new Vector2(nx, ny), t, c);
    }

    /// <summary>The colliders of active entities on the mask's layers that overlap <paramref name="query"/>, into <see cref="found"/>.</summary>
    private int CollectOverlaps(in ColliderShape query, int layerMask)
    {
        queryIsRay = false;
        queryShape = query;
        resultCount = 0;
        CollectCandidates(query.minX, query.minY, query.maxX, query.maxY, layerMask);
        return resultCount;
    }

    private static bool Queryable(Collider2D c, int layer, int layerMask)
    {
        Entity e = c.entity;
        if (!e.activeInHierarchy) return false;
        return e.layer == layer || LayerMask.Contains(layerMask, e.layer);
    }

    private int CollectHits(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!(distance >= 0f)) throw new ArgumentOutOfRangeException(nameof(distance), distance, "a ray needs a length of 0 or more");
        float len = direction.magnitude;
        if (!(len > 1e-12f)) return 0;
        float dx = direction.x / len, dy = direction.y / len;
        // An endless ray is looked for out to ten million units, far beyond anything a stage holds.
        float reach = float.IsPositiveInfinity(distance) ? EndlessReach : distance;
        float ex = origin.x + dx * reach, ey = origin.y + dy * reach;
        queryIsRay = true;
        (rayX, rayY, rayDx, rayDy, rayLength) = (origin.x, origin.y, dx, dy, distance);
        resultCount = 0;
        CollectCandidates(MathF.Min(origin.x, ex), MathF.Min(origin.y, ey), MathF.Max(origin.x, ex), MathF.Max(origin.y, ey), layerMask);
        int n = resultCount;
        hits.AsSpan(0, n).Sort(NearestFirst);
        return n;
    }

    private Collider2D[] CopyFound(int n)
    {
        var result = new Collider2D[n];
        Array.Copy(found, result, n);
        Array.Clear(found, 0, n);
        return result;
    }

    private int CopyFound(int n, List<Collider2D> results)
    {
        results.Clear();
        for (int i = 0; i < n; i++) results.Add(found[i]);
        Array.Clear(found, 0, n);
        return n;
    }

    private int CopyFound(int n, Collider2D[] results)
    {
        int written = Math.Min(n, results.Length);
        Array.Copy(found, results, written);
        Array.Clear(found, 0, n);
        return written;
    }
}
