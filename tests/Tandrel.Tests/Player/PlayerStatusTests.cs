/*
 * Checks how picked-up items change the player's Status record and how that record is turned into
 * settings for the shooters, called mounts here. Items go in through GetItem, which updates the
 * record and then writes it to the mounts; a test that assigns to the record directly has to call
 * SetStatus before the mounts show it. The record keeps raw sums, even below zero, while limits
 * are applied only to what the mounts receive. Each test case builds its own PlayerControlBed, so
 * no pickups carry over. Expected values are mostly compared as text, with floats rounded to four
 * places.
 */
using System.Globalization;
using System.Reflection;
using Tandrel.Combat;
using Tandrel.Player;
using static Tandrel.Player.PlayerController;
using ItemID = Tandrel.Player.Item.ItemID;

namespace Tandrel.Tests.Player;

public class PlayerStatusTests
{
    /// <summary>
    /// GetFields returns public fields only, so a property or private field added to Status would
    /// not be noticed by Changes. The expected strings also rely on the order of this array:
    /// bulletType has to come before damage, and damage before shotDelay.
    /// </summary>
    private static readonly FieldInfo[] StatusFields = typeof(Status).GetFields();

    /// <summary>The fields of <paramref name="s"/> that differ from a fresh status, as "name=value" in declaration order.</summary>
    private static string Changes(Status s)
    {
        var fresh = new Status();
        var changed = new List<string>();
        foreach (FieldInfo f in StatusFields)
        {
            object now = f.GetValue(s)!, before = f.GetValue(fresh)!;
            // The boxed values are compared exactly, before any rounding, so a float that is off
            // by a tiny amount is still listed, even if it prints the same as the fresh value.
            if (now.Equals(before)) continue;
            // The invariant culture keeps the decimal point on machines that write a comma, which
            // would break the match with the expected text.
            changed.Add(now is float x ? $"{f.Name}={Math.Round(x, 4).ToString(CultureInfo.InvariantCulture)}" : $"{f.Name}={now}");
        }
        return string.Join(" ", changed);
    }

    [Fact]
    public void TheFreshStatusWrittenToTheForwardMountFiresSingleNormalBullets()
    {
        using var bed = new PlayerControlBed();
        // No SetStatus call is needed here, because the bed hands over mounts that already carry
        // the fresh status.
        Shooter m = bed.mounts.forwardShooter!;

        Assert.Equal((1f, 0.08f, 1, 0f, 1, 0f, 1), (m.damage, m.cycle, m.burstTimes, m.burstCycle, m.numOfShots, m.spreadAngle, m.line));
        Assert.Equal(("normalBullet", 90f, 0f, 0, 30f, false, false), (PlayerControlBed.NameOf(m.bulletPrefab), m.shotPower, m.splashDamageRange, m.penetration, m.range, m.showLaser, m.chainReaction));
        Assert.Equal("Enemy", m.targetTag);
    }

    // Each non-option item on a fresh status: exactly these fields change (floats to four places).
    [Theory]
    [InlineData(ItemID.ThreeWayShot, "shotDelay=0.18 shotWay=3")]
    [InlineData(ItemID.Line, "shotLine=2")]
    [InlineData(ItemID.BigBullet, "bulletType=Big damage=1.75 shotDelay=0.155")]
    [InlineData(ItemID.GuidedBullet, "guided=True")]
    [InlineData(ItemID.SharpBullet, "bulletType=Sharp damage=1.5 shotDelay=0.13")]
    [InlineData(ItemID.SideShot, "sideShot=True")]
    [InlineData(ItemID.BackShot, "backShot=True")]
    [InlineData(ItemID.FourWayShot, "shotDelay=0.23 shotWay=4")]
    [InlineData(ItemID.RapidFire, "shotDelay=0.03")]
    [InlineData(ItemID.Beam, "bulletType=Laser damage=0.667 shotDelay=0.48")]
    [InlineData(ItemID.Missile, "bulletType=Missile damage=5 shotDelay=0.48")]
    [InlineData(ItemID.MachineGun, "bulletType=Small damage=0.334 shotDelay=0.0134 shotLine=2")]
    [InlineData(ItemID.LockOn, "shotDelay=0.07 lockOn=True")]
    [InlineData(ItemID.WideShot, "bulletType=Wide")]
    [InlineData(ItemID.DamageField, "damageFieldRange=0.2")]
    [InlineData(ItemID.Railgun, "bulletType=Railgun damage=5 shotDelay=0.48")]
    [InlineData(ItemID.Lightning, "bulletType=Lightning damage=0.667 shotDelay=0.23")]
    [InlineData(ItemID.DamageUp, "damage=1.2")]
    [InlineData(ItemID.Fire, "bulletType=Fire damage=2.5 shotDelay=-0.02")]
    [InlineData(ItemID.ThreeRoundBurst, "shotDelay=0.12 burstTimes=3")]
    [InlineData(ItemID.Wave, "bulletType=Wave damage=0.7 shotDelay=0.07")]
    [InlineData(ItemID.ChainReaction_4way, "chainReactionShots=4")]
    [InlineData(ItemID.ChainReaction_Side, "chainReactionShots=2")]
    [InlineData(ItemID.VariableShot, "shotDelay=0.09 shotWay=2 variableShot=True")]
    [InlineData(ItemID.Barrier, "barrier=3")]
    [InlineData(ItemID.TwoRoundBurst, "shotDelay=0.11 burstTimes=2")]
    [InlineData(ItemID.ThornyBullet, "bulletType=Thorny damage=1.2 shotDelay=0.07")]
    [InlineData(ItemID.Bubble, "bulletType=Bubble damage=0.667 shotDelay=0.03 guided=True")]
    public void EachPowerUpChangesItsOwnFieldsOfAFreshStatus(ItemID item, string changes)
    {
        // The fresh record has damage 1 and shotDelay 0.08, and the items add to these. BigBullet
        // adds 0.75 and 0.075, giving 1.75 and 0.155; Fire takes 0.1 off the delay, giving -0.02,
        // which the record keeps as it is.
        using var bed = new PlayerControlBed();
        bed.player.GetItem(item);
        // The whole list of changes is compared, so an item that touches one field too many fails
        // just as one that misses a field does.
        Assert.Equal(changes, Changes(bed.status));
        Assert.Empty(bed.player.options);
        Assert.Empty(bed.player.parallelOptions);
    }

    [Theory]
    [InlineData(ItemID.Option_Normal, "normalShotOption")]
    [InlineData(ItemID.Option_AutoTurret, "autoTurretOption")]
    [InlineData(ItemID.Option_Laser, "laserOption")]
    [InlineData(ItemID.Option_RapidShot, "rapidShotOption")]
    [InlineData(ItemID.Option_Missile, "missileOption")]
    [InlineData(ItemID.Option_TwoWayShot, "twoWayShotOption")]
    [InlineData(ItemID.Option_SharpShot, "sharpShotOption")]
    [InlineData(ItemID.Option_GuidedBullet, "guidedBulletOption")]
    [InlineData(ItemID.Option_FourWayShot, "fourWayShotOption")]
    [InlineData(ItemID.Option_BackShot, "backShotOption")]
    [InlineData(ItemID.Option_Parallel, "parallelOption")]
    [InlineData(ItemID.Option_Clone, "cloneOption")]
    public void EachOptionItemMakesItsOwnOptionAndLeavesTheStatusAlone(ItemID item, string template)
    {
        using var bed = new PlayerControlBed();
        bed.player.GetItem(item);
        // The two lists are joined because an option may land in either; Single then demands
        // exactly one option in total, and its entity's name tells which template it was made
        // from.
        Option made = Assert.Single(bed.player.options.Concat(bed.player.parallelOptions));
        Assert.Equal(template, made.entity.name);
        Assert.Equal("", Changes(bed.status));
    }

    // A sequence of items, and one field of the status after each.
    [Theory]
    [InlineData("shotWay", "3 6", ItemID.ThreeWayShot, ItemID.ThreeWayShot)]
    [InlineData("shotDelay", "0.18 0.28", ItemID.ThreeWayShot, ItemID.ThreeWayShot)]
    [InlineData("shotWay", "3 7", ItemID.ThreeWayShot, ItemID.FourWayShot)]
    [InlineData("shotWay", "3 5", ItemID.ThreeWayShot, ItemID.VariableShot)]
    [InlineData("burstTimes", "2 5 8", ItemID.TwoRoundBurst, ItemID.ThreeRoundBurst, ItemID.ThreeRoundBurst)]
    [InlineData("burstTimes", "3 5", ItemID.ThreeRoundBurst, ItemID.TwoRoundBurst)]
    [InlineData("damageFieldRange", "0.2 0.3 0.4", ItemID.DamageField, ItemID.DamageField, ItemID.DamageField)]
    [InlineData("barrier", "3 6", ItemID.Barrier, ItemID.Barrier)]
    // A beam on a beam costs no damage and no delay.
    [InlineData("damage", "0.667 0.667 0.667", ItemID.Beam, ItemID.Beam, ItemID.Lightning)]
    [InlineData("shotDelay", "0.23 0.23", ItemID.Lightning, ItemID.Beam)]
    // A refused change still brings the item's numbers.
    [InlineData("bulletType", "Missile Missile", ItemID.Missile, ItemID.BigBullet)]
    [InlineData("damage", "5 5.75", ItemID.Missile, ItemID.BigBullet)]
    [InlineData("shotDelay", "0.48 0.555", ItemID.Missile, ItemID.BigBullet)]
    [InlineData("bulletType", "Laser Laser", ItemID.Beam, ItemID.Lightning)]
    [InlineData("bulletType", "Lightning Laser", ItemID.Lightning, ItemID.Beam)]
    // Penalties pile up below zero in the record.
    [InlineData("damage", "0.667 0.001 -0.332 -0.665", ItemID.Beam, ItemID.MachineGun, ItemID.Bubble, ItemID.Bubble)]
    public void ItemsPileUpOnTheStatus(string field, string afterEach, params ItemID[] items)
    {
        // The first pickup leaves the item's own count and later ones add theirs: ThreeWayShot
        // gives 3, and a FourWayShot after it gives 3 + 4 = 7. The damage field differs, starting
        // at 0.2 and growing by 0.1 each time.
        using var bed = new PlayerControlBed();
        // The name has to match a public field of Status exactly; otherwise this is null and the
        // first GetValue below throws.
        FieldInfo f = typeof(Status).GetField(field)!;
        var seen = new List<string>();
        foreach (ItemID item in items)
        {
            bed.player.GetItem(item);
            // The record is read after each item rather than once at the end, so a wrong step
            // cannot be hidden by a later one. Beam, MachineGun and Bubble, for example, run
            // 0.667, 0.667 - 0.666 = 0.001, then 0.001 - 0.333 = -0.332.
            object v = f.GetValue(bed.status)!;
            seen.Add(v is float x ? Math.Round(x, 4).ToString(CultureInfo.InvariantCulture) : v.ToString()!);
        }
        Assert.Equal(afterEach, string.Join(" ", seen));
    }

    // Which new types each current type lets in.
    [Theory]
    [InlineData(BulletType.Normal, "Normal Missile Laser Big Small Sharp Wide Railgun Lightning Fire Wave Thorny Bubble")]
    [InlineData(BulletType.Small, "Normal Missile Laser Big Small Sharp Wide Railgun Lightning Fire Wave Thorny Bubble")]
    [InlineData(BulletType.Big, "Missile Laser Big Sharp Wide Railgun Lightning Fire Wave Thorny Bubble")]
    [InlineData(BulletType.Wide, "Missile Laser Big Sharp Wide Railgun Lightning Fire Wave Thorny Bubble")]
    [InlineData(BulletType.Thorny, "Missile Laser Big Sharp Wide Railgun Lightning Fire Wave Thorny Bubble")]
    [InlineData(BulletType.Sharp, "Missile Laser Sharp Wide Railgun Lightning Fire Wave Thorny Bubble")]
    [InlineData(BulletType.Wave, "Missile Laser Sharp Wide Railgun Lightning Fire Wave Thorny Bubble")]
    [InlineData(BulletType.Bubble, "Missile Laser Sharp Wide Railgun Lightning Fire Wave Thorny Bubble")]
    [InlineData(BulletType.Missile, "Missile Laser Railgun Lightning Fire")]
    [InlineData(BulletType.Railgun, "Missile Laser Railgun Lightning Fire")]
    [InlineData(BulletType.Lightning, "Missile Laser Railgun Lightning Fire")]
    [InlineData(BulletType.Fire, "Missile Laser Railgun Lightning Fire")]
    [InlineData(BulletType.Laser, "Missile Laser Railgun Fire")]
    public void ABulletTypeIsReplacedOnlyByTheTypesItLetsIn(BulletType current, string accepted)
    {
        using var bed = new PlayerControlBed();
        var taken = new List<BulletType>();
        foreach (BulletType next in Enum.GetValues<BulletType>())
        {
            // The current type is put back before each try; otherwise the first accepted type
            // would become the starting point for the next.
            bed.status.bulletType = current;
            bed.player.SetBulletType(next);
            // A type tried on itself counts as taken whether or not anything was written, which is
            // why each row contains its own type. A refusal must leave the current type in place,
            // not switch to a third one.
            if (bed.status.bulletType == next) taken.Add(next);
            else Assert.Equal(current, bed.status.bulletType);
        }
        // Enum.GetValues returns the types in ascending order of value, so the accepted names in
        // each row have to follow that order too.
        Assert.Equal(accepted, string.Join(" ", taken));

        // A type beyond the list is let in from any of them.
        bed.status.bulletType = current;
        bed.player.SetBulletType((BulletType)13);
        Assert.Equal((BulletType)13, bed.status.bulletType);
    }

    [Fact]
    public void FromATypeBeyondTheListNothingIsWrittenAndTheMountsKeepTheirBullets()
    {
        using var bed = new PlayerControlBed();
        // Type 20 is assigned directly to the record, without going through SetBulletType.
        bed.status.bulletType = (BulletType)20;
        bed.player.SetBulletType(BulletType.Normal);
        bed.player.SetBulletType(BulletType.Missile);
        Assert.Equal((BulletType)20, bed.status.bulletType);

        bed.status.damage = 3f;
        bed.player.SetStatus();
        Shooter m = bed.mounts.forwardShooter!;
        // The damage of 3 arrives, while the prefab and shot power are still those of the Normal
        // bullet written earlier. An unlisted type therefore skips only the bullet settings, not
        // the whole write.
        Assert.Equal((3f, "normalBullet", 90f), (m.damage, PlayerControlBed.NameOf(m.bulletPrefab), m.shotPower));
    }

    /// <summary>
    /// Each string holds twelve values in the order the test below joins them, and is later split
    /// at the spaces, so no name may contain one. In the beam column, "keep" is the laser prefab
    /// seeded by the test, so it marks types that leave that field alone. A 7 in the range and
    /// guided columns likewise equals the seeded value.
    /// </summary>
    public static TheoryData<BulletType, string> BulletTypeSettings() => new()
    {
        // prefab shotPower splash penetration range guidedRange guidedSpeed guided showLaser beam burstTimes burstCycle
        { BulletType.Normal, "normalBullet 90 0 0 30 12.5 12.5 True False keep 2 0.025" },
        { BulletType.Missile, "missile 50 4 0 30 12.5 8 True False keep 2 0.025" },
        { BulletType.Laser, "laser 500 0 999 30 7 7 False True laserEffect 12 0.02" },
        { BulletType.Big, "bigBullet 50 0 0 30 12.5 8.5 True False keep 2 0.025" },
        { BulletType.Small, "smallBullet 90 0 0 7 12.5 12.5 True False keep 2 0.025" },
        { BulletType.Sharp, "sharpBullet 100 0 999 30 14 14 True False keep 2 0.025" },
        { BulletType.Wide, "wideBullet 85 0 0 30 12.5 12 True False keep 2 0.025" },
        { BulletType.Railgun, "railgunBullet 150 0 999 30 16 12 True False keep 2 0.025" },
        { BulletType.Lightning, "laser 500 0 0 30 7 7 False True lightningEffect 12 0.02" },
        { BulletType.Fire, "fire 35 0 999 0.75 7 7 False True fireEffect 7 0.0175" },
        { BulletType.Wave, "waveBullet 60 0 999 30 12.5 8 True False keep 2 0.025" },
        { BulletType.Thorny, "thornyBullet 90 0 0 30 12.5 12.5 True False keep 2 0.025" },
        { BulletType.Bubble, "bubble 50 0 0 30 17.5 10 True False keep 2 0.025" },
    };

    [Theory]
    [MemberData(nameof(BulletTypeSettings))]
    public void EachBulletTypeSetsItsBulletsOnEveryMountThatFollowsTheStatus(BulletType type, string expected)
    {
        using var bed = new PlayerControlBed();
        bed.player.GetItem(ItemID.Option_Normal); // takes the status
        // The option's shooter is at index 0 because the pickup above is the bed's first; without
        // that pickup this line would throw.
        Shooter[] followers = [bed.mounts.forwardShooter!, bed.mounts.backShooter!, bed.mounts.leftShooter!, bed.mounts.rightShooter!, bed.player.options[0].shooters[0]];
        var keep = new Template("keep");
        foreach (Shooter m in followers.Append(bed.mounts.chainReactionShooter!))
        {
            // Values a field marked "unchanged" must come out with.
            (m.range, m.guidedRange, m.guidedSpeed, m.laserPrefab) = (7f, 7f, 7f, keep);
        }
        bed.status.bulletType = type;
        bed.status.guided = true;
        // Two volleys make the burst columns tell: plain types keep the 2, Laser and Lightning add
        // 10 for 12, and Fire adds 5 for 7. A single volley would also leave the burst cycle at 0,
        // as on the fresh status.
        bed.status.burstTimes = 2;
        bed.player.SetStatus();

        foreach (Shooter m in followers)
        {
            // Guided is set on the record for all types, yet the three that show a laser come out
            // with False.
            string seen = string.Join(" ", PlayerControlBed.NameOf(m.bulletPrefab), F(m.shotPower), F(m.splashDamageRange), m.penetration,
                F(m.range), F(m.guidedRange), F(m.guidedSpeed), m.guided, m.showLaser, PlayerControlBed.NameOf(m.laserPrefab), m.burstTimes, F(m.burstCycle));
            Assert.Equal(expected, seen);
        }
        // The chain mount takes the bullet too, with its own single volley unless the type is a beam.
        string[] parts = expected.Split(' ');
        // Index 8 is the showLaser column and index 10 the burst count. A bool prints as "True",
        // so the comparison is with that exact spelling.
        bool beam = parts[8] == "True";
        Shooter chain = bed.mounts.chainReactionShooter!;
        Assert.Equal((parts[0], beam ? int.Parse(parts[10]) : 1), (PlayerControlBed.NameOf(chain.bulletPrefab), chain.burstTimes));
    }

    /// <summary>
    /// Rounds to four places so that float noise does not reach the text, in the same format as the
    /// expected strings.
    /// </summary>
    private static string F(float x) => Math.Round(x, 4).ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(BulletType.Normal, 10)]
    [InlineData(BulletType.Wave, 10)]
    [InlineData(BulletType.Laser, 22)]
    [InlineData(BulletType.Lightning, 22)]
    [InlineData(BulletType.Fire, 17)]
    public void PlainMountsFireAtMostTenVolleysButBeamsTakeTheRecordsCount(BulletType type, int volleys)
    {
        using var bed = new PlayerControlBed();
        bed.status.bulletType = type;
        // Twelve is above the limit of ten for plain mounts. The beams start from the full twelve
        // and add their own extra: 12 + 10 = 22 for Laser and Lightning, 12 + 5 = 17 for Fire.
        bed.status.burstTimes = 12;
        bed.player.SetStatus();
        Assert.Equal(volleys, bed.mounts.forwardShooter!.burstTimes);
        Assert.Equal(volleys, bed.mounts.backShooter!.burstTimes);
    }

    [Fact]
    public void PenaltiesBelowTheFloorStillDealAFloorOfDamageAndTheCycleHasAFloorToo()
    {
        using var bed = new PlayerControlBed();
        bed.status.damage = -0.5f;
        bed.status.shotDelay = -0.2f;
        bed.status.chainReactionShots = 2;
        bed.player.SetStatus();

        // The chain mount deals half damage but also ends at 0.15, not 0.075, so the floor is
        // applied after the halving.
        foreach (Shooter m in new[] { bed.mounts.forwardShooter!, bed.mounts.backShooter!, bed.mounts.chainReactionShooter! })
            Assert.Equal((0.15f, 0.025f), (m.damage, m.cycle));
        // The limits affect only the mounts. The record keeps its negative sum, so later damage
        // items have to make up for the penalties first.
        Assert.Equal(-0.5f, bed.status.damage);

        bed.status.damage = 500f;
        bed.status.shotDelay = 500f;
        bed.player.SetStatus();
        Assert.Equal((100f, 100f), (bed.mounts.forwardShooter!.damage, bed.mounts.forwardShooter!.cycle));
        // Half of 500 is 250, still above the ceiling, so the chain mount is cut to 100 as well
        // and not to half of it.
        Assert.Equal(100f, bed.mounts.chainReactionShooter!.damage);
    }

    [Theory]
    [InlineData(ItemID.ChainReaction_4way, 4, 135f)]
    [InlineData(ItemID.ChainReaction_Side, 2, 90f)]
    public void TheChainMountFiresHalfDamageBulletsEvenlyAllRound(ItemID item, int shots, float spread)
    {
        using var bed = new PlayerControlBed();
        // These three pickups give the forward mount values that the chain mount must not simply
        // copy: damage 1.2, three shots and two volleys.
        bed.player.GetItem(ItemID.DamageUp);
        bed.player.GetItem(ItemID.ThreeWayShot);
        bed.player.GetItem(ItemID.TwoRoundBurst);
        bed.player.GetItem(item);

        Shooter chain = bed.mounts.chainReactionShooter!;
        // Damage is 1.2 / 2 = 0.6, and the shots come from the chain item, not from ThreeWayShot.
        // Both spreads fit 180 - 180 / shots: 135 for four and 90 for two. The chain mount has
        // chainReaction off, so its own bullets start no further chain.
        Assert.Equal((0.6f, shots, spread, 1, 1, false, true), (chain.damage, chain.numOfShots, chain.spreadAngle, chain.line, chain.burstTimes, chain.chainReaction, chain.nagoyaAttack));
        Shooter forward = bed.mounts.forwardShooter!;
        Assert.True(forward.chainReaction);
        Assert.Same(chain, forward.chainReactionShooter);
        Assert.Equal((3, 12.25f, 2), (forward.numOfShots, forward.spreadAngle, forward.burstTimes));
    }

    [Fact]
    public void BeamsCarryNoChainUntilTheTypeTurnsToOneThatDoes()
    {
        using var bed = new PlayerControlBed();
        // Fire has to come first, so that the chain item is picked up while the type is one that
        // carries no chain.
        bed.player.GetItem(ItemID.Fire);
        bed.player.GetItem(ItemID.ChainReaction_4way);
        Assert.False(bed.mounts.forwardShooter!.chainReaction);
        Assert.False(bed.mounts.backShooter!.chainReaction);

        // Missile is a type that Fire lets in. No second chain item is needed, because the first
        // stayed in the record and takes effect with this write.
        bed.player.GetItem(ItemID.Missile);
        Assert.True(bed.mounts.forwardShooter!.chainReaction);
        Assert.True(bed.mounts.backShooter!.chainReaction);
    }

    [Fact]
    public void OnlyOptionsThatTakeThePlayersStatusFollowIt()
    {
        using var bed = new PlayerControlBed();
        bed.player.GetItem(ItemID.Option_Missile); // keeps its own
        bed.player.GetItem(ItemID.Option_Clone); // takes the status, at the write that ends its own pickup
        // Options are listed in the order of pickup, so index 0 is the missile option and index 1
        // the clone.
        Shooter own = bed.player.options[0].shooters[0];
        Shooter clone = bed.player.options[1].shooters[0];
        Assert.Equal((1f, 0.08f), (clone.damage, clone.cycle));

        // Changes damage, prefab and splash range together, so the clone shows the new status in
        // full while the missile option must keep its damage of 7 and cycle of 0.3.
        bed.player.GetItem(ItemID.Missile);
        Assert.Equal((5f, "missile", 4f), (clone.damage, PlayerControlBed.NameOf(clone.bulletPrefab), clone.splashDamageRange));
        Assert.Equal((7f, 0.3f, "missileOption bullet"), (own.damage, own.cycle, PlayerControlBed.NameOf(own.bulletPrefab)));
        // Mounts the status never writes.
        Assert.Equal("editor bullet", PlayerControlBed.NameOf(bed.mounts.homingLaserShooter!.bulletPrefab));
        Assert.All(bed.mounts.damageFieldShooters, m => Assert.Equal("editor bullet", PlayerControlBed.NameOf(m.bulletPrefab)));
        Assert.All(bed.mounts.bulletHellShooters, m => Assert.Equal(0f, m.damage));
    }

    [Fact]
    public void TheBarrierIsResizedAndRefilledOnlyWhenItsSizeChanges()
    {
        using var bed = new PlayerControlBed();
        Tandrel.Combat.Barrier barrier = bed.player.barrierObject!.GetRequiredComponent<Tandrel.Combat.Barrier>();
        Assert.Equal(0, barrier.maxHP);

        bed.player.GetItem(ItemID.Barrier);
        Assert.Equal((3, 3), (barrier.maxHP, barrier.HP));
        // Lowered by hand so that a refill would show; at a full 3 it could not be told from no
        // refill.
        barrier.HP = 1;
        // DamageUp also writes the status, but with the barrier size still at 3, so the lost
        // points must stay lost.
        bed.player.GetItem(ItemID.DamageUp);
        Assert.Equal(1, barrier.HP);
        bed.player.GetItem(ItemID.Barrier);
        Assert.Equal((6, 6), (barrier.maxHP, barrier.HP));
    }

    [Fact]
    public void TheDamageFieldsCircleTakesTheRangeOnceThereIsAField()
    {
        using var bed = new PlayerControlBed();
        SpriteRenderer circle = bed.player.damageFieldObject!.GetRequiredComponent<SpriteRenderer>();
        // The starting radius is read from the renderer instead of being written out here, so the
        // test holds whatever value the object comes with.
        float shipped = circle.GetFloat(DamageFieldRadiusProperty);
        bed.player.SetStatus();
        Assert.Equal(shipped, circle.GetFloat(DamageFieldRadiusProperty));

        bed.player.GetItem(ItemID.DamageField);
        Assert.Equal(0.2f, circle.GetFloat(DamageFieldRadiusProperty));
        bed.player.GetItem(ItemID.DamageField);
        // This value is the result of a float addition, 0.2 + 0.1, so it is compared to five
        // places instead of exactly.
        Assert.Equal(0.3f, circle.GetFloat(DamageFieldRadiusProperty), 5);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(40)]
    [InlineData(1000)]
    public void AnUnknownItemChangesNothingButTheMountsAreStillWritten(int id)
    {
        using var bed = new PlayerControlBed();
        Shooter m = bed.mounts.forwardShooter!;
        // Neither 42 nor 9 matches the fresh status, so finding 1 and 1 afterwards proves that
        // GetItem wrote the mounts even though no item was recognised.
        m.damage = 42f;
        m.numOfShots = 9;

        bed.player.GetItem((ItemID)id);

        Assert.Equal("", Changes(bed.status));
        Assert.Equal((1f, 1), (m.damage, m.numOfShots));
        Assert.Empty(bed.player.options);
    }
}
