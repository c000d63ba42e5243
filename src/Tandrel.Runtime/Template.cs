namespace Tandrel.Runtime;

/// <summary>
/// An entity tree with components and their field values, to be cloned by <see cref="Scene.Instantiate"/>.
/// Built in code or loaded from content; the tree itself never runs.
/// </summary>
public sealed class Template
{
    public readonly string name;
    public readonly Entity root;
    internal TemplateCloner.Plan? plan;

    /// <summary>
    /// Copies of a recycled template go back to their scene's store when destroyed and come out again, as new, at
    /// the next instantiation: bullets, sparks, effects and trails, made and ended by the hundred every frame, cost
    /// no new objects. Keep references to such copies in <see cref="Ref{T}"/> fields.
    /// </summary>
    public bool recycled;
    /// <summary>How many copies of a recycled template <see cref="Scene.Prewarm"/> makes ahead.</summary>
    public int prewarm;

    public Template(string name)
    {
        this.name = name;
        root = new Entity(name);
    }

    public Template(string name, Entity root)
    {
        if (root.scene is not null) throw new ArgumentException($"'{root.name}' is a scene entity; a template is built from detached entities", nameof(root));
        this.name = name;
        this.root = root;
    }

    /// <summary>A detached child entity in this template's tree.</summary>
    public static Entity AddChild(Entity parent, string name)
    {
        if (parent.scene is not null) throw new ArgumentException($"'{parent.name}' is a scene entity", nameof(parent));
        var child = new Entity(name);
        parent.AttachChildDuringBuild(child);
        return child;
    }

    /// <summary>Works out now how the tree is copied, so that its first copy during play has nothing to prepare.</summary>
    public void PrepareCopies() => TemplateCloner.PlanFor(this);

    /// <summary>
    /// Looks up now, for every component type in the tree, its method of each of these names, so that the first
    /// <see cref="Entity.SendMessage"/> or delayed call of one of them to a copy during play finds it ready instead of
    /// compiling it.
    /// </summary>
    public void PrepareMessages(IReadOnlyList<string> names)
    {
        var pending = new Stack<Entity>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            Entity e = pending.Pop();
            foreach (Component c in e.components)
                for (int i = 0; i < names.Count; i++) MessageTable.Find(c.GetType(), names[i]);
            foreach (Entity child in e.Children) pending.Push(child);
        }
    }

    /// <summary>Forgets the prepared clone plan; call after changing the tree's shape once it has been instantiated.</summary>
    public void Invalidate() => plan = null;

    public override string ToString() => name;
}
