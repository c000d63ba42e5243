namespace Tandrel.Runtime.UI;

/// <summary>
/// The bar beside a scroll view. <see cref="size"/> is the visible part of the content as a fraction of the whole
/// (1 when it all fits, so nothing can scroll); <see cref="value"/> is the position, 0 to 1 along the
/// <see cref="direction"/> (for a vertical bar growing bottom to top, 1 is the top). A scroll view keeps both up to
/// date; dragging the bar moves the view and fires <see cref="onValueChanged"/>.
/// </summary>
public sealed class Scrollbar : Selectable, ILayoutNode, IDragHandler
{
    public SliderDirection direction = SliderDirection.BottomToTop;
    public RectTransform? handleRect;
    public readonly UIValueEvent<float> onValueChanged = new();

    private float valueStored;
    private float sizeStored = 1f;

    public float size
    {
        get => sizeStored;
        set
        {
            if (!float.IsNaN(value)) sizeStored = Mathf.Clamp01(value);
        }
    }

    public float value
    {
        get => valueStored;
        set
        {
            if (float.IsNaN(value)) return;
            float v = Mathf.Clamp01(value);
            if (v == valueStored) return;
            valueStored = v;
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        if (!float.IsNaN(v)) valueStored = Mathf.Clamp01(v);
    }

    private bool horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    bool IDragHandler.WantsDrag(Vector2 screenDelta) => IsInteractable() && sizeStored < 1f;

    void IDragHandler.Drag(Vector2 screenDelta, Vector2 screenPosition)
    {
        if (!IsInteractable() || rectTransform is not { } rt) return;
        Rect r = rt.GetScreenRect();
        float track = (horizontal ? r.width : r.height) * (1f - sizeStored);
        if (track <= 0f) return;
        float d = (horizontal ? screenDelta.x : screenDelta.y) / track;
        value = valueStored + (reversed ? -d : d);
    }

    int ILayoutNode.layoutPhase => 2;

    void ILayoutNode.ApplyLayout()
    {
        if (handleRect is null) return;
        float start = valueStored * (1f - sizeStored);
        float lo = reversed ? 1f - start - sizeStored : start;
        float hi = lo + sizeStored;
        handleRect.anchorMin = horizontal ? new Vector2(lo, 0f) : new Vector2(0f, lo);
        handleRect.anchorMax = horizontal ? new Vector2(hi, 1f) : new Vector2(1f, hi);
    }

    internal override void OnClonedFrom(Component source)
    {
        var s = (Scrollbar)source;
        valueStored = s.valueStored;
        sizeStored = s.sizeStored;
    }
}
