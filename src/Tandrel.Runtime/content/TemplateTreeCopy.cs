using System.Collections;
using System.Reflection;

namespace Tandrel.Runtime.Content;

/// <summary>
/// Copies a loaded template's tree into another template (for "extends" and nested templates), so the copy can
/// be changed without touching the original. References into the copied tree are pointed at the copy, and plain
/// records, arrays and lists are copied rather than shared.
/// </summary>
internal static class TemplateTreeCopy
{
    public static void CopyInto(Entity source, Entity target)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var made = new List<(Component from, Component to)>();
        CopyEntity(source, target, map, made);
        foreach ((Component from, Component to) in made)
        {
            CopyFields(from, to, v => map.TryGetValue(v, out object? m) ? m : v);
            if (from is Behaviour fb) ((Behaviour)to).SetEnabledSilently(fb.enabled);
            to.OnClonedFrom(from);
        }
    }

    private static void CopyEntity(Entity source, Entity target, Dictionary<object, object> map, List<(Component, Component)> made)
    {
        map[source] = target;
        target.name = source.name;
        target.tag = source.tag;
        target.layer = source.layer;
        target.SetActiveSilently(source.activeSelf);
        target.localPosition = source.localPosition;
        target.localRotation = source.localRotation;
        target.localScale = source.localScale;
        foreach (Component c in source.Components)
        {
            Component copy = TemplateCloner.CopierFor(c.GetType()).create();
            target.AddComponentDuringClone(copy);
            map[c] = copy;
            made.Add((c, copy));
        }
        foreach (Entity child in source.Children)
            CopyEntity(child, Template.AddChild(target, child.name), map, made);
    }

    private static void CopyFields(object from, object to, Func<object, object> mapTree)
    {
        foreach (FieldInfo f in ContentFields.Of(from.GetType()).Values)
        {
            if (f.IsInitOnly || f.IsLiteral || !Copyable(f.FieldType)) continue;
            f.SetValue(to, CopyValue(f.GetValue(from), mapTree));
        }
    }

    /// <summary>Fields content cannot set keep the fresh object's own default rather than sharing the original's.</summary>
    private static bool Copyable(Type t)
    {
        Type u = Nullable.GetUnderlyingType(t) ?? t;
        if (u.IsPrimitive || u.IsEnum || u == typeof(string) || u == typeof(decimal) || ContentFields.IsMath(u)) return true;
        if (ContentFields.IsAsset(u) || ContentFields.IsTreeReference(u) || ContentFields.IsRecord(u)) return true;
        if (u.IsArray) return u.GetArrayRank() == 1 && Copyable(u.GetElementType()!);
        if (ContentFields.IsList(u)) return Copyable(u.GetGenericArguments()[0]);
        return false;
    }

    /// <summary>
    /// A copy of a field value: entities and components through <paramref name="mapTree"/>, assets and strings
    /// shared, arrays, lists and plain records copied.
    /// </summary>
    internal static object? CopyValue(object? value, Func<object, object> mapTree)
    {
        switch (value)
        {
            case null: return null;
            case Entity or Component: return mapTree(value);
            case string or Template or Sprite or AudioClip: return value;
            case Array array:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), mapTree), i);
                return copy;
            case IList list when ContentFields.IsList(value.GetType()):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list) listCopy.Add(CopyValue(item, mapTree));
                return listCopy;
        }
        Type t = value.GetType();
        if (t.IsPrimitive || t.IsEnum || !ContentFields.IsRecord(t)) return value;
        object record = Activator.CreateInstance(t)!;
        CopyFields(value, record, mapTree);
        return record;
    }
}
