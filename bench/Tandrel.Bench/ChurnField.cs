
namespace Tandrel.Bench;

/// <summary>
/// Bullet churn as a stage makes it: a camera with the game's 18 × 32 view trigger on it, one player, 40 enemies and
/// a standing number of bullets, of which a given number are ended (oldest first) and fired anew every frame, at
/// random points of the view and moved by their bodies' velocity. Bullets are children of the camera, as the game
/// fires them. A tenth are the player's (fast, aimed at enemies), a tenth carry a trail, the rest are plain enemy
/// bullets. The bullets' templates are recycled or not, to compare the two.
/// </summary>
public sealed class ChurnField
{
    public const float TrailTime = 0.3f;
    public const int TrailPoints = 16;

    public readonly HeadlessHost host;
    public readonly Scene scene;
    public readonly int live, perFrame;
    public readonly Template enemyBullet, trailBullet, playerBullet;
    private readonly Ref<Entity>[] ring;
    private int oldest;
    private long fired;
    private Entity camera = null!;
    private readonly Random random;

    /// <param name="viewTrigger">false leaves the view trigger off the camera, to see what it costs</param>
    /// <param name="viewArea">false makes the view trigger an ordinary trigger, a standing contact with every bullet in view, to compare</param>
    public ChurnField(int live, int perFrame, bool recycled, int seed = 1, bool viewTrigger = true, bool viewArea = true)
    {
        this.live = live;
        this.perFrame = perFrame;
        ring = new Ref<Entity>[Math.Max(1, live)];
        random = new Random(seed);
        host = new HeadlessHost(randomSeed: seed);
        int stock = live + 2 * perFrame; // those alive, those ended this frame, those fired this frame
        enemyBullet = Bullet("EnemyBullet", BulletField.EnemyBulletLayer, trail: false, recycled, stock * 8 / 10);
        trailBullet = Bullet("TrailBullet", BulletField.EnemyBulletLayer, trail: true, recycled, stock / 10);
        playerBullet = Bullet("PlayerBullet", BulletField.PlayerBulletLayer, trail: false, recycled, stock / 10);
        var enemies = new Random(seed + 1);
        scene = host.Load(s =>
        {
            camera = s.CreateEntity("Main Camera");
            camera.tag = "MainCamera";
            camera.AddComponent<Camera>().orthographicSize = BulletField.HalfHeight;
            // The area bullets leave the screen through, as the game's main scene puts it on the camera.
            if (viewTrigger)
            {
                camera.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                BoxCollider2D view = camera.AddComponent<BoxCollider2D>();
                view.size = new Vector2(2 * BulletField.HalfWidth, 2 * BulletField.HalfHeight);
                view.isArea = viewArea;
            }
            camera.AddComponent<ChurnDriver>().field = this;

            Body(s, "Player", new Vector2(4, -8), BulletField.PlayerRadius, BulletField.PlayerLayer, 1f).AddComponent<PlayerPilot>();
            for (int i = 0; i < BulletField.EnemyCount; i++)
            {
                Entity e = Body(s, "Enemy", new Vector2(Range(enemies, BulletField.HalfWidth - 1), Range(enemies, BulletField.HalfHeight - 1)), BulletField.EnemyRadius, BulletField.EnemyLayer, 1.2f);
                e.AddComponent<EnemyPilot>().drift = new Vector2(Range(enemies, 2f), Range(enemies, 2f));
            }
            if (recycled)
            {
                s.Prewarm(enemyBullet);
                s.Prewarm(trailBullet);
                s.Prewarm(playerBullet);
            }
            for (int i = 0; i < live; i++) ring[i] = Fire(s);
        }, "Churn");
        PhysicsWorld physics = scene.physics;
        for (int a = 0; a < PhysicsWorld.LayerCount; a++)
            for (int b = 0; b < PhysicsWorld.LayerCount; b++) physics.IgnoreLayerCollision(a, b);
        physics.IgnoreLayerCollision(BulletField.PlayerLayer, BulletField.EnemyLayer, false);
        physics.IgnoreLayerCollision(BulletField.PlayerLayer, BulletField.EnemyBulletLayer, false);
        physics.IgnoreLayerCollision(BulletField.EnemyLayer, BulletField.PlayerBulletLayer, false);
        physics.IgnoreLayerCollision(0, BulletField.PlayerBulletLayer, false);
        physics.IgnoreLayerCollision(0, BulletField.EnemyBulletLayer, false);
    }

    /// <summary>The frame's churn: the oldest bullets are ended and as many fired, keeping the standing number.</summary>
    public void Churn()
    {
        for (int k = 0; k < perFrame; k++)
        {
            scene.Destroy(ring[oldest]);
            ring[oldest] = Fire(scene);
            oldest = oldest + 1 == live ? 0 : oldest + 1;
        }
    }

    private Entity Fire(Scene s)
    {
        long n = fired++;
        bool players = n % 10 == 0, trail = n % 10 == 5;
        Template t = players ? playerBullet : trail ? trailBullet : enemyBullet;
        var at = new Vector3(Range(random, BulletField.HalfWidth), Range(random, BulletField.HalfHeight));
        Entity b = s.Instantiate(t, at, 0f, camera);
        float angle = (float)(random.NextDouble() * MathF.Tau);
        float speed = players ? 20f : 2f + 4f * (float)random.NextDouble();
        b.GetComponent<Rigidbody2D>()!.velocity = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
        return b;
    }

    public static Template Bullet(string name, int layer, bool trail, bool recycled, int prewarm)
    {
        var t = new Template(name) { recycled = recycled, prewarm = prewarm };
        t.root.layer = layer;
        t.root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        t.root.AddComponent<CircleCollider2D>().radius = BulletField.BulletRadius;
        t.root.AddComponent<SpriteRenderer>().sprite = new Sprite("bullet", new Vector2(2 * BulletField.BulletRadius, 2 * BulletField.BulletRadius));
        if (trail)
        {
            TrailRenderer tr = t.root.AddComponent<TrailRenderer>();
            tr.time = TrailTime;
            tr.maxPoints = TrailPoints;
        }
        t.root.AddComponent<ChurnShot>();
        return t;
    }

    private static Entity Body(Scene s, string name, Vector2 at, float radius, int layer, float size)
    {
        Entity e = s.CreateEntity(name);
        e.tag = name;
        e.layer = layer;
        e.position = at;
        e.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        e.AddComponent<CircleCollider2D>().radius = radius;
        e.AddComponent<SpriteRenderer>().sprite = new Sprite(name, new Vector2(size, size));
        return e;
    }

    internal static float Range(Random r, float half) => (float)(r.NextDouble() * 2 - 1) * half;
}
