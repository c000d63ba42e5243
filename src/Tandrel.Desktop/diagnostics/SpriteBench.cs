using System.Diagnostics;
using Tandrel.Runtime;
using Tandrel.Runtime.Audio;
using Tandrel.Runtime.Audio.Synth;
using Tandrel.Runtime.Content;
using Tandrel.Runtime.Devices;
using Tandrel.Runtime.Host;
using Tandrel.Runtime.Maths;
using Tandrel.Runtime.Physics;
using Tandrel.Runtime.Platform;
using Tandrel.Runtime.Rendering;
using Tandrel.Runtime.Text;
using Tandrel.Runtime.UI;
using Tandrel.Runtime.View;

namespace Tandrel.Desktop.Diagnostics;

/// <summary>
/// <c>--bench-sprites N</c>: N additive bullet sprites drifting over the view plus a HUD of text, drawn as
/// fast as the machine allows (no vsync, no fixed step). Prints the host's CPU time per frame for drawing
/// and for the rest of the update, the frames per second reached and the garbage made.
/// </summary>
public sealed class SpriteBench
{
    private const int WarmUpFrames = 60, MeasuredFrames = 600;

    private readonly int count;
    private readonly List<double> drawMs = new(MeasuredFrames), updateMs = new(MeasuredFrames);
    private readonly Stopwatch wall = new();
    private TimeSpan cpuAtStart;
    private double wallSeconds, cpuSeconds;
    private int frames;
    private string window = "";
    private int drawn;
    private int gcAtStart, collections;
    private long allocatedAtStart, allocated;

    public SpriteBench(int count) { this.count = count; }

    public void Start(TandrelGame game)
    {
        DiagnosticPictures.Register(game.pictures);
        game.runtime.scenes.LoadNow("Bench", scene =>
        {
            Entity camera = scene.CreateEntity("Main Camera");
            camera.tag = "MainCamera";
            camera.AddComponent<Camera>().backgroundColor = new Color(0.02f, 0.02f, 0.07f);
            var rng = new Random(1);
            Sprite bullet = DiagnosticPictures.Sprite("diagnostic/bullet");
            var bullets = new Entity[count];
            for (int i = 0; i < count; i++)
            {
                Entity e = scene.CreateEntity("Bullet");
                e.position = new Vector3(rng.NextSingle() * 18f - 9f, rng.NextSingle() * 32f - 16f, 0f);
                SpriteRenderer sr = e.AddComponent<SpriteRenderer>();
                sr.sprite = bullet;
                sr.blend = BlendMode.Additive;
                sr.sortingOrder = 20;
                bullets[i] = e;
            }
            scene.CreateEntity("Mover").AddComponent<BenchMover>().bullets = bullets;
        });
        for (int i = 0; i < 6; i++)
            game.overlay.Add($"SCORE 00{i}123450  x1.{i}5  HI 0987654321  SP 3/5  STAGE {i + 1}", 0.03f, 0.02f + i * 0.03f, 14f + i * 2f, new Color(0.8f, 1f, 0.9f));
        game.AfterFrame += OnFrame;
    }

    private void OnFrame(TandrelGame game)
    {
        frames++;
        if (frames == WarmUpFrames)
        {
            wall.Start();
            cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            gcAtStart = GC.CollectionCount(0);
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (frames > WarmUpFrames)
        {
            drawMs.Add(game.drawWatch.Elapsed.TotalMilliseconds);
            updateMs.Add(game.updateWatch.Elapsed.TotalMilliseconds);
        }
        if (frames == WarmUpFrames + MeasuredFrames)
        {
            wallSeconds = wall.Elapsed.TotalSeconds;
            collections = GC.CollectionCount(0) - gcAtStart;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
            window = $"{game.runtime.screen.width}x{game.runtime.screen.height}";
            drawn = game.spritesDrawn;
            game.Exit();
        }
    }

    public void PrintResults()
    {
        if (drawMs.Count == 0) { Console.WriteLine("bench-sprites: no frames were measured"); return; }
        drawMs.Sort();
        updateMs.Sort();
        double P(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(q * l.Count))];
        Console.WriteLine($"bench-sprites {count}: window {window}, {drawn} sprites drawn per frame, {drawMs.Count} frames measured");
        Console.WriteLine($"  host draw CPU per frame  : mean {drawMs.Average():0.000} ms, median {P(drawMs, 0.5):0.000} ms, p99 {P(drawMs, 0.99):0.000} ms");
        Console.WriteLine($"  host update CPU per frame: mean {updateMs.Average():0.000} ms, p99 {P(updateMs, 0.99):0.000} ms (devices, game frame, sound)");
        Console.WriteLine($"  frames per second (wall, uncapped, incl. software GL): {drawMs.Count / wallSeconds:0.0}");
        Console.WriteLine($"  allocated on the game thread: {allocated / (double)drawMs.Count:0} bytes per frame, {collections} gen-0 collections");
        Console.WriteLine($"  process CPU per frame (all threads, incl. llvmpipe): {cpuSeconds * 1000 / drawMs.Count:0.000} ms");
    }
}
