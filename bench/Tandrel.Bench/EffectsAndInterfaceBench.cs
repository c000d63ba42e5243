/*
 * Measures a steady headless frame that mixes trails, particles and a menu. Setup builds the whole
 * scene once and runs it for a while; Frame then ticks that same scene, so each measured frame
 * carries on from the one before. The trail count is the only parameter, while the particle
 * systems and the interface stay the same size, so the difference between the two runs shows the
 * cost of the bullets.
 */
using BenchmarkDotNet.Attributes;

namespace Tandrel.Bench;

/// <summary>
/// One headless frame of effects and interface: moving bullets with trails, looping particle systems and a menu
/// of buttons, a slider and a scrolling list with the pointer over it. Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EffectsAndInterfaceBench
{
    [Params(200, 1000)]
    public int trails;

    private HeadlessHost host = null!;

    private sealed class Drift : Behaviour
    {
        public Vector2 step;
        protected override void Update()
        {
            Vector3 p = entity.position + (Vector3)step;
            // Wrapping keeps the bullets moving for as long as the benchmark runs. At 0.2 a frame,
            // the 32 units from bottom to top take about 160 frames.
            if (p.y > 16f) p.y = -16f;
            entity.position = p;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Load(s =>
        {
            Entity cam = s.CreateEntity("Main Camera");
            cam.tag = "MainCamera";
            cam.AddComponent<Camera>();
            for (int i = 0; i < trails; i++)
            {
                Entity b = s.CreateEntity("bullet");
                // Spaces x evenly and scatters y. As 7 shares no factor with 200 or 1000, each
                // bullet gets a height of its own: with 200 trails, bullet 1 starts at (-8.91,
                // -14.88).
                b.position = new Vector3(-9f + 18f * i / trails, -16f + 32f * ((i * 7) % trails) / trails);
                b.AddComponent<TrailRenderer>().time = 0.3f;
                b.AddComponent<Drift>().step = new Vector2(0f, 0.2f);
            }
            for (int i = 0; i < 20; i++)
            {
                ParticleSystem ps = s.CreateEntity("sparks").AddComponent<ParticleSystem>();
                // Rate times lifetime gives the steady load: 60 x 0.8 is about 48 particles a
                // system, or 960 over the twenty.
                ps.rateOverTime = 60f;
                ps.startLifetime = 0.8f;
            }
            Entity canvas = s.CreateEntity("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            Entity menu = s.CreateEntity("menu", canvas);
            RectTransform m = menu.AddComponent<RectTransform>();
            m.sizeDelta = new Vector2(800, 1600);
            menu.AddComponent<VerticalLayoutGroup>().spacing = 10f;
            // Eight buttons of 100, the list of 500 and eight gaps of 10 come to 1380, which fits
            // the menu's height of 1600.
            for (int i = 0; i < 8; i++)
            {
                Entity e = s.CreateEntity($"button{i}", menu);
                e.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 100);
                e.AddComponent<Image>();
                e.AddComponent<Button>();
                Entity t = s.CreateEntity("label", e);
                t.AddComponent<RectTransform>().Stretch();
                t.AddComponent<Text>().text = "Start";
            }
            Entity list = s.CreateEntity("list", menu);
            list.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 500);
            list.AddComponent<Image>();
            list.AddComponent<RectMask2D>();
            ScrollRect view = list.AddComponent<ScrollRect>();
            Entity content = s.CreateEntity("content", list);
            RectTransform c = content.AddComponent<RectTransform>();
            // Ties the content to the list's full width and top edge; with the pivot at the top,
            // it grows downwards as rows are added.
            c.anchorMin = new Vector2(0, 1);
            c.anchorMax = new Vector2(1, 1);
            c.pivot = new Vector2(0.5f, 1);
            content.AddComponent<VerticalLayoutGroup>();
            content.AddComponent<ContentSizeFitter>();
            view.content = c;
            // Twenty rows of 90 make 1800 against a list 500 high, so there is content to scroll
            // and to mask.
            for (int i = 0; i < 20; i++)
            {
                Entity row = s.CreateEntity($"row{i}", content);
                row.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 90);
                row.AddComponent<Image>();
            }
        });
        host.input.SetPointer(new Vector2(270, 300));
        // Lets trails and particles build up first, so that their early growth isn't measured as
        // part of a steady frame.
        host.Tick(120);
    }

    [Benchmark]
    public void Frame() => host.Tick();
}
