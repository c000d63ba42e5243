using System.Collections.Concurrent;
using System.Reflection;

namespace Tandrel.Runtime.Content;

/// <summary>
/// What content may set on a type: its public instance fields by name, those marked as run-time state left out,
/// and how each kind of value is treated.
/// </summary>
internal static class ContentFields
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> fields = new();

    /// <summary>The public instance fields that are data, by name.</summary>
    public static Dictionary<string, FieldInfo> Of(Type type) => fields.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!IsRuntimeState(f)) map.TryAdd(f.Name, f);
        return map;
    });

    public static bool IsRuntimeState(FieldInfo f) => f.IsDefined(typeof(RuntimeStateAttribute), inherit: true);

    /// <summary>True when <paramref name="name"/> is a public field of <paramref name="type"/> marked as run-time state.</summary>
    public static bool IsRuntimeState(Type type, string name) =>
        type.GetField(name, BindingFlags.Instance | BindingFlags.Public) is { } f && IsRuntimeState(f);

    public static bool IsAsset(Type t) => t == typeof(Template) || t == typeof(Sprite) || t == typeof(AudioClip);

    public static bool IsTreeReference(Type t) => t == typeof(Entity) || typeof(Component).IsAssignableFrom(t);

    public static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    public static bool IsMath(Type t) => t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color) || t == typeof(Rect);

    /// <summary>True when a record of this type has a field holding entities or components, alone or in an array or list.</summary>
    public static bool HoldsTreeReferences(Type t) =>
        Of(t).Values.Any(f => IsTreeReference(f.FieldType)
            || (f.FieldType.IsArray && IsTreeReference(f.FieldType.GetElementType()!))
            || (IsList(f.FieldType) && IsTreeReference(f.FieldType.GetGenericArguments()[0])));

    /// <summary>
    /// A plain record: a class or struct whose fields are all public, which content fills as a JSON object. A type
    /// with private state is not one; it is an object of its own that content cannot describe.
    /// </summary>
    public static bool IsRecord(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsArray || t.IsPointer || t == typeof(string) || t == typeof(decimal)) return false;
        if (IsAsset(t) || IsTreeReference(t) || IsMath(t) || IsList(t) || Nullable.GetUnderlyingType(t) is not null) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(System.Collections.IEnumerable).IsAssignableFrom(t)) return false;
        if (t.IsAbstract || t.IsInterface || t.IsGenericTypeDefinition) return false;
        if (t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic).Length > 0) return false;
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }
}
