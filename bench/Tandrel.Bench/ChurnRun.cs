/*
 * Prints a table that sets the runtime's bullet churn beside ChurnFloor, then a breakdown of where
 * the frame's time goes. Run calls Row for two sizes, first with recycled bullets and then with
 * new ones, and Profile for the same two sizes. Row warms both sides up together but measures them
 * in separate loops, so the memory figures belong to the runtime alone. Profile steps through the
 * frame by hand, then uses MeanFrame to time whole frames of three fresh fields. Durations stay in
 * Stopwatch ticks until Ms, Us or Samples.Over converts them.
 */
using System.Diagnostics;

namespace Tandrel.Bench;

/// <summary>
/// The churn figures: a standing number of bullets with hundreds ended and fired every frame, for 10 000 frames
/// after a warm-up, beside the struct-array floor doing the same in the same run. Each frame is timed on its own;
/// bytes are those the frames allocated and collections are counted per generation. Then where the time of a
/// recycled frame goes: the phases of the frame timed one by one, and the same field with the view trigger as an
/// ordinary trigger and without it.
/// </summary>
public static class ChurnRun
{
    private const int WarmupFrames = 1000, MeasuredFrames = 10_000, ProfileFrames = 3000;
    /// <summary>
    /// The table header spells this limit out as "&gt;2ms", so the two must change together.
    /// </summary>
    private const double SlowFrameMs = 2.0;

    public static void Run()
    {
        Console.WriteLine($"Release={IsRelease()}  {Environment.ProcessorCount} cores  .NET {Environment.Version}  GC server={System.Runtime.GCSettings.IsServerGC}");
        Console.WriteLine();
        Console.WriteLine($"bullet churn over {MeasuredFrames} frames (after {WarmupFrames} of warm-up), the camera's 18 x 32 view trigger in place, a tenth of the bullets with trails");
        Console.WriteLine($"{"live/frame",11} {"bullets",9} {"mean",9} {"p99",9} {"worst",9} {">2ms",5} {"bytes/frame",12} {"GC 0/1/2",9} {"paused",9} {"floor",9} {"ratio",6}");
        Row(5000, 300, recycled: true);
        Row(10000, 600, recycled: true);
        Row(5000, 300, recycled: false);
        Row(10000, 600, recycled: false);
        Console.WriteLine();
        Profile(5000, 300);
        Console.WriteLine();
        Profile(10000, 600);
    }

    /// <summary>Only the frames of one recycled field, for as long as asked: something for a profiler to watch.</summary>
    public static void Soak(int live, int perFrame, int frames, bool viewArea = true)
    {
        var field = new ChurnField(live, perFrame, recycled: true, viewArea: viewArea);
        // Timing starts with the first frame, so the mean includes first-call compilation and
        // whatever the field does to settle.
        long t0 = Stopwatch.GetTimestamp();
        field.host.Tick(frames);
        Console.WriteLine($"{frames} frames of {live}/{perFrame}: {Ms((Stopwatch.GetTimestamp() - t0) / (double)frames)} per frame");
    }

    private static void Row(int live, int perFrame, bool recycled)
    {
        var field = new ChurnField(live, perFrame, recycled);
        var floor = new ChurnFloor(live, perFrame);
        for (int i = 0; i < WarmupFrames; i++)
        {
            field.host.Tick();
            floor.Frame(HeadlessHost.FrameTime);
        }
        // Both sample arrays are allocated before the byte count is first read, which keeps them
        // out of bytes/frame.
        var frames = new Samples(MeasuredFrames);
        var floorFrames = new Samples(MeasuredFrames);
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second collection frees what they released. Garbage from the warm-up is thus not charged
        // to the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        TimeSpan pausedBefore = GC.GetTotalPauseDuration();
        // Counts this thread's allocations only; work the runtime did on another thread would not
        // appear here.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            field.host.Tick();
            frames.Add(Stopwatch.GetTimestamp() - t0);
        }
        // Read before the strings below are built, since building them allocates.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        string gcs = $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}";
        double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        // The floor runs after the byte, collection and pause figures are taken, so it can't
        // affect them.
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            floor.Frame(HeadlessHost.FrameTime);
            floorFrames.Add(Stopwatch.GetTimestamp() - t0);
        }
        Console.WriteLine($"{live + "/" + perFrame,11} {(recycled ? "recycled" : "new"),9} {Ms(frames.Mean),9} {Ms(frames.P99),9} {Ms(frames.Max),9} {frames.Over(SlowFrameMs),5} " +
            $"{bytes / (double)MeasuredFrames,12:0.#} {gcs,9} {paused,6:0.0} ms {Ms(floorFrames.Mean),9} {frames.Mean / floorFrames.Mean,5:0.0}x");
        // Passing the counters to a call makes them used results, so the JIT has no ground to drop
        // the work behind them.
        GC.KeepAlive(floor.hits + floor.exits);
    }

    /// <summary>The frame's phases in the runtime's order, each timed; then the same field with an ordinary view trigger and without one.</summary>
    private static void Profile(int live, int perFrame)
    {
        var field = new ChurnField(live, perFrame, recycled: true);
        field.host.Tick(WarmupFrames);
        Scene scene = field.scene;
        GameRuntime runtime = field.host.runtime;
        // The position of a name is the phase number given to Lap. The per-bullet figures below
        // also read phases 3 and 4 by number, so a change of order must reach all three places.
        string[] names = { "Starts", "FixedUpdate", "physics step and contacts", "Update: churn fires", "end of Update: churn ends", "routines, delayed calls", "LateUpdate: trails", "visibility", "the rest" };
        var phases = new double[names.Length];
        using GameRuntime.Scope running = runtime.Enter();
        for (int f = 0; f < ProfileFrames; f++)
        {
            // The runtime's frame, taken apart; no interface, sound or scene change is at work here.
            runtime.time.BeginFrame(HeadlessHost.FrameTime);
            runtime.input.BeginFrame();
            // The clock starts after the time and input set-up, so the cost of those two calls is
            // in no phase.
            long t = Stopwatch.GetTimestamp();
            scene.ProcessPendingStarts();
            t = Lap(phases, 0, t);
            // A frame may take no fixed step or several, and phases 1 and 2 add up over all of
            // them. The last call, which returns false, is timed as part of phase 3.
            while (runtime.time.TakeFixedStep())
            {
                runtime.time.inFixedStep = true;
                scene.fixedList.Run();
                // Destroys are flushed on both sides of the physics step, and each flush is
                // charged to the phase it follows.
                scene.FlushDestroys();
                t = Lap(phases, 1, t);
                scene.physics.Step(runtime.time.fixedDeltaTime);
                scene.FlushDestroys();
                runtime.time.inFixedStep = false;
                t = Lap(phases, 2, t);
            }
            scene.updateList.Run();
            t = Lap(phases, 3, t);
            scene.FlushDestroys();
            t = Lap(phases, 4, t);
            scene.RunRoutinesAndDelayedCalls();
            t = Lap(phases, 5, t);
            scene.RunLateUpdate();
            t = Lap(phases, 6, t);
            scene.UpdateVisibility();
            t = Lap(phases, 7, t);
            scene.RunEndOfFrame();
            runtime.app.EndFrame(runtime.time.frameCount);
            // The returned time is dropped because the next frame reads the clock afresh.
            Lap(phases, 8, t);
        }
        // The shares are taken of this sum, not of a whole Tick, so they make up 100% before
        // rounding.
        double total = phases.Sum();
        Console.WriteLine($"where a recycled frame's time goes at {live}/{perFrame} (mean per frame over {ProfileFrames} frames, phases timed one by one):");
        for (int i = 0; i < names.Length; i++)
            Console.WriteLine($"  {names[i],-28} {Ms(phases[i] / ProfileFrames),9}  {100 * phases[i] / total,4:0}%");
        Console.WriteLine($"  {"all",-28} {Ms(total / ProfileFrames),9}");
        // Divides the whole phase by the bullets fired: 0.3 ms a frame at 300 bullets gives 1 µs
        // each. Other work done in the same phase is spread over the bullets too.
        Console.WriteLine($"  per bullet fired {Us(phases[3] / ProfileFrames / perFrame)}, per bullet ended {Us(phases[4] / ProfileFrames / perFrame)}");
        // Each variant gets its own new field, so none inherits the state left by the profile
        // above or by another variant.
        double with = MeanFrame(new ChurnField(live, perFrame, recycled: true));
        double plain = MeanFrame(new ChurnField(live, perFrame, recycled: true, viewArea: false));
        double without = MeanFrame(new ChurnField(live, perFrame, recycled: true, viewTrigger: false));
        Console.WriteLine($"  whole frames of the same field: {Ms(with)} with the view trigger, {Ms(plain)} with it as an ordinary trigger (a contact per bullet), {Ms(without)} without it");
    }

    /// <summary>
    /// Reads the clock only around the whole batch, so the mean carries no per-frame timing cost.
    /// Building the field and warming it up fall outside it.
    /// </summary>
    private static double MeanFrame(ChurnField field)
    {
        field.host.Tick(WarmupFrames);
        long t0 = Stopwatch.GetTimestamp();
        field.host.Tick(ProfileFrames);
        return (Stopwatch.GetTimestamp() - t0) / (double)ProfileFrames;
    }

    /// <summary>
    /// Adds the time since the last reading to a phase and returns the new reading, which the
    /// caller passes on as the next phase's start, leaving no gap between phases.
    /// </summary>
    private static long Lap(double[] phases, int phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        phases[phase] += now - since;
        return now;
    }

    private static string Ms(double ticks) => $"{ticks * 1000.0 / Stopwatch.Frequency:0.000} ms";
    private static string Us(double ticks) => $"{ticks * 1e6 / Stopwatch.Frequency:0.000} µs";

    /// <summary>
    /// Judges this assembly only: it counts as a release build when it has no DebuggableAttribute,
    /// or one that leaves the JIT optimizer on.
    /// </summary>
    private static bool IsRelease()
    {
        object[] attrs = typeof(ChurnRun).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false);
        return attrs.Length == 0 || !((DebuggableAttribute)attrs[0]).IsJITOptimizerDisabled;
    }

    /// <summary>Timings kept in a preallocated array, so measuring allocates nothing itself.</summary>
    private sealed class Samples
    {
        private readonly long[] values;
        private int count;
        public Samples(int capacity) { values = new long[capacity]; }
        /// <summary>
        /// Adding more values than the capacity throws, so the array must be sized to the loop that
        /// fills it.
        /// </summary>
        public void Add(long v) => values[count++] = v;
        public double Mean => values.Take(count).Average();
        public double Max => values.Take(count).Max();
        public int Over(double ms) => values.Take(count).Count(v => v * 1000.0 / Stopwatch.Frequency > ms);
        public double P99
        {
            get
            {
                // Sorts a copy, which allocates, so read this only once the byte count is
                // finished.
                long[] sorted = values.Take(count).Order().ToArray();
                // Takes the nearest rank: for 10 000 samples, the ceiling of 9900 less 1 gives
                // index 9899, with 100 samples above it. With no samples the index is -1 and the
                // read throws.
                return sorted[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)];
            }
        }
    }
}
