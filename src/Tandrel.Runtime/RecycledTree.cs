namespace Tandrel.Runtime;

/// <summary>
/// One tree made for a recycled template: its entities and components in the template's plan order (the first
/// entity is the root), and the arrays, lists and other objects its components keep from life to life.
/// </summary>
internal sealed class RecycledTree
{
    public readonly RecyclePool pool;
    public readonly TemplateCloner.Plan plan;
    public readonly Entity[] entities;
    public readonly Component[] components;
    public readonly object?[] owned;
    private readonly TemplateCloner.RecyclingLayout layout;
    /// <summary>False for a tree made ahead that has not been handed out yet: it is as new already.</summary>
    public bool lived;
    /// <summary>Between its destruction and the end of that phase's destructions, when it goes back to the store.</summary>
    public bool returning;

    public RecycledTree(RecyclePool pool, TemplateCloner.Plan plan, Scene scene)
    {
        this.pool = pool;
        this.plan = plan;
        entities = new Entity[plan.entities.Length];
        components = new Component[plan.components.Length];
        layout = plan.Recycling;
        owned = new object?[layout.ownedCount];
        TemplateCloner.CloneInto(plan, scene, entities, components);
        for (int i = 0; i < components.Length; i++) layout.recyclers[i].capture(components[i], owned, layout.ownedOffset[i]);
        entities[0].recycled = this;
    }

    public Entity root => entities[0];

    /// <summary>
    /// Whether the tree is still the template's shape after its destruction: every child of the template under its
    /// own parent, none of them destroyed or moved away earlier in the life. Children and components added during the
    /// life do not matter: they stay destroyed. A component of the template destroyed earlier in the life is still the
    /// tree's, ended as one destroyed with its entity is, and comes back with the others.
    /// </summary>
    public bool Intact()
    {
        int[] parents = plan.parents;
        for (int i = 1; i < entities.Length; i++)
        {
            Entity e = entities[i];
            if (e.parent != entities[parents[i]] || e.siblingSlot < 0) return false;
        }
        return true;
    }

    /// <summary>Every object of the tree as a fresh copy of the template would be, ready to be placed and woken.</summary>
    public void Restore()
    {
        TemplateCloner.Restore(plan, layout.recyclers, layout.ownedOffset, entities, components, owned);
    }
}
