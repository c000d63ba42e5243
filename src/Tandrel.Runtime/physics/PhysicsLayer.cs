namespace Tandrel.Runtime.Physics;

/// <summary>
/// The colliders on one layer with their shapes and their places inside areas side by side; adding and removing are O(1).
/// </summary>
internal sealed class PhysicsLayer
{
    public readonly int number;
    public Collider2D[] colliders = new Collider2D[16];
    public ColliderShape[] shapes = new ColliderShape[16];
    public AreaFlags[] areaFlags = new AreaFlags[16];
    public int count;
    /// <summary>Colliders room was asked for ahead, beside those there then.</summary>
    private int reserved;
    public LayerGrid? grid;

    public PhysicsLayer(int number) { this.number = number; }

    /// <summary>Room for <paramref name="more"/> colliders here and in the grid, beside every one asked for before, made now.</summary>
    public void Reserve(int more)
    {
        reserved = Math.Max(reserved, count) + more;
        if (colliders.Length < reserved)
        {
            Array.Resize(ref colliders, reserved);
            Array.Resize(ref shapes, reserved);
            Array.Resize(ref areaFlags, reserved);
        }
        (grid ??= new LayerGrid()).Reserve(reserved);
    }

    public void Add(Collider2D c, AreaFlags inAreas = default)
    {
        if (count == colliders.Length)
        {
            Array.Resize(ref colliders, count * 2);
            Array.Resize(ref shapes, count * 2);
            Array.Resize(ref areaFlags, count * 2);
        }
        c.layer = number;
        c.layerSlot = count;
        colliders[count] = c; // its shape is taken when a step or a query first looks at it
        areaFlags[count] = inAreas;
        count++;
    }

    public void Remove(Collider2D c)
    {
        int i = c.layerSlot;
        int last = count - 1;
        if (i != last)
        {
            colliders[i] = colliders[last];
            shapes[i] = shapes[last];
            areaFlags[i] = areaFlags[last];
            colliders[i].layerSlot = i;
        }
        colliders[last] = null!;
        areaFlags[last] = default;
        count = last;
        c.layerSlot = -1;
    }
}
