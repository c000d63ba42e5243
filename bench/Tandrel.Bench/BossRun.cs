using System.Diagnostics;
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
    private const double SlowFrameMs = 2.0;
    private static readonly int[] Loads = { 2000, 5000 };

    public static void Run()
    {
        Console.WriteLine($"Release={IsRelease()}  {Environment.ProcessorCount} cores  .NET {Environment.Version}  GC server={System.Runtime.GCSettings.IsServerGC}");
        Console.WriteLine();
        string content = FindContent();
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
        var frames = new long[MeasuredFrames];
        var allocating = new List<long>();
        long onScreen = 0;
        int samples = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long bytesSampling = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            field.host.Tick();
            frames[i] = Stopwatch.GetTimestamp() - t0;
            long made = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (made > 0) allocating.Add(made);
            if (i % 100 != 0) continue;
            // Counted outside the frame's time, and what counting makes is taken off the frames' bytes.
            long b = GC.GetAllocatedBytesForCurrentThread();
            using (field.host.Enter()) onScreen += BossSandbox.EnemyBullets(field.scene);
            samples++;
            bytesSampling += GC.GetAllocatedBytesForCurrentThread() - b;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore - bytesSampling;
        string gcs = $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}";
        Array.Sort(frames);
        double mean = frames.Average();
        long p99 = frames[(int)Math.Ceiling(MeasuredFrames * 0.99) - 1];
        int slow = frames.Count(f => f * 1000.0 / Stopwatch.Frequency > SlowFrameMs);
        Console.WriteLine($"{bullets,8} {onScreen / (double)samples,10:0} {Ms(mean),9} {Ms(p99),9} {Ms(frames[^1]),9} {slow,5} {bytes / (double)MeasuredFrames,12:0.#} {gcs,9}");
        if (allocating.Count > 0)
            Console.WriteLine($"{"",8} {allocating.Count} frames allocated: " + string.Join(", ", allocating.GroupBy(b => b).OrderByDescending(g => g.Count()).Take(6).Select(g => $"{g.Count()} x {g.Key} B")));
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
    internal static void Profile(HeadlessHost host, string label)
    {
        Scene scene = host.scene;
        GameRuntime runtime = host.runtime;
        string[] names = { "Starts", "FixedUpdate", "physics step and contacts", "Update", "end of Update", "routines, delayed calls", "LateUpdate", "visibility", "the rest" };
        var phases = new double[names.Length];
        var bytes = new long[names.Length];
        using GameRuntime.Scope running = runtime.Enter();
        for (int f = 0; f < ProfileFrames; f++)
        {
            runtime.time.BeginFrame(HeadlessHost.FrameTime);
            runtime.input.BeginFrame();
            lastAllocated = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            scene.ProcessPendingStarts();
            t = Lap(phases, bytes, 0, t);
            while (runtime.time.TakeFixedStep())
            {
                runtime.time.inFixedStep = true;
                scene.fixedList.Run();
                scene.FlushDestroys();
                t = Lap(phases, bytes, 1, t);
                scene.physics.Step(runtime.time.fixedDeltaTime);
                scene.FlushDestroys();
                runtime.time.inFixedStep = false;
                t = Lap(phases, bytes, 2, t);
            }
            scene.updateList.Run();
            t = Lap(phases, bytes, 3, t);
            scene.FlushDestroys();
            t = Lap(phases, bytes, 4, t);
            scene.RunRoutinesAndDelayedCalls();
            t = Lap(phases, bytes, 5, t);
            scene.RunLateUpdate();
            t = Lap(phases, bytes, 6, t);
            scene.UpdateVisibility();
            t = Lap(phases, bytes, 7, t);
            scene.RunEndOfFrame();
            runtime.audio.Advance(scene, runtime.time.unscaledDelta);
            runtime.audio.EndFrame();
            runtime.app.EndFrame(runtime.time.frameCount);
            Lap(phases, bytes, 8, t);
        }
        double total = phases.Sum();
        Console.WriteLine($"where a frame's time goes {label} (mean per frame over {ProfileFrames} frames, phases timed one by one):");
        for (int i = 0; i < names.Length; i++)
            Console.WriteLine($"  {names[i],-28} {Ms(phases[i] / ProfileFrames),9}  {100 * phases[i] / total,4:0}%  {bytes[i] / (double)ProfileFrames,8:0.#} B");
        Console.WriteLine($"  {"all",-28} {Ms(total / ProfileFrames),9}");
    }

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

    private static long Lap(double[] phases, long[] bytes, int phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        phases[phase] += now - since;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        bytes[phase] += allocated - lastAllocated;
        lastAllocated = allocated;
        // The clock read after the bytes, so reading them is not the next phase's time.
        return Stopwatch.GetTimestamp();
    }

    private static long lastAllocated;

    internal static string Ms(double ticks) => $"{ticks * 1000.0 / Stopwatch.Frequency:0.000} ms";

    internal static string FindContent()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tandrel.sln"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("no Tandrel.sln above " + AppContext.BaseDirectory);
    }

    internal static bool IsRelease()
    {
        object[] attrs = typeof(BossRun).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false);
        return attrs.Length == 0 || !((DebuggableAttribute)attrs[0]).IsJITOptimizerDisabled;
    }
}
