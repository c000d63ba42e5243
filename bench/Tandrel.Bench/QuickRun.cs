/*
 * Prints frame timings for rising bullet loads, then the cost of physics queries, of making and
 * destroying bullets, and of scheduling. Run goes through these sections in order, and each
 * measurement builds its own BulletField, so no scene state passes between them. Times are
 * Stopwatch differences and bytes are differences of the current thread's allocation counter, so
 * allocations made on other threads are not included. Every section runs its work untimed before
 * it records.
 */
using System.Diagnostics;

namespace Tandrel.Bench;

/// <summary>
/// Fast figures without BenchmarkDotNet: each measurement is a loop of single operations timed one by one, after
/// a warm-up long enough for the JIT to settle, reporting the mean, the 99th percentile and the bytes allocated.
/// </summary>
public static class QuickRun
{
    /// <summary>
    /// 1,200 is also the capacity given to each Samples, so a timing loop may record no more than
    /// that many values.
    /// </summary>
    private const int WarmupFrames = 400, MeasuredFrames = 1200;
    private static readonly int[] Loads = { 1000, 2000, 5000, 10000 };

    public static void Run()
    {
        Console.WriteLine($"Release={IsRelease()}  {Environment.ProcessorCount} cores  .NET {Environment.Version}");
        Console.WriteLine();
        Console.WriteLine("whole headless frame (bullets + 40 enemies + player), beside the struct-array floor of the same run");
        FrameRow(2000, print: false); // lets the JIT finish its tiers before anything is reported
        Console.WriteLine($"{"bullets",8} {"frame mean",11} {"frame p99",10} {"floor mean",11} {"ratio",6} {"step mean",10} {"step p99",9} {"bytes/frame",12} {"GCs",4}");
        foreach (int n in Loads) FrameRow(n);
        Console.WriteLine("with the camera's view trigger in place, as the game sets it up:");
        FrameRow(5000, screenTrigger: true);
        Console.WriteLine();
        Queries(5000, byVelocity: false);
        Console.WriteLine();
        Queries(5000, byVelocity: true);
        Console.WriteLine();
        InstantiateAndDestroy(recycled: false);
        InstantiateAndDestroy(recycled: true);
        Console.WriteLine();
        SchedulingRun.Run();
    }

    /// <summary>
    /// Measures one load in three separate loops: the whole frame, the struct floor's frame, and
    /// the physics step alone. With print false all the work still runs and only the line is
    /// withheld.
    /// </summary>
    private static void FrameRow(int bullets, bool print = true, bool screenTrigger = false)
    {
        var field = new BulletField(bullets, screenTrigger);
        var floor = new StructFloor(field);
        var frame = new Samples(MeasuredFrames);
        var floorTimes = new Samples(MeasuredFrames);
        var step = new Samples(MeasuredFrames);
        // Field and floor are warmed in turn, so both have run 400 frames when the timing starts.
        for (int i = 0; i < WarmupFrames; i++) { field.host.Tick(); floor.Frame(HeadlessHost.FrameTime); }

        // These two counters bracket the field's own frames only; the floor and step loops come
        // after they are read again, so they add nothing to the bytes and GCs columns.
        int gcBefore = GC.CollectionCount(0);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            field.host.Tick();
            frame.Add(Stopwatch.GetTimestamp() - t0);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;

        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            floor.Frame(HeadlessHost.FrameTime);
            floorTimes.Add(Stopwatch.GetTimestamp() - t0);
        }

        // The step alone, on what a frame leaves it: every bullet moved since the last step.
        using GameRuntime.Scope running = field.host.Enter();
        // 1,300 steps run and the first 100 go unrecorded, leaving exactly the 1,200 that the
        // sample array holds.
        for (int i = 0; i < MeasuredFrames + WarmupFrames / 4; i++)
        {
            // Moving the bullets happens before the clock is read, so its cost stays out of the
            // step's figure while the step still meets moved bullets.
            foreach (BulletMover m in field.bullets) m.Advance(HeadlessHost.FrameTime);
            long t0 = Stopwatch.GetTimestamp();
            field.scene.physics.Step(HeadlessHost.FrameTime);
            if (i >= WarmupFrames / 4) step.Add(Stopwatch.GetTimestamp() - t0);
        }

        // The ratio is frame mean over floor mean: 3 ms against 1.5 ms prints 2.0x.
        if (print) Console.WriteLine($"{bullets,8} {Ms(frame.Mean),11} {Ms(frame.P99),10} {Ms(floorTimes.Mean),11} {frame.Mean / floorTimes.Mean,5:0.0}x {Ms(step.Mean),10} {Ms(step.P99),9} {bytes / (double)MeasuredFrames,12:0.#} {gcs,4}");
        // Using the hit counts at the end gives the simulated work a result that is read.
        GC.KeepAlive(floor.hits + field.player.hits);
    }

    /// <param name="byVelocity">bullets fly by their bodies' velocity (moved by the step, as the game's are) instead of by their movers in Update</param>
    private static void Queries(int bullets, bool byVelocity)
    {
        var field = new BulletField(bullets);
        if (byVelocity)
            foreach (BulletMover m in field.bullets)
            {
                // The body takes over the mover's velocity and the mover is switched off, so a
                // bullet is not moved twice in a frame.
                m.entity.GetComponent<Rigidbody2D>()!.velocity = m.velocity;
                m.enabled = false;
            }
        // These frames bring the world to the state being queried; nothing ticks it afterwards, so
        // each query below meets the same positions.
        field.host.Tick(60);
        PhysicsWorld physics = field.scene.physics;
        // The 64 spare places leave room for colliders other than bullets, so the lists need not
        // grow while calls are timed.
        var found = new List<Collider2D>(bullets + 64);
        var hits = new List<RaycastHit2D>(bullets + 64);
        Vector2 at = field.player.entity.position;
        int bodies = LayerMask.GetMask(BulletField.EnemyLayer, BulletField.PlayerLayer);
        Console.WriteLine($"queries with {bullets} bullets live, moved {(byVelocity ? "by the physics step" : "in Update since the step")} (mean per call, bytes per call)");
        Time("OverlapCircleAll r=2, every layer", () => physics.OverlapCircleAll(at, 2f, found));
        Time("OverlapCircleAll r=2, enemy+player layers", () => physics.OverlapCircleAll(at, 2f, found, bodies));
        Time("OverlapAreaAll whole view, every layer", () => physics.OverlapAreaAll(new Vector2(-9, -16), new Vector2(9, 16), found));
        Time("OverlapAreaAll whole view, enemy+player layers", () => physics.OverlapAreaAll(new Vector2(-9, -16), new Vector2(9, 16), found, bodies));
        Time("RaycastAll up the view, every layer", () => physics.RaycastAll(at, Vector2.up, hits));
        Time("RaycastAll up the view, enemy+player layers", () => physics.RaycastAll(at, Vector2.up, hits, float.PositiveInfinity, bodies));
    }

    /// <summary>
    /// Runs the query 200 times untimed, then 2,000 times under one pair of clock readings, which
    /// keeps the clock's own cost out of the mean. The caller's delegate exists before the byte
    /// counter is read, so creating it is not counted.
    /// </summary>
    private static void Time(string what, Func<int> query)
    {
        for (int i = 0; i < 200; i++) query();
        const int calls = 2000;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        int total = 0;
        for (int i = 0; i < calls; i++) total += query();
        double mean = (Stopwatch.GetTimestamp() - t0) / (double)calls;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // The average found is an integer division; as the world stands still between calls, it
        // equals what a single call returns.
        Console.WriteLine($"  {what,-48} {Us(mean),10}  {bytes / (double)calls,6:0.#} B   ({total / calls} found)");
    }

    /// <summary>
    /// Times batches of 1,000 bullets made and then destroyed, with the template's recycling on or
    /// off. The host is never ticked here, so the method itself flushes destructions and runs
    /// pending starts, inside the entered scope.
    /// </summary>
    private static void InstantiateAndDestroy(bool recycled)
    {
        var field = new BulletField(0);
        Scene scene = field.scene;
        using GameRuntime.Scope running = field.host.Enter();
        Template t = field.bulletTemplate;
        // Set before the first bullet is made, so the warm-up rounds run in the same mode as the
        // measured ones.
        t.recycled = recycled;
        const int batch = 1000, rounds = 300, warmup = 300; // a warm-up of about half a second: the JIT moves code to its final tier only after a delay
        var made = new Entity[batch];
        long ticks = 0, bytes = 0;
        GC.Collect(); // the big scenes measured before are garbage now; their collection is not this figure's cost
        TimeSpan pausedBefore = GC.GetTotalPauseDuration();
        // Pause time and collection counts start before the warm-up and so cover all 600 rounds,
        // while ticks and bytes cover only the last 300.
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        for (int r = 0; r < warmup + rounds; r++)
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < batch; i++) made[i] = scene.Instantiate(t, new Vector3(i * 0.01f, 0), 0f);
            for (int i = 0; i < batch; i++) scene.Destroy(made[i]);
            // As in a frame: the destructions asked for in a phase are carried out at its end, before the next frame's Starts.
            scene.FlushDestroys();
            scene.ProcessPendingStarts();
            long t1 = Stopwatch.GetTimestamp();
            if (r < warmup) continue;
            ticks += t1 - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        }
        // Divides by 300 × 1,000 = 300,000 measured bullets.
        double per = ticks / (double)(rounds * batch);
        // Milliseconds become microseconds, spread over all 600,000 bullets to match the pause
        // baseline: 60 ms of pauses gives 0.1 µs per bullet.
        double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds * 1000.0 / ((warmup + rounds) * batch);
        Console.WriteLine($"instantiate + destroy of the four-component bullet template{(recycled ? ", recycled" : "")}: {Us(per)} per bullet, {bytes / (double)(rounds * batch):0} B per bullet");
        Console.WriteLine($"  of which collector pauses {paused:0.000} µs per bullet (collections gen0/1/2: {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2})");
    }

    /// <summary>
    /// Stopwatch ticks depend on the machine's frequency: at 10,000,000 ticks a second, 25,000
    /// ticks print as 2.500 ms.
    /// </summary>
    private static string Ms(double ticks) => $"{ticks * 1000.0 / Stopwatch.Frequency:0.000} ms";
    private static string Us(double ticks) => $"{ticks * 1e6 / Stopwatch.Frequency:0.000} µs";

    private static bool IsRelease()
    {
        // An assembly without the attribute counts as release; with it, the answer depends on
        // whether the JIT optimizer was disabled.
        object[] attrs = typeof(QuickRun).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false);
        return attrs.Length == 0 || !((DebuggableAttribute)attrs[0]).IsJITOptimizerDisabled;
    }

    /// <summary>Timings kept in a preallocated array, so measuring allocates nothing itself.</summary>
    private sealed class Samples
    {
        private readonly long[] values;
        private int count;
        public Samples(int capacity) { values = new long[capacity]; }
        /// <summary>
        /// Adding past the capacity throws, so the capacity must match the loop that fills it.
        /// </summary>
        public void Add(long v) => values[count++] = v;
        /// <summary>
        /// Averages only the filled part of the array, and throws when nothing has been added.
        /// </summary>
        public double Mean => values.Take(count).Average();
        public double P99
        {
            // Sorts a copy, leaving the recorded order alone, so it allocates and belongs after
            // the measuring.
            get
            {
                long[] sorted = values.Take(count).Order().ToArray();
                // Nearest rank: for 1,200 samples the rank is 1,188, hence index 1,187, with 12
                // slower samples above it. The Min keeps the index within the filled part.
                return sorted[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)];
            }
        }
    }
}
