/*
 * Times cloning one bullet template built by calls against the same template read from JSON, and
 * separately times loading the content folder. Setup prepares both templates, writing the JSON to
 * a temporary directory that Cleanup deletes. Both cloning benchmarks go through Cycle, so the
 * template is the only difference between them. LoadContentFolder instead reads the content
 * directory found by walking up to the solution file.
 */
using BenchmarkDotNet.Attributes;

namespace Tandrel.Bench;

/// <summary>
/// A template loaded from JSON must clone as cheaply as the same template built in code; and the whole content
/// folder (pictures, templates, stage sets, item pools) should load quickly at start-up.
/// </summary>
[MemoryDiagnoser]
public class ContentBench
{
    public sealed class BenchGun : Behaviour
    {
        public float cycle = 1f;
        public float[] angles = { 0f };
        public Template? bullet;
    }

    public sealed class BenchBullet : Behaviour
    {
        public float speed;
        public BenchGun? gun;
    }

    /// <summary>
    /// Must describe the same bullet as the calls in Setup: layer 12, order 5, speed 12, cycle 0.5
    /// and angles -10 and 10. Otherwise the two benchmarks clone different things. The "gun" value
    /// is the child's name and stands for the reference that Setup assigns directly.
    /// </summary>
    private const string BulletJson = """
        {
          "name": "bullet", "layer": 12,
          "components": [
            { "type": "SpriteRenderer", "sprite": "dot", "sortingOrder": 5 },
            { "type": "BenchBullet", "speed": 12, "gun": "Gun" }
          ],
          "children": [ { "name": "Gun", "components": [ { "type": "BenchGun", "cycle": 0.5, "angles": [-10, 10] } ] } ]
        }
        """;

    private const int Batch = 100;
    private HeadlessHost host = null!;
    private Template codeBuilt = null!, loaded = null!;
    private readonly Entity[] made = new Entity[Batch];
    private string contentDir = null!, tempDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        var dot = new Sprite("dot", new Vector2(0.2f, 0.2f));
        codeBuilt = new Template("bullet");
        codeBuilt.root.layer = 12;
        SpriteRenderer sr = codeBuilt.root.AddComponent<SpriteRenderer>();
        sr.sprite = dot;
        sr.sortingOrder = 5;
        BenchBullet b = codeBuilt.root.AddComponent<BenchBullet>();
        b.speed = 12;
        BenchGun g = Template.AddChild(codeBuilt.root, "Gun").AddComponent<BenchGun>();
        g.cycle = 0.5f;
        g.angles = new[] { -10f, 10f };
        b.gun = g;

        tempDir = Directory.CreateTempSubdirectory("tandrel-bench").FullName;
        Directory.CreateDirectory(Path.Combine(tempDir, "bullets"));
        File.WriteAllText(Path.Combine(tempDir, "bullets", "bullet.json"), BulletJson);
        // The registered types are the ones the JSON names under "type".
        var types = new ComponentTypeRegistry();
        types.Register<SpriteRenderer>();
        types.Register<BenchGun>();
        types.Register<BenchBullet>();
        // The key is the path below the loaded folder without its extension, so
        // bullets/bullet.json becomes bullets/bullet.
        loaded = TemplateLibrary.Load(tempDir, ArtCatalogue.Of(dot), new NoSoundsHere(), types).Get("bullets/bullet");

        contentDir = FindContent();
        host = new HeadlessHost();
        host.Load(_ => { });
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(tempDir, true);

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void InstantiateCodeBuilt() => Cycle(codeBuilt);

    [Benchmark(OperationsPerInvoke = Batch)]
    public void InstantiateLoaded() => Cycle(loaded);

    private void Cycle(Template t)
    {
        Scene scene = host.scene;
        for (int i = 0; i < Batch; i++) made[i] = scene.Instantiate(t, Vector3.zero, 0f);
        for (int i = 0; i < Batch; i++) scene.Destroy(made[i]);
        // The frame is part of the measurement, so each reported clone also carries its own
        // destroy and a hundredth of a tick.
        host.Tick();
    }

    /// <summary>
    /// The sound bank is loaded again in each call, so its time is in the figure.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 1)]
    public GameContent LoadContentFolder() => GameContent.Load(contentDir, SoundBank.Load(Path.Combine(contentDir, "audio")));

    /// <summary>
    /// Starts from the program's own directory, so it works from any build output folder below the
    /// solution and throws elsewhere.
    /// </summary>
    private static string FindContent()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tandrel.sln"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("no Tandrel.sln above " + AppContext.BaseDirectory);
    }

    private sealed class NoSoundsHere : ISoundBank
    {
        /// <summary>
        /// The bullet names no sound, so an unexpected request fails at once in Get.
        /// </summary>
        public bool Has(string name) => false;
        public AudioClip Get(string name) => throw new KeyNotFoundException(name);
    }
}
