namespace Tandrel.Runtime.Content;

/// <summary>
/// Entity paths as content writes them ("." for the root, "Guns/Left"). Unlike <see cref="Entity.Find"/>, which
/// takes the first child of a name, a path through two siblings of the same name is refused: either could be meant.
/// </summary>
internal static class ContentPaths
{
    /// <summary>The entity at <paramref name="path"/> under <paramref name="root"/>; null when there is none or, with <paramref name="ambiguity"/> saying so, more than one.</summary>
    public static Entity? Find(Entity root, string path, out string? ambiguity)
    {
        ambiguity = null;
        if (path == ".") return root;
        Entity current = root;
        foreach (string part in path.Split('/'))
        {
            Entity? next = Child(current, part, out ambiguity);
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The only child of <paramref name="parent"/> named <paramref name="name"/>; null when there is none or more than one.</summary>
    private static Entity? Child(Entity parent, string name, out string? ambiguity)
    {
        ambiguity = null;
        Entity? found = null;
        int count = 0;
        foreach (Entity c in parent.Children)
        {
            if (c.name != name) continue;
            found ??= c;
            count++;
        }
        if (count <= 1) return found;
        ambiguity = $"'{parent.name}' has {count} children named '{name}'";
        return null;
    }
}
