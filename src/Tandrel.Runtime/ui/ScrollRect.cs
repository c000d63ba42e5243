namespace Tandrel.Runtime.UI;

/// <summary>
/// A scroll view: <see cref="content"/> (usually taller than the view) moves inside <see cref="viewport"/> (its own
/// rectangle when unset; give the viewport a <see cref="RectMask2D"/> to clip). The player drags it with the pointer
/// or turns the wheel over it; it never scrolls past either end. <see cref="verticalNormalizedPosition"/> is 1 at
/// the top and 0 at the bottom, <see cref="horizontalNormalizedPosition"/> 0 at the left. The scrollbars show the
/// visible fraction as their size. A drag starting over a nested scroll view goes to the nearest one that scrolls
/// the way the drag goes.
/// </summary>
public sealed class ScrollRect : Behaviour, ILayoutNode, IDragHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Canvas units moved per notch of the wheel.</summary>
    public float scrollSensitivity = 120f;
    public Scrollbar? verticalScrollbar;
    public Scrollbar? horizontalScrollbar;
    public readonly UIValueEvent<Vector2> onValueChanged = new();

    private Scrollbar? listenedVertical, listenedHorizontal;
    private Action<float>? onVerticalBar, onHorizontalBar;

    protected override void OnEnable()
    {
        if (verticalScrollbar is not null)
        {
            onVerticalBar ??= v => verticalNormalizedPosition = v;
            verticalScrollbar.onValueChanged.AddListener(onVerticalBar);
            listenedVertical = verticalScrollbar;
        }
        if (horizontalScrollbar is not null)
        {
            onHorizontalBar ??= v => horizontalNormalizedPosition = v;
            horizontalScrollbar.onValueChanged.AddListener(onHorizontalBar);
            listenedHorizontal = horizontalScrollbar;
        }
    }

    protected override void OnDisable()
    {
        if (listenedVertical is not null && onVerticalBar is not null) listenedVertical.onValueChanged.RemoveListener(onVerticalBar);
        if (listenedHorizontal is not null && onHorizontalBar is not null) listenedHorizontal.onValueChanged.RemoveListener(onHorizontalBar);
        listenedVertical = listenedHorizontal = null;
    }

    private Rect ViewRect() => (viewport ?? GetComponent<RectTransform>())?.GetCanvasRect() ?? default;

    /// <summary>How far the content can move on each axis, in canvas units (0 when it fits).</summary>
    private Vector2 Range(Rect view, Rect c) => new(MathF.Max(0f, c.width - view.width), MathF.Max(0f, c.height - view.height));

    /// <summary>1 with the content's top at the view's top, 0 with its bottom at the view's bottom; 1 when it all fits.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (content is null) return 1f;
            Rect view = ViewRect(), c = content.GetCanvasRect();
            float range = Range(view, c).y;
            return range <= 0f ? 1f : Mathf.Clamp01(1f - (c.yMax - view.yMax) / range);
        }
        set
        {
            if (content is null) return;
            Rect view = ViewRect(), c = content.GetCanvasRect();
            float range = Range(view, c).y;
            float want = (1f - Mathf.Clamp01(value)) * range;
            MoveContent(new Vector2(0f, want - (c.yMax - view.yMax)));
        }
    }

    /// <summary>0 with the content's left edge at the view's left, 1 with its right edge at the view's right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (content is null) return 0f;
            Rect view = ViewRect(), c = content.GetCanvasRect();
            float range = Range(view, c).x;
            return range <= 0f ? 0f : Mathf.Clamp01((view.xMin - c.xMin) / range);
        }
        set
        {
            if (content is null) return;
            Rect view = ViewRect(), c = content.GetCanvasRect();
            float range = Range(view, c).x;
            float want = Mathf.Clamp01(value) * range;
            MoveContent(new Vector2(-(want - (view.xMin - c.xMin)), 0f));
        }
    }

    public Vector2 normalizedPosition => new(horizontalNormalizedPosition, verticalNormalizedPosition);

    /// <summary>Turns the wheel over it: positive notches scroll towards the top.</summary>
    public void Scroll(float notches)
    {
        if (vertical) MoveContent(new Vector2(0f, -notches * scrollSensitivity));
        else if (horizontal) MoveContent(new Vector2(notches * scrollSensitivity, 0f));
    }

    private void MoveContent(Vector2 canvasDelta)
    {
        // Not a number or endless would leave the content nowhere, and every later position with it.
        if (content is null || !float.IsFinite(canvasDelta.x) || !float.IsFinite(canvasDelta.y)) return;
        Vector2 before = content.anchoredPosition;
        content.anchoredPosition = before + canvasDelta;
        Clamp();
        if (content.anchoredPosition != before)
        {
            UpdateBars();
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    private void Clamp()
    {
        if (content is null) return;
        Rect view = ViewRect(), c = content.GetCanvasRect();
        Vector2 range = Range(view, c);
        // Scrolled distance from the top (vertical) and from the left (horizontal), kept within the range.
        float down = c.yMax - view.yMax, across = view.xMin - c.xMin;
        float fixY = vertical ? Mathf.Clamp(down, 0f, range.y) - down : 0f;
        float fixX = horizontal ? Mathf.Clamp(across, 0f, range.x) - across : 0f;
        if (fixX != 0f || fixY != 0f) content.anchoredPosition += new Vector2(-fixX, fixY);
    }

    private void UpdateBars()
    {
        if (content is null) return;
        Rect view = ViewRect(), c = content.GetCanvasRect();
        if (verticalScrollbar is not null)
        {
            verticalScrollbar.size = c.height > 0f ? view.height / c.height : 1f;
            verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
        if (horizontalScrollbar is not null)
        {
            horizontalScrollbar.size = c.width > 0f ? view.width / c.width : 1f;
            horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
    }

    bool IDragHandler.WantsDrag(Vector2 screenDelta)
    {
        if (!isActiveAndEnabled) return false;
        bool mostlyVertical = MathF.Abs(screenDelta.y) >= MathF.Abs(screenDelta.x);
        return mostlyVertical ? vertical : horizontal;
    }

    void IDragHandler.Drag(Vector2 screenDelta, Vector2 screenPosition)
    {
        // The drag may outlast the view: a list switched off mid-drag must not scroll unseen.
        if (!isActiveAndEnabled) return;
        Canvas? cv = GetComponent<RectTransform>()?.canvas;
        float scale = cv?.scaleFactor ?? 1f;
        var d = new Vector2(horizontal ? screenDelta.x / scale : 0f, vertical ? screenDelta.y / scale : 0f);
        MoveContent(d);
    }

    int ILayoutNode.layoutPhase => 2;

    void ILayoutNode.ApplyLayout()
    {
        Clamp();
        UpdateBars();
    }
}
