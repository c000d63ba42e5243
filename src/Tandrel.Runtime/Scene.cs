namespace Tandrel.Runtime;

/// <summary>
/// A world of entities: their lifecycle, the frame's phases, routines, delayed calls, physics and visibility.
/// A scene is built first (nothing runs), then loaded: from then on entities run their hooks.
/// </summary>
public sealed class Scene
{
    public readonly string name;
    internal readonly GameRuntime runtime;
    internal bool loaded;
    internal bool unloaded;

    private readonly List<Entity> roots = new();
    private readonly Dictionary<string, List<Entity>> tagged = new();

    internal readonly BehaviourList fixedList = new(BehaviourList.FixedUpdateSlot);
    internal readonly BehaviourList updateList = new(BehaviourList.UpdateSlot);
    internal readonly BehaviourList lateList = new(BehaviourList.LateUpdateSlot);
    private List<Behaviour> pendingStarts = new(), pendingStartsSwap = new();

    private readonly List<IRuntimeObject> destroyQueue = new();
    private readonly List<IRuntimeObject> destroyWork = new();
    private readonly List<(IRuntimeObject target, double due)> delayedDestroys = new();

    internal readonly RoutineScheduler routines;
    internal readonly InvokeScheduler invokes;
    public readonly PhysicsWorld physics;
    /// <summary>The scene's interface: canvases, layout, pointer routing and focus.</summary>
    public readonly UISystem ui;

    internal readonly List<Renderer> renderers = new();
    /// <summary>Every enabled renderer of the scene, for the host to draw.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;
    internal readonly List<Camera> cameras = new();
    public readonly AudioSourceList audioSources = new();
    private Camera? mainCamera;

    private readonly Stack<List<Behaviour>> bufferPool = new();

    internal Scene(GameRuntime runtime, string name)
    {
        this.runtime = runtime;
        this.name = name;
        routines = new RoutineScheduler(this);
        invokes = new InvokeScheduler(this);
        physics = new PhysicsWorld(this);
        ui = new UISystem(this);
    }

    public bool isLoaded => loaded && !unloaded;
    public IReadOnlyList<Entity> Roots => roots;
    public GameRuntime Runtime => runtime;

    // Creating and finding.

    /// <summary>A new empty entity in this scene, active, at the origin (under <paramref name="parent"/> if given).</summary>
    public Entity CreateEntity(string name, Entity? parent = null)
    {
        CheckParent(parent);
        var e = new Entity(name) { scene = this };
        e.SetHierarchyFlags(false);
        if (parent is null) AddRoot(e); else parent.AttachChildDuringBuild(e);
        RegisterTags(e);
        bool parentActive = parent?.activeInHierarchy ?? true;
        if (loaded) { if (parentActive) ActivateSubtree(e); }
        else e.SetHierarchyFlags(parent is null || parent.activeInHierarchy);
        return e;
    }

    /// <summary>
    /// Clones <paramref name="template"/> at a world position and rotation, under <paramref name="parent"/> if given.
    /// Awake and OnEnable run before this returns; Start runs later, so the caller can configure the clone first.
    /// Throws <see cref="ArgumentNullException"/> for a null template.
    /// </summary>
    public Entity Instantiate(Template template, Vector3 position, float rotation, Entity? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        CheckParent(parent);
        Entity root = TemplateCloner.Clone(template, this);
        if (parent is null) AddRoot(root); else parent.AttachChildDuringBuild(root);
        root.position = position;
        root.rotation = rotation;
        RegisterTags(root);
        bool parentActive = parent?.activeInHierarchy ?? true;
        if (loaded)
        {
            if (parentActive && root.activeSelf) ActivateSubtree(root);
        }
        else root.SetHierarchyFlags(parentActive);
        return root;
    }

    /// <summary>Clones a template at the pose the template itself has.</summary>
    public Entity Instantiate(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiate(template, template.root.localPosition, template.root.localRotation);
    }

    private void CheckParent(Entity? parent)
    {
        if (parent is null) return;
        if (parent.scene != this) throw new ArgumentException($"'{parent.name}' is not in scene \"{name}\"", nameof(parent));
        // Under a destroyed parent the new entity would be out of the scene's reach for good.
        if (parent.destroyed) throw new ArgumentException($"'{parent.name}' is destroyed", nameof(parent));
    }

    /// <summary>The first active entity with this tag, or null.</summary>
    public Entity? FindWithTag(string tag)
    {
        if (!tagged.TryGetValue(tag, out List<Entity>? list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].activeInHierarchy && !list[i].destroyPending) return list[i];
        return null;
    }

    /// <summary>Every active entity with this tag, into <paramref name="results"/> (cleared first).</summary>
    public void FindAllWithTag(string tag, List<Entity> results)
    {
        results.Clear();
        if (!tagged.TryGetValue(tag, out List<Entity>? list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].activeInHierarchy && !list[i].destroyPending) results.Add(list[i]);
    }

    /// <summary>The active camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (mainCamera is not null && mainCamera.running && !mainCamera.destroyed && mainCamera.entity.CompareTag("MainCamera")) return mainCamera;
            mainCamera = null;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].running && cameras[i].entity.CompareTag("MainCamera")) { mainCamera = cameras[i]; break; }
            return mainCamera;
        }
    }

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
            delayedDestroys.Add((target, runtime.time.timeAsDouble + delay));
            return;
        }
        if (target is Entity en) en.destroyPending = true; else ((Component)target).destroyPending = true;
        destroyQueue.Add(target);
    }

    internal void QueueDueDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        double now = runtime.time.timeAsDouble + 1e-9;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            (IRuntimeObject target, double due) = delayedDestroys[i];
            if (due > now) continue;
            delayedDestroys[i] = delayedDestroys[^1];
            delayedDestroys.RemoveAt(delayedDestroys.Count - 1);
            Destroy(target);
        }
    }

    /// <summary>Carries out the destructions asked for during the phase that just ended.</summary>
    internal void FlushDestroys()
    {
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
        for (int i = 0; i < e.children.Count; i++) DestroyTree(e.children[i]);
        UnregisterTag(e);
        e.destroyed = true;
        e.destroyPending = true;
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
        if (c is Behaviour b)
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
    }

    // Activation and enabling.

    internal void ActivateSubtree(Entity root)
    {
        List<Behaviour> batch = RentBuffer();
        bool parentActive = root.parent?.activeInHierarchy ?? true;
        CollectActivating(root, parentActive, batch);
        AwakeAndEnable(batch);
        ReturnBuffer(batch);
    }

    /// <summary>Awake (once) then OnEnable for each behaviour of a batch coming alive, lowest run order first.</summary>
    private void AwakeAndEnable(List<Behaviour> batch)
    {
        SortStableByOrder(batch);
        for (int i = 0; i < batch.Count; i++)
        {
            Behaviour b = batch[i];
            if (b.destroyed || b.destroyPending || !b.entity.activeInHierarchy) continue;
            ActivateBehaviour(b);
        }
    }

    private static void CollectActivating(Entity e, bool parentActive, List<Behaviour> batch)
    {
        bool now = e.activeSelf && parentActive;
        e.SetActiveFlagOnly(now);
        if (!now) return;
        for (int i = 0; i < e.components.Count; i++)
            if (e.components[i] is Behaviour b) batch.Add(b);
        for (int i = 0; i < e.children.Count; i++) CollectActivating(e.children[i], true, batch);
    }

    internal void DeactivateSubtree(Entity root)
    {
        List<Behaviour> batch = RentBuffer();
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

    private static void CollectDeactivating(Entity e, List<Behaviour> batch)
    {
        if (!e.activeInHierarchy) return;
        e.SetActiveFlagOnly(false);
        for (int i = 0; i < e.components.Count; i++)
            if (e.components[i] is Behaviour b) batch.Add(b);
        for (int i = 0; i < e.children.Count; i++) CollectDeactivating(e.children[i], batch);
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
        if (!b.started)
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
            (pendingStarts, pendingStartsSwap) = (pendingStartsSwap, pendingStarts);
            List<Behaviour> batch = pendingStartsSwap;
            SortStableByOrder(batch);
            for (int i = 0; i < batch.Count; i++)
            {
                Behaviour b = batch[i];
                b.pendingStart = false;
                if (b.destroyed || b.destroyPending || !b.running || b.started) continue;
                b.started = true;
                b.CallStart();
                if (b.running) RegisterHooks(b);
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
        List<Behaviour> batch = RentBuffer();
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
        unloaded = true;
    }

    // The frame's phases, called by the runtime in order.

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
            if (i >= renderers.Count) continue;
            Renderer r = renderers[i];
            bool visible = hasView && r.TryGetWorldBounds(out Rect bounds) && bounds.Overlaps(view);
            if (visible == r.isVisibleValue) continue;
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
            if (list[i] is not Behaviour b || b.destroyed) continue;
            if (visible) { if (b.hooks.becameVisible) b.CallBecameVisible(); }
            else if (b.hooks.becameInvisible) b.CallBecameInvisible();
        }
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
        if (!e.activeInHierarchy || e.destroyed) return;
        foreach (Component c in e.components.ToArray())
            if (c is Behaviour { running: true } b) call(b);
        foreach (Entity child in e.children.ToArray()) Broadcast(child, call);
    }

    // Bookkeeping.

    internal void AddRoot(Entity e)
    {
        e.rootSlot = roots.Count;
        roots.Add(e);
    }

    internal void RemoveRoot(Entity e)
    {
        int i = e.rootSlot;
        if (i < 0) return;
        SlotList.RemoveAt(roots, i, static (moved, slot) => moved.rootSlot = slot);
        e.rootSlot = -1;
    }

    private void RegisterTags(Entity e)
    {
        AddTagged(e, e.tag);
        for (int i = 0; i < e.children.Count; i++) RegisterTags(e.children[i]);
    }

    internal void OnTagChanging(Entity e, string newTag)
    {
        if (e.destroyed) return;
        UnregisterTag(e);
        AddTagged(e, newTag);
    }

    private void AddTagged(Entity e, string tag)
    {
        if (!tagged.TryGetValue(tag, out List<Entity>? list)) tagged[tag] = list = new List<Entity>();
        e.tagSlot = list.Count;
        list.Add(e);
    }

    private void UnregisterTag(Entity e)
    {
        int i = e.tagSlot;
        if (i < 0 || !tagged.TryGetValue(e.tag, out List<Entity>? list)) return;
        SlotList.RemoveAt(list, i, static (moved, slot) => moved.tagSlot = slot);
        e.tagSlot = -1;
    }

    private List<Behaviour> RentBuffer() => bufferPool.Count > 0 ? bufferPool.Pop() : new List<Behaviour>();

    private void ReturnBuffer(List<Behaviour> list)
    {
        list.Clear();
        bufferPool.Push(list);
    }

    /// <summary>Insertion sort: stable, allocation-free, and quick on the nearly sorted batches seen here.</summary>
    private static void SortStableByOrder(List<Behaviour> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Behaviour x = list[i];
            int order = x.hooks.order;
            int j = i - 1;
            if (list[j].hooks.order <= order) continue;
            while (j >= 0 && list[j].hooks.order > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    public override string ToString() => name;
}
