namespace Tandrel.Runtime.Content;

/// <summary>
/// On a number field: content must set it above <see cref="Bound"/> (a period that is divided by, say). Checked as
/// <see cref="AtLeastAttribute"/> is.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class AboveAttribute : Attribute
{
    public AboveAttribute(double bound) { Bound = bound; }
    public double Bound { get; }
}
