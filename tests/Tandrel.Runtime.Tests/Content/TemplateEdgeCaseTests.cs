
/*
 * Each test hands Load pairs of template name and JSON, which are written to a fresh folder, read
 * by TemplateLibrary.Load against the Parts components, and deleted whether or not loading throws.
 * Failing cases go through SingleProblem, which insists on exactly one problem, and then check its
 * JSON path, field or message. The extends chain is the one case that must load, and it inspects
 * the finished entity trees. Art and sounds are empty, so the JSON here cannot refer to either.
 */
namespace Tandrel.Runtime.Tests.Content;

/// <summary>Templates written out to a scratch folder one case at a time: values and paths at the edges of the format.</summary>
public class TemplateEdgeCaseTests
{
    private static TemplateLibrary Load(params (string name, string json)[] files)
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-templates").FullName;
        try
        {
            foreach ((string name, string json) in files)
            {
                string path = Path.Combine(dir, name + ".json");
                // Names such as "e/a" contain a folder, which must exist before the file is
                // written.
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, json);
            }
            // The folder is deleted before the caller receives the library, so what the tests read
            // from it must already be in memory.
            return TemplateLibrary.Load(dir, ArtCatalogue.Empty, new FakeSoundBank(), Parts.Registry());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Two nested assertions: loading must throw ContentException, and its list must hold one
    /// problem, so follow-on errors from the same fault fail too.
    /// </summary>
    private static ContentProblem SingleProblem(params (string name, string json)[] files) =>
        Assert.Single(Assert.Throws<ContentException>(() => Load(files)).problems);

    /// <summary>
    /// 1e40 fits a double but not a float, whose limit is about 3.4e38; 1e400 is beyond both. The
    /// path carries the index of the bad number, while the field is the bare key.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRangeNumbers => new()
    {
        { """{ "position": [1e40, 0] }""", "$.position[0]", "position" },
        { """{ "position": [0, 0, -1e400] }""", "$.position[2]", "position" },
        { """{ "scale": 1e40 }""", "$.scale", "scale" },
        { """{ "scale": [1, 1e40] }""", "$.scale[1]", "scale" },
        { """{ "components": [ { "type": "TShip", "drift": [0, -1e40] } ] }""", "$.components[0].drift[1]", "drift" },
    };

    /// <summary>
    /// Each number lies just past its type: a double ends near 1.8e308, a decimal near 7.9e28 and a
    /// long near 9.2e18.
    /// </summary>
    public static TheoryData<string, string, string> NumbersOutOfRangeForTheirField => new()
    {
        { "reading", "1e400", "too large for a double" },
        { "price", "1e30", "out of range for Decimal" },
        { "total", "1e19", "out of range for Int64" },
    };

    [Theory]
    [MemberData(nameof(NumbersOutOfRangeForTheirField))]
    public void ANumberBeyondItsFieldsRangeIsAProblemNotACrashOrInfinity(string field, string number, string message)
    {
        // With two dollar signs only double braces are filled in, so single ones stay as JSON.
        ContentProblem p = SingleProblem(("e/a", $$"""{ "components": [ { "type": "TGauge", "{{field}}": {{number}} } ] }"""));
        Assert.Equal("$.components[0]." + field, p.path);
        Assert.Contains(message, p.message);
    }

    [Theory]
    [MemberData(nameof(OutOfRangeNumbers))]
    public void ANumberTooLargeForAFloatIsRefusedInsideVectorsAndScales(string json, string path, string field)
    {
        ContentProblem p = SingleProblem(("e/a", json));
        Assert.Equal(path, p.path);
        Assert.Equal(field, p.field);
        Assert.Contains("too large for a float", p.message);
    }

    [Theory]
    [InlineData("name")]
    [InlineData("tag")]
    public void AnEntityNameOrTagOfNullIsAnErrorNotIgnored(string key)
    {
        ContentProblem p = SingleProblem(("e/a", $$"""{ "{{key}}": null }"""));
        Assert.Equal("$." + key, p.path);
        Assert.Equal(key, p.field);
        Assert.Contains("cannot be null", p.message);
    }

    // Two siblings named "G", both with a TGun: any path through "G" could mean either.
    private const string TwinGuns = """{ "name": "G", "components": [ { "type": "TGun" } ] }, { "name": "G", "components": [ { "type": "TGun" } ] }""";

    /// <summary>
    /// The rows reach the twins in four ways: a component reference, an entity path that passes
    /// through them, an override key, and a child entry meant to change an inherited child. In the
    /// second row no Barrel exists, yet the error must be about the two children named G.
    /// </summary>
    public static TheoryData<string, string, string> AmbiguousPaths => new()
    {
        { $$"""{ "components": [ { "type": "TShip", "mainGun": "G" } ], "children": [ {{TwinGuns}} ] }""", "$.components[0].mainGun", "mainGun" },
        { $$"""{ "components": [ { "type": "TShip", "self": "G/Barrel" } ], "children": [ {{TwinGuns}} ] }""", "$.components[0].self", "self" },
        { """{ "children": [ { "template": "e/twins", "overrides": { "G/TGun": { "cycle": 2 } } } ] }""", "$.children[0].overrides['G/TGun']", "G/TGun" },
        { """{ "extends": "e/twins", "children": [ { "name": "G", "position": [1, 0] } ] }""", "$.children[0].name", "name" },
    };

    [Theory]
    [MemberData(nameof(AmbiguousPaths))]
    public void APathThroughTwoSiblingsOfTheSameNameIsAnError(string json, string path, string field)
    {
        // e/twins is written for each row, even those that do not use it. As one problem is
        // allowed in all, siblings sharing a name must be valid until a path goes through them.
        ContentProblem p = SingleProblem(("e/a", json), ("e/twins", $$"""{ "children": [ {{TwinGuns}} ] }"""));
        Assert.Equal("templates/e/a.json", p.file);
        Assert.Equal(path, p.path);
        Assert.Equal(field, p.field);
        Assert.Contains("2 children named 'G'", p.message);
    }

    [Fact]
    public void AThreeDeepExtendsChainAppliesEachLevelAndPointsReferencesAtTheFinalCopy()
    {
        // Each level sets something different: c the scale, the reference to K and a cycle of 7, b
        // the rotation and a cycle of 4, a the position and speed.
        TemplateLibrary lib = Load(
            ("e/c", """{ "scale": 2, "components": [ { "type": "TShip", "mainGun": "K" } ], "children": [ { "name": "K", "components": [ { "type": "TGun", "cycle": 7 } ] } ] }"""),
            ("e/b", """{ "extends": "e/c", "rotation": 5, "children": [ { "name": "K", "components": [ { "type": "TGun", "cycle": 4 } ] } ] }"""),
            ("e/a", """{ "extends": "e/b", "position": [9, 0], "components": [ { "type": "TShip", "speed": 3 } ] }"""));

        Entity a = lib.Get("e/a").root, c = lib.Get("e/c").root;
        // No level sets a name, so the root is called after the last part of "e/a".
        Assert.Equal(("a", 2f, 5f, 9f, 3f), (a.name, a.localScale.x, a.localRotation, a.localPosition.x, a.GetComponent<Parts.TShip>()!.speed));
        // The K in b changes the inherited K, matched by name; adding it as a new child would
        // leave two.
        Entity k = Assert.Single(a.Children);
        // The path "K" was written in c, but in a it must lead to a's own copy.
        Assert.Same(k.GetComponent<Parts.TGun>(), a.GetComponent<Parts.TShip>()!.mainGun);
        Assert.Equal(4f, k.GetComponent<Parts.TGun>()!.cycle);
        // The base keeps its 7, so the levels above changed copies and not c itself.
        Assert.Equal(7f, c.Find("K")!.GetComponent<Parts.TGun>()!.cycle);
        Assert.Same(c.Find("K")!.GetComponent<Parts.TGun>(), c.GetComponent<Parts.TShip>()!.mainGun);
    }

    [Theory]
    [InlineData("../e/b")]
    [InlineData("e/../e/b")]
    [InlineData("/e/b")]
    [InlineData("e\\b")]
    [InlineData("e/b.json")]
    public void ATemplateIsNamedOnlyByItsExactNameNeverByAFilePath(string name)
    {
        // e/b is there to be found, so each refusal comes from how the name is written and not
        // from a missing template.
        ContentProblem p = SingleProblem(("e/a", $$"""{ "extends": "{{name}}" }"""), ("e/b", "{}"));
        Assert.Equal("$.extends", p.path);
        Assert.Contains("no template named", p.message);
    }
}
