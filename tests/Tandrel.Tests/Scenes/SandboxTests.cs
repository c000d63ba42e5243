using Tandrel.Combat;
using Barrier = Tandrel.Combat.Barrier;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Scenes;
using Tandrel.Stage;
using Tandrel.Tests.Content;
using Tandrel.Tests.Persistence;

namespace Tandrel.Tests.Scenes;

/// <summary>The sandboxes built from the shipped content, played through the headless host as the window plays them.</summary>
public sealed class SandboxTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly HeadlessHost host;

    public SandboxTests() => host = new HeadlessHost(folder.path);

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private (GameManager manager, SandboxPilot pilot, SandboxDirector director) OpenCombat()
    {
        GameManager? built = null;
        host.Load(s => built = CombatSandbox.Build(s, ShippedContent.Value), CombatSandbox.SandboxName);
        host.Tick();
        Assert.True(host.RunUntil(() => built!.state == GameManager.State.StageTitle));
        host.Tick();
        // The tap that starts a stage starts the sandbox too.
        Press(() => host.input.SetMouseButton(0, true), () => host.input.SetMouseButton(0, false));
        Assert.Equal(GameManager.State.Playing, built!.state);
        Entity player = host.scene.FindWithTag(TagNames.Player)!;
        SandboxDirector director = host.scene.Roots.Select(r => r.GetComponent<SandboxDirector>()).Single(d => d is not null)!;
        return (built, player.GetRequiredComponent<SandboxPilot>(), director);
    }

    private void Press(Action down, Action up)
    {
        down();
        host.Tick();
        up();
        host.Tick();
    }

    private void Key(KeyCode key) => Press(() => host.input.PressKey(key), () => host.input.ReleaseKey(key));

    [Fact]
    public void EachMountFiresItsPatternAtTheAircraftAndMLetsThemFireOneAtATime()
    {
        (_, _, SandboxDirector director) = OpenCombat();
        var fired = new bool[director.mounts.Length];
        for (int f = 0; f < 240; f++)
        {
            host.Tick();
            for (int i = 0; i < fired.Length; i++) fired[i] |= director.mounts[i].LiveBullets > 0;
        }
        Assert.All(fired, Assert.True);
        Bullet any = director.mounts[0].shooters[0].shotBullets.Select(r => r.Value).First(b => b is not null)!;
        Assert.Equal((TagNames.Player, Layers.EnemyBullet), (any.TargetTag, any.entity.layer));

        Key(KeyCode.M);
        Assert.Equal(0, director.Solo);
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, fired.Length - 1)), director.mounts.Select(m => m.enabled));
        for (int i = 1; i < fired.Length; i++) Key(KeyCode.M);
        Assert.Equal(fired.Length - 1, director.Solo);
        Key(KeyCode.M);
        Assert.Equal(-1, director.Solo);
        Assert.All(director.mounts, m => Assert.True(m.enabled));

        // Shot down, a mount blows up and is back with full hit points a while later.
        Aircraft body = director.mounts[0].GetRequiredComponent<Aircraft>();
        body.Damage(body.maxHP, false, true);
        host.Tick();
        Assert.False(body.entity.activeSelf);
        host.RunSeconds(director.mounts[0].returnDelay);
        Assert.True(body.entity.activeSelf);
        Assert.Equal(body.maxHP, body.HP);
    }

    [Fact]
    public void TheAircraftFiresTheChosenGunsBulletsAndItsBeamWhileTheButtonIsHeld()
    {
        (_, SandboxPilot pilot, SandboxDirector director) = OpenCombat();
        director.SetSolo(0);
        Assert.Equal(13, pilot.Guns.Count);
        var seen = new List<string>();
        for (int k = 0; k < pilot.Guns.Count; k++)
        {
            Shooter gun = pilot.Guns[k];
            Assert.Equal(k, pilot.GunIndex);
            Assert.All(pilot.Guns, g => Assert.Equal(g == gun, g.entity.activeSelf));
            host.input.SetMouseButton(0, true);
            host.Tick(3);
            host.input.SetMouseButton(0, false);
            Bullet shot = gun.shotBullets.Select(r => r.Value).First(b => b is not null)!;
            Assert.Equal(gun.bulletPrefab!.root.name, shot.entity.name);
            Assert.Equal((TagNames.Enemy, Layers.PlayerBullet), (shot.TargetTag, shot.entity.layer));
            // The beam weapons show their beam at the gun with each bullet.
            Assert.Equal(gun.showLaser, gun.entity.Children.Any(c => c.GetComponent<Laser>() is not null));
            seen.Add(gun.entity.name);
            host.Tick(60);
            Key(KeyCode.E);
        }
        Assert.Equal(0, pilot.GunIndex);
        Key(KeyCode.Q);
        Assert.Equal(12, pilot.GunIndex);
        Key(KeyCode.Alpha3);
        Assert.Equal("laser", pilot.GunName);
        Key(KeyCode.Alpha0);
        Assert.Equal("fire", pilot.GunName);
        Assert.Equal(new[] { "normalBullet", "missile", "laser", "bigBullet", "smallBullet", "sharpBullet", "wideBullet",
            "railgunBullet", "lightning", "fire", "waveBullet", "thornyBullet", "bubble" }, seen);
    }

    [Fact]
    public void TheAircraftFollowsTheFingersMovementInsideTheView()
    {
        OpenCombat();
        Entity player = host.scene.FindWithTag(TagNames.Player)!;
        Camera camera = Camera.main!;
        Vector2 start = player.position;
        Vector2 press = camera.WorldToScreenPoint(new Vector2(-6f, 4f));
        host.input.SetFinger(0, press);
        host.Tick(2);
        Assert.Equal(start, (Vector2)player.position);
        // Two units right of where the finger went down, wherever that was: the aircraft moves two units right.
        host.input.SetFinger(0, camera.WorldToScreenPoint(new Vector2(-4f, 4f)));
        host.Tick(2);
        Assert.Equal(start.x + 2f, player.position.x, 2);
        Assert.Equal(start.y, player.position.y, 2);
        // Dragged far past the edge, it stops 2% of the view's width inside it.
        host.input.SetFinger(0, camera.WorldToScreenPoint(new Vector2(40f, 4f)));
        host.Tick(2);
        Assert.Equal(camera.ViewportToWorldPoint(new Vector2(1f - SandboxPilot.EdgeMargin, 0f)).x, player.position.x, 2);
        host.input.LiftFinger(0);
        host.Tick();
    }

    [Fact]
    public void UnderFireTheAircraftTakesHitsAndLivesItsBarrierStopsBulletsAndCloseCallsPay()
    {
        (GameManager manager, SandboxPilot pilot, _) = OpenCombat();
        Entity player = pilot.entity;
        Barrier barrier = player.GetRequiredComponent<PlayerController>().barrierObject!.GetRequiredComponent<Barrier>();
        Assert.True(barrier.entity.activeInHierarchy);
        int lowest = barrier.HP;
        for (int f = 0; f < 600; f++)
        {
            host.Tick();
            lowest = Math.Min(lowest, barrier.HP);
        }
        Assert.True(pilot.HitsTaken > 0);
        Assert.True(player.GetRequiredComponent<Aircraft>().Alive);
        Assert.Equal(0, lowest);
        Assert.True(manager.Score > 0 && manager.ScoreMultiplier > 1f, $"close passes paid {manager.Score} at x{manager.ScoreMultiplier}");
    }

    [Fact]
    public void TheBossSandboxPlaysByItselfWithItsBulletsHeldAtTheCountAskedFor()
    {
        const int held = 400;
        host.Load(s => BossSandbox.Build(s, ShippedContent.Value, held), BossSandbox.SandboxName);
        host.RunSeconds(8f);
        GameManager manager = GameManager.FindGameManagerInWorld()!;
        Assert.Equal(GameManager.State.Playing, manager.state);
        int live = BossSandbox.EnemyBullets(host.scene);
        // Held at the count, overshooting it by no more than one volley of every gun.
        SandboxMount boss = host.scene.FindWithTag(TagNames.Enemy)!.GetRequiredComponent<SandboxMount>();
        Assert.InRange(live, held * 3 / 4, held + boss.shooters.Sum(s => s.numOfShots * s.line));
        SandboxPilot pilot = host.scene.FindWithTag(TagNames.Player)!.GetRequiredComponent<SandboxPilot>();
        Assert.Equal(BossSandbox.PlayerGun, pilot.GunName);
        Assert.NotEmpty(pilot.Guns[pilot.GunIndex].shotBullets);
    }

    [Fact]
    public void TheEntryOpensANamedSandboxAndRefusesOneThatIsNot()
    {
        GameStart start = GameScenes.Register(host.runtime, Fixtures.RealContent(), seed: 5, sandbox: CombatSandbox.SandboxName);
        Assert.Equal(CombatSandbox.SandboxName, start.firstScene);
        Assert.False(host.runtime.scenes.IsRegistered(BossSandbox.SandboxName));
        ArgumentException e = Assert.Throws<ArgumentException>(() => GameScenes.Register(host.runtime, Fixtures.RealContent(), null, sandbox: "arena"));
        Assert.Contains("combat, boss", e.Message);
    }
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EachStagesBossComesInAloneFightsLosesASixthAtKAndOnceBeatenComesBackWithoutEndingTheStage(int number)
    {
        SandboxBossKeeper? keeper = null;
        host.Load(s => keeper = BossFightSandbox.Build(s, ShippedContent.Value, number), BossFightSandbox.SceneName(number));
        GameManager manager = host.scene.FindWithTag(TagNames.GameController)!.GetRequiredComponent<GameManager>();
        Entity camera = Camera.main!.entity;
        Assert.True(host.RunUntil(() => keeper!.Boss is { enabled: true } b && b.entity.parent == camera, 60 * 10), "the boss never began to fight");
        BossController boss = keeper!.Boss!;
        string expected = ShippedContent.Value.normal.stages[number - 1].bossStageTips[0].root.GetComponentInChildren<BossController>()!.entity.name;
        Assert.Equal(expected, boss.entity.name);
        Assert.Null(boss.GetComponent<ClearFlag>());
        Assert.True(host.RunUntil(() => boss.GetComponentsInChildren<Shooter>().Any(s => s.shotBullets.Count > 0), 60 * 3), "the boss never fired");

        Aircraft body = boss.GetRequiredComponent<Aircraft>();
        Key(SandboxBossKeeper.CutKey);
        Assert.InRange(body.HP, body.maxHP * 5f / 6f - body.maxHP * 0.02f, body.maxHP * 5f / 6f + 0.01f);
        body.Damage(body.maxHP, false, true);
        host.RunSeconds(SandboxBossKeeper.ReturnDelay + 0.5f);

        Assert.Equal(2, keeper.Placed);
        Assert.NotSame(boss, keeper.Boss);
        host.RunSeconds(ClearFlag.NextStageDelay);
        Assert.Equal((1, 1, GameManager.State.Playing), (manager.playingStage, manager.stageCounter, manager.state));
    }
}
