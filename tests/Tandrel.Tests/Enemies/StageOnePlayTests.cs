using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Player;
using Tandrel.Scenes;
using Tandrel.Stage;
using Tandrel.Tests.Content;
using Tandrel.Tests.Persistence;
using Xunit.Abstractions;

namespace Tandrel.Tests.Enemies;

/// <summary>The first stage of the shipped game, played through the headless host by a scripted finger and fire button.</summary>
public sealed class StageOnePlayTests
{
    private const int Seed = 246810;
    /// <summary>The stage's tips pass in well under four minutes; the bound only stops a stage that never ends.</summary>
    private const float LongestStage = 300f;
    /// <summary>The boss's time limit, its escape and the five seconds to the next stage all fit in this.</summary>
    private const float LongestBossFight = 130f;

    private readonly ITestOutputHelper output;

    public StageOnePlayTests(ITestOutputHelper output) => this.output = output;

    /// <summary>What a play of the stage came to: up to its boss, and then through the boss fight to the next stage.</summary>
    private sealed record Outcome(int frames, bool bossInView, GameManager.State state, long score, int kills, int enemiesLaid,
        string items, int livesLost, bool bossShotDown, int stageAfter, GameManager.State stateAfter);

    /// <summary>A Normal run of the shipped game in a headless host of its own, flown by the <see cref="Pilot"/>.</summary>
    private sealed class StageRun : IDisposable
    {
        private readonly TempDataFolder folder = new();
        public readonly HeadlessHost host;
        public readonly GameManager manager;

        public StageRun(int seed)
        {
            host = new HeadlessHost(folder.path);
            GameManager.seed = seed;
            GameManager.gameMode = GameManager.GameMode.Normal;
            GameManager.aircraftType = PlayerController.AircraftType.Type_A;
            MainScene.Register(host.runtime, ShippedContent.Value);
            host.runtime.scenes.Register("Title", _ => { });
            host.Load(MainScene.Name);
            manager = GameManager.FindGameManagerInWorld()!;
            host.Tick();
        }

        /// <summary>Taps the stage title away and plays until the boss tip's boss shows, the run stops being played, or time is up.</summary>
        public Outcome PlayToBoss()
        {
            Assert.True(host.RunUntil(() => manager.state == GameManager.State.StageTitle), "the stage title never came");
            host.input.SetMouseButton(0, true);
            host.Tick();
            host.input.SetMouseButton(0, false);
            Assert.Equal(GameManager.State.Playing, manager.state);

            SaveData save = manager.saveDataManager.GetData();
            var pilot = new Pilot(host, manager);
            StageGenerator stage = manager.CurrentStageGenerator!;
            var laid = new HashSet<Entity>();
            int frames = 0, livesLost = 0, enemies = 0, stock = manager.player.stock;
            bool bossInView = false;
            while (frames < LongestStage * 60f && manager.state == GameManager.State.Playing && !bossInView)
            {
                foreach (Entity tip in stage.generatedStageList)
                    if (laid.Add(tip)) enemies += tip.GetComponentsInChildren<NormalEnemy>(includeInactive: true).Length;
                pilot.Fly();
                frames++;
                if (manager.player.stock < stock) livesLost++;
                stock = manager.player.stock;
                bossInView = stage.generatedStageList.Any(BossInView);
            }
            GameManager.State stateAtBoss = manager.state;
            long scoreAtBoss = manager.Score;
            int killsAtBoss = save.enemyKillTimes;
            string itemsAtBoss = string.Join(",", GameManager.lastItemIDs);

            // The boss fight, on to the next stage's title.
            Aircraft? boss = stage.generatedStageList.SelectMany(t => t.GetComponentsInChildren<ClearFlag>(includeInactive: true))
                .Select(flag => flag.GetComponent<Aircraft>()).FirstOrDefault(a => a is not null);
            // Shot down, not flown away: it was gone with time still left on its battle timer.
            BattleTimer? timer = boss?.GetComponent<BattleTimer>();
            float timeLeft = timer?.timeNow ?? 0f;
            int fightFrames = 0;
            while (bossInView && fightFrames < LongestBossFight * 60f && manager.state != GameManager.State.StageTitle
                && manager.state != GameManager.State.AskContinue && manager.state != GameManager.State.GameOver)
            {
                pilot.Fly();
                fightFrames++;
                if (timer.Exists()) timeLeft = timer.timeNow;
            }
            bool bossShotDown = timer is not null && !timer.Exists() && timeLeft > 0f;
            return new Outcome(frames, bossInView, stateAtBoss, scoreAtBoss, killsAtBoss, enemies, itemsAtBoss, livesLost,
                bossShotDown, manager.playingStage, manager.state);
        }

        private static bool BossInView(Entity tip) =>
            tip.GetComponentsInChildren<ClearFlag>(includeInactive: true)
                .Any(flag => flag.GetComponentsInChildren<Renderer>().Any(r => r.isVisible));

        public void Dispose()
        {
            host.Dispose();
            folder.Dispose();
        }
    }

    /// <summary>
    /// Flies the aircraft as a careful player would, with the fire button held: each frame it tries a short move in
    /// each of sixteen directions (and staying put), scores each by how close it would pass to the enemy bullets and
    /// bodies near it over the next few tenths of a second, and by how far it would be from the place under the lowest
    /// enemy in view, and drags the finger for the best. The aircraft follows the finger's movement scaled by the touch
    /// sensitivity, so the finger moves by the aircraft's move divided by it.
    /// </summary>
    private sealed class Pilot
    {
        private const float Speed = 14f, Lookahead = 0.4f, BulletReach = 1.1f, ShellReach = 2.2f, BodyReach = 2f;
        private const float Low = -10f, Left = -7.8f, Right = 7.8f, Bottom = -14.5f, Top = -3f;

        private readonly HeadlessHost host;
        private readonly GameManager manager;
        private readonly float sensitivity;
        private readonly List<Collider2D> near = new();
        private readonly List<Vector2> moves = new();
        private Vector2 finger;

        public Pilot(HeadlessHost host, GameManager manager)
        {
            this.host = host;
            this.manager = manager;
            sensitivity = GameOption.DragSensitivity(manager.saveDataManager.GetData().gameOption.touchSensitivity);
            float step = Speed * HeadlessHost.FrameTime;
            moves.Add(Vector2.zero);
            for (int i = 0; i < 16; i++)
            {
                Vector2 d = Vector2.FromAngle(22.5f * i);
                moves.Add(d * step);
                moves.Add(d * (step * 0.4f));
            }
        }

        public void Fly()
        {
            Entity aircraft = manager.player.entity;
            if (aircraft.activeInHierarchy)
            {
                Vector2 at = aircraft.position, best = Vector2.zero;
                Vector2 goal = Pickup(at) ?? new Vector2(Mathf.Clamp(AimX(at), Left, Right), Low);
                float bestCost = float.MaxValue;
                foreach (Vector2 move in moves)
                {
                    Vector2 q = at + move;
                    if (q.x < Left || q.x > Right || q.y < Bottom || q.y > Top) continue;
                    float cost = Danger(q) + 0.02f * (q - goal).sqrMagnitude;
                    if (cost < bestCost) (bestCost, best) = (cost, move);
                }
                finger += best / sensitivity;
            }
            host.input.SetFinger(0, Camera.main!.WorldToScreenPoint(finger));
            host.input.SetKey(KeyCode.Space, true);
            host.Tick();
        }

        /// <summary>The nearest item showing in the lower part of the view, to go and pick up.</summary>
        private Vector2? Pickup(Vector2 at)
        {
            Physics2D.OverlapAreaAll(new Vector2(-9f, -16f), new Vector2(9f, 2f), near, Layers.DefaultMask);
            Vector2? nearest = null;
            foreach (Collider2D c in near)
            {
                Vector2 p = c.entity.position;
                if (c.GetComponent<Item>() is not null && (nearest is null || (p - at).sqrMagnitude < (nearest.Value - at).sqrMagnitude)) nearest = p;
            }
            near.Clear();
            return nearest is { } item ? new Vector2(Mathf.Clamp(item.x, Left, Right), Mathf.Clamp(item.y, Bottom, Top)) : null;
        }

        /// <summary>Under the lowest awake enemy above the aircraft, so its fire goes up into it.</summary>
        private float AimX(Vector2 at)
        {
            Physics2D.OverlapAreaAll(new Vector2(-9f, at.y + 1f), new Vector2(9f, 16f), near, Layers.EnemyMask);
            float x = 0f, lowest = float.MaxValue;
            foreach (Collider2D c in near)
                if (c.CompareTag(TagNames.Enemy) && c.entity.position.y < lowest) (lowest, x) = (c.entity.position.y, c.entity.position.x);
            near.Clear();
            return x;
        }

        private float Danger(Vector2 q)
        {
            float danger = 0f;
            Physics2D.OverlapCircleAll(q, 6f, near, Layers.EnemyBulletMask);
            foreach (Collider2D c in near)
            {
                if (c.GetComponent<Bullet>() is not { } b) continue;
                Vector2 v = b.bulletType == Bullet.BulletType.HomingLaser ? b.homingVelocity : b.entity.up * b.Speed;
                float reach = b.SplashRange > 0f ? ShellReach : BulletReach;
                for (float tau = 0f; tau <= Lookahead; tau += 0.08f)
                {
                    float d = (q - ((Vector2)b.entity.position + v * tau)).magnitude;
                    if (d < reach) danger += (reach - d) * (reach - d) * (1f - tau / (2f * Lookahead)) * 10f;
                }
            }
            Physics2D.OverlapCircleAll(q, 5f, near, Layers.EnemyMask);
            foreach (Collider2D c in near)
            {
                float d = (q - (Vector2)c.entity.position).magnitude;
                if (d < BodyReach) danger += (BodyReach - d) * 20f;
            }
            near.Clear();
            return danger;
        }
    }

    [Fact]
    public void TheFirstStageIsFoughtThroughWithTheFingerAndTheFireButtonUntilItsBossFallsAndTheNextStageBeginsAndPlaysTheSameForTheSameSeed()
    {
        Outcome first, second;
        using (var run = new StageRun(Seed)) first = run.PlayToBoss();
        using (var run = new StageRun(Seed)) second = run.PlayToBoss();
        output.WriteLine(first.ToString());

        Assert.True(first.bossInView, $"the boss had not come after {first.frames / 60f:0} s; the run is {first.state}");
        Assert.Equal(GameManager.State.Playing, first.state);
        // The enemies woke, flew into the aircraft's fire and were shot down, and their items were picked up.
        Assert.True(first.kills * 2 >= first.enemiesLaid, $"{first.kills} of the stage's {first.enemiesLaid} enemies shot down");
        Assert.NotEmpty(first.items);
        // The boss falls to the aircraft's fire and the run goes on to the second stage's title.
        Assert.True(first.bossShotDown, $"the boss was not shot down; the run is {first.stateAfter} in stage {first.stageAfter}");
        Assert.Equal((2, GameManager.State.StageTitle), (first.stageAfter, first.stateAfter));
        Assert.Equal(first, second);
    }
}
