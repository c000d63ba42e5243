namespace Tandrel.Runtime.Content;

/// <summary>
/// The names of the sound files under an audio folder ("sfx/shot" for audio/sfx/shot.json), each standing for a
/// silent clip. The content check uses it when a sound file is broken and the bank cannot load: the broken file is
/// reported by itself, and every sound a template or stage names is still checked to have a file.
/// </summary>
public sealed class AudioFileNames : ISoundBank
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public AudioFileNames(string audioDir)
    {
        if (!Directory.Exists(audioDir)) return;
        foreach (string file in Directory.GetFiles(audioDir, "*.json", SearchOption.AllDirectories))
        {
            string name = Path.GetRelativePath(audioDir, file).Replace('\\', '/')[..^".json".Length];
            clips[name] = new AudioClip(name, new float[1], 1, 44100);
        }
    }

    public bool Has(string name) => clips.ContainsKey(name);

    public AudioClip Get(string name) => clips.TryGetValue(name, out AudioClip? c) ? c : throw new KeyNotFoundException($"no sound named \"{name}\"");
}
