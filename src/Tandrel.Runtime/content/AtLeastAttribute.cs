namespace Tandrel.Runtime.Content;

/// <summary>
/// On a number field: content may not set it below <see cref="Minimum"/>. The loader reports a value below it at its
/// file, path and field and leaves the field at its default, so a gun with a negative speed or burst count fails the
/// content check instead of misbehaving in play. Code that sets the field itself is not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class AtLeastAttribute : Attribute
{
    public AtLeastAttribute(double minimum) { Minimum = minimum; }
    public double Minimum { get; }
}
