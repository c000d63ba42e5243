using BitOperations = System.Numerics.BitOperations;

namespace Tandrel.Runtime.Physics;

// Areas: large triggers (the camera's view) that many colliders sit inside at once. Whether a collider is inside an
// area is a bit beside its shape in its layer (AreaFlags), not a contact; each step compares every collider of the
// layers an area touches with the area, and makes the enter, stay and exit events a contact would make, at the same
// step. Two areas that overlap make an ordinary contact.
public sealed partial class PhysicsWorld
{
    private const int MaxAreas = 32;

    private readonly Collider2D?[] areas = new Collider2D?[MaxAreas];
    private readonly ColliderShape[] areaShapes = new ColliderShape[MaxAreas];
    private uint areaBits;          // the area numbers in use
    // A layer or the matrix changed since the last step: a collider flagged inside an area may now be on a layer the area does not touch.
    private bool areasNeedSweep;
    // An area's enters and stays, delivered after the contacts' ones as a contact's would be; its exits go out with theirs.
    private ContactEvent[] areaEvents = new ContactEvent[64];
    private int areaEventCount;

    /// <summary>Registers the collider as an area; false when the scene already has as many as it keeps.</summary>
    private bool AddArea(Collider2D c)
    {
        if (areaBits == uint.MaxValue) return false;
        int k = BitOperations.TrailingZeroCount(~areaBits);
        areaBits |= 1u << k;
        areas[k] = c;
        c.areaBit = k;
        c.layer = c.entity.layer;
        return true;
    }

    private void RemoveArea(Collider2D c)
    {
        int k = c.areaBit;
        areaBits &= ~(1u << k);
        areas[k] = null;
        c.areaBit = -1;
    }

    private void RefreshAreaShapes()
    {
        for (uint bits = areaBits; bits != 0; bits &= bits - 1)
        {
            int k = BitOperations.TrailingZeroCount(bits);
            TakeShape(areas[k]!, out areaShapes[k]);
        }
    }

    /// <summary>Areas meet each other as ordinary colliders do.</summary>
    private void PairAreas()
    {
        for (uint outer = areaBits; outer != 0; outer &= outer - 1)
        {
            int k = BitOperations.TrailingZeroCount(outer);
            Collider2D a = areas[k]!;
            int mask = collisionMask[a.layer];
            for (uint inner = outer & (outer - 1); inner != 0; inner &= inner - 1)
            {
                int j = BitOperations.TrailingZeroCount(inner);
                Collider2D b = areas[j]!;
                if ((mask & (1 << b.layer)) != 0 && areaShapes[k].BoundsOverlap(areaShapes[j]))
                    Consider(a, ref areaShapes[k], b, ref areaShapes[j]);
            }
        }
    }

    /// <summary>This step's enters, stays and exits between every area and the colliders of the layers it touches.</summary>
    private void TrackAreas()
    {
        for (uint bits = areaBits; bits != 0; bits &= bits - 1)
        {
            int k = BitOperations.TrailingZeroCount(bits);
            int mask = collisionMask[areas[k]!.layer];
            for (int l = 0; l < LayerCount; l++)
            {
                PhysicsLayer? layer = layers[l];
                if (layer is null || layer.count == 0) continue;
                if ((mask & (1 << l)) != 0) Track(k, layer);
                else if (areasNeedSweep) ReleaseAll(k, layer, toExits: false);
            }
        }
        areasNeedSweep = false;
    }

    private void Track(int k, PhysicsLayer layer)
    {
        Collider2D area = areas[k]!;
        ref ColliderShape sa = ref areaShapes[k];
        uint flag = 1u << k;
        // Only another collider of the area's own entity can be left out for being on the same entity.
        bool sharesEntity = area.entity.colliderCount > 1;
        // A shape whose bounds lie within an upright box overlaps it: the crowd well inside needs no exact test. The
        // margin keeps the shortcut clear of the rounding of the exact test at the edge.
        bool upright = sa.isBox && sa.uy == 0f && sa.samples <= 1;
        float margin = 1e-5f * MathF.Max(1f, MathF.Max(MathF.Max(MathF.Abs(sa.minX), MathF.Abs(sa.maxX)), MathF.Max(MathF.Abs(sa.minY), MathF.Abs(sa.maxY))));
        float x0 = sa.minX + margin, y0 = sa.minY + margin, x1 = sa.maxX - margin, y1 = sa.maxY - margin;
        ColliderShape[] shapes = layer.shapes;
        AreaFlags[] flags = layer.areaFlags;
        for (int i = 0; i < layer.count; i++)
        {
            ref ColliderShape sb = ref shapes[i];
            bool now = false;
            if (sb.BoundsOverlap(sa) && !(sa.isStatic && sb.isStatic) && (sa.trigger || sb.trigger))
            {
                now = (upright && sb.minX >= x0 && sb.maxX <= x1 && sb.minY >= y0 && sb.maxY <= y1) || ShapeMath.OverlapSwept(sa, sb);
                if (now && sharesEntity && layer.colliders[i].entity == area.entity) now = false;
            }
            if (now)
            {
                if ((flags[i].inside & flag) == 0)
                {
                    flags[i].inside |= flag;
                    PushAreaEvent(area, layer.colliders[i], flag, ContactEvent.Enter);
                }
                if (sb.hearsStay || sa.hearsStay) PushAreaEvent(area, layer.colliders[i], flag, ContactEvent.Stay);
            }
            else if ((flags[i].inside & flag) != 0) Release(area, layer, i, flag, toExits: false);
        }
    }

    /// <summary>Ends the place of every collider of <paramref name="layer"/> inside area <paramref name="k"/>.</summary>
    private void ReleaseAll(int k, PhysicsLayer layer, bool toExits)
    {
        uint flag = 1u << k;
        AreaFlags[] flags = layer.areaFlags;
        for (int i = 0; i < layer.count; i++)
            if ((flags[i].inside & flag) != 0) Release(areas[k]!, layer, i, flag, toExits);
    }

    /// <summary>A collider that leaves: its places inside areas end, and the exits owed wait in <see cref="exits"/>.</summary>
    private void LeaveAreas(Collider2D c)
    {
        PhysicsLayer layer = layers[c.layer]!;
        for (uint bits = layer.areaFlags[c.layerSlot].inside; bits != 0; bits &= bits - 1)
        {
            int k = BitOperations.TrailingZeroCount(bits);
            Release(areas[k]!, layer, c.layerSlot, 1u << k, toExits: true);
        }
    }

    /// <summary>An area that leaves: everything inside it is let go, and the exits owed wait in <see cref="exits"/>.</summary>
    private void EmptyArea(Collider2D area)
    {
        for (int l = 0; l < LayerCount; l++)
            if (layers[l] is { count: > 0 } layer) ReleaseAll(area.areaBit, layer, toExits: true);
    }

    /// <summary>Clears the collider's place inside the area; each side that heard the enter is owed an exit, now (<paramref name="toExits"/>) or with the step's events.</summary>
    private void Release(Collider2D area, PhysicsLayer layer, int slot, uint flag, bool toExits)
    {
        Collider2D c = layer.colliders[slot];
        ref AreaFlags f = ref layer.areaFlags[slot];
        bool toC = (f.heardHere & flag) != 0, toArea = (f.heardThere & flag) != 0;
        f.inside &= ~flag;
        f.heardHere &= ~flag;
        f.heardThere &= ~flag;
        if (!toC && !toArea) return;
        bool areaFirst = (uint)area.physicsId < (uint)c.physicsId;
        Collider2D a = areaFirst ? area : c, b = areaFirst ? c : area;
        bool toA = areaFirst ? toArea : toC, toB = areaFirst ? toC : toArea;
        if (toExits) PushExit(a, b, toA, toB);
        else
        {
            PushEvent(a, b, ContactEvent.Exit);
            events[eventCount - 1].toA = toA;
            events[eventCount - 1].toB = toB;
        }
    }

    private void PushAreaEvent(Collider2D area, Collider2D c, uint flag, byte kind)
    {
        bool areaFirst = (uint)area.physicsId < (uint)c.physicsId;
        Collider2D a = areaFirst ? area : c, b = areaFirst ? c : area;
        if (areaEventCount == areaEvents.Length) Array.Resize(ref areaEvents, areaEventCount * 2);
        areaEvents[areaEventCount++] = new ContactEvent { a = a, b = b, idA = a.physicsId, idB = b.physicsId, kind = kind, areaFlag = flag };
    }

    private void AppendAreaEvents()
    {
        if (areaEventCount == 0) return;
        if (eventCount + areaEventCount > events.Length) Array.Resize(ref events, Math.Max(events.Length * 2, eventCount + areaEventCount));
        Array.Copy(areaEvents, 0, events, eventCount, areaEventCount);
        eventCount += areaEventCount;
        Array.Clear(areaEvents, 0, areaEventCount);
        areaEventCount = 0;
    }

    /// <summary>Notes that one side of an area event is about to hear the enter; false when the collider has left the area meanwhile.</summary>
    private bool MarkAreaEntered(in ContactEvent ev, bool sideA)
    {
        Collider2D tracked = ev.a.areaBit >= 0 ? ev.b : ev.a;
        ref AreaFlags f = ref layers[tracked.layer]!.areaFlags[tracked.layerSlot];
        if ((f.inside & ev.areaFlag) == 0) return false;
        if ((sideA ? ev.a : ev.b) == tracked) f.heardHere |= ev.areaFlag;
        else f.heardThere |= ev.areaFlag;
        return true;
    }
}
