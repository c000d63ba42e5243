using System.Reflection;

namespace Tandrel.Runtime.Content;

/// <summary>
/// What content may give each component type: every key, its type and its default. Behind the desktop game's
/// "--list-components"; the keys are exactly those the template loader takes (run-time state, read-only fields
/// and types content cannot describe are left out).
/// </summary>
public static class ComponentListing
{
    /// <summary>
    /// Every type of <paramref name="types"/>, one block each: the type's name and full name, then one line a key,
    /// "name: type = default", with a record's own keys indented below it.
    /// </summary>
    public static void Write(ComponentTypeRegistry types, TextWriter output)
    {
        foreach (Type t in types.Types)
        {
            output.WriteLine($"{t.Name} ({t.FullName?.Replace('+', '.')})");
            WriteKeys(KeysOf(t), output, "  ");
            output.WriteLine();
        }
    }

    private static void WriteKeys(IReadOnlyList<ContentKey> keys, TextWriter output, string indent)
    {
        foreach (ContentKey k in keys)
        {
            output.WriteLine($"{indent}{k.name}: {k.type} = {k.defaultValue}");
            WriteKeys(k.keys, output, indent + "  ");
        }
    }

    /// <summary>The keys of a component type, with the defaults of a fresh component.</summary>
    public static IReadOnlyList<ContentKey> KeysOf(Type componentType) => KeysOf(TemplateCloner.CopierFor(componentType).create());

    /// <summary>The keys of a component's type, with the values this component has.</summary>
    public static IReadOnlyList<ContentKey> KeysOf(Component component)
    {
        var keys = new List<ContentKey>();
        if (component is Behaviour b) keys.Add(new ContentKey("enabled", "bool", ContentValueText.Of(b.enabled), Array.Empty<ContentKey>()));
        keys.AddRange(FieldKeys(component));
        return keys;
    }

    private static List<ContentKey> FieldKeys(object instance)
    {
        var keys = new List<ContentKey>();
        // Base class fields first, each class's in the order it declares them.
        IEnumerable<FieldInfo> fields = ContentFields.Of(instance.GetType()).Values
            .OrderBy(f => Depth(f.DeclaringType!)).ThenBy(f => f.MetadataToken);
        foreach (FieldInfo f in fields)
        {
            if (f.IsInitOnly || f.IsLiteral) continue;
            string? type = TypeName(f.FieldType);
            if (type is null) continue;
            if (TemplateRequirement.Of(f) is { } need) type += $" (root {need.Describe()})";
            if (NumberBounds.Of(f) is { } bounds) type += $" ({bounds.Describe()})";
            if (f.GetCustomAttribute<OneOfAttribute>(inherit: true) is { } choices) type += $" (only {string.Join(", ", choices.Names)})";
            object? value = f.GetValue(instance);
            keys.Add(new ContentKey(f.Name, type, ContentValueText.Of(value), RecordKeys(f.FieldType, value)));
        }
        return keys;
    }

    private static int Depth(Type t)
    {
        int d = 0;
        for (Type? b = t.BaseType; b is not null; b = b.BaseType) d++;
        return d;
    }

    /// <summary>The keys of a record field (its current value's, or a fresh one's), or of each entry of a list of records.</summary>
    private static IReadOnlyList<ContentKey> RecordKeys(Type fieldType, object? value)
    {
        Type? element = fieldType.IsArray ? fieldType.GetElementType() : ContentFields.IsList(fieldType) ? fieldType.GetGenericArguments()[0] : null;
        Type record = Nullable.GetUnderlyingType(element ?? fieldType) ?? element ?? fieldType;
        if (!ContentFields.IsRecord(record)) return Array.Empty<ContentKey>();
        object instance = element is null && value is not null ? value : Activator.CreateInstance(record)!;
        return FieldKeys(instance);
    }

    /// <summary>
    /// The type as the content guide names it, with a note on what the value names ("entity path", an
    /// enumeration's names), or null when content cannot set a field of that type.
    /// </summary>
    internal static string? TypeName(Type t)
    {
        if (Parts(t) is not var (core, note)) return null;
        return note is null ? core : $"{core} ({note})";
    }

    private static (string core, string? note)? Parts(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) return Parts(inner) is var (n, note) ? (n + "?", note) : null;
        if (t == typeof(string)) return ("string", null);
        if (t == typeof(bool)) return ("bool", null);
        if (t == typeof(char)) return null;
        if (t.IsEnum) return (ShortName(t), $"one of {string.Join(", ", Enum.GetNames(t))}");
        if (t.IsPrimitive || t == typeof(decimal)) return (Keyword(t), null);
        if (ContentFields.IsMath(t) || ContentFields.IsAsset(t)) return (t.Name, null);
        if (ContentFields.IsTreeReference(t)) return (t.Name, "entity path");
        if (t.IsArray) return t.GetArrayRank() == 1 && Parts(t.GetElementType()!) is var (e, en) ? (e + "[]", en) : null;
        if (ContentFields.IsList(t)) return Parts(t.GetGenericArguments()[0]) is var (l, ln) ? ($"List<{l}>", ln) : null;
        if (ContentFields.IsRecord(t) && !(t.IsValueType && ContentFields.HoldsTreeReferences(t))) return (ShortName(t), null);
        return null;
    }

    private static string ShortName(Type t) => t.IsNested ? $"{ShortName(t.DeclaringType!)}.{t.Name}" : t.Name;

    private static string Keyword(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Single => "float",
        TypeCode.Double => "double",
        TypeCode.Decimal => "decimal",
        TypeCode.SByte => "sbyte",
        TypeCode.Byte => "byte",
        TypeCode.Int16 => "short",
        TypeCode.UInt16 => "ushort",
        TypeCode.Int32 => "int",
        TypeCode.UInt32 => "uint",
        TypeCode.Int64 => "long",
        TypeCode.UInt64 => "ulong",
        _ => t.Name,
    };
}
