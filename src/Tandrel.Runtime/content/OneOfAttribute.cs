namespace Tandrel.Runtime.Content;

/// <summary>
/// On an enumeration field: content may name only these of its values (a boss's opening firing state, say, where the
/// enumeration also holds a resting state). The loader reports any other name at its file, path and field and leaves
/// the field at its default, as it does for a number out of <see cref="AtLeastAttribute"/>'s bounds. Code that sets
/// the field itself is not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class OneOfAttribute : Attribute
{
    public OneOfAttribute(params string[] names) { Names = names; }
    public IReadOnlyList<string> Names { get; }

    /// <summary>"one of A, B": what a fitting value is.</summary>
    public string Describe() => $"one of {string.Join(", ", Names)}";

    /// <summary>Why <paramref name="value"/> (a boxed enumeration value) is not allowed, or null when it is.</summary>
    public string? FaultOf(object value)
    {
        string name = value.ToString() ?? "";
        for (int i = 0; i < Names.Count; i++)
            if (Names[i] == name) return null;
        return $"must be {Describe()}, found {name}";
    }
}
