namespace Tandrel.Runtime.Content;

/// <summary>
/// On a field that holds templates (<see cref="Template"/>, an array or a list of them): every template content
/// names there must carry a component of each of these types on its root. Checked when content is loaded, with
/// the file, the JSON path and the field of the offending value, so a gun whose bullet field names an effect
/// fails the content check instead of the first shot. Code that sets the field itself is not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public sealed class CarriesAttribute : Attribute
{
    public CarriesAttribute(params Type[] components) { Components = components; }
    public Type[] Components { get; }
}
