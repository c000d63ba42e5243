namespace Tandrel.Runtime.Physics;

/// <summary>The colliders on one layer with their shapes side by side; adding and removing are O(1).</summary>
internal sealed class PhysicsLayer
{
    public readonly int number;
    public Collider2D[] colliders = new Collider2D[16];
    public ColliderShape[] shapes = new ColliderShape[16];
    public int count;
    public LayerGrid? grid;

    public PhysicsLayer(int number) { this.number = number; }

    public void Add(Collider2D c)
    {
        if (count == colliders.Length)
        {
            Array.Resize(ref colliders, count * 2);
            Array.Resize(ref shapes, count * 2);
        }
        c.layer = number;
        c.layerSlot = count;
        colliders[count] = c; // its shape is taken when a step or a query first looks at it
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
            colliders[i].layerSlot = i;
        }
        colliders[last] = null!;
        count = last;
        c.layerSlot = -1;
    }
}
