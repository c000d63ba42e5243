namespace Tandrel.Runtime;

/// <summary>A scene's store of destroyed trees of one recycled template, handed out again by instantiation.</summary>
internal sealed class RecyclePool
{
    public readonly Template template;
    private readonly Scene scene;
    private RecycledTree[] free = new RecycledTree[16];
    private int count;

    public RecyclePool(Template template, Scene scene)
    {
        this.template = template;
        this.scene = scene;
    }

    public int Count => count;

    /// <summary>A tree for a new life, as a fresh copy would be: one from the store, or a new one when the store is empty.</summary>
    public RecycledTree Take()
    {
        TemplateCloner.Plan plan = TemplateCloner.PlanFor(template);
        while (count > 0)
        {
            RecycledTree tree = free[--count];
            free[count] = null!;
            // Made before the template changed shape: no longer a copy of it.
            if (tree.plan != plan) continue;
            if (tree.lived) tree.Restore();
            tree.lived = true;
            return tree;
        }
        return Make(plan, lived: true);
    }

    /// <summary>Makes trees ahead until the store holds <paramref name="target"/>.</summary>
    public void FillTo(int target)
    {
        TemplateCloner.Plan plan = TemplateCloner.PlanFor(template);
        while (count < target)
        {
            RecycledTree tree = Make(plan, lived: false);
            for (int i = 0; i < tree.components.Length; i++) tree.components[i].MakeBuffers();
            Put(tree);
        }
    }

    public void Put(RecycledTree tree)
    {
        if (count == free.Length) Array.Resize(ref free, count * 2);
        free[count++] = tree;
    }

    private RecycledTree Make(TemplateCloner.Plan plan, bool lived)
    {
        if (plan.Recycling.refusal is { } why)
            throw new InvalidOperationException($"template '{template.name}' is marked recycled, but {why}");
        return new RecycledTree(this, plan, scene) { lived = lived };
    }
}
