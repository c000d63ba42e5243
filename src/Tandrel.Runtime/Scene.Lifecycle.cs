namespace Tandrel.Runtime;

/// <summary>
/// The lifecycle passes: entities and behaviours coming alive (Awake, OnEnable), waiting for their Start, switched
/// off (OnDisable), and destroyed at the end of a phase (OnDestroy); loading and unloading the scene.
/// </summary>
public sealed partial class Scene
{
    private StartQueue pendingStarts = new(), pendingStartsSwap = new();

    private readonly List<IRuntimeObject> destroyQueue = new();
    private readonly List<IRuntimeObject> destroyWork = new();
    private readonly DelayedDestroys delayedDestroys = new();

    private readonly Stack<BehaviourBatch> bufferPool = new();

    // Destroying.

    /// <summary>
    /// Removes an entity (with its children) or a component at the end of the current phase, or after
    /// <paramref name="delay"/> seconds of scaled time. Null, or something already destroyed or on its way, is a no-op.
    /// </summary>
    public void Destroy(IRuntimeObject? target, float delay = 0f)
    {
        switch (target)
        {
            case null:
                return;
            case Entity e:
                if (e.scene is null) throw new InvalidOperationException($"'{e.name}' belongs to a template and cannot be destroyed");
                if (e.scene != this) { e.scene.Destroy(e, delay); return; }
                if (e.destroyed || e.destroyPending) return;
                break;
            case Component c:
                Scene? owner = c.entity.scene;
                if (owner is null) throw new InvalidOperationException($"{c} belongs to a template and cannot be destroyed");
                if (owner != this) { owner.Destroy(c, delay); return; }
                if (c.destroyed || c.destroyPending) return;
                break;
            default:
                throw new ArgumentException($"cannot destroy a {target.GetType().Name}", nameof(target));
        }
        if (delay > 0f)
        {
            delayedDestroys.Add(target, runtime.time.timeAsDouble + delay);
            return;
        }
        if (target is Entity en) en.destroyPending = true; else ((Component)target).destroyPending = true;
        destroyQueue.Add(target);
    }

    /// <summary>Like <see cref="Destroy(IRuntimeObject, float)"/> through a reference that holds for one life: a no-op once that life is over.</summary>
    public void Destroy<T>(Ref<T> target, float delay = 0f) where T : class, IRuntimeObject => Destroy(target.Value, delay);

    internal void QueueDueDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        double now = runtime.time.timeAsDouble + 1e-9;
        while (delayedDestroys.TryTakeDue(now, out IRuntimeObject target)) Destroy(target);
    }

    /// <summary>Carries out the destructions asked for during the phase that just ended.</summary>
    internal void FlushDestroys()
    {
        if (destroyQueue.Count == 0) return;
        while (destroyQueue.Count > 0)
        {
            destroyWork.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (int i = 0; i < destroyWork.Count; i++)
            {
                if (destroyWork[i] is Entity e) DestroyEntityNow(e);
                else DestroyComponentNow((Component)destroyWork[i]);
            }
            destroyWork.Clear();
        }
        // Only now, with every OnDestroy of the phase heard, can a recycled entity be handed out again.
        recycling.StoreReturned();
    }

    private void DestroyEntityNow(Entity e)
    {
        if (e.destroyed) return;
        if (e.activeInHierarchy) DeactivateSubtree(e);
        e.DetachFromParentForDestroy();
        DestroyTree(e);
    }

    private void DestroyTree(Entity e)
    {
        for (int i = 0; i < e.components.Count; i++) DestroyComponentCore(e.components[i]);
        for (int i = 0; i < e.children.Used; i++)
            if (e.children.SlotAt(i) is { } child) DestroyTree(child);
        tags.Remove(e);
        e.destroyed = true;
        e.destroyPending = true;
        e.generation++;
        if (e.recycled is not null) recycling.NoteReturned(e.recycled);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        DestroyComponentCore(c);
        c.entity.components.Remove(c);
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.destroyed) return;
        if (c.asBehaviour is { } b)
        {
            if (b.running) DisableBehaviour(b);
            routines.StopAll(b);
            invokes.Forget(b);
            if (b.awoken) b.CallOnDestroy();
            routines.StopAll(b); // OnDestroy may have started one
            invokes.Forget(b);
        }
        c.destroyed = true;
        c.destroyPending = true;
        c.generation++;
    }

    // Activation and enabling.

    internal void ActivateSubtree(Entity root)
    {
        bool parentActive = root.parent?.activeInHierarchy ?? true;
        if (root.children.Used == 0 && BehavioursInRunOrder(root.components))
        {
            ActivateLeaf(root, parentActive);
            return;
        }
        BehaviourBatch batch = RentBuffer();
        CollectActivating(root, parentActive, batch);
        AwakeAndEnable(batch);
        ReturnBuffer(batch);
    }

    /// <summary>Awake (once) then OnEnable for each behaviour of a batch coming alive, lowest run order first.</summary>
    private void AwakeAndEnable(BehaviourBatch batch)
    {
        batch.SortStableByOrder();
        for (int i = 0; i < batch.Count; i++)
        {
            Behaviour b = batch[i];
            if (b.destroyed || b.destroyPending || !b.entity.activeInHierarchy) continue;
            ActivateBehaviour(b);
        }
    }

    /// <summary>
    /// A leaf whose behaviours already stand in run order (a bullet, most often) is its own batch: its component list, as
    /// far as it reached when the leaf came alive, holds the very behaviours a batch would, in the order it would sort
    /// them; components are only taken out of that list when the phase's destructions are carried out (or when a stored
    /// tree comes back, which this one is not).
    /// </summary>
    private void ActivateLeaf(Entity e, bool parentActive)
    {
        bool now = e.activeSelf && parentActive;
        e.SetActiveFlagOnly(now);
        if (!now) return;
        List<Component> list = e.components;
        for (int i = 0, n = list.Count; i < n; i++)
        {
            if (list[i].asBehaviour is not { } b || b.destroyed || b.destroyPending || !e.activeInHierarchy) continue;
            ActivateBehaviour(b);
        }
    }

    private static bool BehavioursInRunOrder(List<Component> list)
    {
        int order = int.MinValue;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].asBehaviour is not { } b) continue;
            if (b.hooks.order < order) return false;
            order = b.hooks.order;
        }
        return true;
    }

    private static void CollectActivating(Entity e, bool parentActive, BehaviourBatch batch)
    {
        bool now = e.activeSelf && parentActive;
        e.SetActiveFlagOnly(now);
        if (!now) return;
        for (int i = 0; i < e.components.Count; i++)
            if (e.components[i].asBehaviour is { } b) batch.Add(b);
        for (int i = 0; i < e.children.Used; i++)
            if (e.children.SlotAt(i) is { } child) CollectActivating(child, true, batch);
    }

    internal void DeactivateSubtree(Entity root)
    {
        if (root.children.Used == 0)
        {
            DeactivateLeaf(root);
            return;
        }
        BehaviourBatch batch = RentBuffer();
        CollectDeactivating(root, batch);
        for (int i = 0; i < batch.Count; i++)
        {
            Behaviour b = batch[i];
            if (b.entity.activeInHierarchy) continue; // switched on again by an OnDisable before this one
            if (b.running) DisableBehaviour(b);
            routines.StopAll(b);
        }
        ReturnBuffer(batch);
    }

    /// <summary>A leaf going off is its own batch, as in <see cref="ActivateLeaf"/>.</summary>
    private void DeactivateLeaf(Entity e)
    {
        if (!e.activeInHierarchy) return;
        e.SetActiveFlagOnly(false);
        List<Component> list = e.components;
        for (int i = 0, n = list.Count; i < n; i++)
        {
            if (list[i].asBehaviour is not { } b) continue;
            if (e.activeInHierarchy) continue; // switched on again by an OnDisable before this one
            if (b.running) DisableBehaviour(b);
            routines.StopAll(b);
        }
    }

    private static void CollectDeactivating(Entity e, BehaviourBatch batch)
    {
        if (!e.activeInHierarchy) return;
        e.SetActiveFlagOnly(false);
        for (int i = 0; i < e.components.Count; i++)
            if (e.components[i].asBehaviour is { } b) batch.Add(b);
        for (int i = 0; i < e.children.Used; i++)
            if (e.children.SlotAt(i) is { } child) CollectDeactivating(child, batch);
    }

    internal void ActivateBehaviour(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            b.CallAwake();
        }
        if (b.enabled && !b.running && b.entity.activeInHierarchy && !b.destroyPending) EnableBehaviour(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Not awoken yet on an active entity: it is in a batch coming alive, which enables it after its Awake.
        if (!loaded || b.destroyed || !b.awoken || !b.entity.activeInHierarchy) return;
        if (b.enabled && !b.running) { if (!b.destroyPending) EnableBehaviour(b); } // on its way out it stays off
        else if (!b.enabled && b.running) DisableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        b.running = true;
        b.CallOnEnable();
        if (!b.running) return; // switched off again inside OnEnable
        if (!b.started && !b.hooks.waitsForStart) b.started = true;
        else if (!b.started)
        {
            if (!b.pendingStart)
            {
                b.pendingStart = true;
                pendingStarts.Add(b);
            }
        }
        else RegisterHooks(b);
    }

    private void DisableBehaviour(Behaviour b)
    {
        b.running = false;
        UnregisterHooks(b);
        b.CallOnDisable();
    }

    private void RegisterHooks(Behaviour b)
    {
        if (b.hooks.fixedUpdate && b.hookSlots[BehaviourList.FixedUpdateSlot] < 0) fixedList.Add(b);
        if (b.hooks.update && b.hookSlots[BehaviourList.UpdateSlot] < 0) updateList.Add(b);
        if (b.hooks.lateUpdate && b.hookSlots[BehaviourList.LateUpdateSlot] < 0) lateList.Add(b);
    }

    private void UnregisterHooks(Behaviour b)
    {
        fixedList.Remove(b);
        updateList.Remove(b);
        lateList.Remove(b);
    }

    internal void ProcessPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            // Starts queued by these Starts wait for the next round, as the first round's own did.
            (pendingStarts, pendingStartsSwap) = (pendingStartsSwap, pendingStarts);
            StartQueue batch = pendingStartsSwap;
            for (int o = 0; o < batch.OrderCount; o++)
            {
                List<StartQueue.Entry> entries = batch.EntriesOfOrder(o);
                for (int i = 0; i < entries.Count; i++)
                {
                    Behaviour b = entries[i].behaviour;
                    // Left by a life that ended before its Start: the behaviour may be living another life by now.
                    if (entries[i].generation != b.generation) continue;
                    b.pendingStart = false;
                    if (b.destroyed || b.destroyPending || !b.running || b.started) continue;
                    b.started = true;
                    b.CallStart();
                    if (b.running) RegisterHooks(b);
                }
            }
            batch.Clear();
            FlushDestroys();
        }
    }

    // Loading and unloading.

    /// <summary>Runs Awake and OnEnable of everything built so far; from now on the scene is live.</summary>
    internal void Load()
    {
        if (loaded) return;
        loaded = true;
        var rootsNow = roots.ToArray();
        BehaviourBatch batch = RentBuffer();
        foreach (Entity r in rootsNow) CollectActivating(r, true, batch);
        AwakeAndEnable(batch);
        ReturnBuffer(batch);
        FlushDestroys();
    }

    internal void Unload()
    {
        if (unloaded) return;
        foreach (Entity r in roots.ToArray()) Destroy(r);
        FlushDestroys();
        recycling.Clear();
        unloaded = true;
    }

    private BehaviourBatch RentBuffer() => bufferPool.Count > 0 ? bufferPool.Pop() : new BehaviourBatch();

    private void ReturnBuffer(BehaviourBatch batch)
    {
        batch.Clear();
        bufferPool.Push(batch);
    }
}
