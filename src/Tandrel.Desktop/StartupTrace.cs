using System.Diagnostics;
using System.Text;

namespace Tandrel.Desktop;

/// <summary>
/// Where the time from the process's start to the first picture on screen goes: each step marks its end,
/// and the first frame writes one log line with every step's share.
/// </summary>
public sealed class StartupTrace
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly double atCreation;
    private readonly List<(string step, double endMs)> steps = new();
    private bool finished;

    public StartupTrace()
    {
        // The runtime's own start, before any of our code ran, is the first step (none where the system will not say).
        atCreation = Math.Max(0, (DateTime.UtcNow - ProcessStart()).TotalMilliseconds);
        steps.Add(("runtime", atCreation));
    }

    private static DateTime ProcessStart()
    {
        try { return Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.UtcNow;
        }
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double elapsedMs => atCreation + watch.Elapsed.TotalMilliseconds;

    public void Mark(string step)
    {
        lock (steps) if (!finished) steps.Add((step, elapsedMs));
    }

    /// <summary>Marks the first frame shown and writes the trace once; later calls do nothing.</summary>
    public void FirstFrameShown()
    {
        lock (steps)
        {
            if (finished) return;
            steps.Add(("first frame", elapsedMs));
            finished = true;
        }
        LogFile.Info(Summary());
    }

    public bool done => finished;

    public string Summary()
    {
        var line = new StringBuilder();
        lock (steps)
        {
            line.Append($"First frame shown {steps[^1].endMs:F0} ms after the process started:");
            double previous = 0;
            foreach ((string step, double end) in steps)
            {
                line.Append($" {step} {end - previous:F0}");
                previous = end;
            }
        }
        line.Append(" (ms)");
        return line.ToString();
    }
}
