using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Tandrel.Runtime.Content;

/// <summary>The bounds a number field's <see cref="AtLeastAttribute"/> or <see cref="AboveAttribute"/> sets, looked up once per field.</summary>
internal sealed class NumberBounds
{
    private static readonly ConcurrentDictionary<FieldInfo, NumberBounds?> byField = new();

    private readonly double bound;
    private readonly bool exclusive;

    private NumberBounds(double bound, bool exclusive)
    {
        this.bound = bound;
        this.exclusive = exclusive;
    }

    /// <summary>The field's bounds, or null when it has none. Bounds on a field that holds no number are a mistake in the code, and throw.</summary>
    public static NumberBounds? Of(FieldInfo field) => byField.GetOrAdd(field, static f =>
    {
        NumberBounds? bounds = null;
        if (f.GetCustomAttribute<AboveAttribute>(inherit: true) is { } above) bounds = new NumberBounds(above.Bound, exclusive: true);
        else if (f.GetCustomAttribute<AtLeastAttribute>(inherit: true) is { } least) bounds = new NumberBounds(least.Minimum, exclusive: false);
        Type t = f.FieldType;
        if (bounds is not null && !(t.IsPrimitive && t != typeof(bool) && t != typeof(char)) && t != typeof(decimal))
            throw new InvalidOperationException($"{(f.ReflectedType ?? f.DeclaringType)!.Name}.{f.Name} sets bounds but holds {t.Name}, not a number");
        return bounds;
    });

    /// <summary>"at least 0", "above 0": what a fitting value is.</summary>
    public string Describe() => $"{(exclusive ? "above" : "at least")} {bound.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Why <paramref name="value"/> (a boxed number) is out of bounds, or null when it fits.</summary>
    public string? FaultOf(object value)
    {
        double v = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        bool fits = exclusive ? v > bound : v >= bound;
        return fits ? null : $"must be {Describe()}, found {v.ToString(CultureInfo.InvariantCulture)}";
    }
}
