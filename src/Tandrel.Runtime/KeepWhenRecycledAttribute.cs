namespace Tandrel.Runtime;

/// <summary>
/// On a component's buffer (points of a trail, a particle pool): a recycled component keeps the array or list it
/// had instead of going back to what its constructor gave it, so coming back costs no new one. The component
/// itself must make the buffer's contents as new again, in Awake or OnEnable, which every life runs.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepWhenRecycledAttribute : Attribute
{
}
