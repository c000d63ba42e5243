using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Scenes;
using static Tandrel.Player.Item.ItemID;

namespace Tandrel.Bench;

/// <summary>
/// The full-power player against the boss pattern, through the game's own scene: the boss sandbox held at 2 000 and
/// 5 000 enemy bullets, with the aircraft that flies by itself given every option kind, the widest fan (nineteen ways
/// in three rows, three volleys a cycle), side and back guns, chain reactions, the lock-on, the damage field at its
/// widest with targets in its reach, the barrier, homing lasers (every charge at once every second and a half) and a
/// sentry gun deployed every eight seconds. Beside it, in the same run: the boss sandbox as it is (its aircraft with
/// its laser alone) and the full-power aircraft holding its fire, so the player's share of the frame shows; then where
/// the full-power frame's time goes.
/// </summary>
public static class PlayerRun
{
    private const int WarmupFrames = 3000, DefaultMeasuredFrames = 10_000, ProfileFrames = 3000;
    private const int HomingLaserEvery = 90, SentryGunEvery = 480;
    private static readonly int[] Loads = { 2000, 5000 };

    /// <summary>Targets between the aircraft and the boss, inside the damage field's reach of the aircraft's path.</summary>
    private static readonly Vector2[] Targets = { new(-7.5f, -3f), new(-4.5f, -2f), new(-1.5f, -3f), new(1.5f, -2f), new(4.5f, -3f), new(7.5f, -2f) };

    private static readonly Item.ItemID[] FullPower =
    {
        ThreeWayShot, ThreeWayShot, ThreeWayShot, FourWayShot, FourWayShot, VariableShot, Line, Line, ThreeRoundBurst,
        SideShot, BackShot, ChainReaction_4way, LockOn, DamageField, DamageField, DamageField, Item.ItemID.Barrier, RapidFire, RapidFire, DamageUp,
        Option_Normal, Option_AutoTurret, Option_Laser, Option_RapidShot, Option_Missile, Option_TwoWayShot, Option_SharpShot,
        Option_GuidedBullet, Option_FourWayShot, Option_BackShot, Option_Parallel, Option_Parallel, Option_Clone,
    };

    private enum Setting { BossSandbox, FullPowerHoldingFire, FullPowerFiring }

    /// <summary>Prints the table and the profile; <paramref name="measuredFrames"/> frames are timed in each row.</summary>
    public static void Run(int measuredFrames = DefaultMeasuredFrames)
    {
        Console.WriteLine($"Release={FrameMeasure.IsRelease()}  {Environment.ProcessorCount} cores  .NET {Environment.Version}  GC server={System.Runtime.GCSettings.IsServerGC}");
        Console.WriteLine();
        string content = FrameMeasure.FindContent();
        GameContent loaded = GameContent.Load(content, SoundBank.Load(Path.Combine(content, "audio")));
        Console.WriteLine($"the player against the boss pattern over {measuredFrames} frames (after {WarmupFrames} of warm-up), whole frames");
        Console.WriteLine($"{"held at",8} {"aircraft",-26} {"enemy b.",9} {"player b.",9} {"mean",9} {"p99",9} {"worst",9} {">2ms",5} {"bytes/frame",12} {"GC 0/1/2",9}");
        foreach (int n in Loads)
        {
            var means = new Dictionary<Setting, double>();
            foreach (Setting s in Enum.GetValues<Setting>()) means[s] = Row(loaded, n, s, measuredFrames);
            double full = means[Setting.FullPowerFiring];
            Console.WriteLine($"{"",8} the player's share at {n}: {100 * (full - means[Setting.BossSandbox]) / full:0}% of the full-power frame beyond the boss sandbox's, " +
                $"{100 * (full - means[Setting.FullPowerHoldingFire]) / full:0}% its firing and special weapons alone");
        }
        Console.WriteLine();
        using Field field = new(loaded, 5000, Setting.FullPowerFiring);
        field.host.Tick(WarmupFrames);

        FrameMeasure.PrintPhases($"where the full-power frame's time goes at 5000 (mean per frame over {ProfileFrames} frames, phases timed one by one):",
            FrameMeasure.Phases(field.host, ProfileFrames, field.Feed));
    }

    private static double Row(GameContent content, int bullets, Setting setting, int measuredFrames)
    {
        using Field field = new(content, bullets, setting);
        field.host.Tick(WarmupFrames);
        int playerBullets = 0, samples = 0;
        FrameMeasure.Frames f = FrameMeasure.Run(field.host, measuredFrames, () =>
        {
            playerBullets += field.PlayerBullets();
            samples++;
            return BossSandbox.EnemyBullets(field.scene);
        }, field.Feed);
        string name = setting switch
        {
            Setting.BossSandbox => "laser only (boss sandbox)",
            Setting.FullPowerHoldingFire => "full power, holding fire",
            _ => "full power, firing",
        };
        Console.WriteLine($"{bullets,8} {name,-26} {f.sampled,9:0} {playerBullets / (double)samples,9:0} {f.Row}");
        if (f.Allocations is string made) Console.WriteLine($"{"",8} {made}");
        if (field.deployer is { deployments: > 1 } d)
            Console.WriteLine($"{"",8} sentry gun deployed {d.deployments} times: the first {d.firstBytes} B, each later one {d.laterBytesMean:0} B on average, {d.laterBytesMost} B at most");
        return f.mean;
    }

    /// <summary>The boss sandbox in a headless host of its own, its aircraft powered up after the stage's start.</summary>
    private sealed class Field : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly Scene scene;
        private readonly PlayerController player;
        private readonly Setting setting;
        private readonly List<Collider2D> counted = new();
        public readonly SentryGunDeployer? deployer;
        private readonly string folder = Directory.CreateTempSubdirectory("tandrel-player").FullName;

        public Field(GameContent content, int bullets, Setting setting)
        {
            this.setting = setting;
            host = new HeadlessHost(folder, randomSeed: 1);
            GameManager.seed = 123456;
            // The aircraft whose special weapon is the homing lasers.
            GameManager.aircraftType = setting == Setting.BossSandbox ? PlayerController.AircraftType.Type_A : PlayerController.AircraftType.Type_B;
            scene = host.Load(s => BossSandbox.Build(s, content, bullets), BossSandbox.SandboxName);
            host.Tick(5);
            player = scene.FindWithTag(TagNames.Player)!.GetComponent<PlayerController>()!;
            if (setting == Setting.BossSandbox) return;

            Template target = content.templates.Get(ItemsSandbox.TargetTemplate);
            foreach (Vector2 at in Targets)
            {
                Entity t = scene.Instantiate(target, new Vector3(at.x, at.y, 0f), 0f);
                Combat.Aircraft body = t.GetComponent<Combat.Aircraft>()!;
                body.maxHP = body.HP = 1e9f;
            }
            player.status = new PlayerController.Status();
            foreach (Item.ItemID id in FullPower) player.GetItem(id);
            if (setting != Setting.FullPowerFiring) return;
            host.input.PressKey(KeyCode.Space);
            // Its deployment is timed with the frames, as the special-weapon key's would be.
            deployer = player.entity.AddComponent<SentryGunDeployer>();
        }

        /// <summary>Before each frame: the special-weapon key, with every charge back, now and then.</summary>
        public void Feed(int frame)
        {
            if (setting != Setting.FullPowerFiring) return;
            host.input.SetKey(KeyCode.LeftShift, frame % HomingLaserEvery == 0);
            if (frame % HomingLaserEvery == 0) player.SP = player.spStock;
        }

        /// <summary>The player's bullets alive anywhere.</summary>
        public int PlayerBullets()
        {
            Physics2D.OverlapAreaAll(new Vector2(-1e4f, -1e4f), new Vector2(1e4f, 1e4f), counted, Layers.PlayerBulletMask);
            int n = counted.Count;
            counted.Clear();
            return n;
        }

        public void Dispose()
        {
            host.Dispose();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Puts a fresh sentry gun beside the homing lasers every few seconds, from within the frame, and counts the bytes each deployment makes.</summary>
    private sealed class SentryGunDeployer : Behaviour
    {
        public int deployments;
        public long firstBytes, laterBytesMost;
        private long laterBytes;
        private int frames;
        private PlayerController? player;

        public double laterBytesMean => deployments > 1 ? laterBytes / (double)(deployments - 1) : 0;

        protected override void Start() => player = GetComponent<PlayerController>();

        protected override void Update()
        {
            if (frames++ % SentryGunEvery != 0 || player is null) return;
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.DeploymentSentryGun();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (deployments++ == 0) firstBytes = made;
            else
            {
                laterBytes += made;
                laterBytesMost = Math.Max(laterBytesMost, made);
            }
        }
    }
}
