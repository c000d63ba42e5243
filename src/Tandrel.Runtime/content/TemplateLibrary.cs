namespace Tandrel.Runtime.Content;

/// <summary>
/// Every template of a content folder, loaded once: "templates/enemies/popcorn.json" is the template
/// "enemies/popcorn". Loading either succeeds whole or throws a <see cref="ContentException"/> with every
/// problem found. A loaded template is an ordinary <see cref="Template"/>; instantiating it costs what a
/// code-built one does.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> templates;

    private TemplateLibrary(Dictionary<string, Template> templates) => this.templates = templates;

    public int Count => templates.Count;
    public IEnumerable<string> Names => templates.Keys.OrderBy(n => n, StringComparer.Ordinal);

    public bool TryGet(string name, out Template template) => templates.TryGetValue(name, out template!);

    public Template Get(string name) =>
        templates.TryGetValue(name, out Template? t) ? t : throw new KeyNotFoundException($"no template named \"{name}\"");

    /// <param name="templatesDir">the folder holding the template groups</param>
    /// <param name="types">component types by name; the game's own when null</param>
    /// <param name="fileLabelPrefix">put before each file's relative path in problems</param>
    public static TemplateLibrary Load(string templatesDir, ArtCatalogue art, ISoundBank sounds, ComponentTypeRegistry? types = null, string fileLabelPrefix = "templates/")
    {
        var problems = new ContentProblems();
        TemplateLibrary library = Load(templatesDir, art, sounds, types ?? ComponentTypeRegistry.For(), fileLabelPrefix, problems);
        problems.ThrowIfAny();
        return library;
    }

    public static TemplateLibrary Load(string templatesDir, ArtCatalogue art, ISoundBank sounds, ComponentTypeRegistry types, string fileLabelPrefix, ContentProblems problems)
    {
        if (!Directory.Exists(templatesDir)) return new TemplateLibrary(new Dictionary<string, Template>());
        string[] paths = Directory.GetFiles(templatesDir, "*.json", SearchOption.AllDirectories);
        var files = new TemplateFile[paths.Length];
        // Reading and parsing is the slow part and needs nothing from other files.
        Parallel.For(0, paths.Length, i =>
        {
            string relative = Path.GetRelativePath(templatesDir, paths[i]).Replace('\\', '/');
            var file = new TemplateFile(relative[..^".json".Length], fileLabelPrefix + relative);
            file.document = ContentJson.Parse(paths[i], file.label, problems);
            files[i] = file;
        });

        var byName = new Dictionary<string, TemplateFile>(StringComparer.Ordinal);
        foreach (TemplateFile f in files)
        {
            // The template object exists before its tree is built, so template fields can point at any template.
            f.template = new Template(f.name, new Entity(f.name));
            byName[f.name] = f;
        }
        new TemplateBuilder(byName, art, sounds, types, problems).BuildAll();

        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach (TemplateFile f in files) if (f.template is not null) templates[f.name] = f.template;
        return new TemplateLibrary(templates);
    }
}
