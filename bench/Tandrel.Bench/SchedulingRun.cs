/*
 * Measures three scheduling costs: destroying bullets that still have delayed calls pending, the
 * pass over calls not yet due, and starting coroutines. The first two come from one loop that
 * keeps the number of live bullets constant and drives the scene's phases by hand; the third uses
 * a ticking host and compares a ready-made enumerator with a start by method name. Each part has a
 * host of its own and discards its warm-up results.
 */
using System.Collections;
using System.Diagnostics;

namespace Tandrel.Bench;

/// <summary>
/// What delayed calls and routines cost where bullets use them: a bullet destroyed among thousands that each wait
/// on lifetime calls, the frame's pass over calls not yet due, and starting a routine (bytes and time).
/// </summary>
public static class SchedulingRun
{
    /// <summary>
    /// Each round replaces 300 of 3,000 bullets, so the whole population turns over every ten
    /// rounds.
    /// </summary>
    private const int Live = 3000, Batch = 300, Rounds = 200, Warmup = 100;

    public static void Run()
    {
        Console.WriteLine($"delayed calls with {Live} bullets live (mean per bullet or per frame)");
        DestroyAmongPending(callsEach: 1);
        DestroyAmongPending(callsEach: 3);
        Console.WriteLine();
        RoutineStarts();
    }

    /// <summary>Each round destroys a batch of bullets, oldest first, and makes as many new ones, each asking for its lifetime calls.</summary>
    private static void DestroyAmongPending(int callsEach)
    {
        var host = new HeadlessHost();
        Scene scene = host.Load(_ => { }, "Bench");
        var live = new Queue<Lifetime>();
        void Make()
        {
            Lifetime b = scene.CreateEntity("Bullet").AddComponent<Lifetime>();
            // Delays of 20 to 30 seconds keep the calls pending: the loop below never ticks the
            // host, so a bullet is destroyed with its calls still waiting.
            b.Invoke(nameof(Lifetime.End), 30f);
            if (callsEach > 1) b.Invoke(nameof(Lifetime.Spark), 20f);
            if (callsEach > 2) b.Invoke(nameof(Lifetime.Split), 25f);
            live.Enqueue(b);
        }
        for (int i = 0; i < Live; i++) Make();
        // Settles the first 3,000 bullets, so their starts do not fall into the first round.
        scene.FlushDestroys();
        scene.ProcessPendingStarts();

        long destroyTicks = 0, passTicks = 0;
        for (int r = 0; r < Warmup + Rounds; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Batch; i++) scene.Destroy(live.Dequeue().entity);
            // The flush is inside the timed span because it carries out the destructions that
            // Destroy asked for.
            scene.FlushDestroys();
            long t1 = Stopwatch.GetTimestamp();
            scene.invokes.FireDue();
            long t2 = Stopwatch.GetTimestamp();
            // Refilling comes after the last clock reading, so making bullets is in neither
            // figure.
            for (int i = 0; i < Batch; i++) Make();
            scene.ProcessPendingStarts();
            if (r < Warmup) continue;
            destroyTicks += t1 - t0;
            passTicks += t2 - t1;
        }
        // Destruction is divided by 60,000 bullets, but the pass by 200 rounds, since it runs once
        // a round.
        Console.WriteLine($"  {callsEach} call(s) each: destroy {Us(destroyTicks / (double)(Rounds * Batch))} per bullet, the frame's pass over calls not due {Us(passTicks / (double)Rounds)}");
    }

    private static void RoutineStarts()
    {
        var host = new HeadlessHost();
        Gun gun = null!;
        host.Load(s => gun = s.CreateEntity("Gun").AddComponent<Gun>(), "Bench");
        host.Tick();
        // Boxed once here, so the starts by name are not charged for boxing their argument.
        object rounds = 2;
        const int Calls = 20000;
        var routines = new IEnumerator[Calls];
        for (int pass = 0; pass < 2; pass++) // the first pass warms up
        {
            // Calling an iterator method only creates its enumerator; doing so before the counters
            // are read leaves the cost of the start alone.
            for (int i = 0; i < Calls; i++) routines[i] = gun.Cycle(2);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Calls; i++) gun.StartCoroutine(routines[i]);
            long t1 = Stopwatch.GetTimestamp(), bytes1 = GC.GetAllocatedBytesForCurrentThread();
            // Gives the two-yield routines frames to finish, so they do not linger into the next
            // measurement.
            host.Tick(3);
            long bytes2 = GC.GetAllocatedBytesForCurrentThread(), t2 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Calls; i++) gun.StartCoroutine(nameof(Gun.Cycle), rounds);
            long t3 = Stopwatch.GetTimestamp(), bytes3 = GC.GetAllocatedBytesForCurrentThread();
            host.Tick(3);
            if (pass == 0) continue;
            Console.WriteLine($"routine start, enumerator made beforehand: {Us((t1 - t0) / (double)Calls)}, {(bytes1 - bytes0) / (double)Calls:0.#} B");
            Console.WriteLine($"routine start by name with an argument:    {Us((t3 - t2) / (double)Calls)}, {(bytes3 - bytes2) / (double)Calls:0.#} B (the enumerator included)");
        }
    }

    private static string Us(double ticks) => $"{ticks * 1e6 / Stopwatch.Frequency:0.000} µs";

    private sealed class Lifetime : Behaviour
    {
        public int calls;
        /// <summary>
        /// Reached by name through Invoke, as are the two below.
        /// </summary>
        public void End() => calls++;
        public void Spark() => calls++;
        public void Split() => calls++;
    }

    private sealed class Gun : Behaviour
    {
        public int shots;

        /// <summary>
        /// Adds one shot before each of its n yields; with n = 2 it is resumed twice after its
        /// first step, the last time only to end.
        /// </summary>
        public IEnumerator Cycle(int n)
        {
            for (int i = 0; i < n; i++)
            {
                shots++;
                yield return null;
            }
        }
    }
}
