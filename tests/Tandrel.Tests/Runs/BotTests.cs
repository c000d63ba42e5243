using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Scenes;
using Tandrel.Tests.Content;
using Tandrel.Tests.Persistence;

namespace Tandrel.Tests.Runs;

/// <summary>The bot plays from the screen alone, through the same input a person's devices fill.</summary>
public sealed class BotTests
{
    private const int Seed = 135791;

    /// <summary>A run, Normal unless told, in a headless host of its own, flown by a bot.</summary>
    private sealed class BotRun : IDisposable
    {
        private readonly TempDataFolder folder = new();
        public readonly HeadlessHost host;
        public readonly GameManager manager;
        public readonly Bot bot;

        public BotRun(GameManager.GameMode mode = GameManager.GameMode.Normal)
        {
            host = new HeadlessHost(folder.path, Seed);
            GameManager.seed = Seed;
            GameManager.gameMode = mode;
            GameManager.aircraftType = PlayerController.AircraftType.Type_A;
            MainScene.Register(host.runtime, ShippedContent.Value);
            host.runtime.scenes.Register(GameScenes.TitleSceneName, _ => { });
            host.Load(MainScene.Name);
            manager = GameManager.FindGameManagerInWorld()!;
            host.Tick();
            bot = new Bot(new BotView(manager), host.input);
        }

        public void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                bot.Step();
                host.Tick();
            }
        }

        /// <summary>Taps the stage title away and flies on for <paramref name="frames"/> frames.</summary>
        public void Start(int frames)
        {
            Assert.True(host.RunUntil(() => manager.state == GameManager.State.StageTitle));
            Assert.True(host.RunUntil(() =>
            {
                bot.Step();
                return manager.state == GameManager.State.Playing;
            }));
            Play(frames);
        }

        /// <summary>Flies <paramref name="frames"/> frames, the frames in which the bot pressed the special weapon.</summary>
        public List<int> PressesOver(int frames, Action<int>? eachFrame = null)
        {
            var presses = new List<int>();
            for (int f = 0; f < frames; f++)
            {
                bot.Step();
                if (bot.last.special) presses.Add(f);
                host.Tick();
                eachFrame?.Invoke(f);
            }
            return presses;
        }

        public void Dispose()
        {
            host.Dispose();
            folder.Dispose();
        }
    }

    [Fact]
    public void TheBotTapsTheStageTitleAwayAndThenDragsFingerZeroWithTheFireKeyHeld()
    {
        using var run = new BotRun();
        Assert.True(run.host.RunUntil(() => run.manager.state == GameManager.State.StageTitle));
        run.bot.Step();
        Assert.True(run.bot.last.tap);
        Assert.True(run.host.input.GetMouseButton(0) || run.bot.last.tap);
        run.host.Tick();
        Assert.Equal(GameManager.State.Playing, run.manager.state);

        var fingers = new HashSet<Vector2>();
        for (int i = 0; i < 600; i++)
        {
            run.bot.Step();
            run.host.Tick();
            if (run.bot.last.fingerDown) fingers.Add(run.bot.last.finger);
            Assert.True(run.bot.last.fire);
            Assert.False(run.bot.last.tap);
        }
        // It steers: the finger went to many places, and the aircraft followed it off the spot it came in at.
        Assert.True(fingers.Count > 20, $"the finger was at {fingers.Count} places");
        Assert.NotEqual(run.manager.player.revivePosition, (Vector2)run.manager.player.entity.position);
    }

    /// <summary>
    /// Two runs of one seed show the same screen at each frame. Giving one of them other dice and another draw of the
    /// game's generator, in the middle of play, changes nothing of what the bot does in that frame: it does not read them.
    /// </summary>
    [Theory]
    [InlineData(900)]
    [InlineData(2400)]
    public void WhatTheBotDoesDoesNotChangeWhenTheDiceAreReplacedBehindTheSameScreen(int frame)
    {
        using var first = new BotRun();
        using var second = new BotRun();
        using (first.host.Enter()) first.Play(frame);
        using (second.host.Enter()) second.Play(frame);
        Assert.Equal(first.bot.last, second.bot.last);
        Assert.Equal(GameManager.State.Playing, second.manager.state);

        using (second.host.Enter())
        {
            second.manager.dice_item = new MyRandom(Seed + 1);
            second.manager.dice_stage = new MyRandom(Seed + 2);
            second.host.runtime.random.InitState(Seed + 3);
        }
        using (first.host.Enter()) first.bot.Step();
        using (second.host.Enter()) second.bot.Step();
        Assert.True(first.bot.last.fingerDown && first.bot.last.fire, $"the bot is not flying at frame {frame}: {first.bot.last}");
        Assert.Equal(first.bot.last, second.bot.last);
    }

    /// <summary>
    /// Where the gauge buys spent charges back, the bot sets its special weapon off as a boss fight opens; in Endless,
    /// whose three bombs are all the run gets, it lets the boss come in and keeps them.
    /// </summary>
    [Theory]
    [InlineData(GameManager.GameMode.Normal, true)]
    [InlineData(GameManager.GameMode.Endless, false)]
    public void TheBotSpendsAChargeOnABossFightOnlyWhereChargesComeBack(GameManager.GameMode mode, bool spends)
    {
        using var run = new BotRun(mode);
        using var _ = run.host.Enter();
        run.Start(120);
        Assert.Equal(3, run.manager.player.SP);
        Vector2 top = Camera.main!.ViewportToWorldPoint(new Vector2(0.5f, 1f));
        Entity boss = run.host.scene.Instantiate(ShippedContent.Value.templates.Get("bosses/warden"), new Vector3(top.x, top.y + 1f, 0f), 0f);
        BattleTimer clock = boss.GetRequiredComponent<BattleTimer>();
        Assert.Empty(run.PressesOver(60));
        Assert.True(run.host.RunUntil(() =>
        {
            run.bot.Step();
            return clock.enabled;
        }), "the boss's fight did not start");

        List<int> presses = run.PressesOver(60);
        Assert.Equal(spends, presses.Count > 0);
        Assert.Equal(spends ? 2 : 3, run.manager.player.SP);
    }

    /// <summary>
    /// Homing lasers cannot be outflown: in Endless the bot lets a volley fly and clears it with one bomb just before it
    /// strikes, so a second volley loosed in the meantime goes with the same charge. A third, loosed just after that
    /// bomb, gets the next one in time, however soon after the first; the aircraft lives through all three.
    /// </summary>
    [Fact]
    public void InEndlessTheBotClearsHomingLaserVolleysWithABombJustBeforeTheyStrike()
    {
        using var run = new BotRun(GameManager.GameMode.Endless);
        using var _ = run.host.Enter();
        run.Start(300);
        PlayerController player = run.manager.player;
        Vector2 at = player.entity.position;
        Shooter Gun(float x)
        {
            Entity mount = run.host.scene.CreateEntity("Laser gun");
            mount.position = new Vector3(at.x + x, at.y + 14f, 0f);
            mount.rotation = 180f;
            Shooter gun = mount.AddComponent<Shooter>();
            (gun.bulletPrefab, gun.bulletType, gun.targetTag) = (ShippedContent.Value.templates.Get("bullets/enemy/homing_laser"), Bullet.BulletType.HomingLaser, TagNames.Player);
            (gun.spreadType, gun.numOfShots, gun.spreadAngle, gun.shotPower, gun.damage, gun.range, gun.cycle) = (Shooter.SpreadType.Regular, 4, 70f, 9f, 1f, 5f, 10f);
            return gun;
        }
        Shooter[] guns = [Gun(-4f), Gun(4f), Gun(0f)];
        run.host.Tick();
        Assert.Empty(run.PressesOver(30));
        Assert.Equal(3, player.SP);

        int Flying() => guns.SelectMany(g => g.shotBullets).Count(r => r.TryGet(out Bullet? laser) && laser!.entity.activeInHierarchy);
        // The second volley leaves 0.4 s after the first, while the first is still curving in; the third 0.1 s after the bomb.
        const int SecondVolley = 24, Strike = 60, AfterBomb = 6;
        bool alive = true;
        int bothInTheAir = 0, third = -1;
        guns[0].Shot();
        List<int> presses = run.PressesOver(3 * Strike, f =>
        {
            alive &= player.entity.activeInHierarchy;
            if (f == SecondVolley - 1)
            {
                guns[1].Shot();
                bothInTheAir = Flying();
            }
            if (third < 0 && run.bot.last.special) third = f + AfterBomb;
            if (f == third) guns[2].Shot();
        });
        Assert.True(alive, "a homing laser struck the aircraft");
        Assert.Equal(8, bothInTheAir);
        Assert.Equal(2, presses.Count);
        Assert.InRange(presses[0], SecondVolley, Strike - 1);
        Assert.InRange(presses[1], third + 1, third + Strike - 1);
        Assert.Equal(0, Flying());
        Assert.Equal(1, player.SP);
    }

    /// <summary>
    /// Where charges do not come back, a hunter in view draws the bot under it before the lowest enemy does, so that it
    /// is shot down before its lasers fly; where they come back the bot keeps going under the lowest enemy. The two stand
    /// still at the top of the view with their guns and their flight stopped, so nothing comes near the aircraft.
    /// </summary>
    [Theory]
    [InlineData(GameManager.GameMode.Endless, true)]
    [InlineData(GameManager.GameMode.Normal, false)]
    [InlineData(GameManager.GameMode.Hard, false)]
    public void WhereChargesDoNotComeBackTheBotGoesUnderAHunterBeforeTheLowestEnemy(GameManager.GameMode mode, bool underHunter)
    {
        using var run = new BotRun(mode);
        using var _ = run.host.Enter();
        run.Start(120);
        Vector2 lowerLeft = Camera.main!.ViewportToWorldPoint(new Vector2(0f, 0f)), upperRight = Camera.main.ViewportToWorldPoint(new Vector2(1f, 1f));
        Rect field = Rect.MinMax(lowerLeft.x, lowerLeft.y, upperRight.x, upperRight.y);
        Entity Standing(string template, float x, float y)
        {
            Entity e = run.host.scene.Instantiate(ShippedContent.Value.templates.Get(template), new Vector3(x, y, 0f), 180f);
            e.GetRequiredComponent<NormalEnemy>().enabled = false;
            foreach (Shooter gun in e.GetComponentsInChildren<Shooter>()) gun.enabled = false;
            Aircraft body = e.GetRequiredComponent<Aircraft>();
            (body.maxHP, body.HP) = (1e6f, 1e6f);
            return e;
        }
        Entity hunter = Standing("enemies/hunter", field.center.x + 4f, field.yMax - 1.5f);
        Entity popcorn = Standing("enemies/popcorn", field.center.x - 4f, field.yMax - 3f);
        run.Play(180);
        Assert.True(run.manager.player.entity.activeInHierarchy);
        float x = run.manager.player.entity.position.x;
        float expected = (underHunter ? hunter : popcorn).position.x;
        Assert.True(Math.Abs(x - expected) < 1f, $"the aircraft is at x {x}, the hunter at {hunter.position.x}, the popcorn at {popcorn.position.x}");
    }
}
