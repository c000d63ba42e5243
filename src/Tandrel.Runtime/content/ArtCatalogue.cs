namespace Tandrel.Runtime.Content;

/// <summary>
/// The game's pictures: every SVG under the art folder by its name (its path there without ".svg", with
/// forward slashes, e.g. "enemies/popcorn"), each as a <see cref="Sprite"/> of its world size.
/// The desktop host rasterises the files; here only their sizes are read.
/// </summary>
public sealed class ArtCatalogue
{
    private readonly Dictionary<string, Sprite> sprites;
    private readonly Dictionary<string, string> files;

    private ArtCatalogue(Dictionary<string, Sprite> sprites, Dictionary<string, string> files)
    {
        this.sprites = sprites;
        this.files = files;
    }

    public static readonly ArtCatalogue Empty = new(new Dictionary<string, Sprite>(), new Dictionary<string, string>());

    public int Count => sprites.Count;
    public IEnumerable<string> Names => sprites.Keys.OrderBy(n => n, StringComparer.Ordinal);

    public bool TryGet(string name, out Sprite sprite) => sprites.TryGetValue(name, out sprite!);

    public Sprite Get(string name) => sprites.TryGetValue(name, out Sprite? s) ? s : throw new KeyNotFoundException($"no picture named \"{name}\"");

    /// <summary>The SVG file behind a picture, for the host to rasterise.</summary>
    public string FileOf(string name) => files.TryGetValue(name, out string? f) ? f : throw new KeyNotFoundException($"no picture named \"{name}\"");

    /// <summary>Reads every picture under <paramref name="artDir"/>; throws a <see cref="ContentException"/> listing every unreadable one.</summary>
    public static ArtCatalogue Load(string artDir, string fileLabelPrefix = "art/")
    {
        var problems = new ContentProblems();
        ArtCatalogue catalogue = Load(artDir, fileLabelPrefix, problems);
        problems.ThrowIfAny();
        return catalogue;
    }

    public static ArtCatalogue Load(string artDir, string fileLabelPrefix, ContentProblems problems)
    {
        if (!Directory.Exists(artDir)) return Empty;
        string[] paths = Directory.GetFiles(artDir, "*.svg", SearchOption.AllDirectories);
        var read = new (string name, string file, Sprite? sprite)[paths.Length];
        Parallel.For(0, paths.Length, i =>
        {
            string relative = Path.GetRelativePath(artDir, paths[i]).Replace('\\', '/');
            string name = relative[..^".svg".Length];
            try
            {
                using FileStream stream = File.OpenRead(paths[i]);
                read[i] = (name, paths[i], new Sprite(name, SvgSize.ReadWorldSize(stream)));
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                problems.Add(fileLabelPrefix + relative, "svg", null, e.Message);
                read[i] = (name, paths[i], null);
            }
        });
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string name, string file, Sprite? sprite) in read)
        {
            if (sprite is null) continue;
            sprites[name] = sprite;
            files[name] = file;
        }
        return new ArtCatalogue(sprites, files);
    }

    /// <summary>A catalogue of given sprites, for tests and code-built content.</summary>
    public static ArtCatalogue Of(params Sprite[] sprites) =>
        new(sprites.ToDictionary(s => s.name, StringComparer.Ordinal), new Dictionary<string, string>());
}
