/*
 * Runs each phase's callbacks, then carries out the destructions they queued, so a later phase
 * does not meet entities an earlier one gave up. The visibility pass compares every listed
 * renderer with the main camera's view and notifies behaviours only on a change. Renderers keep
 * their own list index, which adding and removing must hold in step. Application broadcasts walk
 * the entity tree over copies and leave queued destructions to a later flush.
 */
namespace Tandrel.Runtime;

/// <summary>The frame's phases as the runtime calls them in order, the visibility pass and the application's broadcasts.</summary>
public sealed partial class Scene
{
    internal void FixedStep()
    {
        fixedList.Run();
        FlushDestroys();
        routines.ResumeFixedStep();
        FlushDestroys();
        physics.Step(runtime.time.fixedDeltaTime);
        FlushDestroys();
    }

    internal void RunUpdate()
    {
        updateList.Run();
        FlushDestroys();
    }

    internal void RunRoutinesAndDelayedCalls()
    {
        routines.ResumeFrame();
        FlushDestroys();
        invokes.FireDue();
        // Only queues the destructions now due; the flush after it carries them out within this
        // phase.
        QueueDueDelayedDestroys();
        FlushDestroys();
    }

    internal void RunLateUpdate()
    {
        lateList.Run();
        FlushDestroys();
    }

    internal void RunEndOfFrame()
    {
        routines.ResumeEndOfFrame();
        FlushDestroys();
    }

    /// <summary>Tells each renderer whether it now meets the main camera's view, and its entity when that changes.</summary>
    internal void UpdateVisibility()
    {
        Camera? cam = MainCamera;
        bool hasView = cam is not null;
        Rect view = hasView ? cam!.WorldViewRect() : default;
        for (int i = renderers.Count - 1; i >= 0; i--)
        {
            // A callback may remove several renderers: if six shrink to three at index 5, indices
            // 4 and 3 are skipped and 2 comes next.
            if (i >= renderers.Count) continue;
            if (i >= Prefetch.Ahead) Prefetch.Fields(renderers[i - Prefetch.Ahead], Prefetch.ComponentBytes);
            if (i >= Prefetch.AheadThrough) Prefetch.Fields(renderers[i - Prefetch.AheadThrough].entity, Prefetch.EntityBytes);
            Renderer r = renderers[i];
            bool visible = hasView && r.TryGetWorldBounds(out Rect bounds) && bounds.Overlaps(view);
            if (visible == r.isVisibleValue) continue;
            // Stored before dispatching, so a callback that removes this renderer makes
            // RemoveRenderer send the matching invisible call.
            r.isVisibleValue = visible;
            DispatchVisibility(r.entity, visible);
        }
        FlushDestroys();
    }

    internal void DispatchVisibility(Entity e, bool visible)
    {
        List<Component> list = e.components;
        for (int i = 0; i < list.Count; i++)
        {
            // Behaviours that are not running are told too; only destroyed ones are passed over.
            if (list[i].asBehaviour is not { } b || b.destroyed) continue;
            if (visible) { if (b.hooks.becameVisible) b.CallBecameVisible(); }
            else if (b.hooks.becameInvisible) b.CallBecameInvisible();
        }
    }

    /// <summary>Room for <paramref name="more"/> renderers beside every one asked for before.</summary>
    private void ReserveRenderers(int more)
    {
        // Counts from the earlier reservation, so requests add up: 10 reserved, 4 listed and 5
        // more give 15.
        renderersReserved = Math.Max(renderersReserved, renderers.Count) + more;
        renderers.EnsureCapacity(renderersReserved);
    }

    internal void AddRenderer(Renderer r)
    {
        if (r.sceneSlot >= 0) return;
        r.sceneSlot = renderers.Count;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        int i = r.sceneSlot;
        if (i < 0) return;
        SlotList.RemoveAt(renderers, i, static (moved, slot) => moved.sceneSlot = slot);
        // Cleared before the dispatch below, so a callback removing the same renderer again
        // returns at once.
        r.sceneSlot = -1;
        if (r.isVisibleValue)
        {
            r.isVisibleValue = false;
            DispatchVisibility(r.entity, false);
        }
    }

    internal void BroadcastApplicationPause(bool paused)
    {
        foreach (Entity r in roots.ToArray()) Broadcast(r, b => { if (b.hooks.applicationPause) b.CallApplicationPause(paused); });
    }

    internal void BroadcastApplicationQuit()
    {
        foreach (Entity r in roots.ToArray()) Broadcast(r, b => { if (b.hooks.applicationQuit) b.CallApplicationQuit(); });
    }

    private static void Broadcast(Entity e, Action<Behaviour> call)
    {
        // An inactive entity ends the walk here, so its children hear nothing either.
        if (!e.activeInHierarchy || e.destroyed) return;
        foreach (Component c in e.components.ToArray())
            if (c is Behaviour { running: true } b) call(b);
        foreach (Entity child in e.Children.ToArray()) Broadcast(child, call);
    }
}
