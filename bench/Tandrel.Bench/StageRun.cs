using System.Diagnostics;
using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Scenes;

namespace Tandrel.Bench;

/// <summary>
/// The first stage of each set through the game's own main scene, from the tap to its boss: the stage's tips laid and
/// scrolled, their enemies waking, flying and firing, the aircraft of the first type sweeping along the bottom with its
/// guns firing (made unhurtable, so the whole stage is played every time). Each frame is timed on its own; bytes are
/// those the frames allocated on the game's thread, split into the frames that laid a tip or set its enemies up and
/// the others; collections are counted per generation.
/// </summary>
public static class StageRun
{
    private const float Longest = 300f;
    private const double SlowFrameMs = 2.0;

    public static void Run()
    {
        Console.WriteLine($"Release={IsRelease()}  {Environment.ProcessorCount} cores  .NET {Environment.Version}  GC server={System.Runtime.GCSettings.IsServerGC}");
        string content = FindContent();
        GameContent loaded = GameContent.Load(content, SoundBank.Load(Path.Combine(content, "audio")));
        Console.WriteLine("stage 1 from the tap to its boss, whole frames");
        Console.WriteLine($"{"set",7} {"frames",7} {"enemies",8} {"kills",6} {"mean",9} {"p99",9} {"worst",9} {">2ms",5} {"B/frame",9} {"B/frame*",9} {"alloc*",7} {"tip B",9} {"GC 0/1/2",9}");
        Row(loaded, GameManager.GameMode.Normal);
        Row(loaded, GameManager.GameMode.Hard);
        Console.WriteLine("  B/frame*, alloc*: bytes a frame, and frames that allocated, among those that neither laid a tip nor set its enemies up;");
        Console.WriteLine("  tip B: bytes of laying a tip and setting its enemies up, on average");
    }

    private static void Row(GameContent content, GameManager.GameMode mode)
    {
        string folder = Directory.CreateTempSubdirectory("tandrel-stage").FullName;
        try
        {
            using var host = new HeadlessHost(folder, randomSeed: 1);
            GameManager.seed = 246810;
            GameManager.gameMode = mode;
            GameManager.aircraftType = PlayerController.AircraftType.Type_A;
            MainScene.Register(host.runtime, content);
            host.runtime.scenes.Register(GameScenes.TitleSceneName, _ => { });
            host.Load(MainScene.Name);
            host.Tick();
            GameManager manager;
            using (host.Enter()) manager = GameManager.FindGameManagerInWorld()!;
            host.RunUntil(() => manager.state == GameManager.State.StageTitle);
            host.input.SetMouseButton(0, true);
            host.Tick();
            host.input.SetMouseButton(0, false);
            Aircraft body = manager.player.GetComponent<Aircraft>()!;
            var stage = manager.CurrentStageGenerator!;
            // Made ahead, so the timing's own list never grows inside a measured frame.
            var frames = new List<long>((int)(Longest * 60f) + 1);
            long tipBytes = 0, otherBytes = 0;
            int tipFrames = 0, enemies = 0, allocating = 0;
            bool settingUp = false;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            using (host.Enter())
            {
                Camera camera = Camera.main!;
                for (int f = 0; f < Longest * 60f && !BossInView(stage); f++)
                {
                    // The aircraft sweeps the bottom of the view with the fire button held; it takes no harm.
                    body.IsInvisible = true;
                    float t = f * HeadlessHost.FrameTime;
                    host.input.SetFinger(0, camera.WorldToScreenPoint(new Vector2(6.5f * MathF.Sin(t * 0.9f), -10f)));
                    host.input.SetKey(KeyCode.Space, true);
                    Entity newest = stage.generatedStageList[^1];
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    host.Tick();
                    long took = Stopwatch.GetTimestamp() - t0;
                    long made = GC.GetAllocatedBytesForCurrentThread() - a0;
                    frames.Add(took);
                    // A tip is laid in one frame and its enemies set themselves up (and draw their items) in the next.
                    if (settingUp)
                    {
                        tipBytes += made;
                        settingUp = false;
                    }
                    else if (stage.generatedStageList[^1] != newest)
                    {
                        tipFrames++;
                        tipBytes += made;
                        settingUp = true;
                        enemies += stage.generatedStageList[^1].GetComponentsInChildren<NormalEnemy>(includeInactive: true).Length;
                    }
                    else
                    {
                        otherBytes += made;
                        if (made > 0) allocating++;
                    }
                }
            }
            string gcs = $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}";
            int kills = manager.saveDataManager.GetData().enemyKillTimes;
            long[] sorted = frames.ToArray();
            Array.Sort(sorted);
            long p99 = sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1];
            int slow = sorted.Count(f => f * 1000.0 / Stopwatch.Frequency > SlowFrameMs);
            double perFrame = (tipBytes + otherBytes) / (double)frames.Count;
            double perOther = otherBytes / (double)Math.Max(1, frames.Count - 2 * tipFrames);
            Console.WriteLine($"{mode,7} {frames.Count,7} {enemies,8} {kills,6} {Ms(sorted.Average()),9} {Ms(p99),9} {Ms(sorted[^1]),9} {slow,5} " +
                $"{perFrame,9:0} {perOther,9:0.#} {allocating,7} {tipBytes / Math.Max(1, tipFrames),9} {gcs,9}");
        }
        finally { Directory.Delete(folder, true); }
    }

    private static bool BossInView(Stage.StageGenerator stage)
    {
        foreach (Entity tip in stage.generatedStageList)
            foreach (Stage.ClearFlag flag in tip.GetComponentsInChildren<Stage.ClearFlag>(includeInactive: true))
                // The boss's pictures are on its parts.
                foreach (Renderer picture in flag.GetComponentsInChildren<Renderer>())
                    if (picture.isVisible) return true;
        return false;
    }

    private static string Ms(double ticks) => $"{ticks * 1000.0 / Stopwatch.Frequency:0.000} ms";

    private static string FindContent()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "Tandrel.sln"))) return Path.Combine(dir, "content");
        throw new DirectoryNotFoundException("no content folder above the benchmark");
    }

    private static bool IsRelease()
    {
        object[] attrs = typeof(StageRun).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false);
        return attrs.Length == 0 || !((DebuggableAttribute)attrs[0]).IsJITOptimizerDisabled;
    }
}
