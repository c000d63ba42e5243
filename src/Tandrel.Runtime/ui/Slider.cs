namespace Tandrel.Runtime.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers only with
/// <see cref="wholeNumbers"/>), shown by stretching <see cref="fillRect"/> and moving <see cref="handleRect"/>
/// along the <see cref="direction"/>. <see cref="onValueChanged"/> fires whenever the value actually changes, from
/// code or from the player (pointer on the track, or left/right keys while focused), and not when it is set to
/// what it already is. Bounds changed in code apply at once: reading <see cref="value"/> always gives the value
/// clamped to the current bounds.
/// </summary>
public sealed class Slider : Selectable, ILayoutNode, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public readonly UIValueEvent<float> onValueChanged = new();

    /// <summary>Fraction of a keyboard step of the whole range (whole-number sliders step by 1).</summary>
    private const float KeyStepFraction = 0.1f;

    private float stored;

    public float value
    {
        get => Constrain(stored);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    private float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (!wholeNumbers) return Mathf.Clamp(v, lo, hi);
        // Fractional bounds: keep to the whole numbers inside them, so rounding never leaves the range.
        float wlo = MathF.Ceiling(lo), whi = MathF.Floor(hi);
        return wlo <= whi ? Mathf.Clamp(MathF.Round(v), wlo, whi) : Mathf.Clamp(v, lo, hi);
    }

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue)) return;
        float before = value;
        stored = Constrain(newValue);
        float now = value;
        if (now == before) return;
        PlaceParts();
        if (notify) onValueChanged.Invoke(now);
    }

    private bool horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    internal override void OnPointerDown(Vector2 screenPosition) => SetFromPointer(screenPosition);

    bool IDragHandler.WantsDrag(Vector2 screenDelta) => IsInteractable();

    void IDragHandler.Drag(Vector2 screenDelta, Vector2 screenPosition)
    {
        if (IsInteractable()) SetFromPointer(screenPosition);
    }

    private void SetFromPointer(Vector2 screenPosition)
    {
        RectTransform? track = handleRect?.entity.parent?.GetComponent<RectTransform>()
            ?? fillRect?.entity.parent?.GetComponent<RectTransform>()
            ?? rectTransform;
        if (track is null) return;
        Rect r = track.GetScreenRect();
        float t = horizontal
            ? (r.width > 0 ? (screenPosition.x - r.x) / r.width : 0f)
            : (r.height > 0 ? (screenPosition.y - r.y) / r.height : 0f);
        t = Mathf.Clamp01(t);
        normalizedValue = reversed ? 1f - t : t;
    }

    internal override bool OnMove(Vector2 direction)
    {
        bool along = horizontal ? direction.x != 0f : direction.y != 0f;
        if (!along) return false;
        float sign = horizontal ? MathF.Sign(direction.x) : MathF.Sign(direction.y);
        if (reversed) sign = -sign;
        float step = wholeNumbers ? 1f : (maxValue - minValue) * KeyStepFraction;
        value = value + sign * step;
        return true;
    }

    int ILayoutNode.layoutPhase => 2;
    void ILayoutNode.ApplyLayout() => PlaceParts();

    private void PlaceParts()
    {
        float n = normalizedValue;
        if (reversed) n = 1f - n;
        if (fillRect is not null)
        {
            if (horizontal)
            {
                fillRect.anchorMin = new Vector2(reversed ? n : 0f, 0f);
                fillRect.anchorMax = new Vector2(reversed ? 1f : n, 1f);
            }
            else
            {
                fillRect.anchorMin = new Vector2(0f, reversed ? n : 0f);
                fillRect.anchorMax = new Vector2(1f, reversed ? 1f : n);
            }
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = horizontal ? new Vector2(n, 0f) : new Vector2(0f, n);
            handleRect.anchorMax = horizontal ? new Vector2(n, 1f) : new Vector2(1f, n);
        }
    }

    internal override void OnClonedFrom(Component source) => stored = ((Slider)source).stored;
}
