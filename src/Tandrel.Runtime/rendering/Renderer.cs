namespace Tandrel.Runtime.Rendering;

/// <summary>Something the host draws. Enabled renderers on active entities take part in visibility.</summary>
public abstract class Renderer : Behaviour
{
    public int sortingOrder;

    internal int sceneSlot = -1;
    internal bool isVisibleValue;

    /// <summary>True while its bounds meet the main camera's view.</summary>
    public bool isVisible => isVisibleValue;

    /// <summary>Its world-space bounds; false when it has nothing to draw.</summary>
    public abstract bool TryGetWorldBounds(out Rect bounds);

    protected override void OnEnable() => entity.scene?.AddRenderer(this);
    protected override void OnDisable() => entity.scene?.RemoveRenderer(this);
}
