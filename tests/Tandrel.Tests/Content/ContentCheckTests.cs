using System.Text.Json.Nodes;

namespace Tandrel.Tests.Content;

public class ContentCheckTests
{
    [Fact]
    public void TheCheckFindsWhatTheGameWouldTripOverWithoutPlaying()
    {
        IReadOnlyList<ContentProblem> problems = ContentCheck.Check(Fixtures.Dir("check"), new FakeSoundBank("music/loop"), CheckParts.Registry());
        string[] lines = problems.Select(p => p.ToString()).ToArray();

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
        foreach (string line in expected) Assert.Contains(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        // hard.json's own faults come from its loader (covered with the stage sets) and make up the rest.
        Assert.Equal(expected.Length, lines.Count(l => !l.StartsWith("stages/hard.json", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheGamesOwnContentPassesTheCheck()
    {
        var output = new StringWriter();
        int code = ContentCheck.Run(Fixtures.RealContent(), output);
        Assert.True(code == 0, output.ToString());
        Assert.EndsWith("content is fine" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void RunPrintsEveryProblemAndFails()
    {
        var output = new StringWriter();
        int code = ContentCheck.Run(Fixtures.Dir("check"), output);
        Assert.Equal(1, code);
        Assert.Contains("stages/hard.json: $.stages (stages): a stage set has 6 stages", output.ToString());
        Assert.Contains("items/pools.json: $.reserve (reserve): the reserve is empty", output.ToString());
    }

    [Fact]
    public void ABrokenSoundFileIsReportedOnceAndItsNameStillCounts()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-content").FullName;
        try
        {
            CopyTree(Fixtures.Dir("check"), dir);
            Directory.CreateDirectory(Path.Combine(dir, "audio", "music"));
            File.WriteAllText(Path.Combine(dir, "audio", "music", "loop.json"), "{ \"tempo\": ");
            string[] lines = ContentCheck.Check(dir, CheckParts.Registry()).Select(p => p.ToString()).ToArray();

            Assert.Single(lines, l => l.StartsWith("audio/music/loop.json: $: not valid JSON", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("no sound named \"music/loop\""));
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
            set["stages"]![0]!["bossStageTips"] = new JsonArray((JsonNode?)null);
            set["stages"]![1]!["bossStageTips"] = null;
            set["stages"]![2]!["stageTips"] = null;
            File.WriteAllText(normal, set.ToJsonString());
            File.WriteAllText(pools, File.ReadAllText(pools).Replace("\"reserve\": []", "\"reserve\": [null]").Replace("\"stage2\": []", "\"stage2\": null"));

            string[] lines = ContentCheck.Check(dir, new FakeSoundBank("music/loop"), CheckParts.Registry()).Select(p => p.ToString()).ToArray();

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
            if (player is null) File.Delete(file);
            else File.WriteAllText(file, player);
            string[] lines = ContentCheck.Check(dir, new FakeSoundBank("music/loop"), CheckParts.Registry())
                .Select(p => p.ToString()).Where(l => l.StartsWith("templates/player/", StringComparison.Ordinal)).ToArray();

            Assert.Equal(expected, lines);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
