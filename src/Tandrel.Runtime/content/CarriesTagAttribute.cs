namespace Tandrel.Runtime.Content;

/// <summary>
/// On a field that holds templates: every template content names there must have a root tagged
/// <see cref="Tag"/>. Checked with <see cref="CarriesAttribute"/>'s rules.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class CarriesTagAttribute : Attribute
{
    public CarriesTagAttribute(string tag) { Tag = tag; }
    public string Tag { get; }
}
