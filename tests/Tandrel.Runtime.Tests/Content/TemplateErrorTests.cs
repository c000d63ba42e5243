
/*
 * Loads the "bad" fixture folder once and checks the problems it reports against a table. Failure
 * holds the resulting ContentException, shared by the tests; each row of Cases picks out the
 * problem of one file and compares its path, field and message. The last test compares the totals,
 * so a problem that no row describes fails as well. A new faulty fixture therefore needs its own
 * row, and a new row its own fixture.
 */
namespace Tandrel.Runtime.Tests.Content;

public class TemplateErrorTests
{
    /// <summary>
    /// Loaded on first use and then kept, so the rows share one load. Should loading not fail as
    /// expected, Lazy keeps that failure too and each test reports it, which a plain static field
    /// would hide behind a type initialisation error.
    /// </summary>
    private static readonly Lazy<ContentException> Failure = new(() =>
    {
        string dir = Fixtures.Dir("bad");
        // Stays outside Assert.Throws, so a fault in the art folder cannot be taken for the
        // expected template failure.
        ArtCatalogue art = ArtCatalogue.Load(Path.Combine(dir, "art"));
        return Assert.Throws<ContentException>(() =>
            TemplateLibrary.Load(Path.Combine(dir, "templates"), art, new FakeSoundBank("sfx/shot"), Parts.Registry()));
    });

    // Each file of the bad fixture holds exactly one fault.
    public static TheoryData<string, string, string?, string> Cases => new()
    {
        { "unknown_field", "$.components[0].cyclee", "cyclee", "unknown key \"cyclee\": TGun has no public field of that name (did you mean \"cycle\"?)" },
        { "unknown_entity_key", "$.colour", "colour", "unknown key \"colour\"" },
        { "unknown_type", "$.components[1].type", "type", "unknown component type \"TGnu\" (did you mean \"TGun\"?)" },
        { "bad_enum", "$.components[0].spread", "spread", "\"Regullar\" is not a Spread (one of Regular, Random, Aimed)" },
        { "missing_picture", "$.components[0].sprite", "sprite", "no picture named \"bullets/square\"" },
        { "missing_sound", "$.components[0].sound", "sound", "no sound named \"sfx/none\"" },
        { "wrong_type", "$.components[0].cycle", "cycle", "expected a number, found a string" },
        { "fraction", "$.components[0].shots", "shots", "expected a whole number, found 1.5" },
        { "dangling_path", "$.components[0].guns[1]", "guns", "dangling path \"Guns/Missing\": no such entity under 'dangling_path'" },
        { "missing_component", "$.components[0].mainGun", "mainGun", "dangling path \".\": entity 'missing_component' has no TGun" },
        { "missing_nested", "$.children[0].template", "template", "no template named \"e/nowhere\"" },
        { "missing_field_template", "$.components[0].explosion", "explosion", "no template named \"effects/boom\"" },
        { "cycle_b", "$.extends", "extends", "cycle of templates: e/cycle_a -> e/cycle_b -> e/cycle_a" },
        { "nest_self", "$.children[0].template", "template", "cycle of templates: e/nest_self -> e/nest_self (e/nest_self nests e/nest_self" },
        { "bad_colour", "$.components[0].tint", "tint", "\"#12345\" is not a colour" },
        { "bad_vector", "$.components[0].drift", "drift", "expected [x, y], not 1 numbers, found an array" },
        { "record_field", "$.components[0].loadout.levl", "levl", "unknown key \"levl\": Loadout has no public field of that name" },
        { "override_field", "$.children[0].overrides.TGun.cycl", "cycl", "unknown key \"cycl\": TGun has no public field" },
        { "repeated_key", "$.layer", "layer", "key appears more than once" },
        { "not_json", "$", null, "not valid JSON (line 2" },
        { "wrong_shell", "$.components[0].shell", "shell", "TLauncher.shell needs a template whose root carries TShell; \"e/turret\" has no TShell on its root" },
        { "untagged_round", "$.components[0].rounds[1]", "rounds", "TLauncher.rounds needs a template whose root is tagged \"Bullet\"; \"e/turret\" is tagged \"Untagged\"" },
        { "wrong_spare", "$.components[0].magazine.spares[0]", "spares",
            "Magazine.spares needs a template whose root carries TShell and is tagged \"Bullet\"; \"e/turret\" has no TShell on its root and is tagged \"Untagged\"" },
        { "property_key", "$.components[0].isVisible", "isVisible", "SpriteRenderer has no public field of that name; isVisible is a property, and content sets fields only" },
        { "runtime_state", "$.components[0].fired", "fired", "TLauncher.fired is run-time state, not data: content cannot set it" },
        { "prewarm_alone", "$.prewarm", "prewarm", "copies are made ahead only for a template with \"recycled\": true" },
        { "recycled_word", "$.recycled", "recycled", "expected true or false" },
        { "recycled_burner", "$.recycled", "recycled", "this template cannot be recycled: TBurner.flicker holds a Random" },
        { "below_bound", "$.components[0].count", "count", "TFuse.count must be at least 0, found -2" },
        { "at_open_bound", "$.components[0].period", "period", "TFuse.period must be above 0, found 0" },
        { "override_bound", "$.children[0].overrides.TFuse.delay", "delay", "TFuse.delay must be at least 0, found -0.5" },
    };

    /// <summary>
    /// A row gives the file's name, the JSON path, the field and part of the message. For a list
    /// the path has the index but the field does not: the second gun of dangling_path is at
    /// guns[1], with field guns. Inside a record or an override the field is the innermost key, as
    /// levl in loadout.levl. The bound rows cover both kinds: -2 fails "at least 0", while 0 itself
    /// fails "above 0".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachFaultIsReportedWithFilePathAndField(string file, string path, string? field, string message)
    {
        // The exception covers the whole folder, so the problems are first narrowed to this row's
        // file.
        ContentProblem[] found = Failure.Value.problems.Where(p => p.file == $"templates/e/{file}.json").ToArray();
        // Exactly one is allowed, so a fault must not set off a second report in its own file.
        ContentProblem problem = Assert.Single(found);
        Assert.Equal(path, problem.path);
        // Null where the fault belongs to no key, as in not_json, whose path is just the root.
        Assert.Equal(field, problem.field);
        // Only part of the text is compared; for not_json the row stops after the line number,
        // leaving the rest of the message free.
        Assert.Contains(message, problem.message);
    }

    [Fact]
    public void LoadingFailsWithEveryProblemAndNothingElse()
    {
        // Files named in the messages but without a row, such as e/turret and e/cycle_a, must add
        // nothing. The cycle between cycle_a and cycle_b is thus reported once, on cycle_b.
        Assert.Equal(Cases.Count, Failure.Value.problems.Count);
        // The exception's own message spells out a problem as file, path, field in brackets, then
        // the text.
        Assert.Contains("templates/e/cycle_b.json: $.extends (extends): cycle of templates", Failure.Value.Message);
    }
}
