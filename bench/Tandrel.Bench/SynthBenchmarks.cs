/*
 * Times sound synthesis on the game's real audio files. Setup reads and parses the single effects
 * and the stage 1 score beforehand, so those benchmarks measure rendering alone. Each benchmark
 * returns its result, which keeps the work from being optimised away.
 */
using BenchmarkDotNet.Attributes;

namespace Tandrel.Bench;

/// <summary>
/// Rendering the game's own sounds from content/audio: each effect, the stage 1 track (19.3 s of stereo,
/// its channels rendered in parallel), and the whole bank as the game builds it at start-up.
/// </summary>
[MemoryDiagnoser]
public class SynthBenchmarks
{
    private const int Rate = Synthesizer.DefaultSampleRate;

    private string audioFolder = "";
    private readonly Dictionary<string, SoundEffect> effects = new();
    private MusicScore stage1 = new();

    [GlobalSetup]
    public void Setup()
    {
        // Climbs from the running binary's folder to the one holding the solution file, so the
        // depth of the build output doesn't matter. Passing the drive root leaves dir null, and
        // the path line below then throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tandrel.sln"))) dir = dir.Parent;
        audioFolder = Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("no Tandrel.sln above the benchmark"), "content", "audio");
        // These names are both the file names and the dictionary keys; a benchmark asking for a
        // name not listed here fails with KeyNotFoundException.
        foreach (string name in new[] { "shot", "hit", "explosion", "item", "button" })
        {
            string file = Path.Combine(audioFolder, "sfx", name + ".json");
            effects[name] = SoundFileReader.ReadEffect(file, File.ReadAllText(file));
        }
        string music = Path.Combine(audioFolder, "music", "stage1.json");
        stage1 = SoundFileReader.ReadScore(music, File.ReadAllText(music));
    }

    [Benchmark] public AudioClip Shot() => Synthesizer.Render(effects["shot"], "sfx/shot", Rate);
    [Benchmark] public AudioClip Hit() => Synthesizer.Render(effects["hit"], "sfx/hit", Rate);
    [Benchmark] public AudioClip Explosion() => Synthesizer.Render(effects["explosion"], "sfx/explosion", Rate);
    [Benchmark] public AudioClip Item() => Synthesizer.Render(effects["item"], "sfx/item", Rate);
    [Benchmark] public AudioClip Button() => Synthesizer.Render(effects["button"], "sfx/button", Rate);

    [Benchmark] public AudioClip Stage1Music() => Sequencer.Render(stage1, "music/stage1", Rate);

    /// <summary>
    /// Load runs inside the measured call, so its cost counts together with the rendering, unlike
    /// in the benchmarks above.
    /// </summary>
    [Benchmark]
    public SoundBank LoadAndRenderAll()
    {
        SoundBank bank = SoundBank.Load(audioFolder, Rate);
        bank.RenderAll();
        return bank;
    }
}
