/*
 * Describes a rectangle whose far edges, centre and overlap tests are computed on demand from the
 * stored corner and size, so changing x or y moves it without resizing it.
 */
namespace Tandrel.Runtime.Maths;

/// <summary>An axis-aligned rectangle by its lower-left corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    /// <summary>
    /// The corners are not sorted: an xMax below xMin gives a negative width, and Contains then
    /// finds no point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);
    public readonly Vector2 size => new(width, height);

    /// <summary>
    /// All four edges count as inside, so a rectangle of zero size still contains its own corner.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;

    /// <summary>True when the two share any point, edges included.</summary>
    public readonly bool Overlaps(Rect o) => o.x <= x + width && o.x + o.width >= x && o.y <= y + height && o.y + o.height >= y;

    /// <summary>
    /// Fields are compared exactly, with no tolerance for rounding.
    /// </summary>
    public static bool operator ==(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
    public static bool operator !=(Rect a, Rect b) => !(a == b);
    public readonly bool Equals(Rect other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Rect r && this == r;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => $"Rect({x:0.###}, {y:0.###}, {width:0.###}, {height:0.###})";
}
