namespace Tandrel.Runtime.UI;

/// <summary>
/// Children in one row or one column, <see cref="spacing"/> apart, each keeping its own length along the line.
/// Across the line each keeps its own size too, unless the group controls it (<see cref="childControlWidth"/> for a
/// column, <see cref="childControlHeight"/> for a row): then every child spans the inner area.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth;
    public bool childControlHeight;

    private protected abstract bool isVertical { get; }

    private protected override Vector2 Measure(List<RectTransform> children, Vector2 inner)
    {
        float along = 0f, across = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            Vector2 s = children[i].size;
            along += isVertical ? s.y : s.x;
            float cross = isVertical ? (childControlWidth ? inner.x : s.x) : (childControlHeight ? inner.y : s.y);
            across = MathF.Max(across, cross);
        }
        if (children.Count > 1) along += spacing * (children.Count - 1);
        return isVertical ? new Vector2(across, along) : new Vector2(along, across);
    }

    private protected override void Arrange(List<RectTransform> children, Vector2 inner)
    {
        Vector2 block = Measure(children, inner);
        (float ax, float ay) = AlignmentFractions();
        float x = padding.left + (inner.x - block.x) * ax;
        float y = padding.top + (inner.y - block.y) * ay;
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform c = children[i];
            Vector2 s = c.size;
            if (isVertical)
            {
                float w = childControlWidth ? inner.x : s.x;
                c.PlaceFromTopLeft(padding.left + (inner.x - w) * ax, y, w, s.y);
                y += s.y + spacing;
            }
            else
            {
                float h = childControlHeight ? inner.y : s.y;
                c.PlaceFromTopLeft(x, padding.top + (inner.y - h) * ay, s.x, h);
                x += s.x + spacing;
            }
        }
    }
}
