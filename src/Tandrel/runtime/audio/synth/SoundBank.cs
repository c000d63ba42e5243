namespace Tandrel.Runtime;

/// <summary>
/// The game's sounds from a content/audio folder: effects in sfx/, music in music/, each named by its
/// path under the folder without ".json" ("sfx/shot", "music/stage1"). Every file is read and checked
/// when the bank loads; clips are rendered when first asked for, or all at once, in parallel, by
/// <see cref="RenderAll"/> at start-up. Without an audio folder the bank is empty.
/// </summary>
public sealed class SoundBank : ISoundBank
{
    public const string EffectFolder = "sfx";
    public const string MusicFolder = "music";

    private readonly Dictionary<string, Lazy<AudioClip>> clips;

    public readonly string folder;
    public readonly int sampleRate;

    private SoundBank(string folder, int sampleRate, Dictionary<string, Lazy<AudioClip>> clips)
    {
        this.folder = folder;
        this.sampleRate = sampleRate;
        this.clips = clips;
    }

    /// <summary>Every sound name, sorted.</summary>
    public IReadOnlyList<string> names => clips.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>Reads every file under <paramref name="folder"/>; throws a <see cref="ContentException"/> listing the first problem of each bad file.</summary>
    public static SoundBank Load(string folder, string fileLabelPrefix = "audio/", int sampleRate = Synthesizer.DefaultSampleRate)
    {
        var problems = new ContentProblems();
        SoundBank bank = Load(folder, fileLabelPrefix, problems, sampleRate);
        problems.ThrowIfAny();
        return bank;
    }

    /// <summary>Reads what it can, adding a problem for each bad file; the bank holds the good ones.</summary>
    internal static SoundBank Load(string folder, string fileLabelPrefix, ContentProblems problems, int sampleRate = Synthesizer.DefaultSampleRate) =>
        new(folder, sampleRate, ReadAll(folder, fileLabelPrefix, sampleRate, problems));

    public bool Has(string name) => clips.ContainsKey(name);

    public AudioClip Get(string name)
    {
        if (clips.TryGetValue(name, out Lazy<AudioClip>? clip)) return clip.Value;
        throw new KeyNotFoundException($"no sound \"{name}\" in {folder} (sounds there: {string.Join(", ", names)})");
    }

    /// <summary>Renders every clip not yet rendered, spread over the machine's cores.</summary>
    public void RenderAll() => Parallel.ForEach(clips.Values, clip => _ = clip.Value);

    private static Dictionary<string, Lazy<AudioClip>> ReadAll(string folder, string fileLabelPrefix, int sampleRate, ContentProblems problems)
    {
        var clips = new Dictionary<string, Lazy<AudioClip>>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return clips;
        foreach (string path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            string file = fileLabelPrefix + relative;
            string name = relative[..^".json".Length];
            string group = name.Contains('/') ? name[..name.IndexOf('/')] : "";
            try
            {
                string json = File.ReadAllText(path);
                if (group == EffectFolder)
                {
                    SoundEffect effect = SoundFileReader.ReadEffect(file, json);
                    clips[name] = new Lazy<AudioClip>(() => Synthesizer.Render(effect, name, sampleRate));
                }
                else if (group == MusicFolder)
                {
                    MusicScore score = SoundFileReader.ReadScore(file, json);
                    clips[name] = new Lazy<AudioClip>(() => Sequencer.Render(score, name, sampleRate));
                }
                else problems.Add(file, JsonPath.Root, null, $"sound files go in {EffectFolder}/ (effects) or {MusicFolder}/ (music)");
            }
            catch (SoundContentException e)
            {
                problems.Add(e.ToProblem());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(file, JsonPath.Root, null, $"cannot be read: {e.Message}");
            }
        }
        return clips;
    }
}
