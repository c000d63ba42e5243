/*
 * Turns the colliders' current shapes into contacts for the step. Both searches compare bounds
 * first, directly for few colliders and through a layer's grid for more, then hand each candidate
 * pair to Consider, which filters it and passes real overlaps to Touch. DeliverContacts ends
 * contacts whose stamp was not renewed, so the searches have to run before it, with the layers'
 * shapes already up to date.
 */
namespace Tandrel.Runtime.Physics;

// The broad phase: which colliders of two layers that touch might overlap, and the exact test of each such pair.
public sealed partial class PhysicsWorld
{
    /// <summary>A layer this small is tested pair by pair; a grid only pays for itself above it.</summary>
    private const int BruteForceLimit = 16;

    /// <summary>
    /// The grid is built over small while big is walked in full, so the argument order decides the
    /// cost, not the pairs found.
    /// </summary>
    private void FindPairsAcross(PhysicsLayer small, PhysicsLayer big)
    {
        ColliderShape[] bs = big.shapes, ss = small.shapes;
        if (small.count <= BruteForceLimit)
        {
            for (int i = 0; i < big.count; i++)
            {
                ref ColliderShape sa = ref bs[i];
                for (int j = 0; j < small.count; j++)
                    if (sa.BoundsOverlap(ss[j])) Consider(big.colliders[i], ref sa, small.colliders[j], ref ss[j]);
            }
            return;
        }
        LayerGrid g = GridOf(small);
        int[] starts = g.cellStart, items = g.items;
        for (int i = 0; i < big.count; i++)
        {
            ref ColliderShape sa = ref bs[i];
            g.CellRange(sa, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = y * g.cols + x;
                    for (int k = starts[cell], end = starts[cell + 1]; k < end; k++)
                    {
                        int j = items[k];
                        ref ColliderShape sb = ref ss[j];
                        if (!sa.BoundsOverlap(sb)) continue;
                        // Two shapes can share several cells, so the pair counts just in the cell
                        // holding the lower corner of their common bounds. With x cells 2 to 4 and
                        // 3 to 5, cells 3 and 4 are shared and 3 is taken.
                        if (g.CellX(MathF.Max(sa.minX, sb.minX)) != x || g.CellY(MathF.Max(sa.minY, sb.minY)) != y) continue;
                        Consider(big.colliders[i], ref sa, small.colliders[j], ref sb);
                    }
                }
        }
    }

    private void FindPairsWithin(PhysicsLayer layer)
    {
        ColliderShape[] shapes = layer.shapes;
        // At the limit of 32 colliders this loop makes 496 bounds tests, as each pair is visited
        // once.
        if (layer.count <= 2 * BruteForceLimit)
        {
            for (int i = 0; i < layer.count; i++)
                for (int j = i + 1; j < layer.count; j++)
                    if (shapes[i].BoundsOverlap(shapes[j])) Consider(layer.colliders[i], ref shapes[i], layer.colliders[j], ref shapes[j]);
            return;
        }
        LayerGrid g = GridOf(layer);
        int[] starts = g.cellStart, items = g.items;
        for (int i = 0; i < layer.count; i++)
        {
            ref ColliderShape sa = ref shapes[i];
            g.CellRange(sa, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = y * g.cols + x;
                    for (int k = starts[cell], end = starts[cell + 1]; k < end; k++)
                    {
                        int j = items[k];
                        // Skips the collider itself and the mirrored pair, which the pass for the
                        // lower index takes.
                        if (j <= i) continue;
                        ref ColliderShape sb = ref shapes[j];
                        if (!sa.BoundsOverlap(sb)) continue;
                        if (g.CellX(MathF.Max(sa.minX, sb.minX)) != x || g.CellY(MathF.Max(sa.minY, sb.minY)) != y) continue;
                        Consider(layer.colliders[i], ref sa, layer.colliders[j], ref sb);
                    }
                }
        }
    }

    private LayerGrid GridOf(PhysicsLayer layer)
    {
        LayerGrid g = layer.grid ??= new LayerGrid();
        // A grid is reused while the stamp stands, so shapes changed after the build are not
        // re-sorted into cells until the stamp changes.
        if (g.builtStamp != stamp) g.Build(layer.shapes, layer.count, stamp);
        return g;
    }

    /// <summary>
    /// The cheap rejections come before the swept test. Either collider may come first, since Touch
    /// orders the pair by id.
    /// </summary>
    private void Consider(Collider2D ca, ref ColliderShape sa, Collider2D cb, ref ColliderShape sb)
    {
        if (sa.isStatic && sb.isStatic) return;
        if (!sa.trigger && !sb.trigger) return;
        if (ca.entity == cb.entity) return;
        if (!ShapeMath.OverlapSwept(sa, sb)) return;
        Touch(ca, cb, sa.hearsStay || sb.hearsStay);
    }
}
