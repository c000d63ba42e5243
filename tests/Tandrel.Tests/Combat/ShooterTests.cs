using Tandrel.Combat;
using Tandrel.Flow;

namespace Tandrel.Tests.Combat;

public class ShooterTests
{
    /// <summary>Calls its mount's Shot() every frame, as the controllers do, and notes the frames that fired.</summary>
    private sealed class Trigger : Behaviour
    {
        public Shooter mount = null!;
        public readonly List<int> volleys = new();
        private int seen;

        protected override void Update()
        {
            mount.Shot();
            Note();
        }

        // Volleys of later frames come from the routine after Update: seen in the next frame's Update, or here.
        protected override void LateUpdate() => Note();

        private void Note()
        {
            int fired = mount.shotBullets.Count;
            if (fired == seen) return;
            volleys.Add(Time.frameCount);
            seen = fired;
        }
    }

    /// <summary>Offsets of each bullet's heading from the mount's, and of its place along its own right, in firing order.</summary>
    private static (float turn, float side)[] Volley(Shooter mount, Vector2 from)
    {
        return CombatBed.Fired(mount).Select(b =>
        {
            float turn = Mathf.DeltaAngle(mount.entity.rotation, b.entity.rotation);
            Vector2 offset = (Vector2)b.entity.position - from;
            // Adding 0 turns a rounded -0 into 0.
            return (MathF.Round(turn, 3) + 0f, MathF.Round(Vector2.Dot(offset, b.entity.right), 3) + 0f);
        }).ToArray();
    }

    public static TheoryData<Shooter.SpreadType, int, float, float, int, string> Fans => new()
    {
        // spread, shots, spread angle, offset, rows => (turn, side) of each bullet
        { Shooter.SpreadType.Regular, 1, 15f, 0f, 1, "(-15, 0)" },
        { Shooter.SpreadType.Regular, 3, 30f, 0f, 1, "(-30, 0) (0, 0) (30, 0)" },
        { Shooter.SpreadType.Regular, 2, 30f, 0f, 1, "(-30, 0) (30, 0)" },
        { Shooter.SpreadType.Regular, 3, 30f, 10f, 1, "(-20, 0) (10, 0) (40, 0)" },
        { Shooter.SpreadType.Random, 3, 0f, 0f, 1, "(0, 0) (0, 0) (0, 0)" },
        // Rows lie about the firing point along each bullet's own right: across its own course in a fan.
        { Shooter.SpreadType.Regular, 2, 30f, 0f, 2, "(-30, -0.375) (30, -0.375) (-30, 0.375) (30, 0.375)" },
        { Shooter.SpreadType.Regular, 1, 0f, 0f, 3, "(0, -0.75) (0, 0) (0, 0.75)" },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void AVolleyIsRowsOfFansTheFirstBulletOfARowTheMostClockwise(Shooter.SpreadType spread, int shots, float angle, float offset, int rows, string expected)
    {
        using var bed = new CombatBed();
        // An enemy gun pointing down, so the turns are seen against a heading of its own.
        var from = new Vector2(1f, 4f);
        Shooter gun = bed.Mount(from, CombatBed.BulletTemplate(), rotation: 180f, targetTag: TagNames.Player);
        gun.spreadType = spread;
        gun.numOfShots = shots;
        gun.spreadAngle = angle;
        gun.angleOffset = offset;
        gun.line = rows;

        gun.Fire();

        Assert.Equal(expected, string.Join(" ", Volley(gun, from).Select(v => $"({v.turn:0.###}, {v.side:0.###})")));
    }

    [Fact]
    public void ARandomFanStaysWithinItsAngleEitherWay()
    {
        using var bed = new CombatBed();
        Shooter gun = bed.Mount(new Vector2(0f, 4f), CombatBed.BulletTemplate());
        gun.numOfShots = 200;
        gun.spreadAngle = 20f;

        gun.Fire();

        float[] turns = Volley(gun, new Vector2(0f, 4f)).Select(v => v.turn).ToArray();
        Assert.All(turns, t => Assert.InRange(t, -20f, 20f));
        Assert.True(turns.Min() < -15f && turns.Max() > 15f, "a random fan of 200 covers its width");
    }

    [Fact]
    public void ACycleFiresItsBurstFromWhereItStartedThenWaitsOutItsPause()
    {
        using var bed = new CombatBed();
        bed.ParkPlayer(new Vector2(8f, -15f));
        var clip = new AudioClip("bang", new float[64], 1, 22050);
        Shooter gun = bed.Mount(new Vector2(0f, 4f), CombatBed.BulletTemplate());
        gun.burstTimes = 3;
        gun.burstCycle = 0.1f;
        gun.cycle = 0.5f;
        gun.shotSound = clip;
        Trigger trigger = gun.entity.AddComponent<Trigger>();
        trigger.mount = gun;
        int start = Time.frameCount + 1;
        int sounds = bed.soundEffects.oneShotCount;

        bed.Tick();
        Assert.True(gun.IsShooting);
        // The mount moves on; its cycle's volleys still leave from where the cycle began.
        gun.entity.position = new Vector3(5f, 4f, 0f);
        bed.Tick(60);

        int[] at = trigger.volleys.Select(f => f - start).ToArray();
        // 0, 0.1 and 0.2 s; then the third wait and the pause end at 0.8 s, and the first call after it fires.
        Assert.Equal(new[] { 0, 6, 12, 49, 55 }, at);
        Assert.Equal(5, bed.soundEffects.oneShotCount - sounds);
        Assert.All(CombatBed.Fired(gun).Take(3), b => Assert.Equal(0f, b.entity.position.x, 3));
        Assert.All(CombatBed.Fired(gun).Skip(3), b => Assert.Equal(5f, b.entity.position.x, 3));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void ACycleWithoutBulletsStillSoundsEachVolleyAndTakesItsTime(int rows, int shots)
    {
        using var bed = new CombatBed();
        Shooter gun = bed.Mount(new Vector2(0f, 4f), CombatBed.BulletTemplate());
        gun.line = rows;
        gun.numOfShots = shots;
        gun.burstTimes = 2;
        gun.burstCycle = 0.1f;
        gun.cycle = 0.2f;
        gun.shotSound = new AudioClip("click", new float[64], 1, 22050);
        int sounds = bed.soundEffects.oneShotCount;

        gun.Shot();
        bed.Tick(23);
        Assert.True(gun.IsShooting);
        bed.Tick(2);

        Assert.False(gun.IsShooting);
        Assert.Empty(gun.shotBullets);
        Assert.Equal(2, bed.soundEffects.oneShotCount - sounds);
    }

    [Fact]
    public void AMountSwitchedOffInMidCycleCanFireAgainAtOnceAndChainCyclesRunBesideIt()
    {
        using var bed = new CombatBed();
        Shooter gun = bed.Mount(new Vector2(0f, 4f), CombatBed.BulletTemplate());
        gun.cycle = 5f;
        gun.Shot();
        gun.Shot();
        Assert.Single(gun.shotBullets);
        gun.ShotMultithreadAt(new Vector2(2f, 4f));
        Assert.Equal(2, gun.shotBullets.Count);
        Assert.True(gun.IsShooting);

        gun.entity.SetActive(false);
        gun.entity.SetActive(true);
        Assert.False(gun.IsShooting);
        gun.Shot();
        Assert.Equal(3, gun.shotBullets.Count);

        gun.CantShot = true;
        gun.entity.SetActive(false);
        gun.entity.SetActive(true);
        gun.Shot();
        Assert.Equal(3, gun.shotBullets.Count);
    }

    public static TheoryData<float[], float, string, int, string> Homing => new()
    {
        // enemy hit points nearest first, damage, aimed at, lasers => lasers per target in that order
        { new[] { 10f, 25f, 100f }, 10f, TagNames.Enemy, 6, "e0 1, e1 3, e2 2" },
        { new[] { 5f }, 10f, TagNames.Enemy, 4, "e0 4" },
        { new float[0], 10f, TagNames.Enemy, 3, "" },
        { new[] { 10f, 25f }, 10f, TagNames.Player, 3, "player 3" },
    };

    [Theory]
    [MemberData(nameof(Homing))]
    public void HomingLasersGoToTheNearestEnemiesAsManyAsTheirHitPointsNeed(float[] hps, float damage, string aimedAt, int lasers, string expected)
    {
        using var bed = new CombatBed();
        bed.ParkPlayer(new Vector2(-8f, -15f));
        var names = new Dictionary<Entity, string> { [bed.player.entity] = "player" };
        // Listed out of order, so the mount has to sort them by distance.
        for (int i = hps.Length - 1; i >= 0; i--) names[bed.Enemy(new Vector2(0f, 2f + 3f * i), hps[i]).entity] = $"e{i}";
        Shooter gun = bed.Mount(Vector2.zero, CombatBed.BulletTemplate(), targetTag: aimedAt);
        gun.bulletType = Bullet.BulletType.HomingLaser;
        gun.damage = damage;
        gun.numOfShots = lasers;
        bed.Tick();

        gun.Fire();

        List<Bullet> fired = CombatBed.Fired(gun);
        Assert.Equal(lasers, fired.Count);
        Assert.All(fired, b => Assert.Equal(Bullet.BulletType.HomingLaser, b.bulletType));
        // In firing order: e0 is the nearest.
        string shares = string.Join(", ", fired.Where(b => b.homingTarget.Exists())
            .GroupBy(b => names[b.homingTarget.Value!]).Select(g => $"{g.Key} {g.Count()}"));
        Assert.Equal(expected, shares);
    }

    public static TheoryData<string, bool, int> Sides => new()
    {
        { TagNames.Player, true, Layers.EnemyBullet },
        { TagNames.Enemy, true, Layers.PlayerBullet },
        { TagNames.Enemy, false, Layers.PlayerBullet },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void BulletsTakeTheSideOfTheirTargetAndRideWithTheScreenOrTheGround(string aimedAt, bool withCamera, int layer)
    {
        using var bed = new CombatBed();
        bed.ParkPlayer(new Vector2(-8f, -15f));
        Shooter gun = bed.Mount(new Vector2(3f, 4f), CombatBed.BulletTemplate(), targetTag: aimedAt);
        gun.moveWithCamera = withCamera;
        gun.shotPower = 7f;
        gun.damage = 2f;
        gun.splashDamageRange = 1.5f;
        gun.penetration = 2;
        gun.range = 4f;

        gun.Fire();

        Bullet b = Assert.Single(CombatBed.Fired(gun));
        Assert.Equal(layer, b.entity.layer);
        Assert.Equal(aimedAt, b.TargetTag);
        Assert.Equal((7f, 2f, 1.5f, 2), (b.Speed, b.Damage, b.SplashRange, b.Penetration));
        Entity expectedParent = withCamera ? bed.camera : bed.run.CurrentStage.GetMiddleOfStageTip();
        Assert.Same(expectedParent, b.entity.parent);
        Assert.Equal(new Vector3(3f, 4f, 0f), b.entity.position);
        // Its lifetime is the mount's range.
        Assert.True(b.IsInvoking(nameof(Bullet.DestroyBullet)));
        bed.host.RunSeconds(4.05f);
        Assert.True(b.entity.IsDestroyed || b.Ended);
    }

    [Fact]
    public void ALateArmedBulletIsHarmlessForItsFirstStretchAndThenOnlyNewContactsCount()
    {
        using var bed = new CombatBed();
        Aircraft around = bed.Enemy(new Vector2(0f, 4f), 100f, radius: 1.5f, name: "around the muzzle");
        Aircraft ahead = bed.Enemy(new Vector2(0f, 8f), 100f, name: "ahead");
        Shooter gun = bed.Mount(new Vector2(0f, 4f), CombatBed.BulletTemplate());
        gun.shotPower = 10f;
        gun.damage = 5f;
        gun.nagoyaAttack = true;

        gun.Fire();
        Bullet b = Assert.Single(CombatBed.Fired(gun));
        Assert.False(b.bulletEnabled);
        // Armed once it has flown 1 / 2.66 units: at 10 units a second after about 0.0376 s.
        bed.Tick(2);
        Assert.False(b.bulletEnabled);
        bed.Tick();
        Assert.True(b.bulletEnabled);

        bed.host.RunSeconds(0.5f);
        Assert.Equal(100f, around.HP);
        Assert.Equal(95f, ahead.HP);
    }

    [Fact]
    public void AMuzzleBeamComesWithEveryBulletOnTheMountItselfAtTheBulletsRowAndTurn()
    {
        using var bed = new CombatBed();
        Shooter gun = bed.Mount(new Vector2(0f, -4f), CombatBed.BulletTemplate());
        gun.laserPrefab = CombatBed.BeamTemplate();
        gun.showLaser = true;
        gun.numOfShots = 2;
        gun.spreadType = Shooter.SpreadType.Regular;
        gun.spreadAngle = 10f;
        gun.line = 2;

        gun.Fire();

        List<Bullet> bullets = CombatBed.Fired(gun);
        List<Entity> beams = bed.Live("beam");
        Assert.Equal(4, beams.Count);
        Assert.All(beams, beam => Assert.Same(gun.entity, beam.parent));
        Assert.Equal(bullets.Select(b => (b.entity.rotation, (Vector2)b.entity.position)), beams.Select(beam => (beam.rotation, (Vector2)beam.position)));
    }

    [Fact]
    public void ClearingAMountsBulletsLeavesAloneTheOnesRecycledIntoAnotherMountsVolley()
    {
        using var bed = new CombatBed();
        Template spark = CombatBed.EffectTemplate("spark");
        Template shot = CombatBed.BulletTemplate(spark: spark);
        Shooter first = bed.Mount(new Vector2(-3f, 0f), shot);
        Shooter second = bed.Mount(new Vector2(3f, 0f), shot);
        first.numOfShots = second.numOfShots = 3;
        // Switched off, as a boss's guns may be when it clears them: it no longer sweeps its list.
        first.enabled = false;

        first.Fire();
        List<Bullet> firstVolley = CombatBed.Fired(first);
        foreach (Bullet b in firstVolley) b.DestroyBullet();
        bed.Tick();
        second.Fire();
        List<Bullet> secondVolley = CombatBed.Fired(second);
        // The very same bullets, in their next lives.
        Assert.Equal(firstVolley.Order(ByIdentity.Instance), secondVolley.Order(ByIdentity.Instance));
        Assert.Equal(3, first.shotBullets.Count);

        first.DestroyShotBullets();
        bed.Tick();
        Assert.Empty(first.shotBullets);
        Assert.All(secondVolley, b => Assert.False(b.entity.IsDestroyed || b.Ended));
        Assert.Empty(bed.Live("spark"));

        second.DestroyShotBullets();
        bed.Tick();
        Assert.Empty(CombatBed.Fired(second));
        Assert.Equal(3, bed.Live("spark").Count);
    }

    private sealed class ByIdentity : IComparer<Bullet>
    {
        public static readonly ByIdentity Instance = new();
        public int Compare(Bullet? a, Bullet? b) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a).CompareTo(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b));
    }

    [Fact]
    public void AChainReactingBulletFiresItsChainMountWhereItHitsAndWhereItExpires()
    {
        using var bed = new CombatBed();
        // Its splinters stand where they were fired and touch nobody.
        Shooter chain = bed.Mount(new Vector2(8f, -15f), CombatBed.BulletTemplate("splinter"), targetTag: "");
        chain.numOfShots = 3;
        chain.spreadType = Shooter.SpreadType.Regular;
        chain.spreadAngle = 45f;
        Aircraft target = bed.Enemy(new Vector2(-3f, 6f), 100f);
        Shooter gun = bed.Mount(new Vector2(-3f, 0f), CombatBed.BulletTemplate());
        gun.shotPower = 20f;
        gun.damage = 1f;
        gun.chainReaction = true;
        gun.chainReactionShooter = chain;
        Shooter lobber = bed.Mount(new Vector2(4f, 0f), CombatBed.BulletTemplate());
        lobber.shotPower = 2f;
        lobber.range = 0.5f;
        lobber.chainReaction = true;
        lobber.chainReactionShooter = chain;

        gun.Fire();
        lobber.Fire();
        bed.host.RunSeconds(0.6f);

        Assert.Equal(99f, target.HP);
        List<Vector2> from = CombatBed.Fired(chain).Select(b => (Vector2)b.entity.position).ToList();
        Assert.Equal(6, from.Count);
        // Three where the shot met the enemy's edge, three where the slow one was when its lifetime ran out.
        Assert.Equal(3, from.Count(p => MathF.Abs(p.x + 3f) < 0.01f && p.y > 4.5f && p.y < 5.6f));
        Assert.Equal(3, from.Count(p => MathF.Abs(p.x - 4f) < 0.01f && MathF.Abs(p.y - 1f) < 0.05f));
    }

    /// <summary>Fires its mount every frame once told to, as an enemy's controller does once the enemy wakes.</summary>
    private sealed class Holder : Behaviour
    {
        public bool firing;
        private Shooter? mount;

        protected override void Awake() => mount = GetComponent<Shooter>();

        protected override void Update()
        {
            if (firing) mount!.Shot();
        }
    }

    [Fact]
    public void ANewlyLaidMountFiresItsCyclesWithoutMakingAnythingOnceTheSceneIsWarm()
    {
        using var bed = new CombatBed();
        bed.ParkPlayer(new Vector2(8f, -14f));
        Template bullet = CombatBed.BulletTemplate();
        bullet.prewarm = 64;
        bed.scene.Prewarm(bullet);
        // A gun as an enemy's template carries it: a regular fan of three, two volleys a cycle, short-lived bullets.
        var gun = new Template("gun");
        Shooter setting = gun.root.AddComponent<Shooter>();
        setting.bulletPrefab = bullet;
        setting.targetTag = TagNames.Player;
        setting.spreadType = Shooter.SpreadType.Regular;
        setting.numOfShots = 3;
        setting.spreadAngle = 20f;
        setting.burstTimes = 2;
        setting.burstCycle = 0.05f;
        setting.cycle = 0.1f;
        setting.shotPower = 5f;
        setting.range = 0.4f;
        gun.root.AddComponent<Holder>();
        // Two guns fire for two seconds, so the scene's routines, delayed calls, store and layers have served two;
        // then one goes, as a shot-down enemy does, and its bullets run out.
        Entity staying = bed.scene.Instantiate(gun, new Vector3(-3f, 4f, 0f), 180f);
        Entity going = bed.scene.Instantiate(gun, new Vector3(3f, 4f, 0f), 180f);
        staying.GetComponent<Holder>()!.firing = going.GetComponent<Holder>()!.firing = true;
        bed.Tick(120);
        bed.scene.Destroy(going);
        bed.Tick(60);
        Entity laid = bed.scene.Instantiate(gun, new Vector3(3f, 4f, 0f), 180f);
        bed.Tick();
        laid.GetComponent<Holder>()!.firing = true;
        Shooter mount = laid.GetComponent<Shooter>()!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        int most = 0;
        for (int f = 0; f < 60; f++)
        {
            bed.Tick();
            most = Math.Max(most, mount.shotBullets.Count);
        }
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // Its cycles did fire: two volleys of three were flying together.
        Assert.True(most >= 6, $"at most {most} of its bullets flew at once");
    }
}
