namespace Tandrel.Runtime;

/// <summary>Delayed calls by method name, in scaled time, fired after the frame's routines.</summary>
internal sealed class InvokeScheduler
{
    private struct Entry
    {
        public Behaviour owner;
        public string name;
        public Action<Component> method;
        public double due;
        public float repeat;
        public long sequence;
        public bool cancelled;
    }

    private readonly Scene scene;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> dueBuffer = new();
    private long nextSequence;

    private static readonly Comparison<Entry> byDue = (a, b) =>
        a.due != b.due ? a.due.CompareTo(b.due) : a.sequence.CompareTo(b.sequence);

    public InvokeScheduler(Scene scene) { this.scene = scene; }

    public void Add(Behaviour owner, string name, float delay, float repeat)
    {
        Action<Component> method = MessageTable.Find(owner.GetType(), name)
            ?? throw new MissingMethodException($"'{owner.entity.name}' ({owner.GetType().Name}) has no parameterless method \"{name}\" to call later");
        if (owner.destroyed || owner.destroyPending) return;
        entries.Add(new Entry
        {
            owner = owner, name = name, method = method, repeat = repeat,
            due = scene.runtime.time.timeAsDouble + Math.Max(0f, delay), sequence = nextSequence++,
        });
        owner.invokeCount++;
    }

    public void Cancel(Behaviour owner, string? name)
    {
        if (owner.invokeCount == 0 && dueBuffer.Count == 0) return;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            Entry e = entries[i];
            if (e.owner == owner && (name is null || e.name == name)) RemoveAt(i);
        }
        // Calls already taken out to fire this frame are cancelled too.
        for (int i = 0; i < dueBuffer.Count; i++)
        {
            Entry e = dueBuffer[i];
            if (e.owner == owner && (name is null || e.name == name)) { e.cancelled = true; dueBuffer[i] = e; }
        }
    }

    public bool IsInvoking(Behaviour owner, string name)
    {
        if (owner.invokeCount == 0) return false;
        foreach (Entry e in entries)
            if (e.owner == owner && e.name == name) return true;
        return false;
    }

    /// <summary>Drops every call of a destroyed behaviour.</summary>
    public void Forget(Behaviour owner)
    {
        if (owner.invokeCount > 0) Cancel(owner, null);
    }

    public void FireDue()
    {
        if (entries.Count == 0) return;
        double now = scene.runtime.time.timeAsDouble + 1e-9;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            Entry e = entries[i];
            if (e.due > now) continue;
            dueBuffer.Add(e);
            if (e.repeat > 0f)
            {
                e.due += e.repeat;
                entries[i] = e;
            }
            else RemoveAt(i);
        }
        if (dueBuffer.Count == 0) return;
        if (dueBuffer.Count > 1) dueBuffer.Sort(byDue);
        for (int i = 0; i < dueBuffer.Count; i++)
        {
            Entry e = dueBuffer[i];
            if (e.owner.destroyed || e.cancelled) continue;
            e.method(e.owner);
        }
        dueBuffer.Clear();
    }

    private void RemoveAt(int i)
    {
        entries[i].owner.invokeCount--;
        int last = entries.Count - 1;
        entries[i] = entries[last];
        entries.RemoveAt(last);
    }
}
