namespace Tandrel.Runtime.Rendering;

/// <summary>
/// A ribbon behind a moving entity. It records the entity's world position each time it has moved
/// <see cref="minVertexDistance"/> from the last recorded point and forgets points older than <see cref="time"/>
/// seconds (scaled time), so a trail left behind by a removed bullet fades where it is. Points live in a ring of
/// <see cref="maxPoints"/> made once; the oldest is overwritten when it is full. Index 0 is the newest point (the
/// head, at the start width and colour); the last index is the oldest (end width and colour).
/// </summary>
[RunOrder(RendererRunOrder.AfterGameplay)]
public sealed class TrailRenderer : Renderer
{
    public float time = 0.5f;
    public float startWidth = 0.2f;
    public float endWidth = 0f;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float minVertexDistance = 0.1f;
    /// <summary>While false no new points are recorded; the recorded ones still age out.</summary>
    public bool emitting = true;
    public int maxPoints = 64;
    public Vector2 textureScale = Vector2.one;
    public Sprite? sprite;
    public BlendMode blend = BlendMode.Alpha;

    /// <summary>Slack on the age limit, so a point exactly <see cref="time"/> old is not lost to rounding of the frame times.</summary>
    private const double AgeTolerance = 1e-5;

    [KeepWhenRecycled] private Vector2[] points = Array.Empty<Vector2>();
    [KeepWhenRecycled] private double[] births = Array.Empty<double>();
    private int newest = -1;
    private Vector2 lastRecorded;
    private bool hasRecorded;
    private int count;
    private double clock; // double: a long run must not blur the ages of the points
    private Rect bounds;

    /// <summary>Recorded points, newest first.</summary>
    public int positionCount => count;

    protected override void Awake() => Allocate();

    internal override void MakeBuffers() => Allocate();

    private void Allocate()
    {
        int capacity = Math.Max(2, maxPoints);
        if (points.Length == capacity) return;
        points = new Vector2[capacity];
        births = new double[capacity];
        Clear();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A pooled entity switched on somewhere else must not draw a streak from where it was before.
        Clear();
    }

    /// <summary>Forgets every recorded point.</summary>
    public void Clear()
    {
        count = 0;
        newest = -1;
        hasRecorded = false;
    }

    private int Slot(int index) => (newest - index + points.Length) % points.Length;

    /// <summary>Point <paramref name="index"/> in world space; 0 is the newest.</summary>
    public Vector2 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the trail holds {count} points");
        return points[Slot(index)];
    }

    /// <summary>Seconds since point <paramref name="index"/> was recorded.</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the trail holds {count} points");
        return (float)(clock - births[Slot(index)]);
    }

    /// <summary>Ribbon width at point <paramref name="index"/>, by its age.</summary>
    public float GetWidth(int index) => Mathf.Lerp(startWidth, endWidth, AgeFraction(index));

    public Color GetColor(int index) => Color.Lerp(startColor, endColor, AgeFraction(index));

    private float AgeFraction(int index) => time > 0f ? GetAge(index) / time : 1f;

    protected override void LateUpdate()
    {
        if (points.Length == 0) Allocate();
        clock += Time.deltaTime;
        if (count > 0)
        {
            // From the oldest point on, walking the ring towards the newest: a division per point would cost more than the rest.
            int oldest = newest - (count - 1);
            if (oldest < 0) oldest += points.Length;
            while (count > 0 && clock - births[oldest] > time + AgeTolerance)
            {
                count--;
                oldest = oldest + 1 == points.Length ? 0 : oldest + 1;
            }
            if (count == 0) newest = -1;
        }

        if (emitting)
        {
            Vector3 p3 = entity.position;
            var p = new Vector2(p3.x, p3.y);
            // Measured from the last recorded point even after it aged out, so a trail standing still fades away.
            if (!hasRecorded || (p - lastRecorded).sqrMagnitude >= minVertexDistance * minVertexDistance)
            {
                lastRecorded = p;
                hasRecorded = true;
                newest = newest + 1 == points.Length ? 0 : newest + 1;
                points[newest] = p;
                births[newest] = clock;
                if (count < points.Length) count++;
            }
        }
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        if (count == 0) return;
        float half = MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * 0.5f;
        Vector2 first = points[newest];
        float xMin = first.x, xMax = first.x, yMin = first.y, yMax = first.y;
        for (int i = 1, slot = newest; i < count; i++)
        {
            slot = slot == 0 ? points.Length - 1 : slot - 1;
            Vector2 q = points[slot];
            if (q.x < xMin) xMin = q.x; else if (q.x > xMax) xMax = q.x;
            if (q.y < yMin) yMin = q.y; else if (q.y > yMax) yMax = q.y;
        }
        bounds = Rect.MinMax(xMin - half, yMin - half, xMax + half, yMax + half);
    }

    public override bool TryGetWorldBounds(out Rect worldBounds)
    {
        worldBounds = bounds;
        return count > 0;
    }
}
