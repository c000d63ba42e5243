using BitOperations = System.Numerics.BitOperations;

namespace Tandrel.Runtime.Physics;

// Overlap and ray queries. Shapes are taken from the entities as they stand at the call.
public sealed partial class PhysicsWorld
{
    /// <summary>Queries look at every collider of a layer this small, and through its grid above it.</summary>
    private const int QueryScanLimit = 32;
    private const float EndlessReach = 1e7f;

    // The query being answered: an overlap shape, or a ray (unit direction, length); results go to found or hits.
    private bool queryIsRay;
    private ColliderShape queryShape;
    private float rayX, rayY, rayDx, rayDy, rayLength;
    private int resultCount;
    private Collider2D[] found = new Collider2D[64];
    private float[] foundDistances = new float[64];
    private RaycastHit2D[] hits = new RaycastHit2D[64];
    private static readonly Comparison<RaycastHit2D> NearestFirst = (x, y) => x.distance.CompareTo(y.distance);

    /// <summary>Every collider on the mask's layers overlapping the circle, in no particular order. A negative radius is an error.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int layerMask = LayerMask.Everything)
        => CopyFound(CollectOverlaps(CircleQuery(centre, radius), layerMask));

    /// <summary>Like <see cref="OverlapCircleAll(Vector2, float, int)"/>, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapCircleAll(Vector2 centre, float radius, List<Collider2D> results, int layerMask = LayerMask.Everything)
        => CopyFound(CollectOverlaps(CircleQuery(centre, radius), layerMask), results);

    /// <summary>Like <see cref="OverlapCircleAll(Vector2, float, int)"/>, into as much of <paramref name="results"/> as it holds; returns the count written.</summary>
    public int OverlapCircleNonAlloc(Vector2 centre, float radius, Collider2D[] results, int layerMask = LayerMask.Everything)
        => CopyFound(CollectOverlaps(CircleQuery(centre, radius), layerMask), results);

    /// <summary>
    /// Every collider on the mask's layers overlapping the circle, nearest first by the distance from <paramref name="centre"/>
    /// to its entity's position (colliders at the same distance in no particular order), into <paramref name="results"/>
    /// (cleared first); returns the count. The mask is the layers looked for: a homing shot asks for the enemies' layer.
    /// </summary>
    public int OverlapCircleNearest(Vector2 centre, float radius, List<Collider2D> results, int layerMask)
        => CopyFound(CollectNearest(centre, radius, layerMask), results);

    /// <summary>Like <see cref="OverlapCircleNearest(Vector2, float, List{Collider2D}, int)"/>, the nearest that fit into <paramref name="results"/>; returns the count written.</summary>
    public int OverlapCircleNearest(Vector2 centre, float radius, Collider2D[] results, int layerMask)
        => CopyFound(CollectNearest(centre, radius, layerMask), results);

    /// <summary>Like <see cref="OverlapCircleNearest(Vector2, float, List{Collider2D}, int)"/>, into a new array.</summary>
    public Collider2D[] OverlapCircleNearest(Vector2 centre, float radius, int layerMask)
        => CopyFound(CollectNearest(centre, radius, layerMask));

    /// <summary>Every collider on the mask's layers overlapping the axis-aligned rectangle with corners <paramref name="cornerA"/> and <paramref name="cornerB"/>.</summary>
    public Collider2D[] OverlapAreaAll(Vector2 cornerA, Vector2 cornerB, int layerMask = LayerMask.Everything)
        => CopyFound(CollectOverlaps(AreaQuery(cornerA, cornerB), layerMask));

    public int OverlapAreaAll(Vector2 cornerA, Vector2 cornerB, List<Collider2D> results, int layerMask = LayerMask.Everything)
        => CopyFound(CollectOverlaps(AreaQuery(cornerA, cornerB), layerMask), results);

    public int OverlapAreaNonAlloc(Vector2 cornerA, Vector2 cornerB, Collider2D[] results, int layerMask = LayerMask.Everything)
        => CopyFound(CollectOverlaps(AreaQuery(cornerA, cornerB), layerMask), results);

    /// <summary>
    /// Every collider on the mask's layers that the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// meets within <paramref name="distance"/>, nearest first. A collider the ray starts in is hit at the origin.
    /// A zero direction meets nothing; a negative distance is an error.
    /// </summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        int n = CollectHits(origin, direction, distance, layerMask);
        var result = new RaycastHit2D[n];
        Array.Copy(hits, result, n);
        Array.Clear(hits, 0, n);
        return result;
    }

    /// <summary>Like <see cref="RaycastAll(Vector2, Vector2, float, int)"/>, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        results.Clear();
        int n = CollectHits(origin, direction, distance, layerMask);
        for (int i = 0; i < n; i++) results.Add(hits[i]);
        Array.Clear(hits, 0, n);
        return n;
    }

    /// <summary>The nearest hits that fit into <paramref name="results"/>, nearest first; returns the count written.</summary>
    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        int n = CollectHits(origin, direction, distance, layerMask);
        int written = Math.Min(n, results.Length);
        Array.Copy(hits, results, written);
        Array.Clear(hits, 0, n);
        return written;
    }

    /// <summary>The nearest hit, or a hit without collider (false as a bool) when the ray meets nothing.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        int n = CollectHits(origin, direction, distance, layerMask);
        RaycastHit2D nearest = n > 0 ? hits[0] : default;
        Array.Clear(hits, 0, n);
        return nearest;
    }

    private static ColliderShape CircleQuery(Vector2 centre, float radius)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "a query circle needs a radius of 0 or more");
        return ColliderShape.Circle(centre.x, centre.y, radius);
    }

    private static ColliderShape AreaQuery(Vector2 a, Vector2 b)
        => ColliderShape.Box((a.x + b.x) * 0.5f, (a.y + b.y) * 0.5f, 1f, 0f, MathF.Abs(b.x - a.x) * 0.5f, MathF.Abs(b.y - a.y) * 0.5f);

    /// <summary>
    /// Every collider of an active entity on the mask's layers whose bounds meet the rectangle, each once, with its
    /// shape as it stands now, handed to <see cref="Examine"/>. Small layers are looked through whole. Large ones through
    /// their grid of the last step's shapes, leaving out the entities that moved since, which are taken one by one
    /// from the list of moves. A collider's size changed from code without moving it is seen at the next step.
    /// Areas are few and looked at one by one.
    /// </summary>
    private void CollectCandidates(float x0, float y0, float x1, float y1, int layerMask)
    {
        var box = new ColliderShape { minX = x0, minY = y0, maxX = x1, maxY = y1 };
        for (uint bits = areaBits; bits != 0; bits &= bits - 1)
        {
            Collider2D area = areas[BitOperations.TrailingZeroCount(bits)]!;
            if (!LayerMask.Contains(layerMask, area.layer) || !Queryable(area)) continue;
            area.ComputeShape(out ColliderShape s);
            if (s.BoundsOverlap(box)) Examine(area, s);
        }
        int gridded = 0, griddedCount = 0;
        for (int l = 0; l < LayerCount; l++)
        {
            if ((layerMask & (1 << l)) == 0) continue;
            PhysicsLayer? layer = layers[l];
            if (layer is null || layer.count == 0) continue;
            if (layer.count <= QueryScanLimit)
            {
                for (int i = 0; i < layer.count; i++)
                {
                    Collider2D c = layer.colliders[i];
                    if (!Queryable(c)) continue;
                    c.ComputeShape(out ColliderShape s);
                    if (s.BoundsOverlap(box)) Examine(c, s);
                }
                continue;
            }
            gridded |= 1 << l;
            griddedCount += layer.count;
        }
        // When more has moved than the grids hold, looking at every collider afresh is the cheaper way.
        if (2 * moved.Count >= griddedCount)
        {
            ScanLayers(gridded, layerMask, box);
            return;
        }
        for (int l = 0; l < LayerCount; l++)
        {
            if ((gridded & (1 << l)) == 0) continue;
            PhysicsLayer layer = layers[l]!;
            LayerGrid g = GridOf(layer);
            int cx0 = g.CellX(x0), cy0 = g.CellY(y0), cx1 = g.CellX(x1), cy1 = g.CellY(y1);
            int visits = 0;
            for (int y = cy0; y <= cy1; y++) visits += g.cellStart[y * g.cols + cx1 + 1] - g.cellStart[y * g.cols + cx0];
            if (2 * visits > layer.count)
            {
                // A query over much of the layer goes down it in order instead, with no cells to sort out.
                for (int j = 0; j < layer.count; j++)
                {
                    ref ColliderShape s = ref layer.shapes[j];
                    if (!s.BoundsOverlap(box)) continue;
                    Collider2D c = layer.colliders[j];
                    if (c.entity.movedSlot >= 0 || !Queryable(c)) continue;
                    Examine(c, s);
                }
                continue;
            }
            for (int y = cy0; y <= cy1; y++)
                for (int x = cx0; x <= cx1; x++)
                {
                    int cell = y * g.cols + x;
                    for (int k = g.cellStart[cell], end = g.cellStart[cell + 1]; k < end; k++)
                    {
                        int j = g.items[k];
                        ref ColliderShape s = ref layer.shapes[j];
                        if (!s.BoundsOverlap(box)) continue;
                        if (g.CellX(MathF.Max(x0, s.minX)) != x || g.CellY(MathF.Max(y0, s.minY)) != y) continue;
                        Collider2D c = layer.colliders[j];
                        if (c.entity.movedSlot >= 0 || !Queryable(c)) continue;
                        Examine(c, s);
                    }
                }
        }
        if (gridded == 0) return;
        for (int m = 0; m < moved.Count; m++)
        {
            List<Component> list = moved[m].components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Collider2D { layerSlot: >= 0 } c || c.world != this || (gridded & (1 << c.layer)) == 0) continue;
                if (!Queryable(c)) continue;
                c.ComputeShape(out ColliderShape s);
                if (s.BoundsOverlap(box)) Examine(c, s);
            }
        }
    }

    private void ScanLayers(int layerBits, int layerMask, in ColliderShape box)
    {
        for (int l = 0; l < LayerCount; l++)
        {
            if ((layerBits & (1 << l)) == 0) continue;
            PhysicsLayer layer = layers[l]!;
            for (int i = 0; i < layer.count; i++)
            {
                Collider2D c = layer.colliders[i];
                if (!Queryable(c)) continue;
                c.ComputeShape(out ColliderShape s);
                if (s.BoundsOverlap(box)) Examine(c, s);
            }
        }
    }

    /// <summary>The exact test of one collider whose bounds meet the query's.</summary>
    private void Examine(Collider2D c, in ColliderShape s)
    {
        if (!queryIsRay)
        {
            if (!ShapeMath.Overlap(s, queryShape)) return;
            if (resultCount == found.Length) Array.Resize(ref found, resultCount * 2);
            found[resultCount++] = c;
            return;
        }
        if (!ShapeMath.Raycast(s, rayX, rayY, rayDx, rayDy, rayLength, out float t, out float nx, out float ny)) return;
        if (resultCount == hits.Length) Array.Resize(ref hits, resultCount * 2);
        hits[resultCount++] = new RaycastHit2D(new Vector2(rayX + rayDx * t, rayY + rayDy * t), new Vector2(nx, ny), t, c);
    }

    /// <summary>The colliders of active entities on the mask's layers that overlap <paramref name="query"/>, into <see cref="found"/>.</summary>
    private int CollectOverlaps(in ColliderShape query, int layerMask)
    {
        queryIsRay = false;
        queryShape = query;
        resultCount = 0;
        CollectCandidates(query.minX, query.minY, query.maxX, query.maxY, layerMask);
        return resultCount;
    }

    private static bool Queryable(Collider2D c) => c.entity.activeInHierarchy;

    /// <summary>The overlaps of the circle in <see cref="found"/>, sorted by the distance from the centre to each one's entity.</summary>
    private int CollectNearest(Vector2 centre, float radius, int layerMask)
    {
        int n = CollectOverlaps(CircleQuery(centre, radius), layerMask);
        if (foundDistances.Length < n) foundDistances = new float[found.Length];
        for (int i = 0; i < n; i++)
        {
            Vector3 p = found[i].entity.position;
            float dx = p.x - centre.x, dy = p.y - centre.y;
            foundDistances[i] = dx * dx + dy * dy;
        }
        foundDistances.AsSpan(0, n).Sort(found.AsSpan(0, n));
        return n;
    }

    private int CollectHits(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!(distance >= 0f)) throw new ArgumentOutOfRangeException(nameof(distance), distance, "a ray needs a length of 0 or more");
        float len = direction.magnitude;
        if (!(len > 1e-12f)) return 0;
        float dx = direction.x / len, dy = direction.y / len;
        // An endless ray is looked for out to ten million units, far beyond anything a stage holds.
        float reach = float.IsPositiveInfinity(distance) ? EndlessReach : distance;
        float ex = origin.x + dx * reach, ey = origin.y + dy * reach;
        queryIsRay = true;
        (rayX, rayY, rayDx, rayDy, rayLength) = (origin.x, origin.y, dx, dy, distance);
        resultCount = 0;
        CollectCandidates(MathF.Min(origin.x, ex), MathF.Min(origin.y, ey), MathF.Max(origin.x, ex), MathF.Max(origin.y, ey), layerMask);
        int n = resultCount;
        hits.AsSpan(0, n).Sort(NearestFirst);
        return n;
    }

    private Collider2D[] CopyFound(int n)
    {
        var result = new Collider2D[n];
        Array.Copy(found, result, n);
        Array.Clear(found, 0, n);
        return result;
    }

    private int CopyFound(int n, List<Collider2D> results)
    {
        results.Clear();
        for (int i = 0; i < n; i++) results.Add(found[i]);
        Array.Clear(found, 0, n);
        return n;
    }

    private int CopyFound(int n, Collider2D[] results)
    {
        int written = Math.Min(n, results.Length);
        Array.Copy(found, results, written);
        Array.Clear(found, 0, n);
        return written;
    }
}
