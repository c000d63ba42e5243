/*
 * Provides planar vector arithmetic, directions and angles as a value type. Lengths feed
 * normalized, Distance and MoveTowards, while Angle works from the dot product and squared
 * lengths. Angles are in degrees at the public surface and converted to radians only around the
 * MathF calls. An implicit conversion lets a value stand in where a Vector3 is expected, at depth
 * 0.
 */
namespace Tandrel.Runtime.Maths;

/// <summary>A 2D vector in world units or pixels; lower-case members so gameplay reads like its design.</summary>
public struct Vector2 : IEquatable<Vector2>
{
    public float x;
    public float y;

    public Vector2(float x, float y) { this.x = x; this.y = y; }

    public static Vector2 zero => new(0, 0);
    public static Vector2 one => new(1, 1);
    public static Vector2 up => new(0, 1);
    public static Vector2 down => new(0, -1);
    public static Vector2 left => new(-1, 0);
    public static Vector2 right => new(1, 0);

    public readonly float sqrMagnitude => x * x + y * y;
    public readonly float magnitude => MathF.Sqrt(x * x + y * y);

    public readonly Vector2 normalized
    {
        get
        {
            float m = magnitude;
            // Very short vectors give zero, since dividing by a length near 0 would yield NaN or a
            // direction made of rounding noise.
            return m > 1e-5f ? new Vector2(x / m, y / m) : zero;
        }
    }

    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;

    /// <summary>Unsigned angle in degrees between two directions, 0 to 180.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        // The denominator is the product of both lengths; when it is almost zero there is no
        // usable direction, and the angle is reported as 0.
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos would return
        // NaN.
        float cos = Math.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Vector2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 d = target - current;
        float m = d.magnitude;
        // Landing exactly on the target avoids overshoot. The zero test still matters when
        // maxDistanceDelta is negative, because the first test then fails and d / m would divide
        // by zero.
        if (m <= maxDistanceDelta || m == 0f) return target;
        // Steps along the unit direction: from (0, 0) towards (3, 4) with a step of 1, m is 5 and
        // the result is (0.6, 0.8).
        return current + d / m * maxDistanceDelta;
    }

    /// <summary>The direction at <paramref name="degrees"/> counter-clockwise from +x.</summary>
    public static Vector2 FromAngle(float degrees)
    {
        float r = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float s) => new(a.x * s, a.y * s);
    public static Vector2 operator *(float s, Vector2 a) => new(a.x * s, a.y * s);
    public static Vector2 operator /(Vector2 a, float s) => new(a.x / s, a.y / s);
    /// <summary>
    /// Exact comparison; for computed positions, test Distance against a tolerance instead.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    public readonly bool Equals(Vector2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x:0.###}, {y:0.###})";
}
