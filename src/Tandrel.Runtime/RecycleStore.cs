namespace Tandrel.Runtime;

/// <summary>
/// A scene's recycled entities: one pool per recycled template. A destroyed tree is noted during the phase's
/// destructions and goes back to its pool once they are all done, if it still has the template's shape.
/// </summary>
internal sealed class RecycleStore
{
    private readonly Scene scene;
    private readonly Dictionary<Template, RecyclePool> pools = new();
    private readonly List<RecycledTree> returned = new();

    public RecycleStore(Scene scene) { this.scene = scene; }

    public RecyclePool PoolFor(Template template)
    {
        if (!pools.TryGetValue(template, out RecyclePool? pool)) pools[template] = pool = new RecyclePool(template, scene);
        return pool;
    }

    public int CountOf(Template template) => pools.TryGetValue(template, out RecyclePool? pool) ? pool.Count : 0;

    public void NoteReturned(RecycledTree tree)
    {
        if (tree.returning) return;
        tree.returning = true;
        returned.Add(tree);
    }

    /// <summary>Puts the trees destroyed in this phase back into their pools; one whose shape changed during its life,
    /// or whose template is no longer marked recycled, is let go.</summary>
    public void StoreReturned()
    {
        for (int i = 0; i < returned.Count; i++)
        {
            RecycledTree tree = returned[i];
            tree.returning = false;
            if (tree.pool.template.recycled && tree.Intact()) tree.pool.Put(tree);
            else tree.root.recycled = null;
        }
        returned.Clear();
    }

    public void Clear()
    {
        pools.Clear();
        returned.Clear();
    }
}
