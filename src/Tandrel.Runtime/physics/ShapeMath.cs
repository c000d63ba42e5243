/*
 * Decides whether two collider shapes touch and where a ray first meets one, using static
 * functions that keep no state. A shape that is not a box is treated as the segment from a to b
 * thickened by its radius, a circle when both ends coincide; a box is a centre, a unit axis and
 * two half extents. Overlap picks a distance or axis test by the pair of kinds, and OverlapSwept
 * repeats it at several poses along the step. Raycast builds its answer from RayCircle and RayBox.
 * Distances are compared squared, which saves square roots.
 */
namespace Tandrel.Runtime.Physics;

/// <summary>Exact overlap and ray tests between the three shape kinds. Touching counts as overlapping.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with squared lengths, so a segment shorter than about 1e-6 counts as a point and is
    /// never divided by.
    /// </summary>
    private const float Epsilon = 1e-12f;

    public static bool Overlap(in ColliderShape a, in ColliderShape b)
    {
        if (!a.isBox)
        {
            if (!b.isBox)
            {
                float r = a.radius + b.radius;
                if (a.ax == a.bx && a.ay == a.by && b.ax == b.bx && b.ay == b.by)
                {
                    float dx = b.ax - a.ax, dy = b.ay - a.ay; // two circles, the common case
                    return dx * dx + dy * dy <= r * r;
                }
                return SegmentSegmentDistSq(a.ax, a.ay, a.bx, a.by, b.ax, b.ay, b.bx, b.by) <= r * r;
            }
            // The box is tested against the bare segment, and the radius is then allowed for as a
            // distance; this covers circles and capsules alike.
            return SegmentBoxDistSq(b, a.ax, a.ay, a.bx, a.by) <= a.radius * a.radius;
        }
        if (!b.isBox) return SegmentBoxDistSq(a, b.ax, b.ay, b.bx, b.by) <= b.radius * b.radius;
        return BoxesOverlap(a, b);
    }

    /// <summary>Overlap anywhere along this step's sweeps; both bodies are taken at matching moments of the step.</summary>
    public static bool OverlapSwept(in ColliderShape a, in ColliderShape b)
    {
        int n = Math.Max(a.samples, b.samples);
        // Also keeps n - 1 below from being zero.
        if (n <= 1) return Overlap(a, b);
        for (int k = n - 1; k >= 0; k--)
        {
            // The share of the sweep to undo: with n = 3, k runs 2, 1, 0 and back is 0, 0.5, 1,
            // from the end of the step to its start. A shape with a single sample stays where it
            // is throughout.
            float back = 1f - (float)k / (n - 1);
            ColliderShape pa = a.samples > 1 ? a.Shifted(-a.sweepX * back, -a.sweepY * back) : a;
            ColliderShape pb = b.samples > 1 ? b.Shifted(-b.sweepX * back, -b.sweepY * back) : b;
            if (Overlap(pa, pb)) return true;
        }
        return false;
    }

    public static float PointSegmentDistSq(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float len = dx * dx + dy * dy;
        // Projects the point onto the line and clamps to the ends. For point (3, 4) and segment
        // (0, 0) to (2, 0), t is 6 / 4, clamped to 1, and the result is 1 + 16 = 17.
        float t = len > Epsilon ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len, 0f, 1f) : 0f;
        float cx = ax + dx * t - px, cy = ay + dy * t - py;
        return cx * cx + cy * cy;
    }

    /// <summary>Closest distance between two segments, squared (either may be a point).</summary>
    public static float SegmentSegmentDistSq(float p1x, float p1y, float q1x, float q1y, float p2x, float p2y, float q2x, float q2y)
    {
        // The closest points are p1 + d1·s and p2 + d2·t, with s and t both kept in 0 to 1; a and
        // e are the squared lengths.
        float d1x = q1x - p1x, d1y = q1y - p1y, d2x = q2x - p2x, d2y = q2y - p2y;
        float rx = p1x - p2x, ry = p1y - p2y;
        float a = d1x * d1x + d1y * d1y, e = d2x * d2x + d2y * d2y, f = d2x * rx + d2y * ry;
        float s, t;
        if (a <= Epsilon && e <= Epsilon) return rx * rx + ry * ry;
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = d1x * rx + d1y * ry;
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = d1x * d2x + d1y * d2y;
                float denom = a * e - b * b;
                // A denominator near zero means parallel segments, where any s can start the
                // search, so 0 is taken and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end of the second segment, the earlier s no longer fits,
                // so that end is projected onto the first segment again.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        float x = p1x + d1x * s - (p2x + d2x * t), y = p1y + d1y * s - (p2y + d2y * t);
        return x * x + y * y;
    }

    /// <summary>Closest distance between a segment and an oriented box, squared; 0 when they meet.</summary>
    public static float SegmentBoxDistSq(in ColliderShape box, float ax, float ay, float bx, float by)
    {
        ToLocal(box, ax, ay, out float lax, out float lay);
        float hx = box.hx, hy = box.hy;
        if (ax == bx && ay == by) return PointBoxDistSq(lax, lay, hx, hy);
        ToLocal(box, bx, by, out float lbx, out float lby);
        if (SegmentMeetsBox(lax, lay, lbx, lby, hx, hy)) return 0f;
        // For a segment that misses the box, the closest pair includes an end of the segment or a
        // corner of the box, so these two ends and four corners are enough.
        float best = MathF.Min(PointBoxDistSq(lax, lay, hx, hy), PointBoxDistSq(lbx, lby, hx, hy));
        best = MathF.Min(best, PointSegmentDistSq(-hx, -hy, lax, lay, lbx, lby));
        best = MathF.Min(best, PointSegmentDistSq(hx, -hy, lax, lay, lbx, lby));
        best = MathF.Min(best, PointSegmentDistSq(hx, hy, lax, lay, lbx, lby));
        best = MathF.Min(best, PointSegmentDistSq(-hx, hy, lax, lay, lbx, lby));
        return best;
    }

    private static void ToLocal(in ColliderShape box, float x, float y, out float lx, out float ly)
    {
        // Dot products with the box's axis and its perpendicular. The axis must be a unit vector,
        // or distances measured in box space would not equal world distances.
        float dx = x - box.ax, dy = y - box.ay;
        lx = dx * box.ux + dy * box.uy;
        ly = -dx * box.uy + dy * box.ux;
    }

    private static float PointBoxDistSq(float x, float y, float hx, float hy)
    {
        // Taking absolute values folds the four quadrants into one; inside the box both parts are
        // 0.
        float dx = MathF.Max(MathF.Abs(x) - hx, 0f), dy = MathF.Max(MathF.Abs(y) - hy, 0f);
        return dx * dx + dy * dy;
    }

    /// <summary>Whether the segment a–b (box space) crosses the box [-hx, hx] × [-hy, hy]: clip it against both slabs.</summary>
    private static bool SegmentMeetsBox(float ax, float ay, float bx, float by, float hx, float hy)
    {
        // Both clips narrow the same interval, which starts as the whole segment; it must still
        // hold a point after the second.
        float t0 = 0f, t1 = 1f;
        return Clip(ax, bx - ax, hx, ref t0, ref t1) && Clip(ay, by - ay, hy, ref t0, ref t1);
    }

    private static bool Clip(float start, float delta, float half, ref float t0, ref float t1)
    {
        // Running along the slab, the segment never crosses its faces, so it is either within for
        // its whole length or not at all.
        if (MathF.Abs(delta) < 1e-9f) return start >= -half && start <= half;
        float ta = (-half - start) / delta, tb = (half - start) / delta;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        // Equality counts, so grazing a corner is a meeting.
        return t0 <= t1;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxesOverlap(in ColliderShape a, in ColliderShape b)
    {
        float dx = b.ax - a.ax, dy = b.ay - a.ay;
        // For two rectangles the face directions of both are the only axes that need trying; one
        // with a gap proves them apart.
        return !Separated(a.ux, a.uy, a, b, dx, dy) && !Separated(-a.uy, a.ux, a, b, dx, dy)
            && !Separated(b.ux, b.uy, a, b, dx, dy) && !Separated(-b.uy, b.ux, a, b, dx, dy);
    }

    private static bool Separated(float lx, float ly, in ColliderShape a, in ColliderShape b, float dx, float dy)
    {
        float ra = a.hx * MathF.Abs(a.ux * lx + a.uy * ly) + a.hy * MathF.Abs(-a.uy * lx + a.ux * ly);
        float rb = b.hx * MathF.Abs(b.ux * lx + b.uy * ly) + b.hy * MathF.Abs(-b.uy * lx + b.ux * ly);
        // Compares the centre distance along the axis with both half widths. Strictly greater, so
        // boxes of half size 1 with centres 2 apart still touch.
        return MathF.Abs(dx * lx + dy * ly) > ra + rb;
    }

    /// <summary>
    /// First hit of the ray o + t·d (d a unit vector, 0 ≤ t ≤ maxT) with the shape: distance and surface normal.
    /// A ray starting inside hits at t = 0 with the normal facing back along the ray.
    /// </summary>
    public static bool Raycast(in ColliderShape s, float ox, float oy, float dx, float dy, float maxT, out float t, out float nx, out float ny)
    {
        // Infinity stands for no hit yet, so each part below only has to be nearer. The outputs
        // are meaningful only when the method returns true.
        t = float.PositiveInfinity;
        nx = ny = 0f;
        if (s.isBox)
        {
            if (!RayBox(s.ax, s.ay, s.ux, s.uy, s.hx, s.hy, ox, oy, dx, dy, out float tb, out nx, out ny)) return false;
            t = tb;
        }
        else
        {
            float r = s.radius;
            // Must come before the parts: RayCircle would give an origin inside it a normal
            // pointing out from the centre, not back along the ray.
            if (PointSegmentDistSq(ox, oy, s.ax, s.ay, s.bx, s.by) <= r * r)
            {
                t = 0f; nx = -dx; ny = -dy;
                return maxT >= 0f;
            }
            // A capsule is the union of its two end circles and the rectangle between them; the first hit of a union is the nearest one.
            if (RayCircle(s.ax, s.ay, r, ox, oy, dx, dy, out float tc, out float cnx, out float cny) && tc < t) { t = tc; nx = cnx; ny = cny; }
            // A circle stops here; its zero length would otherwise be a divisor below.
            if (s.bx != s.ax || s.by != s.ay)
            {
                if (RayCircle(s.bx, s.by, r, ox, oy, dx, dy, out tc, out cnx, out cny) && tc < t) { t = tc; nx = cnx; ny = cny; }
                float sx = s.bx - s.ax, sy = s.by - s.ay, len = MathF.Sqrt(sx * sx + sy * sy);
                if (RayBox((s.ax + s.bx) * 0.5f, (s.ay + s.by) * 0.5f, sx / len, sy / len, len * 0.5f, r, ox, oy, dx, dy, out float tr, out float rnx, out float rny) && tr < t)
                { t = tr; nx = rnx; ny = rny; }
            }
            if (float.IsPositiveInfinity(t)) return false;
        }
        return t <= maxT;
    }

    private static bool RayCircle(float cx, float cy, float r, float ox, float oy, float dx, float dy, out float t, out float nx, out float ny)
    {
        t = 0f; nx = ny = 0f;
        float mx = ox - cx, my = oy - cy;
        // With d a unit vector, the hit solves t² + 2bt + c = 0. From (0, 0) along +x to a circle
        // of radius 1 at (5, 0), b = -5 and c = 24, so disc = 1 and t = 4.
        float b = mx * dx + my * dy, c = mx * mx + my * my - r * r;
        // Outside and heading away, so both roots lie behind the origin.
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        float px = ox + dx * t - cx, py = oy + dy * t - cy;
        float len = MathF.Sqrt(px * px + py * py);
        if (len > 0f) { nx = px / len; ny = py / len; } else { nx = -dx; ny = -dy; }
        return true;
    }

    private static bool RayBox(float cx, float cy, float ux, float uy, float hx, float hy, float ox, float oy, float dx, float dy, out float t, out float nx, out float ny)
    {
        t = 0f; nx = ny = 0f;
        float rx = ox - cx, ry = oy - cy;
        // Origin and direction are turned into the box's frame; turning keeps lengths, so t is
        // still a world distance.
        float lox = rx * ux + ry * uy, loy = -rx * uy + ry * ux;
        float ldx = dx * ux + dy * uy, ldy = -dx * uy + dy * ux;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        if (!Slab(lox, ldx, hx, 0, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (!Slab(loy, ldy, hy, 1, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (tMax < 0f) return false;
        // The ray starts in or on the box, so there is no entry face to take a normal from.
        if (tMin <= 0f || axis < 0)
        {
            t = 0f; nx = -dx; ny = -dy;
            return true;
        }
        t = tMin;
        // Turns the entry face's normal from the box's frame back to world space.
        if (axis == 0) { nx = ux * sign; ny = uy * sign; }
        else { nx = -uy * sign; ny = ux * sign; }
        return true;
    }

    private static bool Slab(float o, float d, float half, int index, ref float tMin, ref float tMax, ref int axis, ref float sign)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= -half && o <= half;
        float t1 = (-half - o) / d, t2 = (half - o) / d;
        // Moving towards positive, the ray enters by the -half face, whose normal is negative;
        // swapped crossings mean the opposite.
        float enterSign = -1f;
        if (t1 > t2) { (t1, t2) = (t2, t1); enterSign = 1f; }
        // The ray is inside only once it is within both slabs, so the later entry gives the
        // distance and the face; on a tie the first axis stays.
        if (t1 > tMin) { tMin = t1; axis = index; sign = enterSign; }
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }
}
