namespace Tandrel.Runtime;

/// <summary>
/// Recycled templates: their trees are kept in the scene's store when destroyed and handed out again by
/// <see cref="Instantiate(Template, Vector3, float, Entity?)"/> as fresh copies would be.
/// </summary>
public sealed partial class Scene
{
    private RecycleStore? recyclingStore;

    private RecycleStore recycling => recyclingStore ??= new RecycleStore(this);

    /// <summary>
    /// Makes copies of a recycled template ahead, until the scene's store holds <see cref="Template.prewarm"/> of them,
    /// so the first volleys cost no new objects, and room in the scene's roots, per-frame lists, renderers, tags and
    /// physics layers for all of them alive at once, so a screen filling up with them makes nothing either. Scene
    /// builders call it while building.
    /// </summary>
    public void Prewarm(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.recycled) throw new ArgumentException($"template '{template.name}' is not marked recycled", nameof(template));
        RecyclePool pool = recycling.PoolFor(template);
        int before = pool.Count;
        pool.FillTo(template.prewarm);
        if (pool.Count <= before) return;
        // A copy made without a parent is a root of the scene: sparks and explosions are.
        rootsReserved = Math.Max(rootsReserved, roots.Count) + pool.Count - before;
        roots.EnsureCapacity(rootsReserved);
        ReserveLiving(template.root, pool.Count - before);
    }

    /// <summary>Room for <paramref name="copies"/> more of the tree under <paramref name="e"/> alive at once.</summary>
    private void ReserveLiving(Entity e, int copies)
    {
        tags.Reserve(e.tag, copies);
        foreach (Component c in e.components)
        {
            if (c is Renderer) ReserveRenderers(copies);
            if (c is Collider2D) physics.Reserve(e.layer, copies);
            if (c is not Behaviour b) continue;
            if (b.hooks.fixedUpdate) fixedList.Reserve(b.hooks.order, copies);
            if (b.hooks.update) updateList.Reserve(b.hooks.order, copies);
            if (b.hooks.lateUpdate) lateList.Reserve(b.hooks.order, copies);
        }
        foreach (Entity child in e.Children) ReserveLiving(child, copies);
    }

    /// <summary>
    /// Makes room ahead for <paramref name="calls"/> delayed calls pending at once, so that a screen full of bullets,
    /// each with its end called later, makes nothing new. Scene builders call it while building.
    /// </summary>
    public void ReserveDelayedCalls(int calls) => invokes.Reserve(calls);

    /// <summary>
    /// Makes room ahead for <paramref name="requests"/> destructions asked for with a delay and waiting at once, so that
    /// sparks and explosions, each ended a while after it is shown, make nothing new. Scene builders call it while
    /// building.
    /// </summary>
    public void ReserveDelayedDestroys(int requests) => delayedDestroys.Reserve(requests);

    /// <summary>
    /// Makes ahead what <paramref name="routines"/> routines running at once need, so that enemies arriving with their
    /// guns' cycles make nothing new. Scene builders call it while building.
    /// </summary>
    public void ReserveRoutines(int routines) => this.routines.Reserve(routines);

    /// <summary>How many trees of <paramref name="template"/> the store holds now, ready to be handed out.</summary>
    public int StoredCount(Template template) => recyclingStore?.CountOf(template) ?? 0;

    /// <summary>The root of a tree of <paramref name="template"/> as a fresh copy would be, from the store or new.</summary>
    private Entity TakeRecycled(Template template) => recycling.PoolFor(template).Take().root;
}
