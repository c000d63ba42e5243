/*
 * Checks ContentCheck, which looks through a content directory and reports each problem as a line
 * of file, JSON path and message. Check returns the problems as a list, while Run writes them to
 * an error writer, puts its verdict in a report writer and returns an exit code. The "check"
 * fixture holds deliberate faults. Tests that need another fault copy the fixture with CopyTree
 * into a fresh temporary directory, change the copy, run the check on it and delete it in a
 * finally block, so the fixture itself stays unchanged.
 */
using System.Text.Json.Nodes;

namespace Tandrel.Tests.Content;

/// <summary>
/// The fixture's own faults are still present in each copy, so tests on a copy filter for the lines
/// they caused instead of expecting an otherwise empty result. A new fault added to the fixture
/// must also be added to the expected list in the first test, unless it is in stages/hard.json.
/// </summary>
public class ContentCheckTests
{
    [Fact]
    public void TheCheckFindsWhatTheGameWouldTripOverWithoutPlaying()
    {
        IReadOnlyList<ContentProblem> problems = ContentCheck.Check(Fixtures.Dir("check"), new FakeSoundBank("music/loop"), CheckParts.Registry());
        string[] lines = problems.Select(p => p.ToString()).ToArray();

        // The order here does not matter. The last entry shows that templates are really
        // instantiated, and that an exception thrown while doing so becomes a problem line instead
        // of ending the check.
        string[] expected =
        {
            "items/pools.json: $.reserve (reserve): the reserve is empty",
            "items/pools.json: $.stage1[1] (stage1): 'items/plain' has no Item on its root",
            "stages/normal.json: $.stages[0].PreInstantiate (PreInstantiate): keeps 1 tip(s) alive; a stage needs at least 2",
            "stages/normal.json: $.stages[1].bossStageTips (bossStageTips): no boss tips",
            "stages/normal.json: $.stages[2].stageTips (stageTips): no normal tips",
            "stages/normal.json: $.stages[3].bossStageTips[1] (bossStageTips): boss tip 'tips/boss_unflagged' has no boss carrying ClearFlag",
            "stages/normal.json: $.stages[4].stageSpeed (stageSpeed): speed 0 is not above 0",
            "stages/normal.json: $.stages[4].bossStageTips[0] (bossStageTips): boss tip 'tips/boss_bodiless': 'Decoy' carries ClearFlag but no Aircraft",
            "templates/tips/needs_manager.json: $: does not instantiate: InvalidOperationException: no game manager in this scene",
        };
        // Each text is matched as a prefix, so a message may run on after it. The count below then
        // rules out problems that are not listed.
        foreach (string line in expected) Assert.Contains(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        // hard.json's own faults come from its loader (covered with the stage sets) and make up the rest.
        Assert.Equal(expected.Length, lines.Count(l => !l.StartsWith("stages/hard.json", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheGamesOwnContentPassesTheCheck()
    {
        StringWriter report = new(), errors = new();
        int code = ContentCheck.Run(Fixtures.RealContent(), report, errors);
        // The error text is passed as the assertion's message, so a failure names the problems
        // found in the content.
        Assert.True(code == 0, errors.ToString());
        Assert.Equal("", errors.ToString());
        Assert.EndsWith("content is fine" + Environment.NewLine, report.ToString());
    }

    /// <summary>Each problem is an error line; the verdict is the check's report.</summary>
    [Fact]
    public void RunPrintsEveryProblemAsAnErrorAndFails()
    {
        // Run is given no sound bank or registry, unlike the Check call in the first test, so only
        // two known problems are looked for here and not the whole list.
        StringWriter report = new(), errors = new();
        int code = ContentCheck.Run(Fixtures.Dir("check"), report, errors);
        Assert.Equal(1, code);
        Assert.Contains("stages/hard.json: $.stages (stages): a stage set has 6 stages", errors.ToString());
        Assert.Contains("items/pools.json: $.reserve (reserve): the reserve is empty", errors.ToString());
        // The verdict belongs to the report alone; the error writer gets just the problems.
        Assert.DoesNotContain("problem(s)", errors.ToString());
        // Dropping empty entries keeps the final line break from counting as a second line, so
        // Single proves the verdict is all the report holds.
        string verdict = Assert.Single(report.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("problem(s)", verdict);
    }

    [Fact]
    public void ABrokenSoundFileIsReportedOnceAndItsNameStillCounts()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-content").FullName;
        try
        {
            CopyTree(Fixtures.Dir("check"), dir);
            Directory.CreateDirectory(Path.Combine(dir, "audio", "music"));
            // The JSON breaks off after the key, so the file exists under the right name but
            // cannot be parsed.
            File.WriteAllText(Path.Combine(dir, "audio", "music", "loop.json"), "{ \"tempo\": ");
            // This overload gets no sound bank, so sound names have to come from the audio folder
            // of the copy. The broken file must yield one problem of its own, yet content that
            // refers to music/loop must not be reported as well.
            string[] lines = ContentCheck.Check(dir, CheckParts.Registry()).Select(p => p.ToString()).ToArray();

            Assert.Single(lines, l => l.StartsWith("audio/music/loop.json: $: not valid JSON", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("no sound named \"music/loop\""));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A font the game cannot read draws no text, and a picture cut short is drawn as nothing.</summary>
    [Theory]
    [InlineData("{ \"name\": \"Check\", \"em\": 10, \"glyphs\": [", "$", "not valid JSON")]
    [InlineData("garbage", "$", "not valid JSON")]
    [InlineData("{ \"name\": \"Check\", \"em\": 10, \"glyphs\": [] }", "$.ascent", "missing")]
    [InlineData("{ \"name\": \"C\", \"em\": 10, \"ascent\": 7, \"descent\": 3, \"capHeight\": 6, \"xHeight\": 4, \"strokeWidth\": 1, \"spacing\": 1, "
        + "\"glyphs\": [ { \"char\": \"?\", \"width\": 3, \"strokes\": \"0,5 3,5\" }, { \"char\": \"A\", \"width\": 4, \"strokes\": \"0,0 2;6\" } ] }",
        "$.glyphs[1].strokes", "is not a point")]
    public void ABrokenFontAndACutShortPictureAreReportedWithFileAndPath(string font, string path, string message)
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-content").FullName;
        try
        {
            CopyTree(Fixtures.Dir("check"), dir);
            // The rows fail at different depths. Cut-off JSON and plain text fail at the root, an
            // object without metrics fails at $.ascent, and a font with all its metrics fails at
            // the second glyph, index 1, where "2;6" stands in place of a comma pair.
            File.WriteAllText(Path.Combine(dir, "font", "neon.json"), font);
            string dot = File.ReadAllText(Path.Combine(dir, "art", "dot.svg"));
            // Keeps the seven characters of "<circle" and five more, so the text ends with
            // elements still open and is not well-formed XML. The fixture's dot.svg has to contain
            // a circle: if none were found, the index of -1 would cut after 11 characters instead.
            File.WriteAllText(Path.Combine(dir, "art", "cut.svg"), dot[..(dot.IndexOf("<circle", StringComparison.Ordinal) + 12)]);
            string[] lines = ContentCheck.Check(dir, new FakeSoundBank("music/loop"), Parts.Registry()).Select(p => p.ToString()).ToArray();

            Assert.Single(lines, l => l.StartsWith($"font/neon.json: {path}: ", StringComparison.Ordinal) && l.Contains(message));
            Assert.Single(lines, l => l.StartsWith("art/cut.svg: svg: not readable XML", StringComparison.Ordinal));
            // The picture that was cut is still there in full and must pass, which ties the
            // problem to the cut and not to the drawing.
            Assert.DoesNotContain(lines, l => l.StartsWith("art/dot.svg", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AMissingFontIsReported()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-content").FullName;
        try
        {
            CopyTree(Fixtures.Dir("check"), dir);
            File.Delete(Path.Combine(dir, "font", "neon.json"));
            string[] lines = ContentCheck.Check(dir, new FakeSoundBank("music/loop"), Parts.Registry()).Select(p => p.ToString()).ToArray();
            Assert.Single(lines, l => l.StartsWith("font/neon.json: $: the file is missing", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void NullListsAndEntriesInStagesAndPoolsAreReportedWithoutStoppingTheCheck()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-content").FullName;
        try
        {
            CopyTree(Fixtures.Dir("check"), dir);
            string normal = Path.Combine(dir, "stages", "normal.json"), pools = Path.Combine(dir, "items", "pools.json");
            JsonNode set = JsonNode.Parse(File.ReadAllText(normal))!;
            // The cast makes an array with one null entry; a bare null would not be taken as an
            // element. The next two lines instead set the whole list to null, which keeps the key
            // in the file with a JSON null as its value.
            set["stages"]![0]!["bossStageTips"] = new JsonArray((JsonNode?)null);
            set["stages"]![1]!["bossStageTips"] = null;
            set["stages"]![2]!["stageTips"] = null;
            File.WriteAllText(normal, set.ToJsonString());
            // These replacements work on the raw text and rely on the fixture's exact spacing. If
            // it were written differently, Replace would change nothing and the pool assertions
            // below would fail.
            File.WriteAllText(pools, File.ReadAllText(pools).Replace("\"reserve\": []", "\"reserve\": [null]").Replace("\"stage2\": []", "\"stage2\": null"));

            string[] lines = ContentCheck.Check(dir, new FakeSoundBank("music/loop"), CheckParts.Registry()).Select(p => p.ToString()).ToArray();

            // Whole lines are compared here, not prefixes. A null entry is reported at its index,
            // such as bossStageTips[0], and a null list at its key. Finding all five in one run
            // shows that the first null does not end the check.
            Assert.Contains("stages/normal.json: $.stages[0].bossStageTips[0] (bossStageTips): a list entry cannot be null", lines);
            Assert.Contains("stages/normal.json: $.stages[1].bossStageTips (bossStageTips): \"bossStageTips\" cannot be null", lines);
            Assert.Contains("stages/normal.json: $.stages[2].stageTips (stageTips): \"stageTips\" cannot be null", lines);
            Assert.Contains("items/pools.json: $.reserve[0] (reserve): a list entry cannot be null", lines);
            Assert.Contains("items/pools.json: $.stage2 (stage2): \"stage2\" cannot be null", lines);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ATemplateFieldNamingATemplateThatLacksWhatItMustCarryIsReportedWhereItIsNamed()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-content").FullName;
        try
        {
            CopyTree(Fixtures.Dir("check"), dir);
            // The shell field names a template that exists but has no TShell on its root. The
            // problem must point at the field in launcher.json, through the first child and its
            // first component, and not at items/good.
            File.WriteAllText(Path.Combine(dir, "templates", "tips", "launcher.json"),
                """{ "children": [ { "name": "Gun", "components": [ { "type": "TLauncher", "shell": "items/good" } ] } ] }""");
            string[] lines = ContentCheck.Check(dir, new FakeSoundBank("music/loop"), CheckParts.Registry()).Select(p => p.ToString()).ToArray();

            Assert.Contains("templates/tips/launcher.json: $.children[0].components[0].shell (shell): "
                + "TLauncher.shell needs a template whose root carries TShell; \"items/good\" has no TShell on its root", lines);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(null, "templates/player/player.json: $: the player's template is missing")]
    [InlineData("""{ "layer": 0, "components": [ { "type": "TShell" } ] }""",
        "templates/player/player.json: $: the main scene needs a template whose root carries PlayerController and is tagged \"Player\"; "
        + "\"player/player\" has no PlayerController on its root and is tagged \"Untagged\"",
        "templates/player/player.json: $.layer (layer): the player's aircraft is on layer 0, not on the player's layer 9")]
    public void ThePlayersTemplateMustBeThereAndBeAPlayer(string? player, params string[] expected)
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-content").FullName;
        try
        {
            CopyTree(Fixtures.Dir("check"), dir);
            string file = Path.Combine(dir, "templates", "player", "player.json");
            // A null row stands for a missing file. The other row writes a template that loads but
            // has the wrong component, no tag and layer 0.
            if (player is null) File.Delete(file);
            else File.WriteAllText(file, player);
            string[] lines = ContentCheck.Check(dir, new FakeSoundBank("music/loop"), CheckParts.Registry())
                .Select(p => p.ToString()).Where(l => l.StartsWith("templates/player/", StringComparison.Ordinal)).ToArray();

            // Compares the full list in order. A missing template therefore gives one line, with
            // no complaint about its layer, while the wrong one gives the component and tag
            // problem first and the layer problem second.
            Assert.Equal(expected, lines);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A value the loader could not read is not checked again as if it were the record's default.</summary>
    [Fact]
    public void AFaultTheLoaderReportedIsReportedOnceWithoutFollowOns()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-content").FullName;
        try
        {
            CopyTree(Fixtures.Dir("check"), dir);
            string normal = Path.Combine(dir, "stages", "normal.json");
            JsonNode set = JsonNode.Parse(File.ReadAllText(normal))!;
            // Four of these values are faulty: the speed and PreInstantiate are words, one of the
            // four stage tips is unknown, and so is the only boss tip. The stageLength of 15 is
            // readable and must not be reported.
            set["stages"]![5]!["stageSpeed"] = "fast";
            set["stages"]![5]!["stageLength"] = 15;
            set["stages"]![5]!["stageTips"] = new JsonArray("tips/normal", "tips/normal", "tips/none", "tips/normal");
            set["stages"]![5]!["bossStageTips"] = new JsonArray("tips/missing_boss");
            set["stages"]![5]!["PreInstantiate"] = "many";
            File.WriteAllText(normal, set.ToJsonString());
            File.Delete(Path.Combine(dir, "items", "pools.json"));

            string[] lines = ContentCheck.Check(dir, new FakeSoundBank("music/loop"), CheckParts.Registry()).Select(p => p.ToString()).ToArray();

            string[] stage = lines.Where(l => l.StartsWith("stages/normal.json: $.stages[5]", StringComparison.Ordinal)).ToArray();
            // Four faults must give exactly four lines. With its only boss tip unresolved, the
            // stage could also have drawn a "no boss tips" line, and the count rules out such a
            // follow-on.
            Assert.Equal(4, stage.Length);
            Assert.Single(stage, l => l.StartsWith("stages/normal.json: $.stages[5].stageSpeed (stageSpeed): expected", StringComparison.Ordinal));
            Assert.Single(stage, l => l.StartsWith("stages/normal.json: $.stages[5].stageTips[2] (stageTips): no template named \"tips/none\"", StringComparison.Ordinal));
            Assert.Single(stage, l => l.StartsWith("stages/normal.json: $.stages[5].bossStageTips[0] (bossStageTips): no template named", StringComparison.Ordinal));
            Assert.Single(stage, l => l.StartsWith("stages/normal.json: $.stages[5].PreInstantiate (PreInstantiate): expected", StringComparison.Ordinal));
            // With the pools file gone, this is the only line allowed for items; an empty reserve
            // must not be reported on top of it.
            Assert.Equal(new[] { "items/pools.json: $: the file is missing" }, lines.Where(l => l.StartsWith("items/", StringComparison.Ordinal)));
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void CopyTree(string from, string to)
    {
        // Directories come first because File.Copy does not create the folder it copies into.
        foreach (string d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        // File.Copy without an overwrite flag throws if the target exists, so the destination must
        // not already hold these files. The relative path keeps each file at the same place under
        // the new root, which the reported file names depend on.
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
