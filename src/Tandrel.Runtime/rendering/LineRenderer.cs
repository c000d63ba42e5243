namespace Tandrel.Runtime.Rendering;

/// <summary>
/// A polyline the host draws as a ribbon: width and colour go from the start values at point 0 to the end
/// values at the last point. The picture (<see cref="sprite"/>, or a plain band without one) repeats along the
/// line by <see cref="textureScale"/>; a negative y flips it across the line.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>The points, in world space or, without <see cref="useWorldSpace"/>, in the entity's local space.</summary>
    public Vector3[] positions = Array.Empty<Vector3>();
    public bool useWorldSpace = true;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public Vector2 textureScale = Vector2.one;
    public Sprite? sprite;
    public BlendMode blend = BlendMode.Alpha;

    /// <summary>Number of points; changing it keeps the first points and adds new ones at the origin.</summary>
    public int positionCount
    {
        get => positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a line cannot have fewer than no points");
            if (value != positions.Length) Array.Resize(ref positions, value);
        }
    }

    /// <summary>Both ends' colour; reads the start colour.</summary>
    public Color color
    {
        get => startColor;
        set { startColor = value; endColor = value; }
    }

    public Vector3 GetPosition(int index) => positions[index];
    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    /// <summary>Copies <paramref name="points"/> in, resizing the line to their number.</summary>
    public void SetPositions(Vector3[] points)
    {
        positionCount = points.Length;
        Array.Copy(points, positions, points.Length);
    }

    /// <summary>Point <paramref name="index"/> in world space, whichever space the points are kept in.</summary>
    public Vector2 GetWorldPosition(int index)
    {
        Vector3 p = positions[index];
        return useWorldSpace ? new Vector2(p.x, p.y) : entity.TransformPoint(new Vector2(p.x, p.y));
    }

    /// <summary>Width at a fraction of the way along the points (0 = first point, 1 = last).</summary>
    public float WidthAt(float t) => Mathf.Lerp(startWidth, endWidth, t);

    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        if (positions.Length == 0) { bounds = default; return false; }
        float half = MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * 0.5f;
        Vector2 first = GetWorldPosition(0);
        float xMin = first.x, xMax = first.x, yMin = first.y, yMax = first.y;
        for (int i = 1; i < positions.Length; i++)
        {
            Vector2 p = GetWorldPosition(i);
            if (p.x < xMin) xMin = p.x; else if (p.x > xMax) xMax = p.x;
            if (p.y < yMin) yMin = p.y; else if (p.y > yMax) yMax = p.y;
        }
        bounds = Rect.MinMax(xMin - half, yMin - half, xMax + half, yMax + half);
        return true;
    }
}
