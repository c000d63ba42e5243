using System.Collections;
using System.Reflection;

namespace Tandrel.Runtime;

/// <summary>Finds routine methods (returning IEnumerator, with no parameter or one) by name.</summary>
internal static class RoutineMethods
{
    private static readonly Dictionary<(Type, string), MethodInfo?> cache = new();

    public static IEnumerator Create(Behaviour owner, string name, object? argument)
    {
        Type type = owner.GetType();
        MethodInfo? method;
        lock (cache)
        {
            if (!cache.TryGetValue((type, name), out method))
            {
                method = Find(type, name);
                cache[(type, name)] = method;
            }
        }
        if (method is null)
            throw new MissingMethodException($"'{owner.entity.name}' ({type.Name}) has no routine method \"{name}\"");
        object?[] args = method.GetParameters().Length == 0 ? Array.Empty<object?>() : new[] { argument };
        return (IEnumerator)method.Invoke(owner, args)!;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1) return m;
        }
        return null;
    }
}
