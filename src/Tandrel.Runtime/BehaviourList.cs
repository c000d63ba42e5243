namespace Tandrel.Runtime;

/// <summary>
/// The behaviours that take one per-frame hook, in buckets by run order. Adding and removing are O(1);
/// a removal during the pass leaves a hole that is closed after it.
/// </summary>
internal sealed class BehaviourList
{
    public const int FixedUpdateSlot = 0, UpdateSlot = 1, LateUpdateSlot = 2;

    private sealed class Bucket
    {
        public readonly int order;
        public Behaviour?[] items = new Behaviour?[16];
        public int count;
        /// <summary>Members room was asked for ahead, beside those there then.</summary>
        public int reserved;
        public Bucket(int order) { this.order = order; }
    }

    private readonly int slot;
    private readonly List<Bucket> buckets = new();
    private int iterating;
    private bool hasHoles;

    public BehaviourList(int slot) { this.slot = slot; }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (Bucket b in buckets) n += b.count;
            return n;
        }
    }

    public void Add(Behaviour b)
    {
        Bucket bucket = BucketFor(b.hooks.order);
        if (bucket.count == bucket.items.Length) Array.Resize(ref bucket.items, bucket.count * 2);
        bucket.items[bucket.count] = b;
        b.hookSlots[slot] = bucket.count;
        bucket.count++;
    }

    /// <summary>Room for <paramref name="more"/> members of run order <paramref name="order"/> beside every one asked for before.</summary>
    public void Reserve(int order, int more)
    {
        Bucket bucket = BucketFor(order);
        bucket.reserved = Math.Max(bucket.reserved, bucket.count) + more;
        if (bucket.items.Length < bucket.reserved) Array.Resize(ref bucket.items, bucket.reserved);
    }

    public void Remove(Behaviour b)
    {
        int i = b.hookSlots[slot];
        if (i < 0) return;
        Bucket bucket = BucketFor(b.hooks.order);
        b.hookSlots[slot] = -1;
        if (iterating > 0)
        {
            bucket.items[i] = null;
            hasHoles = true;
            return;
        }
        int last = bucket.count - 1;
        Behaviour? moved = bucket.items[last];
        bucket.items[i] = moved;
        if (moved is not null && moved != b) moved.hookSlots[slot] = i; // b itself may be the last
        bucket.items[last] = null;
        bucket.count = last;
    }

    /// <summary>Runs this list's hook on every member, lowest run order first.</summary>
    public void Run()
    {
        iterating++;
        try
        {
            for (int k = 0; k < buckets.Count; k++)
            {
                Bucket bucket = buckets[k];
                int n = bucket.count; // members added during the pass wait for the next one
                Behaviour?[] items = bucket.items;
                for (int i = 0; i < n; i++)
                {
                    // A hook may add members, and the array may grow; those ahead are only hints, the member run is read afresh.
                    if (i + Prefetch.Ahead < n && items[i + Prefetch.Ahead] is { } later) Prefetch.Fields(later, Prefetch.ComponentBytes);
                    if (i + Prefetch.AheadThrough < n && items[i + Prefetch.AheadThrough] is { } next) Prefetch.Fields(next.entity, Prefetch.EntityBytes);
                    Behaviour? b = bucket.items[i];
                    if (b is null) continue;
                    switch (slot)
                    {
                        case FixedUpdateSlot: b.CallFixedUpdate(); break;
                        case UpdateSlot: b.CallUpdate(); break;
                        default: b.CallLateUpdate(); break;
                    }
                }
                // A run order first met during the pass inserts its bucket, which may shift this one along.
                while (buckets[k] != bucket) k++;
            }
        }
        finally
        {
            iterating--;
            if (iterating == 0 && hasHoles) Compact();
        }
    }

    private void Compact()
    {
        hasHoles = false;
        foreach (Bucket bucket in buckets)
        {
            int w = 0;
            for (int r = 0; r < bucket.count; r++)
            {
                Behaviour? b = bucket.items[r];
                if (b is null) continue;
                bucket.items[w] = b;
                b.hookSlots[slot] = w;
                w++;
            }
            Array.Clear(bucket.items, w, bucket.count - w);
            bucket.count = w;
        }
    }

    private Bucket BucketFor(int order)
    {
        for (int k = 0; k < buckets.Count; k++)
        {
            if (buckets[k].order == order) return buckets[k];
            if (buckets[k].order > order)
            {
                var inserted = new Bucket(order);
                buckets.Insert(k, inserted);
                return inserted;
            }
        }
        var appended = new Bucket(order);
        buckets.Add(appended);
        return appended;
    }
}
