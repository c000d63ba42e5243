namespace Tandrel.Runtime;

/// <summary>
/// A world of entities: their lifecycle, the frame's phases, routines, delayed calls, physics and visibility.
/// A scene is built first (nothing runs), then loaded: from then on entities run their hooks.
/// This part holds the scene's state and makes and finds entities; the lifecycle, the frame's phases and the
/// store of recycled entities have a file each.
/// </summary>
public sealed partial class Scene
{
    public readonly string name;
    internal readonly GameRuntime runtime;
    internal bool loaded;
    internal bool unloaded;

    private readonly List<Entity> roots = new();
    private int rootsReserved;
    private readonly TagIndex tags = new();

    internal readonly BehaviourList fixedList = new(BehaviourList.FixedUpdateSlot);
    internal readonly BehaviourList updateList = new(BehaviourList.UpdateSlot);
    internal readonly BehaviourList lateList = new(BehaviourList.LateUpdateSlot);

    internal readonly RoutineScheduler routines;
    internal readonly InvokeScheduler invokes;
    public readonly PhysicsWorld physics;
    /// <summary>The scene's interface: canvases, layout, pointer routing and focus.</summary>
    public readonly UISystem ui;

    internal readonly List<Renderer> renderers = new();
    private int renderersReserved;
    /// <summary>Every enabled renderer of the scene, for the host to draw.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;
    internal readonly List<Camera> cameras = new();
    public readonly AudioSourceList audioSources = new();
    private Camera? mainCamera;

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
        tags.AddTree(e);
        bool parentActive = parent?.activeInHierarchy ?? true;
        if (loaded) { if (parentActive) ActivateSubtree(e); }
        else e.SetHierarchyFlags(parent is null || parent.activeInHierarchy);
        return e;
    }

    /// <summary>
    /// Clones <paramref name="template"/> at a world position and rotation, under <paramref name="parent"/> if given.
    /// Awake and OnEnable run before this returns; Start runs later, so the caller can configure the clone first.
    /// A recycled template's copy comes from the scene's store when it has one, exactly as a new one would be.
    /// Throws <see cref="ArgumentNullException"/> for a null template.
    /// </summary>
    public Entity Instantiate(Template template, Vector3 position, float rotation, Entity? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        CheckParent(parent);
        Entity root = template.recycled ? TakeRecycled(template) : TemplateCloner.Clone(template, this);
        if (parent is null) AddRoot(root); else parent.AttachChildDuringBuild(root);
        root.position = position;
        root.rotation = rotation;
        tags.AddTree(root);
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
    public Entity? FindWithTag(string tag) => tags.First(tag);

    /// <summary>Every active entity with this tag, into <paramref name="results"/> (cleared first).</summary>
    public void FindAllWithTag(string tag, List<Entity> results) => tags.All(tag, results);

    internal void OnTagChanging(Entity e, string newTag) => tags.Retag(e, newTag);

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

    // The scene's roots, each remembering its place.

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

    public override string ToString() => name;
}
