using System.Diagnostics;
using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Scenes;

namespace Tandrel.Bench;

/// <summary>
/// The game's six bosses fought through the game's own scene (the boss fight sandbox: the main scene, the camera's view
/// trigger, the aircraft with every power-up of the five stages flying and firing by itself, the boss of stage N of the
/// normal set), each over a scripted fight
/// that passes through every one of its firing states: the boss is made a hundred times tougher as it begins to fight so
/// that the aircraft cannot end it early, and its hit points are cut at set times to where its rage or its next waves
/// begin. Each frame is timed on its own; then the whole fight's mean, p99 and worst frame, the heaviest second (the
/// slowest 60 frames in a row) with the state it fell in, the mean frame of each state, the bullets on screen, and the
/// bytes and collections of the whole fight. Each fight is run twice and the second reported, so that the first pays for
/// the JIT; the sandbox boss's figures at 2 000 bullets come first, as the yardstick of the same run.
/// </summary>
public static class BossFightsRun
{
    public const float FightSeconds = 40f;
    /// <summary>The boss whose last state is profiled phase by phase: the heaviest of the six.</summary>
    private const int ProfiledBoss = 6;
    private const int FramesPerSecond = 60;

    /// <summary>When, in seconds of fighting, the boss's hit points are cut, and to what share of its (tougher) maximum.</summary>
    private static (float at, float share)[] Cuts(int boss) => boss switch
    {
        3 => [(15f, 0.45f)],
        5 or 6 => [(12f, 0.6f), (26f, 0.3f)],
        _ => [],
    };

    public static void Run()
    {
        Console.WriteLine($"Release={BossRun.IsRelease()}  {Environment.ProcessorCount} cores  .NET {Environment.Version}  GC server={System.Runtime.GCSettings.IsServerGC}");
        Console.WriteLine();
        string content = BossRun.FindContent();
        GameContent loaded = GameContent.Load(content, SoundBank.Load(Path.Combine(content, "audio")));
        Console.WriteLine("the boss sandbox's pattern held at 2 000 bullets, as in '-- boss':");
        Console.WriteLine($"{"held at",8} {"on screen",10} {"mean",9} {"p99",9} {"worst",9} {">2ms",5} {"bytes/frame",12} {"GC 0/1/2",9}");
        BossRun.Row(loaded, 2000);
        Console.WriteLine();
        Console.WriteLine($"the six bosses, each over {FightSeconds:0} s of fighting from the end of its entry (second of two runs), whole frames:");
        Console.WriteLine($"{"boss",-10} {"mean",9} {"p99",9} {"worst",9} {"heaviest s",11} {"in state",-18} {"bullets max",11} {"bytes",8} {"GC 0/1/2",9}");
        var perState = new List<string>();
        for (int n = 1; n <= BossFightSandbox.BossCount; n++)
        {
            Fight(loaded, n, report: false, perState);
            Fight(loaded, n, report: true, perState);
        }
        Console.WriteLine();
        Console.WriteLine("mean frame by firing state:");
        foreach (string line in perState) Console.WriteLine("  " + line);
        Console.WriteLine();
        Fight(loaded, ProfiledBoss, report: false, perState, profile: true);
    }

    private static void Fight(GameContent content, int number, bool report, List<string> perState, bool profile = false)
    {
        string folder = Directory.CreateTempSubdirectory("tandrel-bosses").FullName;
        try
        {
            using var host = new HeadlessHost(folder, randomSeed: 1);
            GameManager.seed = 123456;
            SandboxBossKeeper? keeper = null;
            host.Load(s => keeper = BossFightSandbox.Build(s, content, number, showHud: false, autopilotFires: true), BossFightSandbox.SceneName(number));
            if (!host.RunUntil(() => keeper!.Boss is { enabled: true }, 60 * 10)) throw new InvalidOperationException($"boss {number} never began to fight");
            BossController boss = keeper!.Boss!;
            Aircraft body = boss.GetComponent<Aircraft>()!;
            using (host.Enter())
            {
                body.maxHP *= SandboxBossKeeper.BenchToughness;
                body.HP = body.maxHP;
            }

            int frames = (int)(FightSeconds * FramesPerSecond);
            var times = new long[frames];
            var states = new string[frames];
            (float at, float share)[] cuts = Cuts(number);
            int nextCut = 0, maxBullets = 0;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long bytes = 0;
            var allocating = new List<(int frame, long bytes)>();
            for (int f = 0; f < frames; f++)
            {
                if (nextCut < cuts.Length && f >= cuts[nextCut].at * FramesPerSecond)
                {
                    using (host.Enter()) body.HP = body.maxHP * cuts[nextCut].share;
                    nextCut++;
                }
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Tick();
                times[f] = Stopwatch.GetTimestamp() - t0;
                long made = GC.GetAllocatedBytesForCurrentThread() - a0;
                bytes += made;
                if (made > 0) allocating.Add((f, made));
                // Read between the frames, outside their time and bytes.
                states[f] = BossFightSandbox.StateOf(boss);
                if (f % 10 == 0)
                    using (host.Enter())
                        maxBullets = Math.Max(maxBullets, keeper.LiveBullets);
            }
            string gcs = $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}";
            if (profile) BossRun.Profile(host, $"in boss {number}'s {states[^1]} at the end of its fight");
            if (!report) return;

            // The heaviest second: the 60 frames in a row that took longest together.
            long window = 0, heaviest = 0;
            int heaviestEnd = 0;
            for (int f = 0; f < frames; f++)
            {
                window += times[f];
                if (f >= FramesPerSecond) window -= times[f - FramesPerSecond];
                if (f >= FramesPerSecond - 1 && window > heaviest) (heaviest, heaviestEnd) = (window, f);
            }
            string heaviestState = states.Skip(heaviestEnd - FramesPerSecond + 1).Take(FramesPerSecond)
                .GroupBy(s => s).OrderByDescending(g => g.Count()).First().Key;
            long[] sorted = times.Order().ToArray();
            long p99 = sorted[(int)Math.Ceiling(frames * 0.99) - 1];
            string name = boss.entity.name;
            Console.WriteLine($"{number + " " + name,-10} {BossRun.Ms(times.Average()),9} {BossRun.Ms(p99),9} {BossRun.Ms(sorted[^1]),9} " +
                $"{BossRun.Ms(heaviest / (double)FramesPerSecond),11} {heaviestState,-18} {maxBullets,11} {bytes,8} {gcs,9}");
            if (allocating.Count > 0)
                Console.WriteLine($"{"",10} {allocating.Count} frames allocated, the first at {allocating[0].frame / (float)FramesPerSecond:0.0} s, the last at " +
                    $"{allocating[^1].frame / (float)FramesPerSecond:0.0} s; by size: " +
                    string.Join(", ", allocating.GroupBy(a => a.bytes).OrderByDescending(g => g.Count()).Take(5).Select(g => $"{g.Count()} x {g.Key} B")));
            perState.Add($"{number} {name}: " + string.Join(", ", Enumerable.Range(0, frames).GroupBy(f => states[f])
                .Select(g => $"{g.Key} {BossRun.Ms(g.Average(f => (double)times[f]))} ({g.Count()} frames)")));
        }
        finally { Directory.Delete(folder, true); }
    }
}
