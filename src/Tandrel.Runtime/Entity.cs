namespace Tandrel.Runtime;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a place in the parent tree, a pose
/// and its components. An entity whose <see cref="scene"/> is null belongs to a template and never runs.
/// </summary>
public sealed class Entity : IRuntimeObject
{
    public const string DefaultTag = "Untagged";

    public string name;
    private string tagValue = DefaultTag;
    private int layerValue;

    internal Scene? scene;
    private Entity? parentEntity;
    internal ChildSlots children;
    internal readonly List<Component> components = new();
    internal int rootSlot = -1;
    internal int tagSlot = -1;
    internal int siblingSlot = -1;   // its place among its parent's children, or -1

    private bool activeSelfValue = true;
    private bool activeInHierarchyValue;
    internal bool destroyed;
    internal bool destroyPending;
    internal int generation;
    /// <summary>On the root of a tree made for a recycled template: the tree's place in its scene's store.</summary>
    internal RecycledTree? recycled;
    /// <summary>Some behaviour of it ever had OnTriggerStay2D: the physics skips the stays nobody listens to.</summary>
    internal bool hearsTriggerStay;
    /// <summary>Registered colliders on it; while there are any, its moves are reported to the physics, whose queries need them.</summary>
    internal int colliderCount;
    internal int movedSlot = -1;     // its place in the physics' list of moves since the last step, or -1

    private Vector3 localPositionValue;
    private float localRotationValue;
    private Vector3 localScaleValue = Vector3.one;
    private Vector3 worldPosition;
    private float worldRotation;
    private Vector3 worldScale = Vector3.one;
    private float worldSin, worldCos = 1f;
    private float trigRotation;      // the world rotation worldSin and worldCos were taken from
    private bool worldDirty = true;

    /// <summary>A detached entity, as a template holds; scenes make theirs with <see cref="Scene.CreateEntity"/>.</summary>
    public Entity(string name = "Entity")
    {
        this.name = name;
        activeInHierarchyValue = true;
    }

    public bool IsDestroyed => destroyed;
    int IRuntimeObject.Generation => generation;
    public Scene? Scene => scene;

    public string tag
    {
        get => tagValue;
        set
        {
            value ??= DefaultTag;
            if (value == tagValue) return;
            scene?.OnTagChanging(this, value);
            tagValue = value;
        }
    }

    public bool CompareTag(string t) => tagValue == t;

    /// <summary>The physics layer (0 to 31 once the entity has colliders). A change reaches the physics at once: the
    /// next query and the next step see the entity on its new layer.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (value == layerValue) return;
            if (colliderCount > 0) scene?.physics.MoveToLayer(this, value); // throws for a layer out of range, leaving it as it was
            layerValue = value;
        }
    }

    internal void SetTagQuietly(string value) => tagValue = value;

    // Activity.

    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy => activeInHierarchyValue;

    /// <summary>Deactivating runs OnDisable, stops routines, ends contacts and visibility in the whole subtree.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfValue == value || destroyed) return;
        activeSelfValue = value;
        bool parentActive = parentEntity?.activeInHierarchyValue ?? true;
        RefreshActive(parentActive);
    }

    internal void SetActiveSilently(bool value) => activeSelfValue = value;

    internal void SetActiveFlagOnly(bool value) => activeInHierarchyValue = value;

    internal void RefreshActive(bool parentActive)
    {
        bool now = activeSelfValue && parentActive;
        if (now == activeInHierarchyValue) return;
        if (scene is { loaded: true } s)
        {
            if (now) s.ActivateSubtree(this);
            else s.DeactivateSubtree(this);
        }
        else
        {
            SetHierarchyFlags(parentActive);
        }
    }

    /// <summary>Updates activeInHierarchy down the subtree without any lifecycle calls.</summary>
    internal void SetHierarchyFlags(bool parentActive)
    {
        activeInHierarchyValue = activeSelfValue && parentActive;
        for (int i = 0; i < children.Used; i++) children.SlotAt(i)?.SetHierarchyFlags(activeInHierarchyValue);
    }

    // Hierarchy.

    public Entity? parent => parentEntity;
    public int childCount => children.Count;
    public Entity GetChild(int index) => children[index];
    /// <summary>The children in order; <c>foreach</c> over it allocates nothing.</summary>
    public ChildList Children => new(this);

    /// <summary>Room for <paramref name="n"/> children, made now: an entity that carries bullets by the thousand takes it ahead.</summary>
    public void ReserveChildren(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        children.Reserve(n);
    }

    /// <summary>Moves this entity under <paramref name="newParent"/> (null: to the scene's root), keeping its world pose unless told not to.</summary>
    public void SetParent(Entity? newParent, bool keepWorldPose = true)
    {
        if (newParent == parentEntity) return;
        // Hung back into the tree, a destroyed entity would come alive again; under a destroyed one, a live one is lost.
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed and cannot be moved in the tree");
        if (newParent is { destroyed: true }) throw new InvalidOperationException($"'{name}' cannot move under '{newParent.name}', which is destroyed");
        if (newParent is not null)
        {
            if (newParent.scene != scene) throw new InvalidOperationException($"'{name}' and '{newParent.name}' are not in the same scene");
            for (Entity? p = newParent; p is not null; p = p.parentEntity)
                if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent.name}'");
        }
        Vector3 pos = position;
        float rot = rotation;
        Vector3 scale = lossyScale;

        if (parentEntity is not null) parentEntity.children.Remove(this);
        else scene?.RemoveRoot(this);
        parentEntity = newParent;
        if (newParent is not null) newParent.children.Add(this);
        else scene?.AddRoot(this);

        if (keepWorldPose)
        {
            position = pos;
            rotation = rot;
            Vector3 ps = newParent?.lossyScale ?? Vector3.one;
            localScaleValue = new Vector3(ps.x != 0 ? scale.x / ps.x : scale.x, ps.y != 0 ? scale.y / ps.y : scale.y, ps.z != 0 ? scale.z / ps.z : scale.z);
        }
        MarkDirty();
        RefreshActive(newParent?.activeInHierarchyValue ?? true);
    }

    /// <summary>
    /// A recycled entity back as a fresh copy of <paramref name="src"/> would be: its name, tag, layer, active flag and
    /// local pose, alive, detached, with no children and no components yet: the recycling puts the template's back, and
    /// those added during the life go.
    /// </summary>
    internal void ResetAsCopyOf(Entity src)
    {
        name = src.name;
        tagValue = src.tagValue;
        layer = src.layer;
        activeSelfValue = src.activeSelfValue;
        activeInHierarchyValue = false;
        destroyed = destroyPending = false;
        hearsTriggerStay = false;
        parentEntity = null;
        // Children added in the last life stay destroyed; a recycled one among them may be living under another parent by now.
        children.Clear(this);
        components.Clear();
        rootSlot = tagSlot = siblingSlot = -1;
        localPositionValue = src.localPositionValue;
        localRotationValue = src.localRotationValue;
        localScaleValue = src.localScaleValue;
        worldPosition = default;
        worldRotation = 0f;
        worldScale = Vector3.one;
        worldSin = trigRotation = 0f;
        worldCos = 1f;
        worldDirty = true;
    }

    internal void AttachChildDuringBuild(Entity child)
    {
        child.parentEntity = this;
        children.Add(child);
        child.MarkDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        if (parentEntity is not null) parentEntity.children.Remove(this);
        else scene?.RemoveRoot(this);
    }

    /// <summary>Finds a descendant by a path of child names such as "Guns/Left"; "." is this entity.</summary>
    public Entity? Find(string path)
    {
        if (path == "." || path.Length == 0) return this;
        Entity current = this;
        foreach (string part in path.Split('/'))
        {
            Entity? next = null;
            foreach (Entity c in current.Children)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    // Pose. The world pose is cached and recomputed only after something above it changed.

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkDirty(); }
    }

    /// <summary>Degrees about the view axis, counter-clockwise positive.</summary>
    public float localRotation
    {
        get => localRotationValue;
        set { localRotationValue = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get { if (worldDirty) RecomputeWorld(); return worldPosition; }
        set
        {
            if (parentEntity is null) localPositionValue = value;
            else
            {
                Entity p = parentEntity;
                Vector3 pp = p.position;
                float dx = value.x - pp.x, dy = value.y - pp.y;
                float s = p.worldSin, c = p.worldCos;
                float lx = c * dx + s * dy, ly = -s * dx + c * dy;
                Vector3 ps = p.worldScale;
                localPositionValue = new Vector3(ps.x != 0 ? lx / ps.x : lx, ps.y != 0 ? ly / ps.y : ly, value.z - pp.z);
            }
            MarkDirty();
        }
    }

    public float rotation
    {
        get { if (worldDirty) RecomputeWorld(); return worldRotation; }
        set
        {
            localRotationValue = parentEntity is null ? value : value - parentEntity.rotation;
            MarkDirty();
        }
    }

    public Vector3 lossyScale
    {
        get { if (worldDirty) RecomputeWorld(); return worldScale; }
    }

    /// <summary>The heading: (-sin a, cos a).</summary>
    public Vector2 up
    {
        get { if (worldDirty) RecomputeWorld(); return new Vector2(-worldSin, worldCos); }
        set => rotation = MathF.Atan2(-value.x, value.y) * Mathf.Rad2Deg;
    }

    /// <summary>(cos a, sin a).</summary>
    public Vector2 right
    {
        get { if (worldDirty) RecomputeWorld(); return new Vector2(worldCos, worldSin); }
    }

    public void Translate(Vector2 delta) => position = position + (Vector3)delta;

    /// <summary>A point given in this entity's local space, in world space.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        if (worldDirty) RecomputeWorld();
        float lx = local.x * worldScale.x, ly = local.y * worldScale.y;
        return new Vector2(worldPosition.x + worldCos * lx - worldSin * ly, worldPosition.y + worldSin * lx + worldCos * ly);
    }

    /// <summary>A direction given in local space, rotated into world space (not scaled).</summary>
    public Vector2 TransformDirection(Vector2 local)
    {
        if (worldDirty) RecomputeWorld();
        return new Vector2(worldCos * local.x - worldSin * local.y, worldSin * local.x + worldCos * local.y);
    }

    internal void MarkDirty()
    {
        if (worldDirty) return; // invariant: below a dirty entity everything is dirty already
        worldDirty = true;
        if (colliderCount > 0 && movedSlot < 0) scene?.physics.NoteMoved(this);
        for (int i = 0; i < children.Used; i++) children.SlotAt(i)?.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        if (worldDirty) return;
        worldDirty = true;
        if (colliderCount > 0 && movedSlot < 0) scene?.physics.NoteMoved(this);
        for (int i = 0; i < children.Used; i++) children.SlotAt(i)?.MarkDirtyFromParent();
    }

    private void RecomputeWorld()
    {
        if (parentEntity is null)
        {
            worldPosition = localPositionValue;
            worldRotation = localRotationValue;
            worldScale = localScaleValue;
        }
        else
        {
            Entity p = parentEntity;
            if (p.worldDirty) p.RecomputeWorld();
            Vector3 ps = p.worldScale;
            float lx = localPositionValue.x * ps.x, ly = localPositionValue.y * ps.y;
            worldPosition = new Vector3(
                p.worldPosition.x + p.worldCos * lx - p.worldSin * ly,
                p.worldPosition.y + p.worldSin * lx + p.worldCos * ly,
                p.worldPosition.z + localPositionValue.z);
            worldRotation = p.worldRotation + localRotationValue;
            worldScale = new Vector3(ps.x * localScaleValue.x, ps.y * localScaleValue.y, ps.z * localScaleValue.z);
        }
        // Most moves are not turns; the sine and cosine are the dearest part of the pose, so keep them while the angle holds.
        if (worldRotation != trigRotation)
        {
            (worldSin, worldCos) = MathF.SinCos(worldRotation * Mathf.Deg2Rad);
            trigRotation = worldRotation;
        }
        worldDirty = false;
    }

    // Components.

    /// <summary>Adds a component. On a live scene's active entity its Awake and OnEnable run at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        c.Attach(this);
        components.Add(c);
        if (c.asBehaviour is { hooks.triggerStay: true }) hearsTriggerStay = true;
        if (scene is { loaded: true } s && activeInHierarchyValue && c.asBehaviour is { } b) s.ActivateBehaviour(b);
    }

    /// <summary>One of the template's components back on its recycled entity, in the template's order, for its next life.</summary>
    internal void KeepRecycledComponent(Component c)
    {
        components.Add(c);
        if (c.asBehaviour is { hooks.triggerStay: true }) hearsTriggerStay = true;
    }

    internal void AddComponentDuringClone(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (c.asBehaviour is { hooks.triggerStay: true }) hearsTriggerStay = true;
    }

    public IReadOnlyList<Component> Components => components;

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyPending) return t;
        return null;
    }

    /// <summary>The first <typeparamref name="T"/>; throws, naming the entity and the type, when there is none.</summary>
    public T GetRequiredComponent<T>() where T : class => GetComponent<T>()
        ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}");

    /// <summary>The names from the root down to this entity, "Boss/Guns/Left"; for messages.</summary>
    public string Path => parentEntity is null ? name : $"{parentEntity.Path}/{name}";

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyPending) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This entity first, then its descendants depth first; inactive ones only if asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < children.Used; i++)
        {
            T? found = children.SlotAt(i)?.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyPending) list.Add(t);
        for (int i = 0; i < children.Used; i++) children.SlotAt(i)?.CollectInChildren(list, includeInactive);
    }

    // Messages.

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> (public or not) on every component of this
    /// entity, disabled behaviours included. An inactive entity receives nothing. With
    /// <paramref name="requireReceiver"/>, an active entity without such a method is an error.
    /// </summary>
    public void SendMessage(string methodName, bool requireReceiver = false)
    {
        if (!activeInHierarchyValue || destroyed) return;
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            Action<Component>? m = MessageTable.Find(c.GetType(), methodName);
            if (m is null) continue;
            received = true;
            m(c);
        }
        if (!received && requireReceiver)
            throw new MissingMethodException($"The message \"{methodName}\" sent to '{name}' has no receiver");
    }

    public override string ToString() => name;
}
