using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Scenes;
using Tandrel.Stage;
using Tandrel.Tests.Combat;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Enemies;

/// <summary>
/// A run in play with one code-built boss placed where it comes into view at once: its body, hit points, time limit,
/// stage-clear marker and one gun mount per group, each group's mount firing a slow bullet of its own straight down
/// once every tenth of a second. The item pool's reserve holds one item, "Reward".
/// </summary>
public sealed class BossBed : IDisposable
{
    public const float BossHP = 900f;
    public const float TimeLimit = 100f;
    public const float Speed = 4f;
    /// <summary>Just above the view's top: the body's picture reaches into the view, so it is seen at the next frame.</summary>
    public static readonly Vector3 PlacedAt = new(0f, MainScene.ViewHeight / 2f + 0.9f, 0f);

    public readonly RunFixture run;
    public readonly Template reward = new("Reward");

    public BossBed(GameManager.GameMode mode = GameManager.GameMode.Normal, PlayerController.AircraftType aircraft = PlayerController.AircraftType.Type_A)
    {
        reward.root.AddComponent<SpriteRenderer>().sprite = new Sprite("reward", new Vector2(1f, 1f));
        run = new RunFixture(mode, aircraft: aircraft, items: new ItemPools { reserve = { reward } });
        run.StartPlaying();
        // Out of the way of the boss's bullets and body, and alive.
        Aircraft body = run.player.GetRequiredComponent<Aircraft>();
        body.maxHP = body.HP = 1e6f;
        run.player.entity.position = new Vector3(8f, -15f, 0f);
    }

    public HeadlessHost host => run.host;
    public Scene scene => run.scene;
    public GameManager manager => run.manager;

    /// <summary>
    /// A boss with controller <typeparamref name="T"/>, its groups named by <paramref name="groups"/> (each the setter of
    /// one of its group fields), placed at <see cref="PlacedAt"/>; <paramref name="configure"/> may change the template first.
    /// A <paramref name="bare"/> boss has neither hit points nor a time limit nor a body.
    /// </summary>
    public T Place<T>(Action<T, Shooter[]>[] groups, Action<Template>? configure = null, bool bare = false) where T : BossController, new()
    {
        var t = new Template("Boss");
        Entity root = t.root;
        root.tag = TagNames.Enemy;
        root.layer = Layers.Enemy;
        root.AddComponent<SpriteRenderer>().sprite = new Sprite("boss", new Vector2(4f, 2f));
        root.AddComponent<BoxCollider2D>().size = new Vector2(4f, 2f);
        if (!bare)
        {
            root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            root.AddComponent<Aircraft>().maxHP = BossHP;
            root.AddComponent<BattleTimer>().time = TimeLimit;
        }
        root.AddComponent<ClearFlag>();
        T controller = root.AddComponent<T>();
        controller.speed = Speed;
        Template bullet = CombatBed.BulletTemplate("boss shot");
        for (int g = 0; g < groups.Length; g++)
        {
            Entity gun = Template.AddChild(root, $"Gun{g}");
            gun.rotation = 180f;
            Shooter s = gun.AddComponent<Shooter>();
            s.bulletPrefab = bullet;
            s.shotPower = 1f;
            s.damage = 1f;
            s.cycle = 0.1f;
            groups[g](controller, [s]);
        }
        configure?.Invoke(t);
        return scene.Instantiate(t, PlacedAt, 0f).GetRequiredComponent<T>();
    }

    /// <summary>Ticks until the entry is over and the boss is switched on.</summary>
    public void RunUntilFighting(BossController boss)
    {
        // Switched on as placed, until its set-up switches it off to wait for its entry.
        host.Tick();
        Assert.True(host.RunUntil(() => boss.enabled, 5 * 60), "the boss never began to fight");
    }

    public void Dispose() => run.Dispose();
}
