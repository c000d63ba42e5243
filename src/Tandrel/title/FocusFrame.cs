namespace Tandrel.Title;

/// <summary>
/// A bright frame around the widget that has the keyboard focus, so a player on keys or a pad always sees which
/// control Enter or A will work. It sits on a canvas of its own over the menus and follows the focus every frame.
/// </summary>
public sealed class FocusFrame : Behaviour
{
    /// <summary>Canvas units the frame stands off the focused widget on each side.</summary>
    public const float Margin = 8f;

    public RectTransform frame = null!;

    protected override void LateUpdate()
    {
        Selectable? focused = entity.Scene?.ui.focused;
        RectTransform? target = focused is { } f && f.IsInteractable() ? f.rectTransform : null;
        frame.entity.SetActive(target is not null);
        if (target is null) return;
        Rect r = target.GetCanvasRect();
        frame.anchorMin = Vector2.zero;
        frame.anchorMax = Vector2.zero;
        frame.pivot = Vector2.zero;
        frame.anchoredPosition = new Vector2(r.x - Margin, r.y - Margin);
        frame.sizeDelta = new Vector2(r.width + 2f * Margin, r.height + 2f * Margin);
    }
}
