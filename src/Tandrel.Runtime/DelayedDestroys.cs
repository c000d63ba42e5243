namespace Tandrel.Runtime;

/// <summary>
/// Destructions asked for with a delay, kept as a heap by due time (earliest first, then in the order asked), so
/// a frame looks only at those that are due. Each remembers the life it was asked for: an object destroyed
/// earlier, and maybe recycled since, is left alone when the old request comes due.
/// </summary>
internal sealed class DelayedDestroys
{
    private struct Entry
    {
        public IRuntimeObject target;
        public int generation;
        public double due;
        public long sequence;
    }

    private Entry[] heap = new Entry[16];
    private int count;
    private long nextSequence;

    public int Count => count;

    /// <summary>Room for <paramref name="n"/> requests waiting at once, made now.</summary>
    public void Reserve(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        if (heap.Length < n) Array.Resize(ref heap, n);
    }

    public void Add(IRuntimeObject target, double due)
    {
        if (count == heap.Length) Array.Resize(ref heap, count * 2);
        int i = count++;
        heap[i] = new Entry { target = target, generation = target.Generation, due = due, sequence = nextSequence++ };
        SiftUp(i);
    }

    /// <summary>Takes the earliest request due by <paramref name="now"/> whose object is still in the life it was asked for.</summary>
    public bool TryTakeDue(double now, out IRuntimeObject target)
    {
        while (count > 0 && heap[0].due <= now)
        {
            Entry e = heap[0];
            RemoveTop();
            if (e.target.Generation != e.generation) continue;
            target = e.target;
            return true;
        }
        target = null!;
        return false;
    }

    private void RemoveTop()
    {
        count--;
        heap[0] = heap[count];
        heap[count] = default;
        if (count > 0) SiftDown(0);
    }

    private static bool Before(in Entry a, in Entry b) => a.due != b.due ? a.due < b.due : a.sequence < b.sequence;

    private void SiftUp(int i)
    {
        Entry x = heap[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(x, heap[parent])) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = x;
    }

    private void SiftDown(int i)
    {
        Entry x = heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], x)) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = x;
    }
}
