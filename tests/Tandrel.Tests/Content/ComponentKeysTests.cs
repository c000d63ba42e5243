namespace Tandrel.Tests.Content;

public class ComponentKeysTests
{
    private static IEnumerable<string> Lines(IReadOnlyList<ContentKey> keys, string indent = "") =>
        keys.SelectMany(k => Lines(k.keys, indent + "  ").Prepend($"{indent}{k.name}: {k.type} = {k.defaultValue}"));

    /// <summary>
    /// Every key the listing gives, for every component the game's content may name, written into a template with
    /// the listed default: the template loads, and each component comes out with exactly the listed values.
    /// </summary>
    [Fact]
    public void EveryListedKeyLoadsFromContentWithItsListedDefault()
    {
        ComponentTypeRegistry types = GameComponents.Registry();
        string dir = Directory.CreateTempSubdirectory("tandrel-keys").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "keys"));
            foreach (Type t in types.Types)
            {
                string keys = string.Concat(ComponentListing.KeysOf(t).Select(k => $", \"{k.name}\": {k.defaultValue}"));
                File.WriteAllText(Path.Combine(dir, "keys", t.Name + ".json"), $$"""{ "components": [ { "type": "{{t.Name}}"{{keys}} } ] }""");
            }
            TemplateLibrary library = TemplateLibrary.Load(dir, ArtCatalogue.Empty, new FakeSoundBank(), types);

            foreach (Type t in types.Types)
            {
                Component loaded = Assert.Single(library.Get("keys/" + t.Name).root.Components);
                Assert.Equal(Lines(ComponentListing.KeysOf(t)), Lines(ComponentListing.KeysOf(loaded)));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
