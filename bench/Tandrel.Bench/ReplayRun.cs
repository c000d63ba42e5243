using System.Diagnostics;
using Tandrel.Flow;
using Tandrel.Runs;
using Tandrel.Scenes;

namespace Tandrel.Bench;

/// <summary>
/// What replays cost: the run's checksum read in the boss sandbox held at 2 000 and 5 000 enemy bullets (time and bytes
/// per read, as a recorder or a check could read it every frame), and a minute of Normal play recorded (the runs
/// lost in it followed by fresh ones) and verified without a window: the file's size and how many times faster than
/// real time the check plays.
/// </summary>
public static class ReplayRun
{
    private const int WarmupFrames = 3000, Reads = 10_000, RunFrames = 60 * 60;
    private static readonly int[] Loads = { 2000, 5000 };

    public static void Run()
    {
        Console.WriteLine($"Release={BossRun.IsRelease()}  {Environment.ProcessorCount} cores  .NET {Environment.Version}");
        string content = BossRun.FindContent();
        GameContent loaded = GameContent.Load(content, SoundBank.Load(Path.Combine(content, "audio")));
        Console.WriteLine($"{"bullets",8} {"on screen",10} {"checksum µs",12} {"bytes/read",11}");
        foreach (int n in Loads) Checksum(loaded, n);
        Console.WriteLine();
        RecordAndVerify(content);
    }

    private static void Checksum(GameContent content, int bullets)
    {
        string folder = Directory.CreateTempSubdirectory("tandrel-replay-bench").FullName;
        using (var host = new HeadlessHost(folder, randomSeed: 1))
        {
            GameManager.seed = 123456;
            Scene scene = host.Load(s => BossSandbox.Build(s, content, bullets), BossSandbox.SandboxName);
            host.Tick(WarmupFrames);
            using GameRuntime.Scope running = host.Enter();
            GameManager manager = GameManager.FindGameManagerInWorld()!;
            var probe = new StateProbe();
            ulong sum = probe.Read(manager).value;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Reads; i++) sum ^= probe.Read(manager).value;
            double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / Reads;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"{bullets,8} {BossSandbox.EnemyBullets(scene),10} {us,12:0.0} {bytes / (double)Reads,11:0.#}   ({sum & 0xff:x2})");
        }
        Directory.Delete(folder, true);
    }

    /// <summary>A sweeping finger with the fire button held, a minute from the tap; then the same run checked from its replay.</summary>
    private static void RecordAndVerify(string content)
    {
        string folder = Directory.CreateTempSubdirectory("tandrel-replay-bench").FullName;
        Replay replay;
        long recordTicks;
        using (var host = new HeadlessHost(Path.Combine(folder, "record")))
        {
            GameScenes.Register(host.runtime, content, 246810);
            GameManager.gameMode = GameManager.GameMode.Normal;
            var recorder = new ReplayRecorder(host.runtime);
            var done = new List<Replay>();
            recorder.Finished += done.Add;
            host.Load(MainScene.Name);
            long t0 = Stopwatch.GetTimestamp();
            for (int frame = 1; frame <= RunFrames; frame++)
            {
                float t = frame / 60f;
                host.input.SetMouseButton(0, true);
                host.input.SetFinger(0, new Vector2(270f + 200f * MathF.Sin(t), 200f + 120f * MathF.Sin(t * 0.7f)));
                recorder.BeforeFrame();
                host.Tick();
                recorder.AfterFrame();
            }
            recordTicks = Stopwatch.GetTimestamp() - t0;
            // The run the minute ended in: when the first was lost, the next, on a seed the game drew, its clock well on.
            replay = recorder.replay!;
            foreach (Replay d in done)
                Console.WriteLine($"a run that ended within the minute: {d.frameCount} frames, score {d.score}; verified: "
                    + (GameScenes.VerifyReplay(d, content, Path.Combine(folder, "ended")).divergence?.ToString() ?? "played as recorded"));
        }
        long verifyStart = Stopwatch.GetTimestamp();
        ReplayVerdict verdict = GameScenes.VerifyReplay(replay, content, Path.Combine(folder, "verify"));
        double verifySeconds = (Stopwatch.GetTimestamp() - verifyStart) / (double)Stopwatch.Frequency;
        double recordSeconds = recordTicks / (double)Stopwatch.Frequency;
        Console.WriteLine($"the run the minute ended in: {replay.frameCount} frames, {replay.runs.Count} runs of input, {replay.ToBytes().Length} bytes on file");
        Console.WriteLine($"  recorded headless in {recordSeconds:0.00} s ({RunFrames / recordSeconds:0} frames/s, {RunFrames / 60.0 / recordSeconds:0}x real time)");
        Console.WriteLine($"  verified in {verifySeconds:0.00} s with loading the content ({verdict.frames / verifySeconds:0} frames/s, {verdict.frames / 60.0 / verifySeconds:0}x real time): "
            + (verdict.same ? "played as recorded" : verdict.divergence?.ToString()));
        Directory.Delete(folder, true);
    }
}
