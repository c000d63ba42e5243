namespace Tandrel.Runtime.UI;

/// <summary>
/// Children in cells of <see cref="cellSize"/>, <see cref="spacing"/> apart, filled left to right and then top to
/// bottom. The number of columns is as many as fit the width, or fixed by <see cref="constraint"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Constraint constraint;
    public int constraintCount = 2;

    private int Columns(int count, float innerWidth)
    {
        int n = Math.Max(1, count);
        return constraint switch
        {
            Constraint.FixedColumnCount => Math.Max(1, constraintCount),
            Constraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            // A hair of slack so a width that fits exactly is not lost to rounding.
            _ => Math.Max(1, (int)MathF.Floor((innerWidth + spacing.x + 0.001f) / MathF.Max(1e-3f, cellSize.x + spacing.x))),
        };
    }

    private protected override Vector2 Measure(List<RectTransform> children, Vector2 inner)
    {
        if (children.Count == 0) return Vector2.zero;
        int cols = Math.Min(Columns(children.Count, inner.x), children.Count);
        int rows = (children.Count + cols - 1) / cols;
        return new Vector2(cols * cellSize.x + (cols - 1) * spacing.x, rows * cellSize.y + (rows - 1) * spacing.y);
    }

    private protected override void Arrange(List<RectTransform> children, Vector2 inner)
    {
        if (children.Count == 0) return;
        int cols = Math.Min(Columns(children.Count, inner.x), children.Count);
        Vector2 block = Measure(children, inner);
        (float ax, float ay) = AlignmentFractions();
        float x0 = padding.left + (inner.x - block.x) * ax;
        float y0 = padding.top + (inner.y - block.y) * ay;
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            children[i].PlaceFromTopLeft(x0 + col * (cellSize.x + spacing.x), y0 + row * (cellSize.y + spacing.y), cellSize.x, cellSize.y);
        }
    }
}
