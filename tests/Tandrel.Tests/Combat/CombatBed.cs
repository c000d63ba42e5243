using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Combat;

/// <summary>
/// The main scene as the game builds it, in play: its camera with the area bullets leave the screen through, its
/// layer matrix, the game manager and the player's aircraft at its revive point (0, -10). Tests add code-built
/// templates of bullets, beams and effects, gun mounts and the bodies they fire at, and tick it through the headless
/// host as the game runs.
/// </summary>
public sealed class CombatBed : IDisposable
{
    public const float ShotRadius = 0.2f;

    public readonly RunFixture run;

    public CombatBed(GameManager.GameMode mode = GameManager.GameMode.Normal)
    {
        run = new RunFixture(mode);
        run.StartPlaying();
        // Past the revival's moment of immunity, so the aircraft takes what is fired at it.
        run.host.RunSeconds(PlayerController.ReviveStealthTime);
    }

    public HeadlessHost host => run.host;
    public Scene scene => run.scene;
    public GameManager manager => run.manager;
    public PlayerController player => run.player;
    public Aircraft playerBody => player.GetRequiredComponent<Aircraft>();
    public Entity camera => Camera.main!.entity;
    public AudioSource soundEffects => manager.audioManager.audioSource_SE;

    public void Tick(int frames = 1) => host.Tick(frames);

    /// <summary>Keeps the player's aircraft out of the way of a test's shots, and alive.</summary>
    public void ParkPlayer(Vector2 at, float hp = 1000f)
    {
        player.entity.position = at;
        playerBody.maxHP = playerBody.HP = hp;
    }

    /// <summary>A recycled bullet: a kinematic body with a small trigger circle, tagged "Bullet".</summary>
    public static Template BulletTemplate(string name = "shot", Template? spark = null, Template? trail = null, bool recycled = true)
    {
        var t = new Template(name) { recycled = recycled };
        t.root.tag = TagNames.Bullet;
        t.root.layer = Layers.PlayerBullet;
        t.root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        t.root.AddComponent<CircleCollider2D>().radius = ShotRadius;
        Bullet bullet = t.root.AddComponent<Bullet>();
        bullet.sparkEffect = spark;
        bullet.trail = trail;
        return t;
    }

    /// <summary>A recycled effect: an entity with nothing on it but its name.</summary>
    public static Template EffectTemplate(string name) => new(name) { recycled = true };

    public static Template TrailTemplate()
    {
        var t = new Template("trail") { recycled = true };
        TrailRenderer r = t.root.AddComponent<TrailRenderer>();
        r.time = 0.5f;
        r.minVertexDistance = 0.05f;
        return t;
    }

    public static Template BeamTemplate(float width = 0.6f, bool penetrateEnemy = false, bool lightning = false)
    {
        var t = new Template("beam") { recycled = true };
        LineRenderer line = t.root.AddComponent<LineRenderer>();
        line.positionCount = 2;
        Laser laser = t.root.AddComponent<Laser>();
        laser.lineRenderer = line;
        laser.width = width;
        laser.penetrateEnemy = penetrateEnemy;
        laser.lightningEffect = lightning;
        return t;
    }

    /// <summary>A gun mount on an entity of its own, pointing at <paramref name="rotation"/>, aimed at <paramref name="targetTag"/>.</summary>
    public Shooter Mount(Vector2 at, Template bullet, float rotation = 0f, string targetTag = TagNames.Enemy, Entity? parent = null)
    {
        Entity e = scene.CreateEntity("mount", parent);
        e.position = at;
        e.rotation = rotation;
        Shooter s = e.AddComponent<Shooter>();
        s.bulletPrefab = bullet;
        s.targetTag = targetTag;
        return s;
    }

    /// <summary>An enemy body: tagged "Enemy" on the enemy layer, with a trigger circle and its hit points.</summary>
    public Aircraft Enemy(Vector2 at, float hp = 100f, float radius = 0.5f, string name = "enemy")
    {
        Entity e = scene.CreateEntity(name);
        e.tag = TagNames.Enemy;
        e.layer = Layers.Enemy;
        e.position = at;
        e.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        e.AddComponent<CircleCollider2D>().radius = radius;
        Aircraft body = e.AddComponent<Aircraft>();
        body.maxHP = body.HP = hp;
        return body;
    }

    /// <summary>A wall of the stage: tagged "Wall" on the default layer, a box with no body of its own.</summary>
    public Entity Wall(Vector2 at, Vector2 size)
    {
        Entity e = scene.CreateEntity("wall");
        e.tag = TagNames.Wall;
        e.position = at;
        e.AddComponent<BoxCollider2D>().size = size;
        return e;
    }

    /// <summary>Every live entity of the scene named <paramref name="name"/>, roots and children.</summary>
    public List<Entity> Live(string name)
    {
        var found = new List<Entity>();
        foreach (Entity root in scene.Roots) Collect(root, name, found);
        return found;
    }

    private static void Collect(Entity e, string name, List<Entity> found)
    {
        if (e.IsDestroyed) return;
        if (e.name == name) found.Add(e);
        foreach (Entity child in e.Children) Collect(child, name, found);
    }

    /// <summary>The live bullets a mount has fired, in firing order.</summary>
    public static List<Bullet> Fired(Shooter mount)
    {
        var list = new List<Bullet>();
        foreach (Ref<Bullet> r in mount.shotBullets)
            if (r.TryGet(out Bullet? b)) list.Add(b);
        return list;
    }

    public void Dispose() => run.Dispose();
}
