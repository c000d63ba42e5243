namespace Tandrel.Runtime;

/// <summary>
/// Behaviours waiting for their Start, kept by run order as they come (a list per order, lowest first; a scene
/// has few orders), so a batch needs no sorting: a frame may queue the behaviours of hundreds of bullets. Each entry
/// remembers the life it was queued in, since a behaviour destroyed before its Start may be recycled and queued
/// again in its next life.
/// </summary>
internal sealed class StartQueue
{
    internal readonly struct Entry
    {
        public readonly Behaviour behaviour;
        public readonly int generation;
        public Entry(Behaviour behaviour) { this.behaviour = behaviour; generation = behaviour.generation; }
    }

    private readonly List<int> orders = new();
    private readonly List<List<Entry>> byOrder = new();
    private int count;

    public int Count => count;

    public void Add(Behaviour b)
    {
        int order = b.hooks.order;
        int i = orders.Count - 1;
        while (i >= 0 && orders[i] > order) i--;
        if (i < 0 || orders[i] != order)
        {
            i++;
            orders.Insert(i, order);
            byOrder.Insert(i, new List<Entry>());
        }
        byOrder[i].Add(new Entry(b));
        count++;
    }

    /// <summary>The lists by order, lowest first; some may be empty.</summary>
    public int OrderCount => byOrder.Count;

    public List<Entry> EntriesOfOrder(int index) => byOrder[index];

    public void Clear()
    {
        for (int i = 0; i < byOrder.Count; i++) byOrder[i].Clear();
        count = 0;
    }
}
