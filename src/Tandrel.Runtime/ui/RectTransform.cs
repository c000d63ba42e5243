namespace Tandrel.Runtime.UI;

/// <summary>
/// The rectangle of a widget, laid out inside its parent's rectangle. The corners of the anchors are fractions of
/// the parent (<see cref="anchorMin"/> lower left, <see cref="anchorMax"/> upper right); <see cref="sizeDelta"/> is
/// the size beyond the distance between them (so equal anchors make it the plain size), <see cref="pivot"/> is
/// the point of the rectangle (fractions of its own size) placed at <see cref="anchoredPosition"/> from the
/// anchors' reference point. All in canvas units (the 1080 × 1920 reference), y up.
/// <para>A widget tree hangs under an entity with a <see cref="Canvas"/>; the canvas's rectangle is the whole
/// canvas. An entity without a rectangle passes its parent's on. The entity's own position, rotation and scale play
/// no part in the interface.</para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    public enum Axis { Horizontal, Vertical }

    /// <summary>Anchors at the parent's corners with no margin: fills the parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.zero;
        anchorMax = Vector2.one;
        anchoredPosition = Vector2.zero;
        sizeDelta = Vector2.zero;
    }

    /// <summary>Its rectangle within the canvas, computed from the whole chain of parents now.</summary>
    public Rect GetCanvasRect() => RectOf(entity);

    /// <summary>Its rectangle on the screen in pixels, (0, 0) at the lower left like the pointer's position.</summary>
    public Rect GetScreenRect()
    {
        Canvas? c = canvas;
        return c is null ? default : c.CanvasToScreen(GetCanvasRect());
    }

    /// <summary>Its rectangle relative to its own pivot (what a layout group or a scroll view measures).</summary>
    public Rect rect
    {
        get
        {
            Rect r = GetCanvasRect();
            return new Rect(-pivot.x * r.width, -pivot.y * r.height, r.width, r.height);
        }
    }

    public Vector2 size => GetCanvasRect().size;

    /// <summary>The nearest canvas above it (or on its own entity).</summary>
    public Canvas? canvas
    {
        get
        {
            for (Entity? e = entity; e is not null; e = e.parent)
                if (e.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>True when the screen point (pixels) lies inside it.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>Makes it <paramref name="size"/> long on one axis, whatever its anchors there.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Rect parent = ParentRectOf(entity);
        if (axis == Axis.Horizontal) sizeDelta.x = size - parent.width * (anchorMax.x - anchorMin.x);
        else sizeDelta.y = size - parent.height * (anchorMax.y - anchorMin.y);
    }

    /// <summary>This rectangle inside a parent rectangle (both in canvas units).</summary>
    public Rect ComputeIn(Rect parent)
    {
        float ax0 = parent.x + anchorMin.x * parent.width, ax1 = parent.x + anchorMax.x * parent.width;
        float ay0 = parent.y + anchorMin.y * parent.height, ay1 = parent.y + anchorMax.y * parent.height;
        float w = ax1 - ax0 + sizeDelta.x, h = ay1 - ay0 + sizeDelta.y;
        float px = ax0 + (ax1 - ax0) * pivot.x + anchoredPosition.x;
        float py = ay0 + (ay1 - ay0) * pivot.y + anchoredPosition.y;
        return new Rect(px - pivot.x * w, py - pivot.y * h, w, h);
    }

    /// <summary>Pins it by its upper-left corner at (<paramref name="left"/>, <paramref name="top"/>) from the parent's
    /// upper-left corner (top measured downwards), at a fixed size: how layout groups place their children.</summary>
    public void PlaceFromTopLeft(float left, float top, float width, float height)
    {
        anchorMin = new Vector2(0f, 1f);
        anchorMax = new Vector2(0f, 1f);
        sizeDelta = new Vector2(width, height);
        anchoredPosition = new Vector2(left + pivot.x * width, -(top + (1f - pivot.y) * height));
    }

    /// <summary>The rectangle an entity's children are laid out in.</summary>
    internal static Rect RectOf(Entity e)
    {
        if (e.GetComponent<Canvas>() is { } c) return c.canvasRect;
        if (e.GetComponent<RectTransform>() is { } rt) return rt.ComputeIn(ParentRectOf(e));
        return ParentRectOf(e);
    }

    private static Rect ParentRectOf(Entity e) => e.parent is { } p ? RectOf(p) : default;
}
