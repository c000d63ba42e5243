using System.Diagnostics;

namespace Tandrel.Desktop.Diagnostics;

/// <summary>
/// The window benchmarks' stopwatch: after a warm-up, the host's CPU time per frame for drawing and for the rest of
/// the update, the frames per second reached, the process's CPU (software GL's threads included) and the garbage
/// the game thread made, over a fixed number of frames; then it closes the window.
/// </summary>
public sealed class FrameMeter
{
    public const int DefaultWarmUpFrames = 60, MeasuredFrames = 600;

    private readonly List<double> drawMs = new(MeasuredFrames), updateMs = new(MeasuredFrames);
    /// <summary>Wall seconds since measuring began, at the end of each measured frame.</summary>
    private readonly List<double> frameEnds = new(MeasuredFrames);
    private readonly Stopwatch wall = new();
    private readonly Action<TandrelGame>? sample;
    private readonly int warmUpFrames;
    private TimeSpan cpuAtStart;
    private double wallSeconds, cpuSeconds;
    private int frames;
    private int gcAtStart, collections;
    private long allocatedAtStart, allocated;

    public string window { get; private set; } = "";
    public int spritesDrawn { get; private set; }
    public int measured => drawMs.Count;

    /// <param name="sample">called after every measured frame, to keep figures of the scene's own</param>
    /// <param name="warmUpFrames">frames run before measuring: long enough for the scene to reach its load</param>
    public FrameMeter(Action<TandrelGame>? sample = null, int warmUpFrames = DefaultWarmUpFrames)
    {
        this.sample = sample;
        this.warmUpFrames = warmUpFrames;
    }

    public void Attach(TandrelGame game) => game.AfterFrame += OnFrame;

    private void OnFrame(TandrelGame game)
    {
        frames++;
        if (frames == warmUpFrames)
        {
            wall.Start();
            cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            gcAtStart = GC.CollectionCount(0);
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (frames > warmUpFrames)
        {
            drawMs.Add(game.drawWatch.Elapsed.TotalMilliseconds);
            updateMs.Add(game.updateWatch.Elapsed.TotalMilliseconds);
            frameEnds.Add(wall.Elapsed.TotalSeconds);
            sample?.Invoke(game);
        }
        if (frames == warmUpFrames + MeasuredFrames)
        {
            wallSeconds = wall.Elapsed.TotalSeconds;
            collections = GC.CollectionCount(0) - gcAtStart;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
            window = $"{game.runtime.screen.width}x{game.runtime.screen.height}";
            spritesDrawn = game.spritesDrawn;
            game.Exit();
        }
    }

    /// <summary>A second of play: the game steps 1/60 s a frame, however fast the window draws.</summary>
    public const int SecondFrames = 60;

    /// <summary>The frame rate over the <see cref="SecondFrames"/> measured frames in a row that took longest.</summary>
    private double SlowestSecondFps()
    {
        if (frameEnds.Count <= SecondFrames) return frameEnds.Count / Math.Max(wallSeconds, 1e-9);
        double longest = 0;
        for (int i = SecondFrames; i < frameEnds.Count; i++) longest = Math.Max(longest, frameEnds[i] - frameEnds[i - SecondFrames]);
        return SecondFrames / longest;
    }

    /// <summary>The figures, one indented line each.</summary>
    public void Print(TextWriter output)
    {
        if (drawMs.Count == 0) { output.WriteLine("  no frames were measured"); return; }
        var draw = drawMs.Order().ToList();
        var update = updateMs.Order().ToList();
        double P(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(q * l.Count))];
        output.WriteLine($"  host draw CPU per frame  : mean {draw.Average():0.000} ms, median {P(draw, 0.5):0.000} ms, p99 {P(draw, 0.99):0.000} ms");
        output.WriteLine($"  host update CPU per frame: mean {update.Average():0.000} ms, p99 {P(update, 0.99):0.000} ms (devices, game frame, sound)");
        output.WriteLine($"  frames per second (wall, uncapped, incl. software GL): {drawMs.Count / wallSeconds:0.0}, in the slowest {SecondFrames} frames in a row {SlowestSecondFps():0.0}");
        output.WriteLine($"  allocated on the game thread: {allocated / (double)drawMs.Count:0} bytes per frame, {collections} gen-0 collections");
        output.WriteLine($"  process CPU per frame (all threads, incl. llvmpipe): {cpuSeconds * 1000 / drawMs.Count:0.000} ms");
    }
}
