namespace Tandrel.Runtime.Maths;

/// <summary>A position with depth; z only orders drawing, everything else is planar.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z = 0f) { this.x = x; this.y = y; this.z = z; }

    public static Vector3 zero => new(0, 0, 0);
    public static Vector3 one => new(1, 1, 1);
    public static Vector3 up => new(0, 1, 0);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;

    /// <summary>The same direction at length 1; zero for a vector too short to have a direction.</summary>
    public readonly Vector3 normalized
    {
        get
        {
            float m = magnitude;
            return m > 1e-5f ? new Vector3(x / m, y / m, z / m) : zero;
        }
    }

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Vector3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);

    // Mixed sums treat the 2D vector as lying at depth 0, so moving a position along a heading keeps its depth
    // ("position += up * d"); without them each side would convert to the other and the sum would be ambiguous.
    public static Vector3 operator +(Vector3 a, Vector2 b) => new(a.x + b.x, a.y + b.y, a.z);
    public static Vector3 operator +(Vector2 a, Vector3 b) => new(a.x + b.x, a.y + b.y, b.z);
    public static Vector3 operator -(Vector3 a, Vector2 b) => new(a.x - b.x, a.y - b.y, a.z);
    public static Vector3 operator -(Vector2 a, Vector3 b) => new(a.x - b.x, a.y - b.y, -b.z);
    public static Vector3 operator *(Vector3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator *(float s, Vector3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator /(Vector3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    public static bool operator ==(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    public readonly bool Equals(Vector3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector3 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => $"({x:0.###}, {y:0.###}, {z:0.###})";
}
