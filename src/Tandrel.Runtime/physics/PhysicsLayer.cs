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
    public LayerGrid? grid;

    public PhysicsLayer(int number) { this.number = number; }

    /// <summary>Room for <paramref name="n"/> colliders here and in the grid, made now.</summary>
    public void Reserve(int n)
    {
        if (colliders.Length < n)
        {
            Array.Resize(ref colliders, n);
            Array.Resize(ref shapes, n);
            Array.Resize(ref areaFlags, n);
        }
        (grid ??= new LayerGrid()).Reserve(n);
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
