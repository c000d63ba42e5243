namespace Tandrel.Runtime;

/// <summary>
/// An entity's children in order. A child that leaves only empties its slot, so removal costs the same however many
/// siblings it has (bullets are children of the camera by the thousand and leave oldest first); the holes are closed
/// up, keeping the order, when a child is asked for by index or when the array is full. Each child knows its slot.
/// </summary>
internal struct ChildSlots
{
    private Entity?[]? slots;
    private int used;    // slots up to the last child, holes included
    private int count;
    /// <summary>Changes whenever a child comes, goes or moves to another slot, so an enumeration can tell.</summary>
    private int version;

    public readonly int Count => count;
    public readonly int Version => version;

    /// <summary>How far to look with <see cref="SlotAt"/>; some of those slots may be empty.</summary>
    public readonly int Used => used;

    /// <summary>The child in slot <paramref name="slot"/> (below <see cref="Used"/>), or null for a hole.</summary>
    public readonly Entity? SlotAt(int slot) => slots![slot];

    /// <summary>The child at <paramref name="index"/> in order; closes the holes first if there are any.</summary>
    public Entity this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {count} children");
            if (used != count) Compact();
            return slots![index]!;
        }
    }

    /// <summary>Room for <paramref name="n"/> children, made now.</summary>
    public void Reserve(int n)
    {
        if ((slots?.Length ?? 0) < n) Array.Resize(ref slots, n);
    }

    public void Add(Entity child)
    {
        slots ??= new Entity?[4];
        if (used == slots.Length)
        {
            // Closing the holes is cheaper than growing once a quarter of the children's worth of slots is empty.
            if (4 * (used - count) >= count && used > count) Compact();
            else Array.Resize(ref slots, slots.Length * 2);
        }
        child.siblingSlot = used;
        slots[used++] = child;
        count++;
        version++;
    }

    public void Remove(Entity child)
    {
        int slot = child.siblingSlot;
        if (slot < 0 || slots is null || slot >= used || slots[slot] != child) return;
        slots[slot] = null;
        child.siblingSlot = -1;
        count--;
        version++;
        while (used > 0 && slots[used - 1] is null) used--;
    }

    /// <summary>Forgets every child of <paramref name="owner"/>. One that has moved under another parent since keeps its slot there.</summary>
    public void Clear(Entity owner)
    {
        for (int i = 0; i < used; i++)
        {
            if (slots![i] is { } c && c.parent == owner) c.siblingSlot = -1;
            slots[i] = null;
        }
        used = count = 0;
        version++;
    }

    private void Compact()
    {
        int to = 0;
        for (int from = 0; from < used; from++)
        {
            Entity? c = slots![from];
            if (c is null) continue;
            if (to != from)
            {
                slots[to] = c;
                c.siblingSlot = to;
            }
            to++;
        }
        Array.Clear(slots!, to, used - to);
        used = to;
        version++;
    }
}
