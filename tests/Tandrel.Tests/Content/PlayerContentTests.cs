using System.Reflection;
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Content;

/// <summary>
/// The shipped aircraft, its options and its effects as the main scene makes them: everything the controller and
/// the options reach for is there, in the aircraft's own tree, and each option is the kind its item promises.
/// </summary>
public sealed class PlayerContentTests : IDisposable
{
    /// <summary>The controller and the options destroy the effects they spawn this long after spawning them.</summary>
    private const float EffectLifetime = 3f;

    private static readonly Type[] Records =
    [
        typeof(PlayerController.Shooters), typeof(PlayerController.BulletPrefabs), typeof(PlayerController.OptionPrefabs),
        typeof(PlayerController.LineEffects), typeof(PlayerController.AircraftSprites),
    ];

    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    private PlayerController player => run.player;

    [Fact]
    public void EveryFieldTheControllerReachesForIsSetAndInTheAircraftsOwnTree()
    {
        var unset = new List<string>();
        var outside = new List<string>();
        CheckFields(player, "PlayerController", unset, outside);
        Assert.True(unset.Count == 0, "unset: " + string.Join(", ", unset));
        Assert.True(outside.Count == 0, "not in the aircraft's tree: " + string.Join(", ", outside));

        // One field naming what another names is a slip of the pen: each bullet kind, option, picture and mount is its own.
        PlayerController.Shooters s = player.shooters;
        Shooter[] mounts = new[] { s.forwardShooter!, s.backShooter!, s.leftShooter!, s.rightShooter!, s.chainReactionShooter!, s.homingLaserShooter! }
            .Concat(s.bulletHellShooters).Concat(s.damageFieldShooters).ToArray();
        AssertDistinct("mounts", mounts);
        AssertDistinct<Template>(player.bulletPrefabs);
        AssertDistinct<Template>(player.optionPrefabs);
        AssertDistinct<Sprite>(player.aircraftSprites);

        // The status writes the damage field's size into this float of the circle's picture.
        Assert.True(player.damageFieldObject!.GetRequiredComponent<SpriteRenderer>().HasFloat("_Radius"));
    }

    [Fact]
    public void TheMountsPointWhereTheirShotsShouldGoAndTheOnesTheStatusLeavesAloneHaveTheirOwnBullets()
    {
        PlayerController.Shooters s = player.shooters;
        // The fans the status and the special weapon set are spread evenly either side of each mount's direction.
        foreach (Shooter fan in new[] { s.forwardShooter!, s.backShooter!, s.leftShooter!, s.rightShooter!, s.chainReactionShooter!, s.homingLaserShooter! })
            Assert.True(fan.spreadType == Shooter.SpreadType.Regular, $"{fan.entity.name} spreads {fan.spreadType}");

        Vector2 forward = s.forwardShooter!.entity.up, back = s.backShooter!.entity.up;
        Vector2 left = s.leftShooter!.entity.up, right = s.rightShooter!.entity.up;
        Assert.True(forward.y > 0.99f, $"the forward mount points {forward}");
        Assert.True(back.y < -0.99f, $"the back mount points {back}");
        Assert.True(left.x < 0f && left.y > 0.7f, $"the left mount points {left}");
        Assert.True(right.x > 0f && right.y > 0.7f, $"the right mount points {right}");

        Assert.Equal(Bullet.BulletType.HomingLaser, s.homingLaserShooter!.bulletType);
        foreach (Shooter own in s.bulletHellShooters.Append(s.homingLaserShooter))
            AssertFires(own, own.entity.name);
        foreach (Shooter bolt in s.damageFieldShooters)
        {
            AssertFires(bolt, bolt.entity.name);
            // The field hurts what lies within 25 times its size, up to 10 units with three items: the bolt must get there.
            Assert.True(bolt.shotPower * bolt.range >= 10f, $"{bolt.entity.name} reaches {bolt.shotPower * bolt.range} units");
        }
    }

    public static TheoryData<string, Option.OptionType, bool> OptionKinds => new()
    {
        { nameof(PlayerController.OptionPrefabs.normalShotOption), Option.OptionType.ShotWithPlayer, false },
        { nameof(PlayerController.OptionPrefabs.autoTurretOption), Option.OptionType.SentryGun_Mobile, false },
        { nameof(PlayerController.OptionPrefabs.laserOption), Option.OptionType.ShotWithPlayer, false },
        { nameof(PlayerController.OptionPrefabs.rapidShotOption), Option.OptionType.ShotWithPlayer, false },
        { nameof(PlayerController.OptionPrefabs.missileOption), Option.OptionType.ShotWithPlayer, false },
        { nameof(PlayerController.OptionPrefabs.twoWayShotOption), Option.OptionType.ShotWithPlayer, false },
        { nameof(PlayerController.OptionPrefabs.sharpShotOption), Option.OptionType.ShotWithPlayer, false },
        { nameof(PlayerController.OptionPrefabs.guidedBulletOption), Option.OptionType.ShotWithPlayer, false },
        { nameof(PlayerController.OptionPrefabs.fourWayShotOption), Option.OptionType.ShotWithPlayer, false },
        { nameof(PlayerController.OptionPrefabs.backShotOption), Option.OptionType.ShotWithPlayer, false },
        { nameof(PlayerController.OptionPrefabs.parallelOption), Option.OptionType.MoveInParallel, true },
        { nameof(PlayerController.OptionPrefabs.cloneOption), Option.OptionType.ShotWithPlayer, true },
        { nameof(PlayerController.OptionPrefabs.sentryGunPrefab), Option.OptionType.SentryGun_Static, false },
    };

    [Theory]
    [MemberData(nameof(OptionKinds))]
    public void EachOptionIsTheKindItsItemPromisesAndTouchesNothing(string field, Option.OptionType kind, bool takesStatus)
    {
        var template = (Template)typeof(PlayerController.OptionPrefabs).GetField(field)!.GetValue(player.optionPrefabs)!;
        Entity made = run.scene.Instantiate(template, Vector3.zero, 0f);
        Option option = made.GetRequiredComponent<Option>();

        Assert.Equal((kind, takesStatus), (option.optionType, option.takeOverPlayerStatus));
        Assert.NotNull(option.sparkEffectPrefab);
        Assert.NotNull(option.sparkSound);
        Assert.NotNull(made.GetRequiredComponent<SpriteRenderer>().sprite);
        Assert.Equal(RigidbodyType2D.Kinematic, made.GetRequiredComponent<Rigidbody2D>().bodyType);
        Assert.NotEmpty(option.shooters);
        foreach (Shooter gun in option.shooters)
        {
            Assert.True(Within(gun.entity, made), $"{field}: {gun.entity.name} is not the option's own mount");
            // A gun that does not take the status fires only what its template gives it.
            if (!takesStatus) AssertFires(gun, $"{field}/{gun.entity.name}");
        }
        if (field == nameof(PlayerController.OptionPrefabs.backShotOption))
            Assert.All(option.shooters, g => Assert.True(g.entity.up.y < -0.99f, $"the back-shot option's gun points {g.entity.up}"));

        // An item reacts to the aircraft's tag; an option touched by one must not collect it.
        Entity[] tree = Tree(made);
        foreach (Entity e in tree) Assert.True(e.tag != TagNames.Player, $"{field}: {e.name} is tagged {TagNames.Player}");
        // Nothing meets its body: neither the aircraft, nor its bullets, nor the enemies' bullets.
        foreach (Entity e in tree.Where(e => e.GetComponent<Rigidbody2D>() is not null || e.GetComponent<Collider2D>() is not null))
            foreach (int layer in new[] { Layers.Player, Layers.PlayerBullet, Layers.EnemyBullet })
                Assert.True(run.scene.physics.GetIgnoreLayerCollision(e.layer, layer), $"{field}: {e.name} on layer {e.layer} meets layer {layer}");
    }

    [Fact]
    public void TheOptionsAndTheSentryGunLookDifferent()
    {
        Sprite[] pictures = typeof(PlayerController.OptionPrefabs).GetFields()
            .Select(f => (Template)f.GetValue(player.optionPrefabs)!)
            .Select(t => run.scene.Instantiate(t, Vector3.zero, 0f).GetRequiredComponent<SpriteRenderer>().sprite!)
            .ToArray();
        AssertDistinct("option pictures", pictures);
    }

    [Fact]
    public void TheEffectsPlayOnceAndAreOverBeforeTheyAreTakenAway()
    {
        Option anyOption = run.scene.Instantiate(player.optionPrefabs.normalShotOption!, Vector3.zero, 0f).GetRequiredComponent<Option>();
        var effects = new (string name, Template? template)[]
        {
            ("revive", player.reviveEffect), ("bomb", player.bombEffect), ("deployment", player.deploymentEffect),
            ("option spark", anyOption.sparkEffectPrefab),
        };
        foreach ((string name, Template? template) in effects)
        {
            Entity made = run.scene.Instantiate(template!, Vector3.zero, 0f);
            ParticleSystem[] systems = made.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            Assert.True(systems.Length > 0, $"the {name} effect shows nothing");
            foreach (ParticleSystem p in systems)
            {
                Assert.False(p.loop, $"{name}/{p.entity.name} loops until it is taken away");
                float last = p.duration + p.startLifetime * (1f + p.lifetimeRandomness);
                Assert.True(last <= EffectLifetime, $"{name}/{p.entity.name} is cut off: it lasts {last} s");
            }
        }

        // The blade's trail plays when the blade starts, not whenever its object comes on.
        Assert.False(player.bladeTrailEffect!.playOnAwake);
        Assert.False(player.bladeTrailEffect.loop);
    }

    private static void AssertFires(Shooter gun, string what)
    {
        Assert.True(gun.bulletPrefab is not null, $"{what} has no bullet");
        Assert.True(gun.shotPower > 0f && gun.range > 0f, $"{what}'s bullets do not fly ({gun.shotPower} units a second for {gun.range} s)");
        Assert.True(gun.numOfShots > 0 && gun.line > 0 && gun.burstTimes > 0, $"{what} fires no bullet a volley");
    }

    private static void AssertDistinct<T>(object record) where T : class =>
        AssertDistinct(record.GetType().Name, record.GetType().GetFields().Select(f => (T)f.GetValue(record)!).ToArray());

    private static void AssertDistinct<T>(string what, T[] values) where T : class
    {
        string[] twice = values.GroupBy(v => v).Where(g => g.Count() > 1).Select(g => g.Key.ToString()!).ToArray();
        Assert.True(twice.Length == 0, $"{what}: named more than once: {string.Join(", ", twice)}");
    }

    private static bool Within(Entity e, Entity root)
    {
        for (Entity? at = e; at is not null; at = at.parent)
            if (at == root) return true;
        return false;
    }

    private static Entity[] Tree(Entity root)
    {
        var all = new List<Entity> { root };
        for (int i = 0; i < all.Count; i++) all.AddRange(all[i].Children);
        return all.ToArray();
    }

    /// <summary>
    /// Every public content field of <paramref name="owner"/> that holds a reference is set; the records' fields too,
    /// arrays with at least one entry and none missing; entities and components are the aircraft's own.
    /// </summary>
    private void CheckFields(object owner, string path, List<string> unset, List<string> outside)
    {
        foreach (FieldInfo f in owner.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsDefined(typeof(RuntimeStateAttribute)) || f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
            string at = $"{path}.{f.Name}";
            object? value = f.GetValue(owner);
            if (value is null) { unset.Add(at); continue; }
            if (Records.Contains(f.FieldType)) { CheckFields(value, at, unset, outside); continue; }
            if (value is Array array)
            {
                if (array.Length == 0) unset.Add(at + " (empty)");
                for (int i = 0; i < array.Length; i++) Check(array.GetValue(i), $"{at}[{i}]", unset, outside);
                continue;
            }
            Check(value, at, unset, outside);
        }
    }

    private void Check(object? value, string at, List<string> unset, List<string> outside)
    {
        if (value is null) { unset.Add(at); return; }
        Entity? e = value as Entity ?? (value as Component)?.entity;
        if (e is not null && !Within(e, player.entity)) outside.Add(at);
    }
}
