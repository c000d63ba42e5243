namespace Tandrel.Runtime.Physics;

/// <summary>
/// A uniform grid over one layer's shapes, rebuilt by counting sort into arrays kept from step to step.
/// A shape is listed in every cell its bounds touch; a pair found in several cells is reported only in the
/// cell holding the lower-left corner of the two bounds' overlap.
/// </summary>
internal sealed class LayerGrid
{
    private const int MaxCells = 4096;
    /// <summary>Cells are about twice a typical shape, so most shapes sit in one to four.</summary>
    private const int CellsPerShapeReserved = 4;

    public float originX, originY, invCell;
    public int cols, rows;
    public int[] cellStart = new int[MaxCells + 1];
    public int[] items = new int[64];
    private int[] fill = new int[MaxCells];
    public int builtStamp = -1;

    public void Build(ColliderShape[] shapes, int count, int stamp)
    {
        builtStamp = stamp;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        float span = 0f;
        for (int i = 0; i < count; i++)
        {
            ref ColliderShape s = ref shapes[i];
            if (!float.IsFinite(s.minX + s.minY + s.maxX + s.maxY)) continue; // sized by the sane ones; the edge cells take the rest
            if (s.minX < x0) x0 = s.minX;
            if (s.minY < y0) y0 = s.minY;
            if (s.maxX > x1) x1 = s.maxX;
            if (s.maxY > y1) y1 = s.maxY;
            span += MathF.Max(s.maxX - s.minX, s.maxY - s.minY);
        }
        if (x0 > x1) { x0 = x1 = y0 = y1 = 0f; }
        float width = MathF.Max(x1 - x0, 1e-3f), height = MathF.Max(y1 - y0, 1e-3f);
        // Cells about twice a typical shape: most shapes then sit in one to four cells.
        float cell = MathF.Max(2f * span / Math.Max(count, 1), 1e-3f);
        float cellsWanted = (width / cell) * (height / cell);
        if (cellsWanted > MaxCells) cell *= MathF.Sqrt(cellsWanted / MaxCells) * 1.01f;
        originX = x0;
        originY = y0;
        invCell = 1f / cell;
        cols = Math.Clamp((int)(width * invCell) + 1, 1, MaxCells);
        rows = Math.Clamp((int)(height * invCell) + 1, 1, MaxCells / cols);
        int cells = cols * rows;

        Array.Clear(cellStart, 0, cells + 1);
        int total = 0;
        for (int i = 0; i < count; i++)
        {
            CellRange(shapes[i], out int cx0, out int cy0, out int cx1, out int cy1);
            for (int y = cy0; y <= cy1; y++)
                for (int x = cx0; x <= cx1; x++) cellStart[y * cols + x + 1]++;
            total += (cx1 - cx0 + 1) * (cy1 - cy0 + 1);
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        if (items.Length < total) items = new int[Math.Max(total, items.Length * 2)];
        Array.Copy(cellStart, fill, cells);
        for (int i = 0; i < count; i++)
        {
            CellRange(shapes[i], out int cx0, out int cy0, out int cx1, out int cy1);
            for (int y = cy0; y <= cy1; y++)
                for (int x = cx0; x <= cx1; x++) items[fill[y * cols + x]++] = i;
        }
    }

    /// <summary>Room for <paramref name="shapes"/> shapes listed in up to <see cref="CellsPerShapeReserved"/> cells each.</summary>
    public void Reserve(int shapes)
    {
        int total = shapes * CellsPerShapeReserved;
        if (items.Length < total) items = new int[total];
    }

    /// <summary>Marks it out of date; the next user builds it again.</summary>
    public void Invalidate() => builtStamp = -1;

    /// <summary>The cells a shape's bounds touch, clamped to the grid (shapes beyond its edge land in the edge cells).</summary>
    public void CellRange(in ColliderShape s, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = CellX(s.minX);
        y0 = CellY(s.minY);
        x1 = CellX(s.maxX);
        y1 = CellY(s.maxY);
    }

    public int CellX(float x) => Cell((x - originX) * invCell, cols);
    public int CellY(float y) => Cell((y - originY) * invCell, rows);

    private static int Cell(float at, int count) => at >= count ? count - 1 : at > 0f ? (int)at : 0; // NaN lands in cell 0
}
