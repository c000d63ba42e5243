namespace Tandrel.Runtime.UI;

/// <summary>
/// Something of the interface that is drawn: its rectangle, its colour and whether the pointer can hit it.
/// The host draws it in <see cref="drawColor"/>: its own <see cref="color"/> times the <see cref="tint"/> a widget
/// (button, slider) gives it for its state.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>False lets the pointer through to whatever lies under it.</summary>
    public bool raycastTarget = true;

    internal Color tintValue = Color.white;
    private RectTransform? cachedRect;

    public Color tint => tintValue;
    public Color drawColor => color * tintValue;

    public RectTransform? rectTransform => cachedRect is { destroyed: false } r ? r : (cachedRect = GetComponent<RectTransform>());

    public Canvas? canvas => rectTransform?.canvas;

    /// <summary>Its rectangle on the screen in pixels, (0, 0) at the lower left.</summary>
    public Rect GetScreenRect() => rectTransform?.GetScreenRect() ?? default;

    /// <summary>The screen rectangle every <see cref="RectMask2D"/> above it clips it to; false when nothing clips it.</summary>
    public bool TryGetScreenClip(out Rect clip)
    {
        clip = default;
        bool clipped = false;
        for (Entity? e = entity; e is not null; e = e.parent)
        {
            if (e.GetComponent<RectMask2D>() is { isActiveAndEnabled: true } && e.GetComponent<RectTransform>() is { } rt)
            {
                Rect r = rt.GetScreenRect();
                clip = clipped ? UISystem.Intersect(clip, r) : r;
                clipped = true;
            }
            if (e.GetComponent<Canvas>() is not null) break;
        }
        return clipped;
    }
}
