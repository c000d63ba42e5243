using System.Collections.Concurrent;
using System.Reflection;

namespace Tandrel.Runtime.Content;

/// <summary>
/// What the root of a template must carry: components of some types and a tag. A field's requirement comes from
/// its <see cref="CarriesAttribute"/> and <see cref="CarriesTagAttribute"/>; the game also states its own (what the
/// player's template must be).
/// </summary>
public sealed class TemplateRequirement
{
    private static readonly ConcurrentDictionary<FieldInfo, TemplateRequirement?> byField = new();

    /// <summary>Who asks, as problems name it: "Shooter.bulletPrefab".</summary>
    public readonly string owner;
    public readonly IReadOnlyList<Type> components;
    public readonly string? tag;

    public TemplateRequirement(string owner, IReadOnlyList<Type> components, string? tag = null)
    {
        foreach (Type t in components)
            if (!typeof(Component).IsAssignableFrom(t))
                throw new ArgumentException($"{owner}: a template root carries components, and {t.Name} is not one", nameof(components));
        this.owner = owner;
        this.components = components;
        this.tag = tag;
    }

    /// <summary>
    /// The requirement a field's attributes make, or null when it has none. Attributes on a field that holds no
    /// templates are a mistake in the code, and throw.
    /// </summary>
    public static TemplateRequirement? Of(FieldInfo field) => byField.GetOrAdd(field, static f =>
    {
        Type[] types = f.GetCustomAttributes<CarriesAttribute>(inherit: true).SelectMany(a => a.Components).Distinct().ToArray();
        string? tag = f.GetCustomAttribute<CarriesTagAttribute>(inherit: true)?.Tag;
        if (types.Length == 0 && tag is null) return null;
        string owner = $"{(f.ReflectedType ?? f.DeclaringType)!.Name}.{f.Name}";
        if (!HoldsTemplates(f.FieldType))
            throw new InvalidOperationException($"{owner} says what its templates carry but holds {f.FieldType.Name}, not templates");
        return new TemplateRequirement(owner, types, tag);
    });

    private static bool HoldsTemplates(Type t) =>
        t == typeof(Template) || t == typeof(Template[]) || t == typeof(List<Template>);

    /// <summary>"carries Bullet and is tagged \"Bullet\"": what a fitting root is like.</summary>
    public string Describe()
    {
        var parts = new List<string>(2);
        if (components.Count > 0) parts.Add("carries " + string.Join(", ", components.Select(t => t.Name)));
        if (tag is not null) parts.Add($"is tagged \"{tag}\"");
        return string.Join(" and ", parts);
    }

    /// <summary>Why <paramref name="template"/> does not fit, or null when it does.</summary>
    public string? FaultOf(Template template)
    {
        Entity root = template.root;
        var lacks = new List<string>(2);
        Type[] missing = components.Where(t => !root.Components.Any(t.IsInstanceOfType)).ToArray();
        if (missing.Length > 0) lacks.Add($"has no {string.Join(", no ", missing.Select(t => t.Name))} on its root");
        if (tag is not null && root.tag != tag) lacks.Add($"is tagged \"{root.tag}\"");
        return lacks.Count == 0 ? null : $"{owner} needs a template whose root {Describe()}; \"{template.name}\" {string.Join(" and ", lacks)}";
    }
}
