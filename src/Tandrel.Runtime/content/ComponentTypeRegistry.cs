using System.Reflection;

namespace Tandrel.Runtime.Content;

/// <summary>
/// The component types content may name, by their short type name: every concrete component class of the
/// assemblies it was given, plus any registered (tests register their own small components).
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    /// <summary>The runtime's own components (drawing, physics, sound, interface) and those of the given assemblies.</summary>
    public static ComponentTypeRegistry For(params Assembly[] assemblies)
    {
        var registry = new ComponentTypeRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);
        foreach (Assembly a in assemblies) registry.RegisterAssembly(a);
        return registry;
    }

    public void RegisterAssembly(Assembly assembly)
    {
        foreach (Type t in assembly.GetTypes()) if (IsUsable(t)) Add(t);
    }

    public void Register(Type type)
    {
        if (!IsUsable(type)) throw new ArgumentException($"{type.FullName} is not a concrete component type with a parameterless constructor", nameof(type));
        Add(type);
    }

    public void Register<T>() where T : Component, new() => Register(typeof(T));

    private void Add(Type t)
    {
        lock (byName)
        {
            if (!byName.TryGetValue(t.Name, out List<Type>? list)) byName[t.Name] = list = new List<Type>(1);
            if (!list.Contains(t)) list.Add(t);
        }
    }

    private static bool IsUsable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    /// <summary>Every registered type, by short name (and full name where two share one).</summary>
    public IReadOnlyList<Type> Types
    {
        get
        {
            lock (byName)
                return byName.Values.SelectMany(l => l).OrderBy(t => t.Name, StringComparer.Ordinal)
                    .ThenBy(t => t.FullName, StringComparer.Ordinal).ToList();
        }
    }

    /// <summary>The type of that name; null with a reason when there is none or more than one.</summary>
    public Type? Find(string name, out string? error)
    {
        lock (byName)
        {
            if (!byName.TryGetValue(name, out List<Type>? list))
            {
                error = $"unknown component type \"{name}\"{ContentValueReader.Suggest(name, byName.Keys)}";
                return null;
            }
            if (list.Count > 1)
            {
                error = $"component type name \"{name}\" is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}";
                return null;
            }
            error = null;
            return list[0];
        }
    }

    /// <summary>A type looked up by name only, for checks about types that may not exist yet.</summary>
    public Type? TryFind(string name) => Find(name, out _);
}
