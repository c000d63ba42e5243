namespace Tandrel.Runtime;

/// <summary>
/// The behaviours of a subtree coming alive or going off together, in the order they were found, reused from batch
/// to batch. Each is kept in a struct: putting an object into an array of an unsealed class type makes the runtime
/// check the object's type on every store, and a tree of several entities fills two batches each life.
/// </summary>
internal sealed class BehaviourBatch
{
    private struct Entry
    {
        public Behaviour behaviour;
    }

    private Entry[] entries = new Entry[8];
    private int count;

    public int Count => count;

    public Behaviour this[int index] => entries[index].behaviour;

    public void Add(Behaviour b)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        entries[count++].behaviour = b;
    }

    public void Clear()
    {
        Array.Clear(entries, 0, count);
        count = 0;
    }

    /// <summary>Lowest run order first, keeping the found order among equals. Insertion sort: allocation-free, and quick
    /// on the nearly sorted batches seen here.</summary>
    public void SortStableByOrder()
    {
        Entry[] list = entries;
        for (int i = 1; i < count; i++)
        {
            Entry x = list[i];
            int order = x.behaviour.hooks.order;
            int j = i - 1;
            if (list[j].behaviour.hooks.order <= order) continue;
            while (j >= 0 && list[j].behaviour.hooks.order > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }
}
