using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Tests.Combat;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Enemies;

/// <summary>
/// The main scene as the game builds it, with code-made enemies: a one-unit body on the enemy layer with 8 hit points,
/// a gun pointing down ("Gun") firing slow shots, and a shoot-back gun ("Back"). Each enemy is placed high above the
/// view, where it sets itself up asleep, and is woken by moving it into view. The stage's item list holds one item.
/// </summary>
public sealed class EnemyBed : IDisposable
{
    public const float TemplateHP = 8f;
    /// <summary>Above the view (which reaches y 16), where nothing is seen.</summary>
    public static readonly Vector2 OutOfView = new(0f, 40f);

    public readonly RunFixture run;
    public readonly Template itemTemplate = new("Drop");
    private readonly Template shot = CombatBed.BulletTemplate("shot");

    public EnemyBed(GameManager.GameMode mode = GameManager.GameMode.Normal, PlayerController.AircraftType aircraft = PlayerController.AircraftType.Type_A,
        bool play = true)
    {
        itemTemplate.root.AddComponent<Item>();
        var items = new ItemPools();
        items.stage1.Add(itemTemplate);
        items.reserve.Add(itemTemplate);
        run = new RunFixture(mode, aircraft: aircraft, items: items,
            stage: (set, n) => RunFixture.Stage($"{set}{n}", normalTips: 3, stageLength: 6));
        if (play)
        {
            run.StartPlaying();
            // Past the revive's hold on the aircraft and its moment of immunity, so tests may place it and touch it.
            run.host.RunSeconds(PlayerController.ReviveStealthTime + 0.1f);
        }
        else Assert.True(run.host.RunUntil(() => run.manager.state == GameManager.State.StageTitle), "the stage title never came");
    }

    public HeadlessHost host => run.host;
    public Scene scene => run.scene;
    public GameManager manager => run.manager;
    public PlayerController player => run.player;
    public Entity camera => Camera.main!.entity;

    public void Tick(int frames = 1) => host.Tick(frames);

    public Template Enemy(NormalEnemy.AI ai, float speed = 3f, float moveTime = 1f, float waitTime = 1f, Action<NormalEnemy>? set = null)
    {
        var t = new Template($"{ai} enemy");
        t.root.layer = Layers.Enemy;
        t.root.AddComponent<SpriteRenderer>().sprite = new Sprite("enemy", new Vector2(1f, 1f));
        t.root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        CircleCollider2D body = t.root.AddComponent<CircleCollider2D>();
        body.radius = 0.5f;
        body.isTrigger = true;
        t.root.AddComponent<Aircraft>().maxHP = TemplateHP;
        NormalEnemy enemy = t.root.AddComponent<NormalEnemy>();
        enemy.ai = ai;
        enemy.speed = speed;
        enemy.moveTime = moveTime;
        enemy.waitTime = waitTime;
        enemy.shooters = [Gun(t, "Gun")];
        enemy.shooters_shootBack = [Gun(t, "Back")];
        set?.Invoke(enemy);
        return t;
    }

    private Shooter Gun(Template t, string name)
    {
        Entity e = Template.AddChild(t.root, name);
        e.rotation = 180f;
        Shooter gun = e.AddComponent<Shooter>();
        gun.bulletPrefab = shot;
        gun.shotPower = 0.5f;
        gun.damage = 1f;
        gun.cycle = 0.1f;
        return gun;
    }

    /// <summary>Places an enemy out of view and lets it set itself up.</summary>
    public NormalEnemy Place(Template t, Vector2? at = null, Entity? parent = null)
    {
        Vector2 p = at ?? OutOfView;
        NormalEnemy enemy = scene.Instantiate(t, new Vector3(p.x, p.y, 0f), t.root.rotation, parent).GetRequiredComponent<NormalEnemy>();
        Tick();
        return enemy;
    }

    /// <summary>Moves a sleeping enemy to <paramref name="at"/> inside the view and runs the frame that sees it.</summary>
    public void Show(NormalEnemy enemy, Vector2 at)
    {
        enemy.entity.position = new Vector3(at.x, at.y, 0f);
        Tick();
    }

    public Shooter GunOf(NormalEnemy enemy, string name = "Gun") => enemy.entity.Find(name)!.GetRequiredComponent<Shooter>();

    /// <summary>Every live shot of the scene, wherever it came from.</summary>
    public int LiveShots() => Live("shot").Count;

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

    public void Dispose() => run.Dispose();
}
