
/*
 * Loads stage sets and item pools from small fixture folders and checks both the values read and
 * the exact text and order of the faults reported. Valid input and one faulty stage set come from
 * the "check" folder; other faulty files are written to temporary folders that each test deletes.
 * The last test reads the shipped content instead, to hold its music choices to a rule.
 */
namespace Tandrel.Tests.Content;

public class StageAndItemDataTests
{
    private static readonly string Dir = Fixtures.Dir("check");

    /// <summary>
    /// Loads a new library at each call, so a test that compares templates by reference must keep
    /// one library and pass that same one to the loader.
    /// </summary>
    private static TemplateLibrary Templates() =>
        TemplateLibrary.Load(Path.Combine(Dir, "templates"), ArtCatalogue.Load(Path.Combine(Dir, "art")), new FakeSoundBank(), CheckParts.Registry());

    [Fact]
    public void AStageSetGivesSixStagesWithTheirTemplatesAndMusic()
    {
        TemplateLibrary lib = Templates();
        // The bank holds the one sound name the stages' music is checked against.
        StageSet set = StageSet.Load(Path.Combine(Dir, "stages", "normal.json"), lib, new FakeSoundBank("music/loop"));

        Assert.Equal("normal", set.name);
        Assert.Equal(6, set.stages.Count);
        StageSettings first = set.Stage(1);
        Assert.Equal(("S", 51.2f, 15, 1f, 1), (first.stageName, first.StageTipSize, first.stageLength, first.stageSpeed, first.PreInstantiate));
        Assert.Equal("music/loop", first.music!.name);
        // Same compares references: a stage holds the library's own template, and two fields
        // naming one path share it.
        Assert.Same(lib.Get("tips/empty"), first.emptyStageTip);
        Assert.Same(lib.Get("tips/empty"), first.itemStageTip);
        Assert.Equal(new[] { lib.Get("tips/normal") }, first.stageTips);
        Assert.Equal(new[] { lib.Get("tips/boss"), lib.Get("tips/boss_unflagged") }, set.Stage(4).bossStageTips);
        Assert.Empty(set.Stage(2).bossStageTips);
    }

    [Fact]
    public void AFaultyStageSetReportsEveryFault()
    {
        // The last argument is the name the problems start with, in place of the path on disk. The
        // wrong stage count does not stop the reading: the entries are still checked, and one
        // exception carries all six faults. Paths count stages from zero, so $.stages[1] is the
        // second stage.
        var e = Assert.Throws<ContentException>(() =>
            StageSet.Load(Path.Combine(Dir, "stages", "hard.json"), Templates(), new FakeSoundBank("music/loop"), "stages/hard.json"));
        Assert.Equal(new[]
        {
            "stages/hard.json: $.stages (stages): a stage set has 6 stages (the sixth is the secret stage), found 5",
            "stages/hard.json: $.stages[1] (music): missing key \"music\"",
            "stages/hard.json: $.stages[2].stageTips[0] (stageTips): no template named \"tips/none\"",
            "stages/hard.json: $.stages[2].stageTips[1] (stageTips): a list entry cannot be null",
            "stages/hard.json: $.stages[3].speed (speed): unknown key \"speed\": StageSettings has no public field of that name",
            "stages/hard.json: $.stages[4].PreInstantiate (PreInstantiate): expected a whole number, found a string",
        }, e.problems.Select(p => p.ToString()));
    }

    [Fact]
    public void ItemPoolsGiveTheFiveStageListsAndTheReserve()
    {
        TemplateLibrary lib = Templates();
        ItemPools pools = ItemPools.Load(Path.Combine(Dir, "items", "pools.json"), lib);

        Assert.Equal(new[] { lib.Get("items/good"), lib.Get("items/plain") }, pools.Stage(1));
        Assert.Empty(pools.Stage(2));
        Assert.Equal(new[] { lib.Get("items/good") }, pools.stage5);
        Assert.Empty(pools.reserve);
        // Pools exist for stages 1 to 5 only, so the sixth stage of a set has no list here and
        // asking for it throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => pools.Stage(6));
    }

    [Fact]
    public void ItemPoolsNeedEveryListAndOnlyTemplatePaths()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-pools").FullName;
        try
        {
            string file = Path.Combine(dir, "pools.json");
            // Three faults in one file: stage4 is a bare string, reserve holds a number, and
            // stage5 is absent. The empty lists for stage2 and stage3 are accepted. The missing
            // key comes last and is placed at the root, since it has no path of its own.
            File.WriteAllText(file, "{ \"stage1\": [\"items/good\"], \"stage2\": [], \"stage3\": [], \"stage4\": \"items/good\", \"reserve\": [3] }");
            var e = Assert.Throws<ContentException>(() => ItemPools.Load(file, Templates(), "items/pools.json"));
            Assert.Equal(new[]
            {
                "items/pools.json: $.stage4 (stage4): expected an array, found a string",
                "items/pools.json: $.reserve[0] (reserve): expected a template path, found a number",
                "items/pools.json: $ (stage5): missing key \"stage5\"",
            }, e.problems.Select(p => p.ToString()));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AStageSetRefusesUnknownAndRepeatedKeysBesideItsStages()
    {
        string dir = Directory.CreateTempSubdirectory("tandrel-stages").FullName;
        try
        {
            string file = Path.Combine(dir, "normal.json");
            // Cuts the closing brace off the valid file and appends an unknown key and a second
            // "stages" before closing it again. TrimEnd removes a whole run of braces, so this
            // relies on the file not ending in two adjacent ones.
            File.WriteAllText(file, File.ReadAllText(Path.Combine(Dir, "stages", "normal.json")).TrimEnd().TrimEnd('}') + ", \"stage\": [], \"stages\": [] }");
            var e = Assert.Throws<ContentException>(() => StageSet.Load(file, Templates(), new FakeSoundBank("music/loop"), "stages/normal.json"));
            Assert.Equal(new[]
            {
                "stages/normal.json: $.stages (stages): key appears more than once",
                "stages/normal.json: $.stage (stage): unknown key \"stage\" (a stage set has only \"stages\")",
            }, e.problems.Select(p => p.ToString()));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void EveryStageOfEachSetPlaysATrackOfItsOwnAndTheTitleHasOne()
    {
        GameContent content = ShippedContent.Value;
        foreach (StageSet set in new[] { content.normal, content.hard })
        {
            // A stage without music becomes "(none)", which fails the prefix check below with a
            // readable value instead of a null reference.
            string[] tracks = set.stages.Select(s => s.music?.name ?? "(none)").ToArray();
            Assert.All(tracks, t => Assert.StartsWith("music/", t));
            // Tracks must differ within a set; the normal and hard sets may share them.
            Assert.Equal(tracks.Length, tracks.Distinct().Count());
        }
        Assert.Equal(GameContent.TitleMusic, content.titleMusic?.name);
        Assert.DoesNotContain(content.titleMusic!.name, content.normal.stages.Select(s => s.music!.name));
    }
}
