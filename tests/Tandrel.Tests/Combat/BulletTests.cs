/*
 * Checks how a fired bullet flies, hits and ends, from piercing, barriers and homing to splash,
 * trails and steering. The tests build a CombatBed, set up a mount through Gun and change its
 * settings before Fire, because the bullet takes them over when it is fired. They fetch the bullet
 * from CombatBed.Fired straight after firing, since that list holds only live ones. Then they run
 * the bed at 60 frames a second and read hit points, positions and live sparks. Expected numbers
 * rest on Gun's 20 units a second and 5 damage unless a test overrides them.
 */
using Tandrel.Combat;
using Tandrel.Flow;
using Barrier = Tandrel.Combat.Barrier;

namespace Tandrel.Tests.Combat;

public class BulletTests
{
    /// <summary>
    /// Sits on the player's entity to tell a touch that did no harm from a bullet that never
    /// arrived.
    /// </summary>
    private sealed class Ears : Behaviour
    {
        public int hitByBullet;
        /// <summary>
        /// Private and called by no code here: the count rises only when a hit is announced to the
        /// entity by this method's name, so renaming it would leave the count at zero.
        /// </summary>
        private void OnHitBullet() => hitByBullet++;
    }

    /// <summary>
    /// With 5 damage a hit, a body of 100 hit points reads 95 after one hit and would read 90 if
    /// hurt twice. Rotation 0 points up and 180 down. Without a bullet template it builds one whose
    /// effect is named "spark", the name the tests count through bed.Live.
    /// </summary>
    private static Shooter Gun(CombatBed bed, Vector2 at, float rotation = 0f, string targetTag = TagNames.Enemy, Template? bullet = null)
    {
        Shooter gun = bed.Mount(at, bullet ?? CombatBed.BulletTemplate(spark: CombatBed.EffectTemplate("spark")), rotation, targetTag);
        gun.shotPower = 20f;
        gun.damage = 5f;
        return gun;
    }

    /// <summary>
    /// The bodies stand 3 units apart, from y = 3 to 12. Penetration drops from 2 to 1 at the first
    /// and to 0 at the second, so the hit on the third ends the bullet and the fourth keeps its
    /// 100.
    /// </summary>
    [Fact]
    public void ABulletWithPenetrationTwoPassesTwoBodiesAndEndsOnTheThirdAndStopsSteeringAfterTheFirst()
    {
        using var bed = new CombatBed();
        Aircraft[] column = Enumerable.Range(1, 4).Select(i => bed.Enemy(new Vector2(0f, 3f * i), 100f, name: $"e{i}")).ToArray();
        Shooter gun = Gun(bed, Vector2.zero);
        gun.penetration = 2;
        gun.guided = true;
        gun.guidedRange = 1f;
        gun.guidedSpeed = 1f;
        gun.Fire();
        Bullet b = CombatBed.Fired(gun)[0];

        Assert.True(bed.host.RunUntil(() => column[0].HP < 100f, 30));
        // One more frame lets the bullet finish with the hit before its state is read. At a third
        // of a unit a frame the second body is still several frames away.
        bed.Tick();
        Assert.False(b.guided);
        Assert.Equal(1, b.Penetration);
        bed.host.RunSeconds(1f);

        Assert.Equal(new[] { 95f, 95f, 95f, 100f }, column.Select(a => a.HP));
        Assert.True(b.entity.IsDestroyed);
        // One spark per body hit: the two it passed and the one it ended on.
        Assert.Equal(3, bed.Live("spark").Count);
    }

    public enum Obstacle { Wall, OwnBarrier, OtherSidesBarrier, BrokenBarrier, ImmuneBody, ShieldedPlayer }

    /// <summary>
    /// A loss of 5 means the bullet reached the player and hurt it. Full hit points with one touch
    /// mean it reached the body without harm; with no touch, it was stopped on the way.
    /// </summary>
    public static TheoryData<Obstacle, float, int, int> Obstacles => new()
    {
        // what stands in the way => the player's hit points after, touches the player heard, sparks
        { Obstacle.Wall, 1000f, 0, 1 },
        { Obstacle.OwnBarrier, 1000f, 0, 1 },
        { Obstacle.OtherSidesBarrier, 995f, 1, 1 },
        { Obstacle.BrokenBarrier, 995f, 1, 1 },
        // The bullet flies on past an immune player and off the screen, without a spark.
        { Obstacle.ImmuneBody, 1000f, 1, 0 },
        { Obstacle.ShieldedPlayer, 1000f, 1, 0 },
    };

    /// <summary>
    /// From y = 6 the bullet could fly 30 units down in 1.5 seconds, past the obstacle and the
    /// player at y = -6 and off the screen. It is therefore destroyed in all cases, and only hit
    /// points, touches and sparks tell what ended it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Obstacles))]
    public void WallsAndTheirSidesBarriersStopABulletAndImmuneBodiesLetItFlyOn(Obstacle obstacle, float hp, int heard, int sparks)
    {
        using var bed = new CombatBed();
        // An enemy gun firing down the middle at the player, who stands behind whatever is in the way.
        bed.ParkPlayer(new Vector2(0f, -6f));
        Aircraft behind = bed.playerBody;
        Ears ears = bed.player.entity.AddComponent<Ears>();
        switch (obstacle)
        {
            case Obstacle.Wall:
                bed.Wall(new Vector2(0f, 0f), new Vector2(6f, 1f));
                break;
            case Obstacle.OwnBarrier or Obstacle.OtherSidesBarrier or Obstacle.BrokenBarrier:
                Entity shield = bed.scene.CreateEntity("barrier");
                shield.tag = TagNames.Barrier;
                shield.AddComponent<SpriteRenderer>();
                shield.AddComponent<CircleCollider2D>().radius = 1f;
                Barrier barrier = shield.AddComponent<Barrier>();
                // Left as created, the barrier stops bullets aimed at the player; with the enemy
                // tag it lets them through to the player behind it.
                if (obstacle == Obstacle.OtherSidesBarrier) barrier.targetBulletTag = TagNames.Enemy;
                bed.Tick();
                // Set only after a frame has run, so nothing the barrier does in its first frame
                // can overwrite the zero.
                if (obstacle == Obstacle.BrokenBarrier) barrier.HP = 0;
                break;
            case Obstacle.ImmuneBody:
                // The player is the body in the way, out of reach of every harm.
                bed.playerBody.IsInvisible = true;
                break;
            case Obstacle.ShieldedPlayer:
                // The controller keeps this flag to its shield's charges; it stands aside for the body alone.
                bed.player.enabled = false;
                bed.playerBody.IsInvisibleToBullet = true;
                break;
        }
        Shooter gun = Gun(bed, new Vector2(0f, 6f), rotation: 180f, targetTag: TagNames.Player);
        gun.Fire();
        Bullet b = CombatBed.Fired(gun)[0];

        bed.host.RunSeconds(1.5f);

        Assert.True(b.entity.IsDestroyed);
        Assert.Equal(hp, behind.HP);
        Assert.Equal(heard, ears.hitByBullet);
        Assert.Equal(sparks, bed.Live("spark").Count);
        if (obstacle == Obstacle.OwnBarrier) Assert.Equal(2, bed.Live("barrier")[0].GetComponent<Barrier>()!.HP);
    }

    /// <summary>
    /// The flight is ruled by time, not by shot power: at 10 units a second a straight laser would
    /// cover only 3.3 units in a third of a second. The target starts 6 units away and is near x =
    /// 4 when struck, having moved sideways at 12 units a second.
    /// </summary>
    [Fact]
    public void APlayersHomingLaserArrivesAfterAThirdOfASecondWhereverItsTargetWent()
    {
        using var bed = new CombatBed();
        Aircraft target = bed.Enemy(new Vector2(0f, 6f), 100f, name: "target");
        target.GetRequiredComponent<Rigidbody2D>().velocity = new Vector2(12f, 0f);
        Shooter gun = Gun(bed, Vector2.zero);
        gun.bulletType = Bullet.BulletType.HomingLaser;
        gun.shotPower = 10f;
        int fired = Time.frameCount;
        gun.Fire();
        Bullet laser = CombatBed.Fired(gun)[0];
        Assert.Same(target.entity, laser.homingTarget.Value);
        // Another enemy turns up right in its way: the laser touches nothing but its target.
        bed.Tick(5);
        Aircraft bystander = bed.Enemy(laser.entity.position, 100f, name: "in the way");

        Assert.True(bed.host.RunUntil(() => target.HP < 100f, 60));
        float seconds = (Time.frameCount - fired) / 60f;
        // In whole frames the range admits 20 (0.333 s) or 21 (0.35 s), but neither 19 nor 22.
        Assert.InRange(seconds, 0.333f, 0.36f);
        Assert.Equal(95f, target.HP);
        Assert.Equal(100f, bystander.HP);
        Assert.True(target.entity.position.x > 3.5f, "the target moved well away from where the laser was fired at it");
    }

    [Fact]
    public void APlayersHomingLaserWithoutATargetFliesStraightThroughEverythingAndEndsOffTheScreen()
    {
        using var bed = new CombatBed();
        Shooter gun = Gun(bed, new Vector2(0f, 10f));
        gun.bulletType = Bullet.BulletType.HomingLaser;
        gun.Fire();
        Bullet laser = CombatBed.Fired(gun)[0];
        Assert.False(laser.homingTarget.Exists());
        // Added only after firing, because an enemy on screen at that moment would have become the
        // laser's target.
        Aircraft ahead = bed.Enemy(new Vector2(0f, 13f), 100f);

        // A quarter of a second takes the laser from y = 10 to about 15, past the enemy at 13 but
        // not yet past the 15.5 checked below.
        bed.host.RunSeconds(0.25f);
        Assert.Equal(0f, laser.entity.position.x, 3);
        Assert.Equal(100f, ahead.HP);
        Assert.True(bed.host.RunUntil(() => laser.entity.IsDestroyed, 30));
        Assert.True(laser.entity.position.y > 15.5f);
    }

    /// <summary>
    /// Sixty frames make up the first second, in which the player must stay unhurt; the strike
    /// falls in the two frames after it.
    /// </summary>
    [Fact]
    public void AnEnemyHomingLaserCurvesGentlyAndAfterASecondStrikesThePlayerWhereverItIsThroughWalls()
    {
        using var bed = new CombatBed();
        bed.ParkPlayer(new Vector2(0f, -10f));
        Shooter gun = Gun(bed, new Vector2(0f, 10f), rotation: 180f, targetTag: TagNames.Player);
        gun.bulletType = Bullet.BulletType.HomingLaser;
        gun.shotPower = 8f;
        gun.Fire();
        Bullet laser = CombatBed.Fired(gun)[0];
        Assert.Same(bed.player.entity, laser.homingTarget.Value);
        float hardest = 0f;

        for (int frame = 1; frame <= 60; frame++)
        {
            // The player dodges far to one side and then the other, faster than the laser can follow.
            bed.player.entity.position = new Vector3(frame < 45 ? -8f : 8f, -14f, 0f);
            bed.Tick();
            hardest = MathF.Max(hardest, laser.homingAcceleration.magnitude);
        }
        // The steering pull climbs to a ceiling of 250 and stays under it; the extra 0.01 leaves
        // room for rounding.
        Assert.InRange(hardest, 249f, 250.01f);
        Assert.Equal(1000f, bed.playerBody.HP);
        // A wall between the laser and the player stops nothing.
        bed.Wall((Vector2)laser.entity.position + ((Vector2)bed.player.entity.position - (Vector2)laser.entity.position) * 0.5f, new Vector2(3f, 3f));

        bed.Tick(2);
        Assert.Equal(995f, bed.playerBody.HP);
        Assert.True(laser.entity.IsDestroyed);
    }

    /// <summary>
    /// Fired upward from y = 14, away from the player, the laser leaves the view but is not ended
    /// there, unlike a player's laser without a target. The two runs add up to 1.1 seconds, just
    /// past the second after which it strikes.
    /// </summary>
    [Fact]
    public void AnEnemyHomingLaserOffTheScreenFliesOn()
    {
        using var bed = new CombatBed();
        bed.ParkPlayer(new Vector2(0f, -10f));
        Shooter gun = Gun(bed, new Vector2(6f, 14f), rotation: 0f, targetTag: TagNames.Player);
        gun.bulletType = Bullet.BulletType.HomingLaser;
        gun.shotPower = 30f;
        gun.Fire();
        Bullet laser = CombatBed.Fired(gun)[0];

        bed.host.RunSeconds(0.3f);
        Assert.False(laser.entity.IsDestroyed);
        Assert.True(laser.entity.position.y > 16f, "the laser went off the top before it turned");
        bed.host.RunSeconds(0.8f);
        Assert.Equal(995f, bed.playerBody.HP);
    }

    /// <summary>
    /// The first bullet has no speed and waits at (0, 5) until its lifetime, the mount's range of
    /// 0.5 seconds, runs out; the checks at 0.45 and 0.55 seconds bracket that moment. The splash
    /// of 2 catches near at 1.5, but the edge of far is 2.5 away.
    /// </summary>
    [Fact]
    public void ASplashGoesOffWhereTheBulletEndsAndHurtsEveryBodyInRange()
    {
        using var bed = new CombatBed();
        Aircraft near = bed.Enemy(new Vector2(1.5f, 5f), 100f, name: "near");
        Aircraft far = bed.Enemy(new Vector2(-3f, 5f), 100f, name: "far");
        Shooter gun = Gun(bed, new Vector2(0f, 5f));
        gun.shotPower = 0f;
        gun.splashDamageRange = 2f;
        gun.range = 0.5f;

        gun.Fire();
        bed.host.RunSeconds(0.45f);
        Assert.Equal(100f, near.HP);
        bed.host.RunSeconds(0.1f);

        Assert.Equal(95f, near.HP);
        Assert.Equal(100f, far.HP);

        // On a hit the splash replaces the hit: the body hit is hurt once, with every other in range.
        Aircraft struck = bed.Enemy(new Vector2(-3f, 10f), 100f, name: "struck");
        // The bullet meets struck at about y = 9.3. From there the centre of beside is about 2.3
        // away but its edge only 1.8, so a splash of 2 reaches it, while far is more than 4 away.
        Aircraft beside = bed.Enemy(new Vector2(-1.5f, 11f), 100f, name: "beside");
        Shooter splasher = Gun(bed, new Vector2(-3f, 6f));
        splasher.splashDamageRange = 2f;
        splasher.Fire();
        bed.host.RunSeconds(0.3f);
        Assert.Equal((95f, 95f, 100f), (struck.HP, beside.HP, far.HP));
    }

    [Fact]
    public void ASplashShowsOneSparkWhereItGoesOffOnAHitAndAtTheEndOfItsLifetime()
    {
        using var bed = new CombatBed();
        Template shell = CombatBed.BulletTemplate("shell", spark: CombatBed.EffectTemplate("burst"));
        Shooter lobber = Gun(bed, new Vector2(4f, 0f), bullet: shell);
        lobber.shotPower = 0f;
        lobber.splashDamageRange = 1.5f;
        lobber.range = 0.5f;
        lobber.Fire();
        bed.host.RunSeconds(0.4f);
        Assert.Empty(bed.Live("burst"));
        bed.host.RunSeconds(0.2f);
        Entity midAir = Assert.Single(bed.Live("burst"));
        Assert.Equal(4f, midAir.position.x, 3);

        bed.Enemy(new Vector2(-3f, 8f), 100f);
        Shooter striker = Gun(bed, new Vector2(-3f, 5f), bullet: shell);
        striker.splashDamageRange = 1.5f;
        striker.Fire();
        bed.host.RunSeconds(0.3f);
        // The first burst is still live, so 2 means the hit added just one, not one for the hit
        // and another for the splash.
        Assert.Equal(2, bed.Live("burst").Count);
    }

    /// <summary>
    /// The enemy at y = 6 has a radius of 0.5, which puts its near edge at 5.5; the wall centred on
    /// 4 is 1 high, which puts its edge at 3.5. With nothing in line the bullet goes 100 units
    /// ahead.
    /// </summary>
    public static TheoryData<string, float> LaserLines => new()
    {
        // what lies in the line => where the bullet is put (y), on its edge
        { "nothing", 100f },
        { "an enemy", 5.5f },
        { "a wall before the enemy", 3.5f },
    };

    [Theory]
    [MemberData(nameof(LaserLines))]
    public void ALaserBulletIsPutAtOnceOnTheFirstWallOrEnemyInItsLine(string inLine, float y)
    {
        using var bed = new CombatBed();
        Aircraft enemy = bed.Enemy(new Vector2(0f, 6f), 100f);
        if (inLine == "nothing") enemy.entity.position = new Vector3(4f, 6f, 0f);
        if (inLine == "a wall before the enemy") bed.Wall(new Vector2(0f, 4f), new Vector2(4f, 1f));
        Shooter gun = Gun(bed, Vector2.zero);
        gun.bulletType = Bullet.BulletType.Laser;
        // Without speed the bullet can reach its place only by being put there, not by flying.
        gun.shotPower = 0f;
        gun.Fire();
        Bullet b = CombatBed.Fired(gun)[0];

        bed.Tick();

        // Put on what it met, it hits it there at once: its spark shows where.
        bool met = inLine != "nothing";
        Assert.Equal(met, b.entity.IsDestroyed);
        // A bullet that met something is already destroyed, so its place is read from the spark;
        // otherwise the bullet is still live and gives it itself.
        Assert.Equal(y, met ? bed.Live("spark")[0].position.y : b.entity.position.y, 3);
        Assert.Equal(inLine == "an enemy" ? 95f : 100f, enemy.HP);
    }

    [Fact]
    public void ABulletLeavingTheScreenEndsWithoutASparkUnlessItIsMadeToStay()
    {
        using var bed = new CombatBed();
        Template spark = CombatBed.EffectTemplate("spark");
        Template staying = CombatBed.BulletTemplate("staying", spark);
        // Set on the template before the mount fires, so that the bullet made from it carries the
        // setting.
        staying.root.GetComponent<Bullet>()!.dontDestroyOnInvisible = true;
        Shooter gun = Gun(bed, new Vector2(-2f, 14f), bullet: CombatBed.BulletTemplate("leaving", spark));
        Shooter other = Gun(bed, new Vector2(2f, 14f), bullet: staying);
        gun.Fire();
        other.Fire();
        Bullet leaving = CombatBed.Fired(gun)[0], stays = CombatBed.Fired(other)[0];

        // Both bullets cover 5 units in this time, from y = 14 to about 19, beyond the top of the
        // view.
        bed.host.RunSeconds(0.25f);

        Assert.True(leaving.entity.IsDestroyed);
        Assert.False(stays.entity.IsDestroyed);
        Assert.True(stays.entity.position.y > 17f);
        Assert.Empty(bed.Live("spark"));
    }

    /// <summary>
    /// A recycled entity counts as destroyed while it lies in the store. The bullet goes there at
    /// once, the trail only after its points, which last 0.5 seconds, have faded.
    /// </summary>
    [Fact]
    public void AnEndedBulletLeavesItsTrailToFadeWhereItEndedAndBothAreUsedAgain()
    {
        using var bed = new CombatBed();
        Template trail = CombatBed.TrailTemplate();
        Template shot = CombatBed.BulletTemplate(trail: trail);
        Shooter gun = Gun(bed, new Vector2(0f, 0f), bullet: shot);
        gun.Fire();
        Bullet b = CombatBed.Fired(gun)[0];
        bed.host.RunSeconds(0.2f);
        Entity ribbon = Assert.Single(b.entity.Children, c => c.name == "trail");
        Vector3 end = b.entity.position;

        b.DestroyBullet();
        bed.Tick();
        Assert.True(b.entity.IsDestroyed);
        Assert.False(ribbon.IsDestroyed);
        Assert.Null(ribbon.parent);
        TrailRenderer r = ribbon.GetRequiredComponent<TrailRenderer>();
        Assert.True(r.positionCount > 2);
        // Point 0 still lies where the bullet ended, so letting go of the trail did not shift it.
        Assert.Equal(end.y, r.GetPosition(0).y, 2);
        Assert.Equal(1, bed.scene.StoredCount(shot));

        bed.host.RunSeconds(2f);
        Assert.True(ribbon.IsDestroyed);
        Assert.Equal(1, bed.scene.StoredCount(trail));
        // The next shot takes the bullet from the store, and its trail when it starts.
        gun.Fire();
        Assert.Equal(0, bed.scene.StoredCount(shot));
        bed.Tick();
        Assert.Equal(0, bed.scene.StoredCount(trail));
    }

    /// <summary>
    /// Without speed the bullet stays level with the target, so its course remains -90 degrees. It
    /// turns 1.5 degrees a frame: 30 frames make 45 and 59 make 88.5. DeltaAngle brings the
    /// rotation into the range from -180 to 180, so 315 would read as -45.
    /// </summary>
    [Fact]
    public void ASteeringBulletTurnsAtItsRateTowardTheNearestTargetAndSnapsOnWhenNearlyOnCourse()
    {
        using var bed = new CombatBed();
        bed.Enemy(new Vector2(6f, 2f), 100f, radius: 0.3f, name: "target");
        // Nearer, but not an enemy: skipped.
        Entity decoy = bed.scene.CreateEntity("decoy");
        // It shares the enemies' layer and has a collider, but neither their tag nor an Aircraft.
        // At 2 units against the target's 6 it would turn the bullet left if it were chosen.
        decoy.layer = Layers.Enemy;
        decoy.position = new Vector3(-2f, 2f, 0f);
        decoy.AddComponent<CircleCollider2D>();
        Shooter gun = Gun(bed, new Vector2(0f, 2f));
        gun.shotPower = 0f;
        gun.guided = true;
        gun.guidedRange = 8f;
        gun.guidedSpeed = 2f;
        gun.Fire();
        Bullet b = CombatBed.Fired(gun)[0];

        // 45 × 2 = 90 degrees a second, clockwise toward the target on the right.
        bed.Tick(30);
        Assert.Equal(-45f, Mathf.DeltaAngle(0f, b.entity.rotation), 3);
        bed.Tick(29);
        Assert.Equal(-88.5f, Mathf.DeltaAngle(0f, b.entity.rotation), 3);
        bed.Tick();
        // Within 2 degrees of its course it snaps straight on.
        Assert.Equal(-90f, Mathf.DeltaAngle(0f, b.entity.rotation), 3);
    }
}
