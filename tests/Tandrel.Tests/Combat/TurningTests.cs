/*
 * Checks how InductionManager and RotateManager turn an entity, by running a CombatBed scene tick
 * by tick and reading the entity's rotation. Head and Rotator each build an entity with a known
 * starting rotation and a configured component; the tests then tick the bed and measure the turn
 * from that start. Rotation 0 faces up the y axis and grows counter-clockwise, so a negative turn
 * is clockwise. Sixty ticks make one second of game time.
 */
using Tandrel.Combat;
using Tandrel.Flow;

namespace Tandrel.Tests.Combat;

public class TurningTests
{
    private static InductionManager Head(CombatBed bed, Vector2 at, float rotation)
    {
        Entity e = bed.scene.CreateEntity("head");
        e.position = at;
        e.rotation = rotation;
        InductionManager head = e.AddComponent<InductionManager>();
        head.targetTag = TagNames.Enemy;
        head.range = 10f;
        return head;
    }

    [Theory]
    [InlineData(15f, 15f)]
    [InlineData(-15f, -15f)]
    [InlineData(90f, 20f)]
    [InlineData(-90f, -20f)]
    // Exactly behind turns counter-clockwise.
    [InlineData(180f, 20f)]
    public void AHomingHeadSnapsOntoATargetWithinItsStepAndOtherwiseTurnsOneStepAFrame(float offAngle, float turned)
    {
        using var bed = new CombatBed();
        var at = new Vector2(0f, 4f);
        InductionManager head = Head(bed, at, 30f);
        // The 90 converts a rotation, where 0 faces up, into a direction angle. With offAngle 15
        // the enemy stands at 135 degrees, which the head at 30 faces after turning 15, to 45.
        bed.Enemy(at + Vector2.FromAngle(90f + 30f + offAngle) * 5f, radius: 0.2f);

        bed.Tick();

        Assert.Equal(turned, Mathf.DeltaAngle(30f, head.entity.rotation), 3);
    }

    [Fact]
    public void AHomingHeadPassesOverNearerBodiesOfOtherTags()
    {
        using var bed = new CombatBed();
        InductionManager head = Head(bed, new Vector2(0f, 4f), 0f);
        // This body is 2 away on the left and the enemy 5 away on the right, both inside the range
        // of 10. Choosing the nearer one would turn the head +20, so -20 shows the tag decided.
        Entity other = bed.scene.CreateEntity("not an enemy");
        other.layer = Layers.Enemy;
        other.position = new Vector3(-2f, 4f, 0f);
        other.AddComponent<CircleCollider2D>();
        bed.Enemy(new Vector2(5f, 4f), radius: 0.2f);

        bed.Tick();

        Assert.Equal(-20f, Mathf.DeltaAngle(0f, head.entity.rotation), 3);
    }

    private static RotateManager Rotator(CombatBed bed, Action<RotateManager> setUp, Entity? parent = null)
    {
        Entity e = bed.scene.CreateEntity("turret", parent);
        e.rotation = 10f;
        RotateManager r = e.AddComponent<RotateManager>();
        setUp(r);
        return r;
    }

    [Fact]
    public void ASpinningPartTurnsOnceClockwiseASecondWithTheDefaults()
    {
        using var bed = new CombatBed();
        RotateManager r = Rotator(bed, r => r.goAround = true);
        bed.Tick();
        float start = r.entity.rotation;

        bed.Tick(60);

        // Subtracted directly, because DeltaAngle would fold a full turn to 0. The turn is -6
        // degrees a tick.
        Assert.Equal(-360f, r.entity.rotation - start, 2);
    }

    [Fact]
    public void ASwingingPartPeaksAtAbout2524DegreesEitherWayOnTheGameClock()
    {
        using var bed = new CombatBed();
        RotateManager right = Rotator(bed, r => { r.range = 30f; r.cycle = 2f; });
        RotateManager left = Rotator(bed, r => { r.range = 30f; r.cycle = 2f; r.direction = RotateManager.Direction.Left; });
        var seen = new List<(double time, float right, float left)>();

        for (int i = 0; i < 180; i++)
        {
            bed.Tick();
            seen.Add((Math.Round(Time.time, 4), Mathf.DeltaAngle(10f, right.entity.rotation), Mathf.DeltaAngle(10f, left.entity.rotation)));
        }

        // The sine is taken twice: ± 30 × sin 1 at a quarter and three quarters of the cycle, nothing at whole seconds.
        var quarter = seen.Where(s => Math.Abs(s.time % 2.0 - 0.5) < 1e-3).ToList();
        var threeQuarters = seen.Where(s => Math.Abs(s.time % 2.0 - 1.5) < 1e-3).ToList();
        var whole = seen.Where(s => Math.Abs(s.time - Math.Round(s.time)) < 1e-3).ToList();
        // Assert.All passes on an empty list, so the samples must first be shown to exist.
        Assert.NotEmpty(quarter);
        Assert.NotEmpty(threeQuarters);
        Assert.NotEmpty(whole);
        Assert.All(quarter, s => Assert.Equal((-25.24f, 25.24f), (MathF.Round(s.right, 2), MathF.Round(s.left, 2))));
        Assert.All(threeQuarters, s => Assert.Equal((25.24f, -25.24f), (MathF.Round(s.right, 2), MathF.Round(s.left, 2))));
        Assert.All(whole, s => Assert.Equal(0f, s.right, 2));
        // 30 × sin 1 is 25.244; a single sine would peak at 30.
        Assert.InRange(seen.Max(s => MathF.Abs(s.right)), 25.2f, 25.25f);
    }

    [Fact]
    public void AFixedPartKeepsItsWorldRotationWhileItsParentTurns()
    {
        using var bed = new CombatBed();
        Entity hull = bed.scene.CreateEntity("hull");
        RotateManager r = Rotator(bed, r => r.direction = RotateManager.Direction.Fixed, hull);
        bed.Tick();

        // A part carried along by its parent would end at 10 + 75 = 85.
        hull.rotation = 75f;
        bed.Tick();

        Assert.Equal(10f, r.entity.rotation, 3);
    }
}
