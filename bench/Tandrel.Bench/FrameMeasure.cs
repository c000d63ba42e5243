using System.Diagnostics;

namespace Tandrel.Bench;

/// <summary>
/// Whole frames of a headless game timed one by one, with the bytes the game's thread allocated in them (and which
/// frames made them, by size) and the collections of each generation; and the frame's phases in the runtime's order,
/// each timed. What a benchmark does between frames (counting, feeding the game) is neither timed nor counted.
/// </summary>
internal static class FrameMeasure
{
    public const double SlowFrameMs = 2.0;

    public readonly record struct Frames(double mean, long p99, long worst, int slow, double bytesPerFrame, string collections,
        double sampled, List<long> allocating)
    {
        public string Row => $"{Ms(mean),9} {Ms(p99),9} {Ms(worst),9} {slow,5} {bytesPerFrame,12:0.#} {collections,9}";

        /// <summary>The allocating frames, grouped by size, or nothing when none allocated.</summary>
        public string? Allocations => allocating.Count == 0 ? null
            : $"{allocating.Count} frames allocated: " + string.Join(", ", allocating.GroupBy(b => b).OrderByDescending(g => g.Count()).Take(6).Select(g => $"{g.Count()} x {g.Key} B"));
    }

    /// <summary>
    /// Times <paramref name="count"/> frames. <paramref name="between"/> runs before each frame, given its number;
    /// <paramref name="sample"/> every hundredth frame after it, averaged into <see cref="Frames.sampled"/>.
    /// </summary>
    public static Frames Run(HeadlessHost host, int count, Func<int>? sample = null, Action<int>? between = null)
    {
        var frames = new long[count];
        var allocating = new List<long>();
        long sampled = 0, outside = 0;
        int samples = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++)
        {
            if (between is not null)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                using (host.Enter()) between(i);
                outside += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Tick();
            frames[i] = Stopwatch.GetTimestamp() - t0;
            long made = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (made > 0) allocating.Add(made);
            if (sample is null || i % 100 != 0) continue;
            long b = GC.GetAllocatedBytesForCurrentThread();
            using (host.Enter()) sampled += sample();
            samples++;
            outside += GC.GetAllocatedBytesForCurrentThread() - b;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore - outside;
        string gcs = $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}";
        Array.Sort(frames);
        long p99 = frames[(int)Math.Ceiling(count * 0.99) - 1];
        int slow = frames.Count(f => f * 1000.0 / Stopwatch.Frequency > SlowFrameMs);
        return new Frames(frames.Average(), p99, frames[^1], slow, bytes / (double)count, gcs, samples == 0 ? 0 : sampled / (double)samples, allocating);
    }

    public static readonly string[] PhaseNames =
        { "Starts", "FixedUpdate", "physics step and contacts", "Update", "end of Update", "routines, delayed calls", "LateUpdate", "visibility", "the rest" };

    /// <summary>Mean time and bytes per frame of each phase over <paramref name="count"/> frames, in <see cref="PhaseNames"/> order.</summary>
    public static (double[] ticks, double[] bytes) Phases(HeadlessHost host, int count, Action<int>? between = null)
    {
        Scene scene = host.scene;
        GameRuntime runtime = host.runtime;
        var phases = new double[PhaseNames.Length];
        var bytes = new long[PhaseNames.Length];
        using GameRuntime.Scope running = runtime.Enter();
        for (int f = 0; f < count; f++)
        {
            between?.Invoke(f);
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
        return (phases.Select(p => p / count).ToArray(), bytes.Select(b => b / (double)count).ToArray());
    }

    /// <summary>Prints a profile of <see cref="Phases"/>.</summary>
    public static void PrintPhases(string title, (double[] ticks, double[] bytes) profile)
    {
        double total = profile.ticks.Sum();
        Console.WriteLine(title);
        for (int i = 0; i < PhaseNames.Length; i++)
            Console.WriteLine($"  {PhaseNames[i],-28} {Ms(profile.ticks[i]),9}  {100 * profile.ticks[i] / total,4:0}%  {profile.bytes[i],8:0.#} B");
        Console.WriteLine($"  {"all",-28} {Ms(total),9}");
    }

    private static long lastAllocated;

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

    public static string Ms(double ticks) => $"{ticks * 1000.0 / Stopwatch.Frequency:0.000} ms";

    public static string FindContent()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tandrel.sln"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("no Tandrel.sln above " + AppContext.BaseDirectory);
    }

    public static bool IsRelease()
    {
        object[] attrs = typeof(FrameMeasure).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false);
        return attrs.Length == 0 || !((DebuggableAttribute)attrs[0]).IsJITOptimizerDisabled;
    }
}
