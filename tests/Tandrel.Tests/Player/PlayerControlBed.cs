/*
 * Builds a run whose player has known parts, and gives the control tests short ways to reach them.
 * The constructor hands Arm to RunFixture, which lets it fill the player's mounts, templates,
 * pictures and sounds before the player sets itself up, and then starts play unless told not to.
 * Names carry much of the checking: templates and mounts are named so that a test can tell from a
 * spawned entity or a chosen bullet which field it came from. The bed owns the run and disposes of
 * it.
 */
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Tests.Combat;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Player;

/// <summary>
/// The main scene with the game's own player, fitted out before its set-up with a full set of code-made gun mounts,
/// bullet, beam and option templates (each named after its field), so tests can read what the status writes and what
/// the aircraft fires. The mounts sit on the nose, fan regularly and fire at enemies.
/// </summary>
public sealed class PlayerControlBed : IDisposable
{
    public readonly RunFixture run;

    /// <summary>
    /// With play set to false the run is left where set-up ends, so a test can read the starting
    /// state or cause the first revival itself. The two mount counts set the lengths of the damage
    /// field and bullet hell arrays.
    /// </summary>
    public PlayerControlBed(GameManager.GameMode mode = GameManager.GameMode.Normal,
        PlayerController.AircraftType aircraft = PlayerController.AircraftType.Type_A, bool play = true,
        ItemPools? items = null, int damageFieldMounts = 3, int bulletHellMounts = 2)
    {
        // Arm has to go in through the arrange step: the set-up already writes the starting item
        // and the targets into the mounts, so mounts put in later would miss both.
        run = new RunFixture(mode, aircraft: aircraft, items: items,
            arrange: scene => Arm(scene, damageFieldMounts, bulletHellMounts));
        if (play) run.StartPlaying();
    }

    public HeadlessHost host => run.host;
    public Scene scene => run.scene;
    public GameManager manager => run.manager;
    public PlayerController player => run.player;
    public PlayerController.Status status => player.status;
    public PlayerController.Shooters mounts => player.shooters;
    public Aircraft body => player.GetRequiredComponent<Aircraft>();
    public Camera camera => Camera.main!;

    public void Tick(int frames = 1) => host.Tick(frames);

    /// <summary>The template the fixture put into <paramref name="field"/> of the bullet, beam or option record.</summary>
    public static string NameOf(Template? t) => t?.name ?? "none";

    private static void Arm(Scene scene, int damageFieldMounts, int bulletHellMounts)
    {
        PlayerController player = scene.FindWithTag(TagNames.Player)!.GetRequiredComponent<PlayerController>();
        Entity e = player.entity;
        // The mount record is replaced as a whole. Rotations are relative to the aircraft: 180
        // fires backwards, 90 to the left and -90 to the right. Numbered mounts count from 1, and
        // a count of zero gives an empty array.
        player.shooters = new PlayerController.Shooters
        {
            forwardShooter = Mount(scene, e, "Forward", new Vector2(0f, 0.5f), 0f),
            backShooter = Mount(scene, e, "Back", new Vector2(0f, -0.5f), 180f),
            leftShooter = Mount(scene, e, "Left", new Vector2(-0.5f, 0f), 90f),
            rightShooter = Mount(scene, e, "Right", new Vector2(0.5f, 0f), -90f),
            chainReactionShooter = Mount(scene, e, "Chain", Vector2.zero, 0f),
            homingLaserShooter = Mount(scene, e, "HomingLaser", Vector2.zero, 0f),
            bulletHellShooters = Enumerable.Range(1, bulletHellMounts).Select(i => Mount(scene, e, $"BulletHell{i}", Vector2.zero, 0f)).ToArray(),
            damageFieldShooters = Enumerable.Range(1, damageFieldMounts).Select(i => Mount(scene, e, $"Field{i}", Vector2.zero, 0f)).ToArray(),
        };
        // This mount gets its bullet type here, since Mount leaves that field untouched.
        player.shooters.homingLaserShooter!.bulletType = Tandrel.Combat.Bullet.BulletType.HomingLaser;

        // The player's existing record is filled in place. As each template bears its field's
        // name, a mount's bullet shows which field was chosen, such as smallBullet after a
        // MachineGun pickup.
        PlayerController.BulletPrefabs b = player.bulletPrefabs;
        b.normalBullet = BulletOf("normalBullet"); b.missile = BulletOf("missile"); b.laser = BulletOf("laser");
        b.bigBullet = BulletOf("bigBullet"); b.smallBullet = BulletOf("smallBullet"); b.sharpBullet = BulletOf("sharpBullet");
        b.wideBullet = BulletOf("wideBullet"); b.railgunBullet = BulletOf("railgunBullet"); b.fire = BulletOf("fire");
        b.waveBullet = BulletOf("waveBullet"); b.thornyBullet = BulletOf("thornyBullet"); b.bubble = BulletOf("bubble");

        PlayerController.LineEffects l = player.lineEffects;
        l.laserEffect = new Template("laserEffect");
        l.lightningEffect = new Template("lightningEffect");
        l.fireEffect = new Template("fireEffect");

        // The pictures are named after the aircraft types, so the sprite's name is enough to tell
        // which one the set-up chose.
        PlayerController.AircraftSprites pictures = player.aircraftSprites;
        (pictures.type_A, pictures.type_B, pictures.type_C, pictures.type_D) = (Picture("type_A"), Picture("type_B"), Picture("type_C"), Picture("type_D"));
        (pictures.unknown, pictures.type_5, pictures.type_6, pictures.noShot) = (Picture("unknown"), Picture("type_5"), Picture("type_6"), Picture("noShot"));
        player.reviveEffect = CombatBed.EffectTemplate("revive effect");
        player.bombEffect = CombatBed.EffectTemplate("bomb effect");
        player.deploymentEffect = CombatBed.EffectTemplate("deployment effect");
        player.reviveSound = Sound("revive");
        player.bombSound = Sound("bomb");
        player.spChargeSound = Sound("charge");

        PlayerController.OptionPrefabs o = player.optionPrefabs;
        // The normal, parallel and clone options take over the player's status; the others keep
        // the values of their own mount. A test that reads an option's gun has to allow for this
        // difference.
        o.normalShotOption = OptionTemplate("normalShotOption", Option.OptionType.ShotWithPlayer, takeOver: true);
        o.autoTurretOption = OptionTemplate("autoTurretOption", Option.OptionType.SentryGun_Mobile, takeOver: false);
        o.laserOption = OptionTemplate("laserOption", Option.OptionType.ShotWithPlayer, takeOver: false);
        o.rapidShotOption = OptionTemplate("rapidShotOption", Option.OptionType.ShotWithPlayer, takeOver: false);
        o.missileOption = OptionTemplate("missileOption", Option.OptionType.ShotWithPlayer, takeOver: false);
        o.twoWayShotOption = OptionTemplate("twoWayShotOption", Option.OptionType.ShotWithPlayer, takeOver: false);
        o.sharpShotOption = OptionTemplate("sharpShotOption", Option.OptionType.ShotWithPlayer, takeOver: false);
        o.guidedBulletOption = OptionTemplate("guidedBulletOption", Option.OptionType.ShotWithPlayer, takeOver: false);
        o.fourWayShotOption = OptionTemplate("fourWayShotOption", Option.OptionType.ShotWithPlayer, takeOver: false);
        o.backShotOption = OptionTemplate("backShotOption", Option.OptionType.ShotWithPlayer, takeOver: false);
        o.parallelOption = OptionTemplate("parallelOption", Option.OptionType.MoveInParallel, takeOver: true);
        o.cloneOption = OptionTemplate("cloneOption", Option.OptionType.ShotWithPlayer, takeOver: true);
        o.sentryGunPrefab = OptionTemplate("sentryGunPrefab", Option.OptionType.SentryGun_Static, takeOver: false);
        // Recycled, as the game's own: each gun taken away comes back for a later deployment.
        o.sentryGunPrefab.recycled = true;
    }

    private static Sprite Picture(string name) => new(name, new Vector2(1f, 1f));

    /// <summary>
    /// A short silent clip: 64 zero samples in one channel. Its name is what tests compare.
    /// </summary>
    public static AudioClip Sound(string name) => new(name, new float[64], 1, 22050);

    /// <summary>A pickup as the content makes one: its picture and its power-up.</summary>
    public static Template ItemTemplate(Item.ItemID id)
    {
        var t = new Template($"item {id}");
        // The sprite's name is built from the item's identifier, so a picture can be traced back
        // to its pickup.
        t.root.AddComponent<SpriteRenderer>().sprite = Picture($"items/{id}");
        t.root.AddComponent<CircleCollider2D>().radius = 0.5f;
        t.root.AddComponent<Item>().itemID = id;
        return t;
    }

    /// <summary>
    /// Creates a mount as a child of the aircraft, so the position and rotation given are local and
    /// the mount moves along with it.
    /// </summary>
    private static Shooter Mount(Scene scene, Entity parent, string name, Vector2 at, float rotation)
    {
        Entity m = scene.CreateEntity(name, parent);
        m.localPosition = at;
        m.localRotation = rotation;
        Shooter s = m.AddComponent<Shooter>();
        s.spreadType = Shooter.SpreadType.Regular;
        // This name belongs to no field of the bullet record, so a mount that still carries it has
        // not had its bullet chosen from there.
        s.bulletPrefab = BulletOf("editor bullet");
        s.cycle = 0.1f;
        return s;
    }

    private static Template BulletOf(string name) => CombatBed.BulletTemplate(name);

    /// <summary>An option with one mount of its own, named after the template.</summary>
    public static Template OptionTemplate(string name, Option.OptionType type, bool takeOver)
    {
        var t = new Template(name);
        Option option = t.root.AddComponent<Option>();
        option.optionType = type;
        option.takeOverPlayerStatus = takeOver;
        Entity gun = Template.AddChild(t.root, "Gun");
        Shooter s = gun.AddComponent<Shooter>();
        s.spreadType = Shooter.SpreadType.Regular;
        s.bulletPrefab = BulletOf($"{name} bullet");
        s.targetTag = TagNames.Enemy;
        // The cycle of 0.3 and the damage of 7 differ from the aircraft mounts' cycle of 0.1 and
        // the basic damage of 1, so an option's own values can be told from values taken over from
        // the player.
        s.cycle = 0.3f;
        s.damage = 7f;
        option.shooters = [s];
        return t;
    }

    public void Dispose() => run.Dispose();
}
