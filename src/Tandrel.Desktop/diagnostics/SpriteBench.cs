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
    private readonly int count;
    private readonly FrameMeter meter = new();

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
        meter.Attach(game);
    }

    public void PrintResults()
    {
        Console.WriteLine($"bench-sprites {count}: window {meter.window}, {meter.spritesDrawn} sprites drawn per frame, {meter.measured} frames measured");
        meter.Print(Console.Out);
    }
}
