namespace Tandrel.Runtime;

/// <summary>
/// Delayed calls by method name, in scaled time, fired after the frame's routines.
/// <para>
/// Pending calls wait in a binary heap ordered by when they are due, then by when they were asked for, so a frame
/// looks only at the calls that came due. Each behaviour threads a list through its own calls, so cancelling them
/// or the behaviour's death costs its own calls, not every pending one. Slots are reused: in steady play asking
/// for a call allocates nothing.
/// </para>
/// </summary>
internal sealed class InvokeScheduler
{
    private struct Call
    {
        public Behaviour? owner;
        public string? name;
        public Action<Component>? method;
        public double due;
        public float repeat;          // 0 or less: once
        public long sequence;         // order of asking, for calls due at the same moment
        public int heapSlot;          // -1 while a one-off call is being fired this frame
        public int next, prev;        // the owner's list; next also links the free slots
        public int generation;        // bumped when the slot is freed, so the frame's due list can tell a cancelled call
    }

    private readonly Scene scene;
    private Call[] calls = new Call[64];
    private int slotsUsed;
    private int freeSlot = -1;
    private int[] heap = new int[64];
    private int heapCount;
    private long nextSequence;
    // The calls taken out of the heap to fire this frame, in firing order, with the generation they were taken at.
    private int[] dueSlots = new int[16], dueGenerations = new int[16];

    public InvokeScheduler(Scene scene) { this.scene = scene; }

    public void Add(Behaviour owner, string name, float delay, float repeat)
    {
        Action<Component> method = MessageTable.Find(owner.GetType(), name)
            ?? throw new MissingMethodException($"'{owner.entity.name}' ({owner.GetType().Name}) has no parameterless method \"{name}\" to call later");
        if (owner.destroyed || owner.destroyPending) return;
        int slot = TakeSlot();
        ref Call c = ref calls[slot];
        c.owner = owner;
        c.name = name;
        c.method = method;
        c.repeat = repeat;
        c.due = scene.runtime.time.timeAsDouble + Math.Max(0f, delay);
        c.sequence = nextSequence++;
        c.prev = -1;
        c.next = owner.firstInvoke;
        if (owner.firstInvoke >= 0) calls[owner.firstInvoke].prev = slot;
        owner.firstInvoke = slot;
        owner.invokeCount++;
        Push(slot);
    }

    /// <summary>Room for <paramref name="n"/> pending calls, made now.</summary>
    public void Reserve(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        if (calls.Length < n) Array.Resize(ref calls, n);
        if (heap.Length < n) Array.Resize(ref heap, n);
    }

    /// <summary>Cancels the behaviour's calls of that name (every call with null), those being fired this frame too.</summary>
    public void Cancel(Behaviour owner, string? name)
    {
        int slot = owner.firstInvoke;
        while (slot >= 0)
        {
            int next = calls[slot].next;
            if (name is null || calls[slot].name == name) Free(slot);
            slot = next;
        }
    }

    public bool IsInvoking(Behaviour owner, string name)
    {
        for (int slot = owner.firstInvoke; slot >= 0; slot = calls[slot].next)
            if (calls[slot].heapSlot >= 0 && calls[slot].name == name) return true;
        return false;
    }

    /// <summary>Drops every call of a destroyed behaviour.</summary>
    public void Forget(Behaviour owner)
    {
        if (owner.firstInvoke >= 0) Cancel(owner, null);
    }

    public void FireDue()
    {
        if (heapCount == 0) return;
        double now = scene.runtime.time.timeAsDouble + 1e-9;
        int dueCount = 0;
        // Everything due is taken out before anything fires: a repeating call fires at most once a frame, and what
        // the calls ask for now waits for the next frame.
        while (heapCount > 0 && calls[heap[0]].due <= now)
        {
            int slot = PopTop();
            if (dueCount == dueSlots.Length)
            {
                Array.Resize(ref dueSlots, dueCount * 2);
                Array.Resize(ref dueGenerations, dueCount * 2);
            }
            dueSlots[dueCount] = slot;
            dueGenerations[dueCount++] = calls[slot].generation;
            if (calls[slot].repeat <= 0f) calls[slot].owner!.invokeCount--; // no longer pending, but still cancellable
        }
        for (int i = 0; i < dueCount; i++)
        {
            ref Call c = ref calls[dueSlots[i]];
            if (c.repeat > 0f)
            {
                c.due += c.repeat;
                Push(dueSlots[i]);
            }
        }
        for (int i = 0; i < dueCount; i++)
        {
            int slot = dueSlots[i];
            if (calls[slot].generation != dueGenerations[i]) continue; // cancelled by a call fired before it
            Behaviour owner = calls[slot].owner!;
            Action<Component> method = calls[slot].method!;
            if (calls[slot].repeat <= 0f) Free(slot);
            if (!owner.destroyed) method(owner);
        }
    }

    private int TakeSlot()
    {
        if (freeSlot >= 0)
        {
            int slot = freeSlot;
            freeSlot = calls[slot].next;
            return slot;
        }
        if (slotsUsed == calls.Length) Array.Resize(ref calls, slotsUsed * 2);
        return slotsUsed++;
    }

    /// <summary>Takes the call out of the heap (if it waits there) and its owner's list, and gives the slot back.</summary>
    private void Free(int slot)
    {
        ref Call c = ref calls[slot];
        Behaviour owner = c.owner!;
        if (c.heapSlot >= 0)
        {
            RemoveFromHeap(c.heapSlot);
            owner.invokeCount--;
        }
        if (c.prev >= 0) calls[c.prev].next = c.next; else owner.firstInvoke = c.next;
        if (c.next >= 0) calls[c.next].prev = c.prev;
        int generation = c.generation + 1;
        c = default;
        c.generation = generation;
        c.heapSlot = -1;
        c.next = freeSlot;
        freeSlot = slot;
    }

    // The heap of pending calls, earliest first.

    private bool Earlier(int x, int y)
    {
        ref Call a = ref calls[x];
        ref Call b = ref calls[y];
        return a.due != b.due ? a.due < b.due : a.sequence < b.sequence;
    }

    private void Push(int slot)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heapCount * 2);
        Place(slot, heapCount++);
        SiftUp(heapCount - 1);
    }

    private int PopTop()
    {
        int top = heap[0];
        RemoveFromHeap(0);
        return top;
    }

    private void RemoveFromHeap(int at)
    {
        int removed = heap[at];
        int last = heap[--heapCount];
        calls[removed].heapSlot = -1;
        if (at == heapCount) return;
        Place(last, at);
        if (at > 0 && Earlier(last, heap[(at - 1) / 2])) SiftUp(at);
        else SiftDown(at);
    }

    private void SiftUp(int at)
    {
        int slot = heap[at];
        while (at > 0)
        {
            int parent = (at - 1) / 2;
            if (!Earlier(slot, heap[parent])) break;
            Place(heap[parent], at);
            at = parent;
        }
        Place(slot, at);
    }

    private void SiftDown(int at)
    {
        int slot = heap[at];
        while (true)
        {
            int child = 2 * at + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && Earlier(heap[child + 1], heap[child])) child++;
            if (!Earlier(heap[child], slot)) break;
            Place(heap[child], at);
            at = child;
        }
        Place(slot, at);
    }

    private void Place(int slot, int at)
    {
        heap[at] = slot;
        calls[slot].heapSlot = at;
    }
}
