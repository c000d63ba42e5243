namespace Tandrel.Runtime;

/// <summary>
/// Marks a public field as run-time state rather than data: content cannot set it (naming it is an error that
/// says so), it is not listed among the component's content keys, and a clone does not copy it but starts from
/// the field's own default. Put it on public fields other components read or write during play (a run's state,
/// lists filled while playing), so a template cannot ship a half-played value.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class RuntimeStateAttribute : Attribute
{
}
