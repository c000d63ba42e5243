using System.Diagnostics;
using System.Globalization;

namespace Tandrel.Runs;

/// <summary>
/// Many seeded bot runs played side by side, each in its own headless host on its own thread, and what they say of
/// the stages: how many runs reached each, how often the bot died there, how long it took to clear, how much of its
/// time limit the boss needed, and the score it paid.
/// </summary>
public static class BalanceReport
{
    /// <summary>Plays every run, at most <paramref name="threads"/> at once; the results in the order of <paramref name="runs"/>.</summary>
    public static RunResult[] PlayAll(GameContent content, IReadOnlyList<RunSettings> runs, int threads)
    {
        var results = new RunResult[runs.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) };
        Parallel.For(0, runs.Count, options, i => results[i] = HeadlessRun.Play(content, runs[i]));
        return results;
    }

    /// <summary>Plays the runs and writes the report, with the wall time it took.</summary>
    public static RunResult[] Run(GameContent content, IReadOnlyList<RunSettings> runs, int threads, TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        RunResult[] results = PlayAll(content, runs, threads);
        Write(output, results, watch.Elapsed, threads);
        return results;
    }

    public static void Write(TextWriter output, IReadOnlyList<RunResult> results, TimeSpan wall, int threads)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        int n = results.Count;
        if (n == 0) return;
        RunSettings first = results[0].settings;
        output.WriteLine(string.Create(c, $"{n} runs, {first.mode.ToString().ToLowerInvariant()}, {results[0].aircraft}, seeds {first.seed} to {results[^1].settings.seed}"));
        output.WriteLine($"{"stage",5} {"reached",8} {"deaths",7} {"lost in",8} {"clear s",8} {"boss used",10} {"boss beaten",12} {"score",11}");
        int last = results.Max(r => r.stages.Count == 0 ? 0 : r.stages.Max(s => s.number));
        for (int number = 1; number <= last; number++)
        {
            var here = results.Select(r => (run: r, stage: r.stages.FirstOrDefault(s => s.number == number))).Where(x => x.stage is not null).ToList();
            if (here.Count == 0) continue;
            int reached = here.Count;
            double deaths = here.Average(x => x.stage!.deaths);
            // Runs whose end came in this stage, by losing every life.
            int lostHere = here.Count(x => x.run.over && !x.stage!.cleared && x.run.stages[^1] == x.stage);
            var clears = here.Where(x => x.stage!.cleared).Select(x => x.stage!.playFrames / 60.0).ToList();
            var fights = here.Where(x => x.stage!.bossShare is not null).Select(x => x.stage!).ToList();
            output.WriteLine(string.Create(c,
                $"{number,5} {Share(reached, n),8} {deaths,7:0.00} {Share(lostHere, reached),8} {(clears.Count > 0 ? clears.Average().ToString("0.0", c) : "-"),8} "
                + $"{(fights.Count > 0 ? fights.Average(f => f.bossShare!.Value).ToString("0.000", c) : "-"),10} "
                + $"{(fights.Count > 0 ? Share(fights.Count(f => f.bossBeaten), fights.Count) + $" of {fights.Count}" : "-"),12} {here.Average(x => x.stage!.score),11:0}"));
        }
        int won = results.Count(r => r.won);
        int failed = results.Count(r => r.error is not null);
        long frames = results.Sum(r => (long)r.frames);
        var scores = results.Select(r => r.score).Order().ToList();
        output.WriteLine(string.Create(c,
            $"whole: won {Share(won, n)}, stage {results.Average(r => r.stage):0.00} on average, deaths {results.Average(r => r.deaths):0.00}, "
            + $"score {results.Average(r => r.score):0} mean / {scores[n / 2]} median, kills {results.Average(r => r.kills):0}, items {results.Average(r => r.items):0.0}, "
            + $"play {results.Average(r => r.seconds):0} s, {failed} failed, {results.Count(r => r.cut)} cut"));
        output.WriteLine(string.Create(c,
            $"wall {wall.TotalSeconds:0.0} s on {threads} threads, {frames} frames, {frames / Math.Max(wall.TotalSeconds, 1e-9):0} frames/s in all"));
        foreach (RunResult r in results.Where(r => r.error is not null).Take(5)) output.WriteLine($"seed {r.settings.seed} failed: {r.error}");
    }

    private static string Share(int part, int whole) => whole == 0 ? "-" : (100.0 * part / whole).ToString("0", CultureInfo.InvariantCulture) + "%";
}
