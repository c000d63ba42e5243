/*
 * Runs each special weapon in a simulated game, frame by frame, and checks the charges, hit
 * points, bullets and objects it leaves behind. A test typically takes a bed of its own from
 * Flying, places enemies or still bullets around the aircraft, uses the weapon through
 * PressWeaponKey and ticks on to the moment it wants to look at. SP (charges held) and SPGauge
 * (points towards the next one) are set directly to reach a state without playing up to it. Tick
 * counts are part of what is checked, since several effects are spread over consecutive frames, so
 * an added tick can change what a test proves.
 */
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Tests.Combat;
using static Tandrel.Player.PlayerController;
using ItemID = Tandrel.Player.Item.ItemID;

namespace Tandrel.Tests.Player;

/// <summary>
/// The aircraft's special weapons in flight: the gauge that charges them, the keys that use them, and what the bomb,
/// the homing lasers, the sentry gun, the blade and the shield do, with the lock-on, damage field and barrier the
/// items bring.
/// </summary>
public class SpecialWeaponTests
{
    /// <summary>
    /// Where the aircraft stands after Flying, used as the origin for placing things at a known
    /// distance from it. In expressions the name means this point; where a type is expected it
    /// still means the Aircraft component.
    /// </summary>
    private static readonly Vector2 Aircraft = new(0f, -10f);

    /// <summary>An enemy body with one trigger circle, or more side by side.</summary>
    private static Aircraft Enemy(PlayerControlBed bed, Vector2 at, float hp = 1000f, int colliders = 1)
    {
        // The tag and the layer mark the entity as an enemy, and the kinematic body keeps it where
        // it was put, so distances worked out in a test hold until the test moves it.
        Entity e = bed.scene.CreateEntity("enemy");
        e.tag = TagNames.Enemy;
        e.layer = Layers.Enemy;
        e.position = at;
        e.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        for (int i = 0; i < colliders; i++)
        {
            CircleCollider2D c = e.AddComponent<CircleCollider2D>();
            c.radius = 0.5f;
            // Centres 0.6 apart with radius 0.5 make neighbouring circles overlap: two of them
            // cover x from -0.5 to 1.1 around the entity. A weapon that reaches the body therefore
            // touches both, which shows whether it counts bodies or colliders.
            c.offset = new Vector2(0.6f * i, 0f);
        }
        Aircraft body = e.AddComponent<Aircraft>();
        // Both are set so that the body starts at full health. The default 1000 is far above what
        // the weapons here deal, so the enemy survives and each hit can be read from what is left.
        body.maxHP = body.HP = hp;
        return body;
    }

    /// <summary>A still bullet aimed at <paramref name="targetTag"/>, on that side's layer, with its spark.</summary>
    private static Bullet StillBullet(PlayerControlBed bed, Vector2 at, string targetTag = TagNames.Player)
    {
        Entity e = bed.scene.Instantiate(CombatBed.BulletTemplate("still shot", CombatBed.EffectTemplate("spark")), at, 0f);
        // The layer follows from the target: a bullet aimed at the player lies on the enemy's
        // bullet layer, any other on the player's.
        e.layer = targetTag == TagNames.Player ? Layers.EnemyBullet : Layers.PlayerBullet;
        Bullet b = e.GetRequiredComponent<Bullet>();
        b.TargetTag = targetTag;
        return b;
    }

    /// <summary>
    /// A bullet may be destroyed, ended or merely switched off, and each counts as gone. The
    /// destroyed check comes first, so the entity of a destroyed bullet is not asked for.
    /// </summary>
    private static bool Gone(Bullet b) => b.IsDestroyed || b.Ended || !b.entity.activeInHierarchy;

    private static PlayerControlBed Flying(AircraftType type = AircraftType.Type_A)
    {
        var bed = new PlayerControlBed(aircraft: type);
        // Past the revival's held steps and its immunity.
        bed.host.RunSeconds(ReviveStealthTime + 0.05f);
        return bed;
    }

    private static void PressWeaponKey(PlayerControlBed bed, KeyCode key = KeyCode.LeftShift)
    {
        // The key is down for exactly one tick. The release is not ticked here, so the game sees
        // it in the caller's next frame.
        bed.host.input.PressKey(key);
        bed.Tick();
        bed.host.input.ReleaseKey(key);
    }

    // The gauge after one frame, from the charges held and the points in it.
    [Theory]
    [InlineData(AircraftType.Type_B, 0, 35f, 1, 10f, 2, 0f)]
    [InlineData(AircraftType.Type_B, 11, 35f, 12, 0f, 12, 0f)]
    [InlineData(AircraftType.Type_B, 12, 35f, 12, 0f, 12, 0f)]
    [InlineData(AircraftType.Type_A, 1, 119f, 1, 119f, 1, 119f)]
    [InlineData(AircraftType.Type_A, 1, 250f, 2, 120f, 3, 0f)]
    [InlineData(AircraftType.Type_C, 0, -5f, 0, 0f, 0, 0f)]
    [InlineData(AircraftType.NoShot, 0, 50f, 0, 0f, 0, 0f)]
    public void AFullGaugeMakesOneChargeAFrameAndHoldsNoMoreThanOneChargesWorth(AircraftType type, int charges, float points,
        int chargesAfterOne, float gaugeAfterOne, int chargesAfterTwo, float gaugeAfterTwo)
    {
        using PlayerControlBed bed = Flying(type);
        // A frame takes one charge's worth from the gauge and cuts the rest down to one charge's
        // worth. With 10 points a charge, 35 leaves 25, cut to 10, and the next frame turns that
        // into a second charge and 0. With 120 a charge, 250 leaves 130, cut to 120. At the limit
        // of 12 charges the gauge is emptied, and a negative gauge comes back as 0.
        bed.player.SP = charges;
        bed.player.SPGauge = points;
        int sounds = bed.manager.audioManager.audioSource_SE.oneShotCount;
        bed.Tick();
        Assert.Equal((chargesAfterOne, gaugeAfterOne), (bed.player.SP, bed.player.SPGauge));
        // The sound belongs to the charge: a frame that makes none must not add to the count of
        // sounds played.
        if (chargesAfterOne > charges) Assert.Equal("charge", bed.manager.audioManager.audioSource_SE.lastOneShot!.name);
        else Assert.Equal(sounds, bed.manager.audioManager.audioSource_SE.oneShotCount);
        bed.Tick(4); // past the effect channel's repeat guard
        Assert.Equal((chargesAfterTwo, gaugeAfterTwo), (bed.player.SP, bed.player.SPGauge));
    }

    [Fact]
    public void DamageDealtToEnemiesFillsTheGaugeOnlyWhileACharges()
    {
        using PlayerControlBed bed = Flying(AircraftType.Type_B);
        bed.player.SP = 0;
        Aircraft enemy = Enemy(bed, new Vector2(0f, 5f));
        enemy.Damage(35f, false, true);
        // Two frames are needed because each makes at most one charge. What exceeds one charge's
        // worth after the first is lost, so 35 damage ends as two charges and an empty gauge, not
        // three.
        bed.Tick(2);
        Assert.Equal((2, 0f), (bed.player.SP, bed.player.SPGauge));
    }

    // Which special weapon the Shift keys and the secondary button use, and what is left.
    [Theory]
    [InlineData(AircraftType.Type_A, 3, KeyCode.LeftShift, 2)]
    [InlineData(AircraftType.Type_A, 3, KeyCode.RightShift, 2)]
    [InlineData(AircraftType.Type_A, 0, KeyCode.LeftShift, 0)]
    [InlineData(AircraftType.Type_B, 12, KeyCode.RightShift, 0)]
    [InlineData(AircraftType.Type_6, 1, KeyCode.LeftShift, 0)]
    [InlineData(AircraftType.Type_D, 1, KeyCode.LeftShift, 0)]
    [InlineData(AircraftType.Type_C, 1, KeyCode.LeftShift, 1)]
    [InlineData(AircraftType.Type_5, 0, KeyCode.LeftShift, 0)]
    public void TheSpecialWeaponKeySpendsItsCharges(AircraftType type, int charges, KeyCode key, int left)
    {
        using PlayerControlBed bed = Flying(type);
        // The rows show three ways of spending: Type_A gives up one of its charges, Type_B all 12
        // at once, and Type_C keeps its charge because its shield is not set off by the key. With
        // 0 charges the key leaves the count at 0.
        bed.player.SP = charges;
        PressWeaponKey(bed, key);
        Assert.Equal(left, bed.player.SP);
    }

    [Fact]
    public void TheSecondaryButtonUsesTheSpecialWeaponOnlyDuringPlay()
    {
        using var bed = new PlayerControlBed(play: false);
        bed.host.RunUntil(() => bed.manager.state == GameManager.State.StageTitle);
        // The aircraft is switched on by hand during the stage title, so that it is there to react
        // to the button and the unchanged 3 charges show that the game's state holds the weapon
        // back. It is switched off again before play starts.
        bed.player.entity.SetActive(true);
        bed.host.input.SetMouseButton(1, true);
        bed.Tick();
        bed.host.input.SetMouseButton(1, false);
        bed.Tick();
        Assert.Equal(3, bed.player.SP);
        bed.player.entity.SetActive(false);

        bed.run.StartPlaying();
        // Held down, it is used once.
        bed.host.input.SetMouseButton(1, true);
        bed.Tick(3);
        bed.host.input.SetMouseButton(1, false);
        Assert.Equal(2, bed.player.SP);
    }

    /// <summary>
    /// The fan is 5 degrees times the number of lasers, not times the gaps between them: 12 lasers
    /// spread over 60 degrees, and a single one still gets 5.
    /// </summary>
    [Theory]
    [InlineData(12, 12, 60f)]
    [InlineData(1, 1, 5f)]
    [InlineData(5, 5, 25f)]
    public void HomingLasersFireEveryChargeAtOnceFannedFiveDegreesALaser(int charges, int lasers, float spread)
    {
        using PlayerControlBed bed = Flying(AircraftType.Type_B);
        Enemy(bed, new Vector2(0f, 6f));
        bed.player.SP = charges;
        PressWeaponKey(bed);
        Shooter mount = bed.mounts.homingLaserShooter!;
        // The weapon writes the number of charges into the mount's own shot settings before it
        // fires, so the settings left on the mount tell how many lasers were asked for; the next
        // check counts those that flew.
        Assert.Equal((lasers, spread, 0), (mount.numOfShots, mount.spreadAngle, bed.player.SP));
        Assert.Equal(lasers, CombatBed.Fired(mount).Count);
    }

    /// <summary>
    /// The bomb makes its first pass in the frame of the key press and its second in the next
    /// frame. Enemies hit in the first are remembered for the second, while bullets are cleared
    /// again in both.
    /// </summary>
    [Fact]
    public void ABombHitsEachEnemyInViewOnceAcrossItsTwoPassesAndClearsTheEnemyBulletsInBoth()
    {
        using PlayerControlBed bed = Flying();
        Aircraft near = Enemy(bed, new Vector2(-4f, 8f));
        Aircraft twoColliders = Enemy(bed, new Vector2(4f, 2f), colliders: 2);
        Aircraft outside = Enemy(bed, new Vector2(0f, 30f));
        Bullet enemyShot = StillBullet(bed, new Vector2(2f, 0f));
        Bullet ownShot = StillBullet(bed, new Vector2(-2f, 0f), TagNames.Enemy);
        bed.Tick();
        // Counted after the settling tick, so that a sound from before the bomb cannot pass for
        // the bomb's own.
        int sounds = bed.manager.audioManager.audioSource_SE.oneShotCount;

        PressWeaponKey(bed);
        // One hit costs 10. The enemy with two circles also loses just 10, so the bomb counts
        // bodies, not colliders, and the enemy at y 30 is out of view and untouched.
        Assert.Equal((990f, 990f, 1000f), (near.HP, twoColliders.HP, outside.HP));
        Assert.True(Gone(enemyShot));
        // A bullet aimed at enemies survives the bomb that clears the one aimed at the player.
        Assert.False(Gone(ownShot));
        Assert.Equal("bomb", bed.manager.audioManager.audioSource_SE.lastOneShot!.name);
        Assert.True(bed.manager.audioManager.audioSource_SE.oneShotCount > sounds);
        // The effect hangs on the camera, not on the aircraft. Single also fails if there are two
        // of them.
        Entity effect = bed.camera.entity.Children.ToList().Single(c => c.name == "bomb effect");

        // Before the second pass: a new bullet and an enemy moving into the view are caught, the enemy hit before is not hit again.
        Bullet late = StillBullet(bed, new Vector2(-6f, -4f));
        outside.entity.position = new Vector3(0f, 10f, 0f);
        bed.Tick();
        Assert.Equal((990f, 990f, 990f), (near.HP, twoColliders.HP, outside.HP));
        Assert.True(Gone(late));
        // Three more frames without a further loss show that there is no third pass.
        bed.Tick(3);
        Assert.Equal((990f, 990f, 990f), (near.HP, twoColliders.HP, outside.HP));
        bed.host.RunSeconds(SpecialEffectLifetime);
        Assert.True(effect.IsDestroyed || !effect.activeInHierarchy);
    }

    [Fact]
    public void TwoBombsOnConsecutiveFramesHitEveryEnemyTwice()
    {
        using PlayerControlBed bed = Flying();
        Aircraft enemy = Enemy(bed, new Vector2(3f, 5f));
        // The second bomb goes off in the frame of the first one's second pass. Each must keep its
        // own record of enemies hit: with a shared one the enemy would lose 10 instead of 20.
        // Using the other Shift key gives a fresh press without a frame in between.
        PressWeaponKey(bed, KeyCode.LeftShift);
        PressWeaponKey(bed, KeyCode.RightShift);
        bed.Tick(3);
        Assert.Equal((980f, 1), (enemy.HP, bed.player.SP));
    }

    [Fact]
    public void TheBladeStrikesEverythingInReachThreeTimesSpinningOnceBetweenStrikes()
    {
        using PlayerControlBed bed = Flying(AircraftType.Type_D);
        // The circles have radius 0.5, so this enemy's near edge is 7.3 away and the far one's
        // 8.7: the blade's reach must lie between the two.
        Aircraft close = Enemy(bed, Aircraft + new Vector2(7.8f, 0f));
        Aircraft doubled = Enemy(bed, Aircraft + new Vector2(-4f, 4f), colliders: 2);
        Aircraft far = Enemy(bed, Aircraft + new Vector2(0f, 9.2f));
        Bullet enemyShot = StillBullet(bed, Aircraft + new Vector2(0f, 5f));
        Entity blade = bed.player.bladeObject!;
        bed.Tick();

        PressWeaponKey(bed);
        Assert.True(blade.activeSelf);
        Assert.True(Gone(enemyShot));
        // Unlike the bomb, the blade hits per collider, so the enemy with two circles loses 20
        // where the other loses 10.
        Assert.Equal((990f, 980f), (close.HP, doubled.HP));
        // Half way through the first spin the blade has turned half round, clockwise from 360.
        bed.Tick(7);
        Assert.InRange(blade.rotation, 170f, 200f);
        bed.Tick(10);
        Assert.Equal((980f, 960f), (close.HP, doubled.HP));
        bed.Tick(20);
        // The last strike is weaker: 10, 10 and then 5 take the single circle to 975 and the
        // double one to 950. The blade is put away after it, and the 30 frames that follow must
        // bring no fourth strike.
        Assert.Equal((975f, 950f, 1000f), (close.HP, doubled.HP, far.HP));
        Assert.False(blade.activeSelf);
        bed.Tick(30);
        Assert.Equal(975f, close.HP);
    }

    [Fact]
    public void AShieldedAircraftTurnsTheFirstBulletIntoABombAndIsThenUntouchableForAMoment()
    {
        using PlayerControlBed bed = Flying(AircraftType.Type_C);
        // With 10 hit points and a shot of 5 damage, a shot that got through the shield would show
        // as 5 left.
        bed.body.maxHP = bed.body.HP = 10f;
        Aircraft enemy = Enemy(bed, new Vector2(5f, 8f));
        bed.Tick();
        Assert.True(bed.player.shieldObject!.activeSelf);
        // Two separate states are at work: while the shield stands the body is invisible to
        // bullets, and once it breaks the body is invisible altogether for ShieldBreakStealth
        // seconds.
        Assert.True(bed.body.IsInvisibleToBullet);

        Shooter gun = CombatBedMount(bed, new Vector2(0f, -4f), 180f);
        gun.Fire();
        Assert.True(bed.host.RunUntil(() => bed.player.SP == 0, 60));
        // The bullet cost the shield's charge and no hit points, and the enemy's loss of 10 is the
        // bomb that the break set off.
        Assert.Equal((10f, 990f), (bed.body.HP, enemy.HP));
        Assert.True(bed.body.IsInvisible);
        bed.Tick();
        Assert.False(bed.player.shieldObject!.activeSelf);
        Assert.False(bed.body.IsInvisibleToBullet);
        bed.host.RunSeconds(ShieldBreakStealth + 0.05f);
        Assert.False(bed.body.IsInvisible);

        // The shield comes back with a full gauge.
        bed.player.SPGauge = 180f;
        bed.Tick(2);
        Assert.True(bed.player.shieldObject!.activeSelf);
    }

    /// <summary>An enemy gun firing fast single bullets down at the aircraft.</summary>
    private static Shooter CombatBedMount(PlayerControlBed bed, Vector2 at, float rotation)
    {
        Entity e = bed.scene.CreateEntity("enemy gun");
        e.position = at;
        // At rotation 0 a gun points up, so 180 turns it down towards the aircraft.
        e.rotation = rotation;
        Shooter s = e.AddComponent<Shooter>();
        s.bulletPrefab = CombatBed.BulletTemplate("enemy shot");
        s.targetTag = TagNames.Player;
        s.shotPower = 30f;
        s.damage = 5f;
        return s;
    }

    [Fact]
    public void ABulletOnAnAircraftWithoutAShieldLeavesItsChargesAlone()
    {
        using PlayerControlBed bed = Flying(AircraftType.Type_A);
        // The counterpart to the shield test: the same gun at the same distance takes 5 of the 10
        // hit points, and the 3 charges stay.
        bed.body.maxHP = bed.body.HP = 10f;
        CombatBedMount(bed, new Vector2(0f, -4f), 180f).Fire();
        bed.Tick(30);
        Assert.Equal((3, 5f), (bed.player.SP, bed.body.HP));
        Assert.False(bed.player.shieldObject!.activeSelf);
    }

    [Fact]
    public void ASentryGunStandsWhereItWasPutForEightSecondsAndASecondOneReplacesIt()
    {
        using PlayerControlBed bed = Flying(AircraftType.Type_6);
        PressWeaponKey(bed);
        Option first = bed.player.sentryGuns[0].Value!;
        // Without a parent the gun does not move along with the aircraft.
        Assert.Null(first.entity.parent);
        Assert.Equal(Aircraft, (Vector2)first.entity.position);
        Assert.Equal("revive", bed.manager.audioManager.audioSource_SE.lastOneShot!.name);
        Assert.Contains(bed.camera.entity.Children.ToList(), c => c.name == "deployment effect");

        // The aircraft moves on; the gun stays.
        bed.player.entity.position = new Vector3(3f, -8f, 0f);
        // The gun ends in two stages: it is switched off at SentryGunLifetime, checked 0.1 s to
        // either side, and its entity is destroyed at the later SentryGunEntityLifetime.
        bed.host.RunSeconds(SentryGunLifetime - 0.1f);
        Assert.True(first.entity.activeSelf);
        bed.host.RunSeconds(0.2f);
        Assert.False(first.entity.activeSelf);
        bed.host.RunSeconds(SentryGunEntityLifetime - SentryGunLifetime);
        Assert.True(first.entity.IsDestroyed);

        bed.player.SP = 1;
        PressWeaponKey(bed);
        Option second = bed.player.sentryGuns[0].Value!;
        bed.player.SP = 1;
        bed.Tick(60);
        PressWeaponKey(bed);
        Option third = Assert.Single(bed.player.sentryGuns).Value!;
        Assert.NotSame(second, third);
        // A replaced gun is switched off at once, but its Option is destroyed only
        // ReplacedSentryGunLifetime later, so in between it is inactive and not yet destroyed.
        Assert.False(second.entity.activeSelf);
        Assert.False(second.IsDestroyed);
        bed.host.RunSeconds(ReplacedSentryGunLifetime + 0.05f);
        Assert.True(second.IsDestroyed);
        Assert.True(third.entity.activeSelf);
    }

    [Fact]
    public void ASentryGunTakenAwayEarlyComesBackAsANewOneAtALaterDeployment()
    {
        using PlayerControlBed bed = Flying(AircraftType.Type_6);
        PressWeaponKey(bed);
        Option replaced = bed.player.sentryGuns[0].Value!;
        bed.host.RunSeconds(1f);
        bed.player.SP = 1;
        PressWeaponKey(bed);
        // Its Option went half a second later; its entity goes at its own time, while the one that replaced it stands.
        bed.host.RunSeconds(SentryGunEntityLifetime - 1f + 0.1f);
        Assert.True(replaced.IsDestroyed);
        Assert.True(replaced.entity.IsDestroyed);

        bed.player.entity.position = new Vector3(4f, -9f, 0f);
        bed.player.SP = 1;
        PressWeaponKey(bed);
        Option again = bed.player.sentryGuns[0].Value!;
        // The deployment brings back the very Option object that was destroyed before, so a
        // reference kept from the first gun now means the new one.
        Assert.Same(replaced, again);
        // The Option and its entity were destroyed at different times, so this checks that the two
        // belong together again.
        Assert.Same(again, again.entity.GetComponent<Option>());
        Assert.True(again.entity.activeSelf);
        Assert.Equal(new Vector2(4f, -9f), (Vector2)again.entity.position);
        // It turns to an enemy as the first one did.
        Enemy(bed, new Vector2(8f, -5f));
        bed.Tick(2);
        Vector2 up = again.entity.up;
        // From (4, -9) the enemy at (8, -5) lies 4 right and 4 up, which is 45 degrees, so both
        // parts of the unit direction are 0.707.
        Assert.Equal((0.707f, 0.707f), (MathF.Round(up.x, 3), MathF.Round(up.y, 3)));
        bed.host.RunSeconds(SentryGunLifetime + 0.1f);
        Assert.False(again.entity.activeSelf);
    }

    [Fact]
    public void TheLockOnAimsAtTheNearestEnemyInTheConeAheadAndOtherwiseStraightUp()
    {
        using PlayerControlBed bed = Flying();
        bed.player.GetItem(ItemID.LockOn);
        Shooter forward = bed.mounts.forwardShooter!;
        Entity mark = bed.player.aimingObject!;
        // 50 degrees off the nose, however near, is never aimed at.
        Enemy(bed, Aircraft + 3f * new Vector2(-MathF.Sin(50f * MathF.PI / 180f), MathF.Cos(50f * MathF.PI / 180f)));
        bed.Tick();
        Assert.False(mark.activeSelf);
        Assert.Equal(0f, forward.entity.rotation);

        Aircraft far = Enemy(bed, Aircraft + new Vector2(0f, 20f));
        // This enemy is 10 away and about 37 degrees off the nose, the other 20 away and dead
        // ahead: distance decides, not angle, as long as the enemy is inside the cone.
        Aircraft near = Enemy(bed, Aircraft + new Vector2(6f, 8f));
        bed.Tick();
        Assert.True(mark.activeSelf);
        Assert.Equal(near.entity.position, mark.position);
        Vector2 toNear = (Vector2)near.entity.position - (Vector2)forward.entity.position;
        Assert.Equal(MathAssistant.AngleWithSign(Vector2.up, toNear), forward.entity.rotation, 3);

        bed.scene.Destroy(near.entity);
        bed.scene.Destroy(far.entity);
        // The enemy at 50 degrees is still there and is now the nearest, yet the mark goes out and
        // the gun turns straight up again.
        bed.Tick(2);
        Assert.False(mark.activeSelf);
        Assert.Equal(0f, forward.entity.rotation);
    }

    [Fact]
    public void TheDamageFieldShootsAtTheFirstEnemiesInItsReachOneMountEach()
    {
        using PlayerControlBed bed = Flying();
        Entity field = bed.player.damageFieldObject!;
        bed.Tick();
        Assert.False(field.activeSelf);

        bed.player.GetItem(ItemID.DamageField); // reach 5
        // The five stand 2 ahead at x from -4 to 4, so the outermost are about 4.5 away and inside
        // the reach of 5. The sixth, 7 ahead, stays outside even with its radius taken off.
        var inReach = Enumerable.Range(0, 5).Select(i => Enemy(bed, Aircraft + new Vector2(-4f + 2f * i, 2f))).ToList();
        Enemy(bed, Aircraft + new Vector2(0f, 7f));
        bed.Tick();

        Assert.True(field.activeSelf);
        Assert.Equal(Aircraft, (Vector2)field.position);
        Shooter[] mounts = bed.mounts.damageFieldShooters;
        Assert.All(mounts, m => Assert.Single(CombatBed.Fired(m)));
        // Each mount turned to a different enemy in reach.
        var aimedAt = mounts.Select(m => inReach.FindIndex(e =>
            MathF.Abs(MathAssistant.AngleWithSign(m.entity.up, (Vector2)e.entity.position - (Vector2)bed.mounts.forwardShooter!.entity.position)) < 0.01f)).ToList();
        // An index of -1 would mean a mount that faces none of the five; three distinct indices
        // mean that the mounts did not share a target.
        Assert.DoesNotContain(-1, aimedAt);
        Assert.Equal(3, aimedAt.Distinct().Count());
    }

    [Fact]
    public void TheBarrierStandsInFrontOfTheNoseWhileTheStatusHasOne()
    {
        using PlayerControlBed bed = Flying();
        Entity barrier = bed.player.barrierObject!;
        bed.Tick();
        Assert.False(barrier.activeSelf);
        bed.player.GetItem(ItemID.Barrier);
        // The aircraft moves before the tick, so the barrier has to take up its place 1.15 above
        // the new position within that same frame.
        bed.player.entity.position = new Vector3(2f, -6f, 0f);
        bed.Tick();
        Assert.True(barrier.activeSelf);
        Assert.Equal(new Vector2(2f, -6f + 1.15f), (Vector2)barrier.position);
        Assert.Equal(3, barrier.GetRequiredComponent<Tandrel.Combat.Barrier>().HP);
    }
}
