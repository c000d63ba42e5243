namespace Tandrel.Runtime;

/// <summary>A scene change asked for in the background.</summary>
public sealed class SceneLoadOperation
{
    public bool isDone { get; private set; }
    public float progress => isDone ? 1f : 0.9f;

    internal void Complete() => isDone = true;
}
