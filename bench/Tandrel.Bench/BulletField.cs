
namespace Tandrel.Bench;

/// <summary>
/// The bullet-heavy frame: a camera showing 18 × 32 units, one player, 40 enemies and a given number of bullets
/// (a tenth of them the player's, aimed at enemies; the rest the enemies', aimed at the player), and, if asked,
/// the camera's trigger over the whole view that the game's bullets leave to be removed. Every bullet is
/// an entity of four components made from one template: kinematic body, circle trigger, sprite and its mover.
/// </summary>
public sealed class BulletField
{
    public const int PlayerLayer = 9, EnemyLayer = 10, PlayerBulletLayer = 11, EnemyBulletLayer = 12;
    public const float HalfWidth = 9f, HalfHeight = 16f;
    public const float BulletRadius = 0.15f, EnemyRadius = 0.6f, PlayerRadius = 0.4f;
    public const int EnemyCount = 40;

    public readonly HeadlessHost host;
    public readonly Scene scene;
    public readonly List<BulletMover> bullets = new();
    public readonly List<EnemyPilot> enemies = new();
    public PlayerPilot player = null!;
    public readonly Template bulletTemplate;

    /// <param name="screenTrigger">gives the camera the trigger area covering the view that the game's bullets leave to be removed</param>
    public BulletField(int bulletCount, bool screenTrigger = false, int seed = 1)
    {
        host = new HeadlessHost(randomSeed: seed);
        var random = new Random(seed);
        bulletTemplate = BulletTemplate();
        scene = host.Load(s =>
        {
            Entity cam = s.CreateEntity("Main Camera");
            cam.tag = "MainCamera";
            cam.AddComponent<Camera>().orthographicSize = HalfHeight;
            if (screenTrigger)
            {
                // As the game's main scene sets it up: a trigger area over the whole view.
                BoxCollider2D view = cam.AddComponent<BoxCollider2D>();
                view.size = new Vector2(2 * HalfWidth, 2 * HalfHeight);
                view.isArea = true;
            }

            player = Body(s, "Player", new Vector2(4, -8), PlayerRadius, PlayerLayer, 1f).AddComponent<PlayerPilot>();
            for (int i = 0; i < EnemyCount; i++)
            {
                Entity e = Body(s, "Enemy", new Vector2(Range(random, HalfWidth - 1), Range(random, HalfHeight - 1)), EnemyRadius, EnemyLayer, 1.2f);
                var pilot = e.AddComponent<EnemyPilot>();
                pilot.drift = new Vector2(Range(random, 2f), Range(random, 2f));
                enemies.Add(pilot);
            }
            for (int i = 0; i < bulletCount; i++)
            {
                Entity b = s.Instantiate(bulletTemplate, new Vector3(Range(random, HalfWidth), Range(random, HalfHeight)), 0f);
                bool players = i % 10 == 0;
                b.layer = players ? PlayerBulletLayer : EnemyBulletLayer;
                var mover = b.GetComponent<BulletMover>()!;
                float angle = (float)(random.NextDouble() * MathF.Tau);
                float speed = players ? 20f : 2f + 4f * (float)random.NextDouble();
                mover.velocity = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
                bullets.Add(mover);
            }
        }, "Bench");
        // The shooter's matrix: bodies meet the other side's bullets and each other; bullets never meet bullets.
        PhysicsWorld physics = scene.physics;
        for (int a = 0; a < PhysicsWorld.LayerCount; a++)
            for (int b = 0; b < PhysicsWorld.LayerCount; b++) physics.IgnoreLayerCollision(a, b);
        physics.IgnoreLayerCollision(PlayerLayer, EnemyLayer, false);
        physics.IgnoreLayerCollision(PlayerLayer, EnemyBulletLayer, false);
        physics.IgnoreLayerCollision(EnemyLayer, PlayerBulletLayer, false);
        physics.IgnoreLayerCollision(0, PlayerBulletLayer, false);
        physics.IgnoreLayerCollision(0, EnemyBulletLayer, false);
    }

    public static Template BulletTemplate()
    {
        var t = new Template("Bullet");
        t.root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        t.root.AddComponent<CircleCollider2D>().radius = BulletRadius;
        t.root.AddComponent<SpriteRenderer>().sprite = new Sprite("bullet", new Vector2(2 * BulletRadius, 2 * BulletRadius));
        t.root.AddComponent<BulletMover>();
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

    private static float Range(Random r, float half) => (float)(r.NextDouble() * 2 - 1) * half;

    public static float Wrap(float v, float half) => v < -half ? v + 2 * half : v > half ? v - 2 * half : v;
}
