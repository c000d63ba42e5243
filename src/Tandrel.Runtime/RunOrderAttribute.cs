namespace Tandrel.Runtime;

/// <summary>
/// Sorts set-up and per-frame work: lower runs first. Behaviours without it have order 0, and
/// their order among themselves is unspecified (though the same for the same inputs).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute : Attribute
{
    public RunOrderAttribute(int order) { Order = order; }
    public int Order { get; }
}
