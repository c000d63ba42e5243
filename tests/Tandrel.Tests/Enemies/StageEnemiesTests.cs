/*
 * Checks the shipped stages against the shipped enemies, partly by play and partly from the data
 * alone. One test runs the stage generators in a live main scene and counts the enemies in each
 * tip as it is laid. Another reads the template JSON on disk to see which enemy templates the
 * stages' tips place, and the last compares the hit points held by the tip templates without
 * starting a run. All of them take their stages from the shared shipped content, and the counting
 * helpers walk entity trees recursively.
 */
using System.Text.Json;
using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Stage;
using Tandrel.Tests.Content;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Enemies;

/// <summary>The shipped stage sets filled with the shipped enemies.</summary>
public class StageEnemiesTests
{
    private static GameContent Content => ShippedContent.Value;

    /// <summary>
    /// Any name other than "normal" selects the hard set, so a misspelt name does not fail here.
    /// </summary>
    private static IReadOnlyList<StageSettings> Set(string set) => set == "normal" ? Content.normal.stages : Content.hard.stages;

    /// <summary>The main scene with both shipped stage sets and item lists, in play on the first normal stage.</summary>
    private static RunFixture ShippedRun() =>
        new(stage: (set, n) => (set == "N" ? Content.normal : Content.hard).stages[n - 1], items: Content.items);

    private static int Enemies(Entity e)
    {
        // An entity counts at most once, and the walk goes on below an enemy, so enemies nested
        // under another one are counted too.
        int n = e.GetComponent<NormalEnemy>() is null ? 0 : 1;
        foreach (Entity child in e.Children) n += Enemies(child);
        return n;
    }

    [Fact]
    public void EveryStageOfBothSetsLaysEnemiesAtEveryNormalPositionAndNeverRunsDry()
    {
        using RunFixture run = ShippedRun();
        run.StartPlaying();
        foreach (StageGenerator stage in run.manager.stages_normal.Concat(run.manager.stages_hard))
        {
            // The run has already laid the tips of its current stage; the other generators have to
            // be initialized here before they hold any.
            if (stage != run.CurrentStage) stage.Initialize();
            stage.enabled = true;
            // The tip's name and how many enemies it holds, as it is laid.
            var laid = stage.generatedStageList.Select(t => (t.name, enemies: Enemies(t))).ToList();
            // Each frame with the oldest tip far below the view lays the next one on top.
            while (laid.Count <= stage.stageLength)
            {
                // Pushing the oldest tip to y = -1000 lets a single tick do what scrolling would
                // take many frames for. One tip is recorded per tick, so each tick must lay
                // exactly one for the record to match the stage.
                stage.generatedStageList[0].position = new Vector3(0f, -1000f, 0f);
                run.host.Tick();
                Entity newest = stage.generatedStageList[^1];
                laid.Add((newest.name, Enemies(newest)));
            }
            // Clearing and disabling the generator keeps it from laying more tips during the ticks
            // spent on the next one.
            stage.DestroyAllStages();
            stage.enabled = false;

            Assert.Equal(stage.stageLength + 1, laid.Count);
            Assert.Equal(stage.emptyStageTip!.root.name, laid[0].name);
            // Indexes 0 and stageLength are left out, and so is the middle tip. The division drops
            // the remainder: with a stageLength of 9, tips 1 to 8 are checked except tip 4.
            for (int i = 1; i < stage.stageLength; i++)
            {
                if (i == stage.stageLength / 2) continue;
                Assert.True(laid[i].enemies > 0, $"{stage.entity.name}: tip {i} ('{laid[i].name}') has no enemies");
            }
        }
    }

    [Fact]
    public void EveryEnemyTemplateIsPlacedInATipThatSomeStageDraws()
    {
        string dir = Fixtures.RealContent();
        var placed = new HashSet<string>();
        foreach (StageSettings s in Content.normal.stages.Concat(Content.hard.stages))
            foreach (Template tip in s.stageTips) CollectPlaced(dir, tip.name, placed);
        string enemies = Path.Combine(dir, "templates", "enemies");
        // Turns each path into the form the templates use to refer to one another:
        // templates/enemies/a/b.json becomes "enemies/a/b", with forward slashes on every
        // platform.
        string[] all = Directory.GetFiles(enemies, "*.json", SearchOption.AllDirectories)
            .Select(f => "enemies/" + Path.ChangeExtension(Path.GetRelativePath(enemies, f), null).Replace('\\', '/')).ToArray();

        // Assert.All passes on an empty array, so without this floor a folder with no templates in
        // it would go unnoticed.
        Assert.True(all.Length >= 12, $"only {all.Length} enemy templates");
        Assert.All(all, e => Assert.Contains(e, placed));
    }

    /// <summary>
    /// System.Text.Json rejects comments and trailing commas by default, so template files that use
    /// them need these options.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The templates a tip nests anywhere in its children, and those of the tips it extends.</summary>
    private static void CollectPlaced(string dir, string template, HashSet<string> placed)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "templates", template + ".json")), Lenient);
        // A tip that extends another brings in the base's children, so the base's file is read
        // into the same set first.
        if (doc.RootElement.TryGetProperty("extends", out JsonElement extends)) CollectPlaced(dir, extends.GetString()!, placed);
        Walk(doc.RootElement);

        void Walk(JsonElement e)
        {
            if (!e.TryGetProperty("children", out JsonElement children)) return;
            foreach (JsonElement child in children.EnumerateArray())
            {
                // Only the nested template's name is recorded and its file is not opened, so an
                // enemy placed solely inside another nested template does not count as placed.
                if (child.TryGetProperty("template", out JsonElement nested)) placed.Add(nested.GetString()!);
                Walk(child);
            }
        }
    }

    /// <summary>The hit points of the ordinary enemies a tip holds, as their templates give them.</summary>
    private static float TipHP(Entity e)
    {
        // An entity needs both components to add anything; one with an Aircraft but no NormalEnemy
        // adds 0, though its children are still visited.
        float hp = e.GetComponent<NormalEnemy>() is not null && e.GetComponent<Aircraft>() is { } body ? body.maxHP : 0f;
        foreach (Entity child in e.Children) hp += TipHP(child);
        return hp;
    }

    /// <summary>
    /// A tip listed twice weighs twice in the mean, and a stage without tips throws, since Average
    /// has no result for an empty sequence.
    /// </summary>
    private static float MeanTipHP(StageSettings s) => s.stageTips.Average(t => TipHP(t.root));

    [Fact]
    public void EachStageDrawsFromTougherTipsThanTheOneBeforeAndEachHardStageFromTougherTipsThanItsNormalStage()
    {
        foreach (string set in new[] { "normal", "hard" })
        {
            float[] means = Set(set).Select(MeanTipHP).ToArray();
            // The comparison is strict, so equal means fail. Index i is zero-based: at i = 1 the
            // message speaks of stage 2 against stage 1.
            for (int i = 1; i < means.Length; i++)
                Assert.True(means[i] > means[i - 1], $"{set} stage {i + 1} averages {means[i]:0} hit points a tip, stage {i} {means[i - 1]:0}");
        }
        for (int i = 0; i < GameManager.StageCount; i++)
            Assert.True(MeanTipHP(Set("hard")[i]) > MeanTipHP(Set("normal")[i]), $"hard stage {i + 1} is no tougher than normal stage {i + 1}");
    }
}
