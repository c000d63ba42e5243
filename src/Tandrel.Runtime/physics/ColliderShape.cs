namespace Tandrel.Runtime.Physics;

/// <summary>
/// A collider's world shape as the narrow phase sees it. Circles and capsules are a core segment a–b with a
/// radius (a circle's segment is a point); boxes are a centre, a unit x axis and half extents. The step adds
/// the sweep of a fast body and the facts the pair filter needs.
/// </summary>
internal struct ColliderShape
{
    public bool isBox;
    public float ax, ay, bx, by, radius;   // box: centre in (ax, ay)
    public float ux, uy, hx, hy;           // box only
    public float minX, minY, maxX, maxY;
    /// <summary>The shape's smallest width; a body moving more than half of it in a step is swept.</summary>
    public float size;

    public float sweepX, sweepY;
    /// <summary>How many poses along the sweep a box or capsule is tested at (1: just where it ended).</summary>
    public int samples;
    public bool isStatic;
    public bool trigger;
    /// <summary>Some behaviour of its entity listens for OnTriggerStay2D.</summary>
    public bool hearsStay;

    public static ColliderShape Circle(float x, float y, float r)
    {
        var s = new ColliderShape { ax = x, ay = y, bx = x, by = y, radius = r, size = 2f * r, samples = 1 };
        s.SetBounds(x - r, y - r, x + r, y + r);
        return s;
    }

    public static ColliderShape Capsule(float ax, float ay, float bx, float by, float r)
    {
        var s = new ColliderShape { ax = ax, ay = ay, bx = bx, by = by, radius = r, size = 2f * r, samples = 1 };
        s.SetBounds(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);
        return s;
    }

    public static ColliderShape Box(float cx, float cy, float ux, float uy, float hx, float hy)
    {
        var s = new ColliderShape { isBox = true, ax = cx, ay = cy, ux = ux, uy = uy, hx = hx, hy = hy, size = 2f * MathF.Min(hx, hy), samples = 1 };
        float ex = MathF.Abs(ux) * hx + MathF.Abs(uy) * hy;
        float ey = MathF.Abs(uy) * hx + MathF.Abs(ux) * hy;
        s.SetBounds(cx - ex, cy - ey, cx + ex, cy + ey);
        return s;
    }

    private void SetBounds(float x0, float y0, float x1, float y1)
    {
        minX = x0; minY = y0; maxX = x1; maxY = y1;
    }

    /// <summary>Whether the two bounds meet. All four sides are compared without branching: a layer scanned against a
    /// small one meets mostly misses, each side's outcome a coin toss the branch predictor would lose.</summary>
    public readonly bool BoundsOverlap(in ColliderShape o) => (o.minX <= maxX) & (o.maxX >= minX) & (o.minY <= maxY) & (o.maxY >= minY);

    /// <summary>
    /// Stretches the shape back along <paramref name="dx"/>, <paramref name="dy"/>, the way it came this step, when
    /// that is more than half its size. A circle becomes the capsule of its path, which is exact; boxes and
    /// capsules are tested at poses spaced no more than half their size apart.
    /// </summary>
    public void Sweep(float dx, float dy)
    {
        sweepX = sweepY = 0f;
        samples = 1;
        // Most moves are well short of the limit; those are told by their squares, without the root.
        float lengthSq = dx * dx + dy * dy, half = 0.5f * size;
        if (lengthSq < half * half * 0.99999f) return;
        float length = MathF.Sqrt(lengthSq);
        if (length <= half) return;
        if (!isBox && ax == bx && ay == by)
        {
            ax -= dx;
            ay -= dy;
        }
        else
        {
            sweepX = dx;
            sweepY = dy;
            samples = (int)MathF.Min(64f, MathF.Ceiling(length / MathF.Max(0.5f * size, 1e-4f)) + 1f);
        }
        if (dx > 0) minX -= dx; else maxX -= dx;
        if (dy > 0) minY -= dy; else maxY -= dy;
    }

    /// <summary>The same shape moved by (dx, dy).</summary>
    public readonly ColliderShape Shifted(float dx, float dy)
    {
        ColliderShape s = this;
        s.ax += dx; s.ay += dy; s.bx += dx; s.by += dy;
        s.minX += dx; s.maxX += dx; s.minY += dy; s.maxY += dy;
        return s;
    }

    public readonly Rect Bounds => Rect.MinMax(minX, minY, maxX, maxY);
}
