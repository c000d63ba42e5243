namespace Tandrel.Runtime;

/// <summary>A scene's entities by tag, for <see cref="Scene.FindWithTag"/>. Each entity remembers its place, so leaving costs O(1).</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<Entity>> tagged = new();
    /// <summary>The default tag's list, also in <see cref="tagged"/>: most entities, bullets above all, carry it.</summary>
    private readonly List<Entity> untagged = new();
    /// <summary>How many entities of each tag room was asked for ahead.</summary>
    private readonly Dictionary<string, int> reserved = new();

    public TagIndex() => tagged[Entity.DefaultTag] = untagged;

    private bool TryList(string tag, out List<Entity> list)
    {
        if (ReferenceEquals(tag, Entity.DefaultTag)) { list = untagged; return true; }
        return tagged.TryGetValue(tag, out list!);
    }

    /// <summary>Indexes <paramref name="e"/> and its whole subtree under their tags.</summary>
    public void AddTree(Entity e)
    {
        Add(e, e.tag);
        for (int i = 0; i < e.children.Used; i++)
            if (e.children.SlotAt(i) is { } c) AddTree(c);
    }

    public void Add(Entity e, string tag)
    {
        if (!TryList(tag, out List<Entity> list)) tagged[tag] = list = new List<Entity>();
        e.tagSlot = list.Count;
        list.Add(e);
    }

    /// <summary>Room for <paramref name="more"/> entities with <paramref name="tag"/> beside every one asked for before.</summary>
    public void Reserve(string tag, int more)
    {
        if (!TryList(tag, out List<Entity> list)) tagged[tag] = list = new List<Entity>();
        reserved.TryGetValue(tag, out int before);
        int now = Math.Max(before, list.Count) + more;
        reserved[tag] = now;
        list.EnsureCapacity(now);
    }

    public void Remove(Entity e)
    {
        int i = e.tagSlot;
        if (i < 0 || !TryList(e.tag, out List<Entity> list)) return;
        SlotList.RemoveAt(list, i, static (moved, slot) => moved.tagSlot = slot);
        e.tagSlot = -1;
    }

    /// <summary>The entity is about to take <paramref name="newTag"/>.</summary>
    public void Retag(Entity e, string newTag)
    {
        if (e.destroyed) return;
        Remove(e);
        Add(e, newTag);
    }

    /// <summary>The first active entity with this tag that is not on its way out, or null.</summary>
    public Entity? First(string tag)
    {
        if (!TryList(tag, out List<Entity> list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].activeInHierarchy && !list[i].destroyPending) return list[i];
        return null;
    }

    public void All(string tag, List<Entity> results)
    {
        results.Clear();
        if (!TryList(tag, out List<Entity> list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].activeInHierarchy && !list[i].destroyPending) results.Add(list[i]);
    }
}
