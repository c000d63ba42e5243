
/*
 * Checks rays, circles and areas against a few shapes whose edges can be worked out by hand.
 * LoadRow sets up the shared scene, and most tests query it straight after loading, without a step
 * of their own. The later tests move, turn or clone an entity and expect queries to follow at
 * once, while trigger events need a tick.
 */
namespace Tandrel.Runtime.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    /// <summary>
    /// Along the x axis near covers about 1.59 to 4.41, middle 4.5 to 7.5 and far 8.5 to 9.5, while
    /// aside lies off the axis. Expected distances below come from these edges, so moving a shape
    /// changes several tests.
    /// </summary>
    private void LoadRow()
    {
        host.Load(s =>
        {
            Circle(s, "far", new Vector2(9, 0), 0.5f, body: null, layer: 10);
            Box(s, "near", new Vector2(3, 0), new Vector2(2, 2), 45f, layer: 10);
            Capsule(s, "middle", new Vector2(6, 0), new Vector2(1, 3), CapsuleDirection2D.Horizontal, layer: 12);
            Circle(s, "aside", new Vector2(5, 5), 0.5f, body: null, layer: 10);
        });
    }

    [Fact]
    public void ARayReportsEveryHitNearestFirstWithPointNormalAndDistance()
    {
        LoadRow();
        // The direction has length 2, yet distances come out in world units: middle is hit at 4.5,
        // not at 2.25.
        RaycastHit2D[] hits = Physics2D.RaycastAll(new Vector2(0, 0), new Vector2(2, 0));
        Assert.Equal(new[] { "near", "middle", "far" }, hits.Select(h => h.collider!.name));

        float diagonal = MathF.Sqrt(2f); // the turned box shows its corner to the ray
        Assert.Equal(3f - diagonal, hits[0].distance, 4);
        Assert.Equal(new Vector2(3f - diagonal, 0).x, hits[0].point.x, 4);
        Assert.Equal(4.5f, hits[1].distance, 4); // capsule 3 long: its left end is at 6 - 1.5
        Assert.Equal(-1f, hits[1].normal.x, 4);
        Assert.Equal(8.5f, hits[2].distance, 4);

        // Middle begins at 4.5, within the limit of 5, and far at 8.5 is beyond it.
        Assert.Equal(new[] { "near", "middle" }, Physics2D.RaycastAll(Vector2.zero, Vector2.right, 5f).Select(h => h.collider!.name));
        Assert.Equal(new[] { "near", "far" }, Physics2D.RaycastAll(Vector2.zero, Vector2.right, layerMask: LayerMask.GetMask(10)).Select(h => h.collider!.name));

        var into = new List<RaycastHit2D>();
        Assert.Equal(3, Physics2D.RaycastAll(Vector2.zero, Vector2.right, into));
        var two = new RaycastHit2D[2];
        // The array is too short for three hits, so it receives the nearest two and the count says
        // how many were written.
        Assert.Equal(2, Physics2D.RaycastNonAlloc(Vector2.zero, Vector2.right, two));
        Assert.Equal(new[] { "near", "middle" }, two.Select(h => h.collider!.name));

        // The start lies inside the capsule, so the hit is at distance 0 whichever way the ray
        // points.
        RaycastHit2D inside = Physics2D.Raycast(new Vector2(6.2f, 0.1f), Vector2.left);
        Assert.Equal("middle", inside.collider!.name);
        Assert.Equal(0f, inside.distance);
        // A ray that meets nothing gives a hit that converts to false.
        Assert.False(Physics2D.Raycast(Vector2.zero, Vector2.down));
    }

    [Fact]
    public void OverlapQueriesFindExactShapesOfActiveEntitiesOnTheMask()
    {
        LoadRow();
        // Sorted by name because these tests do not rely on the order of overlap results.
        string[] Names(Collider2D[] found) => found.Select(c => c.name).Order().ToArray();

        // The box at 3 is turned 45°: the point (2.1, 0.9) is inside its bounds but outside the box.
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(2.1f, 0.9f), 0.05f));
        // The turned box has its top corner at y = √2, about 1.41, so a point at 1.3 right above
        // its centre is inside.
        Assert.Equal(new[] { "near" }, Names(Physics2D.OverlapCircleAll(new Vector2(3, 1.3f), 0.05f)));
        // The circle reaches from 7.4 to 8.6 and so touches the end of middle at 7.5 and the start
        // of far at 8.5.
        Assert.Equal(new[] { "far", "middle" }, Names(Physics2D.OverlapCircleAll(new Vector2(8, 0), 0.6f)));
        Assert.Equal(new[] { "far" }, Names(Physics2D.OverlapCircleAll(new Vector2(8, 0), 0.6f, LayerMask.GetMask(10))));
        // The first corner is the upper right one: corners may come in either order. Aside has its
        // centre at x = 5, outside the area, but reaches in to 5.5.
        Assert.Equal(new[] { "aside", "far", "middle" }, Names(Physics2D.OverlapAreaAll(new Vector2(10, 6), new Vector2(5.2f, -1))));

        host.scene.Roots.First(e => e.name == "aside").SetActive(false);
        Assert.Equal(new[] { "far", "middle" }, Names(Physics2D.OverlapAreaAll(new Vector2(10, 6), new Vector2(5.2f, -1))));

        // The null entry shows that the list is emptied first; appending would leave three.
        var list = new List<Collider2D> { null! };
        Assert.Equal(2, Physics2D.OverlapAreaAll(new Vector2(10, 6), new Vector2(5.2f, -1), list));
        Assert.Equal(2, list.Count);
        var one = new Collider2D[1];
        // Two colliders match but there is room for one, and the result counts what was written.
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(new Vector2(8, 0), 0.6f, one));
    }

    [Fact]
    public void QueriesSeeEntitiesWhereTheyStandNotWhereTheLastStepLeftThem()
    {
        LoadRow();
        host.Tick();
        Entity far = host.scene.Roots.First(e => e.name == "far");
        // No tick follows, so the ray and the bounds must read the new position themselves.
        far.position = new Vector3(-4, 0);
        Assert.Equal("far", Physics2D.RaycastAll(Vector2.zero, Vector2.left)[0].collider!.name);
        Assert.Equal(new Rect(-4.5f, -0.5f, 1, 1), far.GetComponent<CircleCollider2D>()!.bounds);
    }

    [Fact]
    public void BadQueryArgumentsAreErrors()
    {
        LoadRow();
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapCircleAll(Vector2.zero, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.scene.physics.OverlapCircleNonAlloc(Vector2.zero, float.NaN, new Collider2D[4]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.RaycastAll(Vector2.zero, Vector2.right, -2f));
        // A ray without a direction is no error; it just hits nothing.
        Assert.Empty(Physics2D.RaycastAll(Vector2.zero, Vector2.zero));
    }

    [Fact]
    public void ACloneKeepsItsTemplatesShapeAndMeetsThingsWhereTheShapeIs()
    {
        var t = new Template("shot");
        t.root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var shape = t.root.AddComponent<CircleCollider2D>();
        shape.radius = 0.25f;
        shape.offset = new Vector2(0, 1);
        var probe = t.root.AddComponent<ContactProbe>();
        probe.label = "shot";
        probe.log = log;
        Entity shot = null!;
        host.Load(s =>
        {
            // The clone's circle will stand at (3, 4) with radius 0.25. The target is 0.2 away
            // with radius 0.1, so the two overlap only if the offset is honoured.
            Circle(s, "target", new Vector2(3, 4.2f), 0.1f, body: null);
            shot = s.Instantiate(t, new Vector3(3, 3), 0f);
        });
        var clone = shot.GetComponent<CircleCollider2D>()!;
        Assert.NotSame(shape, clone);
        // Centre (3, 3) + (0, 1) less the radius gives the lower left corner (2.75, 3.75).
        Assert.Equal(new Rect(2.75f, 3.75f, 0.5f, 0.5f), clone.bounds);
        Assert.Same(clone, Physics2D.OverlapCircleAll(new Vector2(3, 4), 0.01f).Single());
        host.Tick();
        // The first step of a contact reports both Enter and Stay. The entries also show that the
        // clone took over the probe's label and log.
        Assert.Equal(new[] { "shot.Enter(target)", "shot.Stay(target)" }, Heard("shot"));

        // A quarter turn takes the offset (0, 1) to (-1, 0), which puts the circle at (2, 3)
        // without any step.
        shot.rotation = 90f; // the offset turns with the entity: the circle is now left of it
        Assert.Same(clone, Physics2D.OverlapCircleAll(new Vector2(2, 3), 0.01f).Single());
    }
}
