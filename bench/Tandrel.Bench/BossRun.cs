using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Scenes;

namespace Tandrel.Bench;

/// <summary>
/// A boss's pattern through the game's own code: the boss sandbox (the main scene, its camera's view trigger, the
/// player's aircraft flying with its laser and barrier, the boss's six guns firing fans, a random spray, bursts,
/// homing lasers and a spiral) held at 2 000 and 5 000 enemy bullets, over 10 000 frames after a warm-up. Each frame
/// is timed on its own; bytes are those the frames allocated on the game's thread (and which frames made them, by
/// size), collections are counted per generation. Then how the bullets ended (leaving the screen, hitting, lifetime)
/// and where a frame's time goes.
/// </summary>
public static class BossRun
{
    private const int WarmupFrames = 3000, MeasuredFrames = 10_000, ProfileFrames = 3000, EndingFrames = 1200;
    private static readonly int[] Loads = { 2000, 5000 };

    public static void Run()
    {
        Console.WriteLine($"Release={FrameMeasure.IsRelease()}  {Environment.ProcessorCount} cores  .NET {Environment.Version}  GC server={System.Runtime.GCSettings.IsServerGC}");
        Console.WriteLine();
        string content = FrameMeasure.FindContent();
        GameContent loaded = GameContent.Load(content, SoundBank.Load(Path.Combine(content, "audio")));
        Console.WriteLine($"boss pattern over {MeasuredFrames} frames (after {WarmupFrames} of warm-up): the boss sandbox's scene, whole frames");
        Console.WriteLine($"{"held at",8} {"on screen",10} {"mean",9} {"p99",9} {"worst",9} {">2ms",5} {"bytes/frame",12} {"GC 0/1/2",9}");
        foreach (int n in Loads) Row(loaded, n);
        Console.WriteLine();
        foreach (int n in Loads) Endings(loaded, n);
        Console.WriteLine();
        Profile(loaded, 5000);
    }

    private static Field Open(GameContent content, int bullets) => new(content, bullets);

    internal static void Row(GameContent content, int bullets)
    {
        using Field field = Open(content, bullets);
        field.host.Tick(WarmupFrames);
        FrameMeasure.Frames f = FrameMeasure.Run(field.host, MeasuredFrames, () => BossSandbox.EnemyBullets(field.scene));
        Console.WriteLine($"{bullets,8} {f.sampled,10:0} {f.Row}");
        if (f.Allocations is string made) Console.WriteLine($"{"",8} {made}");
    }

    /// <summary>
    /// How the boss's bullets end, watched frame by frame after the warm-up (not timed): a bullet last seen within a unit
    /// of the view's edge has left the screen, one whose age had reached its gun's lifetime ended by it, any other ended
    /// on the aircraft or its barrier (a homing laser also by its arrival ray).
    /// </summary>
    private static void Endings(GameContent content, int bullets)
    {
        using Field field = Open(content, bullets);
        field.host.Tick(WarmupFrames);
        var seen = new Dictionary<Ref<Bullet>, (Vector2 at, float born, float lifetime)>();
        var gone = new List<Ref<Bullet>>();
        int left = 0, lifetime = 0, hit = 0;
        int hitsBefore = field.pilot.HitsTaken;
        Combat.Barrier? barrier = field.barrier;
        int barrierStops = 0, barrierBefore = barrier?.HP ?? 0;
        using GameRuntime.Scope running = field.host.Enter();
        for (int f = 0; f < EndingFrames; f++)
        {
            field.host.Tick();
            float now = Time.time;
            if (barrier is not null)
            {
                if (barrier.HP < barrierBefore) barrierStops += barrierBefore - barrier.HP;
                barrierBefore = barrier.HP;
            }
            foreach (Shooter gun in field.mount.shooters)
                foreach (Ref<Bullet> shot in gun.shotBullets)
                    if (shot.TryGet(out Bullet? b) && !b.Ended)
                        seen[shot] = (b.entity.position, seen.TryGetValue(shot, out var s) ? s.born : now, gun.range);
            gone.Clear();
            foreach ((Ref<Bullet> shot, var state) in seen)
            {
                if (shot.TryGet(out Bullet? b) && !b.Ended) continue;
                gone.Add(shot);
                float age = now - state.born;
                bool nearEdge = MathF.Abs(state.at.x) > MainScene.ViewWidth / 2 - 1f || MathF.Abs(state.at.y) > MainScene.ViewHeight / 2 - 1f;
                if (age + 2f * HeadlessHost.FrameTime >= state.lifetime) lifetime++;
                else if (nearEdge) left++;
                else hit++;
            }
            foreach (Ref<Bullet> shot in gone) seen.Remove(shot);
        }
        int ended = left + lifetime + hit;
        Console.WriteLine($"how the boss's bullets ended over {EndingFrames} frames at {bullets}: {ended / (EndingFrames * HeadlessHost.FrameTime):0} a second; " +
            $"left the screen {Percent(left, ended)}, lifetime {Percent(lifetime, ended)}, on the aircraft or its barrier {Percent(hit, ended)} " +
            $"(the aircraft counted {field.pilot.HitsTaken - hitsBefore} hits, the barrier about {barrierStops} stops)");
    }

    /// <summary>The frame's phases in the runtime's order, each timed, at <paramref name="bullets"/>.</summary>
    private static void Profile(GameContent content, int bullets)
    {
        using Field field = Open(content, bullets);
        field.host.Tick(WarmupFrames);
        Profile(field.host, $"at {bullets}");
    }

    /// <summary>The frame's phases in the runtime's order, each timed, over the next frames of <paramref name="host"/>'s scene.</summary>
    internal static void Profile(HeadlessHost host, string label) =>
        FrameMeasure.PrintPhases($"where a frame's time goes {label} (mean per frame over {ProfileFrames} frames, phases timed one by one):",
            FrameMeasure.Phases(host, ProfileFrames));

    /// <summary>The boss sandbox in a headless host of its own, with a data folder of its own.</summary>
    private sealed class Field : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly Scene scene;
        public readonly SandboxMount mount;
        public readonly SandboxPilot pilot;
        public readonly Combat.Barrier? barrier;
        private readonly string folder = Directory.CreateTempSubdirectory("tandrel-boss").FullName;

        public Field(GameContent content, int bullets)
        {
            host = new HeadlessHost(folder, randomSeed: 1);
            GameManager.seed = 123456;
            scene = host.Load(s => BossSandbox.Build(s, content, bullets), BossSandbox.SandboxName);
            host.Tick();
            mount = scene.FindWithTag(TagNames.Enemy)!.GetComponent<SandboxMount>()!;
            Entity player = scene.FindWithTag(TagNames.Player)!;
            pilot = player.GetComponent<SandboxPilot>()!;
            barrier = player.GetComponent<Player.PlayerController>()!.barrierObject?.GetComponent<Combat.Barrier>();
        }

        public void Dispose()
        {
            host.Dispose();
            Directory.Delete(folder, true);
        }
    }

    private static string Percent(int part, int whole) => whole == 0 ? "-" : $"{100.0 * part / whole:0}%";

    internal static string Ms(double ticks) => FrameMeasure.Ms(ticks);

    internal static string FindContent() => FrameMeasure.FindContent();

    internal static bool IsRelease() => FrameMeasure.IsRelease();
}
