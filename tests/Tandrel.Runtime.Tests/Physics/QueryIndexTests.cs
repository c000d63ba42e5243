
/*
 * Compares physics queries with a brute-force answer worked out from entity positions and known
 * radii. Add builds the crowd, the test changes it at random for forty rounds, and Check runs
 * circle, nearest, area and ray queries after each round. Steps run only in every third round, so
 * most checks meet changes that no step has seen yet. Entities are matched by name, which
 * therefore has to stay unique.
 */
namespace Tandrel.Runtime.Tests.Physics;

/// <summary>
/// Queries over large layers go through the last step's grid and a list of what moved since. A crowd that is
/// moved, re-parented, switched off, destroyed and added to between steps must still be found exactly where it stands.
/// </summary>
public class QueryIndexTests : PhysicsFixture
{
    /// <summary>
    /// The fixed seed makes a failing round repeatable. One draw more or less anywhere changes all
    /// that follow.
    /// </summary>
    private readonly Random random = new(7);
    /// <summary>
    /// Entries are never removed, so a destroyed entity can be drawn again; hence the Exists
    /// checks. The radius is kept here so that the expected answer does not come from the collider.
    /// </summary>
    private readonly List<(Entity e, float r)> crowd = new();
    private Entity carrier = null!;

    /// <summary>
    /// Spreads evenly from -half to half: a draw of 0.75 with half 20 gives (1.5 - 1) * 20 = 10.
    /// </summary>
    private float Range(float half) => (float)(random.NextDouble() * 2 - 1) * half;

    private void Add(Scene s, int i)
    {
        float r = 0.2f + (float)random.NextDouble() * 0.8f;
        Entity e = Circle(s, $"c{i}", new Vector2(Range(20), Range(20)), r, body: i % 3 == 0 ? null : RigidbodyType2D.Kinematic, layer: i % 2 == 0 ? 12 : 10);
        // These follow the carrier when it moves, without being touched themselves. Entity 0 is
        // already one, so the carrier must exist before the first Add.
        if (i % 7 == 0) e.SetParent(carrier);
        // Multiples of three have no body, so 5 and 10 get a velocity but 15 does not.
        if (i % 5 == 0 && e.GetComponent<Rigidbody2D>() is { } b) b.velocity = new Vector2(Range(6), Range(6));
        crowd.Add((e, r));
    }

    [Fact]
    public void ACrowdChangedBetweenStepsIsFoundWhereItStands()
    {
        host.Load(s =>
        {
            carrier = s.CreateEntity("carrier");
            for (int i = 0; i < 200; i++) Add(s, i);
        });
        host.Tick();
        // Numbering goes on after c199 to keep names unique.
        int next = 200;
        for (int round = 0; round < 40; round++)
        {
            for (int k = 0; k < 12; k++)
            {
                (Entity e, float _) = crowd[random.Next(crowd.Count)];
                switch (random.Next(6))
                {
                    case 0: if (e.Exists()) e.position = new Vector3(Range(20), Range(20)); break;
                    case 1: if (e.Exists()) e.SetActive(!e.activeSelf); break;
                    // There is no Exists check here, so an entity may be destroyed a second time.
                    case 2: host.scene.Destroy(e); break;
                    case 3: Add(host.scene, next++); break;
                    case 4: carrier.position = new Vector3(Range(3), Range(3)); break;
                    default: if (e.Exists()) e.layer = e.layer == 10 ? 12 : 10; break;
                }
            }
            if (round % 10 == 5)
                foreach ((Entity e, float _) in Live()) e.position += new Vector3(Range(1), Range(1)); // more moved than the grids hold
            for (int q = 0; q < 6; q++) Check(round);
            // Ticks after rounds 2, 5, 8 and so on, letting up to three rounds of changes pile up.
            if (round % 3 == 2) host.Tick();
        }
    }

    // An entity whose destruction waits for the end of the phase is still there until then.
    private IEnumerable<(Entity e, float r)> Live() => crowd.Where(c => c.e.Exists() && c.e.activeInHierarchy);

    private void Check(int round)
    {
        Vector2 at = new(Range(20), Range(20));
        float radius = (float)random.NextDouble() * 6f;
        // The radius is narrowed by 1e-4 here and widened by as much in the check for extras, so a
        // circle that just touches may be found or not without failing.
        string[] expected = Live().Where(c => Vector2.Distance(c.e.position, at) <= radius + c.r - 1e-4f).Select(c => c.e.name).Order().ToArray();
        string[] got = Physics2D.OverlapCircleAll(at, radius).Select(c => c.name).Order().ToArray();
        Assert.True(expected.ToHashSet().IsSubsetOf(got), $"round {round}: circle missed {string.Join(",", expected.Except(got))}");
        Assert.True(got.All(n => Live().Any(c => c.e.name == n && Vector2.Distance(c.e.position, at) <= radius + c.r + 1e-4f)), $"round {round}: circle found extra");
        // A collider must be reported once, however many ways the search can reach it.
        Assert.Equal(got.Length, got.Distinct().Count());

        // Nearest first on one layer, which entities changed to and from since the last step.
        int mask = LayerMask.GetMask(10);
        float Distance(Entity e) => Vector2.Distance(e.position, at);
        Collider2D[] nearest = Physics2D.OverlapCircleNearest(at, radius, mask);
        string[] onLayer = Live().Where(c => c.e.layer == 10 && Distance(c.e) <= radius + c.r - 1e-4f).Select(c => c.e.name).ToArray();
        Assert.True(onLayer.ToHashSet().IsSubsetOf(nearest.Select(c => c.name)), $"round {round}: nearest missed {string.Join(",", onLayer.Except(nearest.Select(c => c.name)))}");
        Assert.All(nearest, c => Assert.True(c.entity.layer == 10 && Distance(c.entity) <= radius + ((CircleCollider2D)c).radius + 1e-4f));
        // Order goes by the distance to the entity's position, not to the circle's edge.
        for (int i = 1; i < nearest.Length; i++) Assert.True(Distance(nearest[i - 1].entity) <= Distance(nearest[i].entity), $"round {round}: out of order");
        var firstTwo = new Collider2D[2];
        int written = Physics2D.OverlapCircleNearest(at, radius, firstTwo, mask);
        // A buffer that is too small must hold the start of the full sorted answer; fewer than two
        // hits leave its rest out of the comparison.
        Assert.Equal(nearest.Take(2), firstTwo.Take(written));

        bool whole = random.Next(4) == 0; // most of the grid: looked through along the layer
        Vector2 a = whole ? new Vector2(-30, -30) : new Vector2(Range(20), Range(20));
        Vector2 b = whole ? new Vector2(30, 30) : a + new Vector2((float)random.NextDouble() * 10, (float)random.NextDouble() * 10);
        // Distance from the circle's centre to the rectangle, less the radius; negative means
        // overlap. With a (0, 0), b (2, 2), centre (5, 6) and radius 1, dx is 3, dy is 4 and the
        // gap is 5 - 1 = 4. It needs a to be the lower left corner, which the choice of b ensures.
        float Gap((Entity e, float r) c)
        {
            Vector2 p = c.e.position;
            float dx = MathF.Max(MathF.Max(a.x - p.x, p.x - b.x), 0), dy = MathF.Max(MathF.Max(a.y - p.y, p.y - b.y), 0);
            return MathF.Sqrt(dx * dx + dy * dy) - c.r;
        }
        string[] inArea = Live().Where(c => Gap(c) <= -1e-4f).Select(c => c.e.name).ToArray();
        string[] area = Physics2D.OverlapAreaAll(a, b).Select(c => c.name).ToArray();
        Assert.True(inArea.ToHashSet().IsSubsetOf(area), $"round {round}: area missed {string.Join(",", inArea.Except(area))}");
        Assert.True(area.All(n => Live().Any(c => c.e.name == n && Gap(c) <= 1e-4f)), $"round {round}: area found extra");

        Vector2 dir = Vector2.FromAngle(random.Next(360));
        RaycastHit2D[] hits = Physics2D.RaycastAll(at, dir);
        var truth = new List<(string name, float t)>();
        foreach ((Entity e, float r) in Live())
        {
            // Solves t² + 2·bq·t + cq = 0 for a direction of length one. From (0, 0) along (1, 0)
            // to a circle at (5, 0) with radius 1, bq is -5 and cq is 24, so t = 5 - √(25 - 24) =
            // 4.
            Vector2 m = at - (Vector2)e.position;
            float bq = Vector2.Dot(m, dir), cq = m.sqrMagnitude - r * r;
            // The ray starts inside the circle, which counts as a hit at distance 0.
            if (cq <= 0) { truth.Add((e.name, 0f)); continue; }
            // Either the centre lies behind the start or the line passes the circle by.
            if (bq > 0 || bq * bq - cq < 0) continue;
            truth.Add((e.name, -bq - MathF.Sqrt(bq * bq - cq)));
        }
        Assert.Equal(truth.Select(h => h.name).Order(), hits.Select(h => h.collider!.name).Order());
        for (int i = 1; i < hits.Length; i++) Assert.True(hits[i - 1].distance <= hits[i].distance);
        foreach (RaycastHit2D h in hits) Assert.Equal(truth.First(x => x.name == h.collider!.name).t, h.distance, 2);
    }
}
