namespace Tandrel.Runtime.Audio.Synth;

/// <summary>
/// The game's sounds from a content/audio folder: effects in sfx/, music in music/, each named by its
/// path under the folder without ".json" ("sfx/shot", "music/stage1"). Every file is read and checked
/// when the bank loads, and each clip's length is known then; the samples are rendered all at once, in
/// parallel, by <see cref="RenderAll"/> (the desktop host runs it on worker threads at start-up), or by the
/// first to ask for them.
/// </summary>
public sealed class SoundBank : ISoundBank
{
    public const string EffectFolder = "sfx";
    public const string MusicFolder = "music";

    private readonly Dictionary<string, AudioClip> clips;

    public readonly string folder;
    public readonly int sampleRate;

    private SoundBank(string folder, int sampleRate, Dictionary<string, AudioClip> clips)
    {
        this.folder = folder;
        this.sampleRate = sampleRate;
        this.clips = clips;
    }

    /// <summary>Every sound name, sorted.</summary>
    public IReadOnlyList<string> names => clips.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>Reads every file of <paramref name="folder"/>; any problem in any file fails the load with all of them listed.</summary>
    public static SoundBank Load(string folder, int sampleRate = Synthesizer.DefaultSampleRate)
    {
        var problems = new List<SoundContentException>();
        Dictionary<string, AudioClip> clips = ReadAll(folder, sampleRate, problems);
        if (problems.Count > 0) throw new SoundBankException(problems);
        return new SoundBank(folder, sampleRate, clips);
    }

    /// <summary>Every problem in the files of <paramref name="folder"/>: the first one of each bad file, named by its path as found.</summary>
    public static IReadOnlyList<SoundContentException> Check(string folder)
    {
        var problems = new List<SoundContentException>();
        ReadAll(folder, Synthesizer.DefaultSampleRate, problems);
        return problems;
    }

    public bool Has(string name) => clips.ContainsKey(name);

    public AudioClip Get(string name)
    {
        if (clips.TryGetValue(name, out AudioClip? clip)) return clip;
        throw new KeyNotFoundException($"no sound \"{name}\" in {folder} (sounds there: {string.Join(", ", names)})");
    }

    /// <summary>Renders every clip not yet rendered, spread over the machine's cores, longest first so the tracks do not finish last.</summary>
    public void RenderAll() => Parallel.ForEach(clips.Values.OrderByDescending(c => c.frameCount).ToList(), clip => clip.Render());


    private static Dictionary<string, AudioClip> ReadAll(string folder, int sampleRate, List<SoundContentException> problems)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            problems.Add(new SoundContentException(folder, "$", "", "the sound folder does not exist"));
            return clips;
        }
        foreach (string file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.ChangeExtension(Path.GetRelativePath(folder, file), null).Replace(Path.DirectorySeparatorChar, '/');
            string group = name.Contains('/') ? name[..name.IndexOf('/')] : "";
            try
            {
                string json = File.ReadAllText(file);
                if (group == EffectFolder)
                {
                    SoundEffect effect = SoundFileReader.ReadEffect(file, json);
                    clips[name] = Synthesizer.Prepare(effect, name, sampleRate);
                }
                else if (group == MusicFolder)
                {
                    MusicScore score = SoundFileReader.ReadScore(file, json);
                    clips[name] = Sequencer.Prepare(score, name, sampleRate);
                }
                else problems.Add(new SoundContentException(file, "$", "", $"sound files go in {EffectFolder}/ (effects) or {MusicFolder}/ (music)"));
            }
            catch (SoundContentException e)
            {
                problems.Add(e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(new SoundContentException(file, "$", "", $"cannot be read: {e.Message}", e));
            }
        }
        return clips;
    }
}
