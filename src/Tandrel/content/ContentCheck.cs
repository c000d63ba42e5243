using Tandrel.Enemies;

namespace Tandrel.Content;

/// <summary>
/// Loads and checks a whole content folder without playing it: every file loads, every template instantiates in a
/// headless scene, and the stages and item pools hold what the game relies on. Behind the desktop game's
/// "--check-content" flag and the content test.
/// </summary>
public static class ContentCheck
{
    /// <summary>The stage-clear marker a boss carries; looked up by name so the check works before it exists.</summary>
    public const string ClearFlagType = "ClearFlag";
    public const string AircraftType = "Aircraft";
    public const string ItemType = "Item";
    public const int MinimumLiveTips = 2;

    /// <summary>
    /// Writes every problem, one a line, to <paramref name="errors"/> and the verdict to <paramref name="report"/>;
    /// returns 1 if there was any problem, else 0.
    /// </summary>
    public static int Run(string contentDir, TextWriter report, TextWriter errors)
    {
        IReadOnlyList<ContentProblem> problems = Check(contentDir);
        foreach (ContentProblem p in problems) errors.WriteLine(p);
        report.WriteLine(problems.Count == 0 ? $"{contentDir}: content is fine" : $"{contentDir}: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Every problem of the folder with its own sounds (audio/): each sound file is read and rendered too. When a
    /// sound file is broken, its fault is reported once and the names it and the others give are still checked.
    /// </summary>
    public static IReadOnlyList<ContentProblem> Check(string contentDir, ComponentTypeRegistry? types = null)
    {
        string audioDir = Path.Combine(contentDir, "audio");
        var soundProblems = new List<ContentProblem>();
        foreach (SoundContentException e in SoundBank.Check(audioDir))
            soundProblems.Add(new ContentProblem(Label(contentDir, e.file), e.jsonPath, e.field.Length == 0 ? null : e.field, e.problem));
        ISoundBank sounds;
        if (soundProblems.Count == 0)
        {
            SoundBank bank = SoundBank.Load(audioDir);
            try
            {
                bank.RenderAll();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                soundProblems.Add(new ContentProblem("audio", JsonPath.Root, null, $"a sound does not render: {e.GetBaseException().Message}"));
            }
            sounds = bank;
        }
        else sounds = new AudioFileNames(audioDir);
        return Check(contentDir, sounds, types).Concat(soundProblems).OrderBy(p => p.file, StringComparer.Ordinal).ToList();
    }

    private static string Label(string contentDir, string file) =>
        Path.IsPathRooted(file) || File.Exists(file) ? Path.GetRelativePath(contentDir, file).Replace('\\', '/') : file;

    /// <summary>Every problem of the folder, sorted by file; empty when the content is fine.</summary>
    public static IReadOnlyList<ContentProblem> Check(string contentDir, ISoundBank sounds, ComponentTypeRegistry? types = null)
    {
        types ??= GameComponents.Registry();
        var problems = new ContentProblems();
        GameContent content = GameContent.Load(contentDir, sounds, types, problems);
        IReadOnlyList<ContentProblem> loading = problems.Sorted();
        CheckInstantiation(content.templates, problems);
        CheckEnemies(content.templates, problems);
        CheckStages(content.normal, "stages/normal.json", types, loading, problems);
        CheckStages(content.hard, "stages/hard.json", types, loading, problems);
        CheckItems(content.items, types, loading, problems);
        CheckItemPictures(content.templates, types, loading, problems);
        CheckFont(contentDir, problems);
        return problems.Sorted();
    }

    /// <summary>The host reads the font only when its window opens, and draws no text at all if it cannot.</summary>
    private static void CheckFont(string contentDir, ContentProblems problems)
    {
        const string file = GameContent.FontFile, noText = "the game would draw no text";
        string path = Path.Combine(contentDir, file);
        if (!File.Exists(path))
        {
            problems.Add(file, JsonPath.Root, null, $"the file is missing: {noText}");
            return;
        }
        try
        {
            Font.Parse(File.ReadAllText(path));
        }
        catch (FontFormatException e)
        {
            problems.Add(file, e.jsonPath, null, $"{e.problem}: {noText}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(file, JsonPath.Root, null, $"cannot be read ({e.Message}): {noText}");
        }
    }

    private static string FileOf(Template t) => $"templates/{t.name}.json";

    /// <summary>
    /// True when loading already reported <paramref name="field"/> of the record at <paramref name="record"/>: the file
    /// or the record could not be read, the key is missing, or its value or one of its entries is wrong. The field then
    /// holds the record's default, and checking it would report a second fault that is not in the file.
    /// </summary>
    private static bool Reported(IReadOnlyList<ContentProblem> loading, string file, string record, string field)
    {
        string at = JsonPath.Key(record, field);
        return loading.Any(p => p.file == file
            && ((p.path == JsonPath.Root && p.field is null)
                || (p.path == record && (p.field is null || p.field == field))
                || p.path == at || p.path.StartsWith(at + "[", StringComparison.Ordinal) || p.path.StartsWith(at + ".", StringComparison.Ordinal)));
    }

    private static void CheckInstantiation(TemplateLibrary templates, ContentProblems problems)
    {
        // A game of its own, so the check leaves the caller's game as it was.
        using var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "tandrel-content-check"));
        Scene scene = host.Load(_ => { }, "ContentCheck");
        foreach (string name in templates.Names)
        {
            Template t = templates.Get(name);
            try
            {
                scene.Destroy(scene.Instantiate(t));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problems.Add(FileOf(t), JsonPath.Root, null, $"does not instantiate: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// An ordinary enemy wakes when its own picture comes into view, flies by its own body and dies by its own hit
    /// points; without one of them beside it, it would sleep for ever, never move or never go down.
    /// </summary>
    private static void CheckEnemies(TemplateLibrary templates, ContentProblems problems)
    {
        var found = new List<Entity>();
        foreach (string name in templates.Names)
        {
            Template t = templates.Get(name);
            found.Clear();
            Collect(t.root, typeof(NormalEnemy), found);
            foreach (Entity e in found)
            {
                NormalEnemy enemy = e.GetComponent<NormalEnemy>()!;
                string? missing = e.GetComponent<SpriteRenderer>() is null ? "a SpriteRenderer beside it: it is never seen, so it never wakes"
                    : e.GetComponent<Combat.Aircraft>() is null ? "an Aircraft beside it: it can never be shot down"
                    : e.GetComponent<Collider2D>() is null ? "a collider beside it: nothing can hit it"
                    : enemy.ai != NormalEnemy.AI.Static && e.GetComponent<Rigidbody2D>() is null ? "a Rigidbody2D beside it: it cannot fly its program"
                    : null;
                if (missing is not null)
                    problems.Add(FileOf(t), JsonPath.Root, nameof(NormalEnemy), $"'{EntityPath(t.root, e)}' carries {nameof(NormalEnemy)} without {missing}");
            }
        }
    }

    private static string EntityPath(Entity root, Entity e)
    {
        if (e == root) return root.name;
        var names = new List<string>();
        for (Entity? at = e; at is not null && at != root; at = at.parent) names.Add(at.name);
        names.Reverse();
        return $"{root.name}/{string.Join('/', names)}";
    }

    private static void CheckStages(StageSet set, string file, ComponentTypeRegistry types, IReadOnlyList<ContentProblem> loading, ContentProblems problems)
    {
        Type? clearFlag = types.TryFind(ClearFlagType), aircraft = types.TryFind(AircraftType);
        for (int i = 0; i < set.stages.Count; i++)
        {
            StageSettings s = set.stages[i];
            string at = JsonPath.Index("$.stages", i);
            bool Read(string field) => !Reported(loading, file, at, field);
            void Problem(string field, string message) => problems.Add(file, JsonPath.Key(at, field), field, message);

            if (Read("PreInstantiate") && s.PreInstantiate < MinimumLiveTips)
                Problem("PreInstantiate", $"keeps {s.PreInstantiate} tip(s) alive; a stage needs at least {MinimumLiveTips} (its middle tip is looked up among them)");
            if (Read("StageTipSize") && !(s.StageTipSize > 0)) Problem("StageTipSize", $"tip height {s.StageTipSize} is not above 0");
            if (Read("stageSpeed") && !(s.stageSpeed > 0)) Problem("stageSpeed", $"speed {s.stageSpeed} is not above 0: the stage would never reach its boss");
            if (Read("stageLength") && s.stageLength < 1) Problem("stageLength", $"boss position {s.stageLength} is before the first tip after the opening one");
            if (Read("bossStageTips") && s.bossStageTips.Count == 0) Problem("bossStageTips", "no boss tips: the stage has no end");
            if (Read("stageTips") && Read("stageLength") && s.stageTips.Count == 0 && HasNormalPositions(s.stageLength))
                Problem("stageTips", $"no normal tips: every tip between the start and the boss at {s.stageLength} would be empty");

            for (int b = 0; b < s.bossStageTips.Count; b++)
            {
                // A null entry is already reported by the stage set's loader.
                if (s.bossStageTips[b] is null) continue;
                string tipAt = JsonPath.Index(JsonPath.Key(at, "bossStageTips"), b);
                // What a boss lacks is said of that boss; the marker's own rules speak only when no boss lacks anything.
                var faults = BossCompanionFaults(s.bossStageTips[b], types).ToList();
                if (faults.Count == 0 && BossFault(s.bossStageTips[b], clearFlag, aircraft) is { } fault) faults.Add(fault);
                foreach (string f in faults) problems.Add(file, tipAt, "bossStageTips", f);
            }
        }
    }

    /// <summary>Positions 1 to stageLength - 1 are normal except the middle (item) one.</summary>
    private static bool HasNormalPositions(int stageLength) => Enumerable.Range(1, Math.Max(0, stageLength - 1)).Any(p => p != stageLength / 2);

    private static string? BossFault(Template tip, Type? clearFlag, Type? aircraft)
    {
        if (clearFlag is null) return null;
        var flagged = new List<Entity>();
        Collect(tip.root, clearFlag, flagged);
        if (flagged.Count == 0) return $"boss tip '{tip.name}' has no boss carrying {ClearFlagType}: the stage would never be cleared";
        if (aircraft is null) return null;
        Entity? bare = flagged.FirstOrDefault(e => !e.Components.Any(aircraft.IsInstanceOfType));
        return bare is null ? null : $"boss tip '{tip.name}': '{bare.name}' carries {ClearFlagType} but no {AircraftType} beside it, so it can never die";
    }

    /// <summary>What a boss needs beside its controller, and what goes wrong without it.</summary>
    private static readonly (Type type, string without)[] BossCompanions =
    {
        (typeof(Combat.Aircraft), "it could never be hurt nor die"),
        (typeof(BattleTimer), "its fight would have no time limit"),
        (typeof(Stage.ClearFlag), "beating it or seeing it leave would never end the stage"),
        (typeof(Rigidbody2D), "it could neither fly in nor away"),
        (typeof(Collider2D), "no bullet could hit it"),
        (typeof(SpriteRenderer), "it would never come into view, so it would never fight"),
    };

    /// <summary>
    /// A boss tip holds at least one boss, an entity with a boss controller, and each boss carries its hit points, time
    /// limit, stage-clear marker, body, collider and picture beside the controller. Checked when the content's
    /// component types are the game's own, boss controllers included.
    /// </summary>
    private static IEnumerable<string> BossCompanionFaults(Template tip, ComponentTypeRegistry types)
    {
        if (!types.Types.Any(t => typeof(BossController).IsAssignableFrom(t))) yield break;
        var bosses = new List<Entity>();
        Collect(tip.root, typeof(BossController), bosses);
        if (bosses.Count == 0)
        {
            yield return $"boss tip '{tip.name}' holds no boss: no entity in it carries a boss controller";
            yield break;
        }
        foreach (Entity boss in bosses)
        {
            string controller = boss.Components.First(c => c is BossController).GetType().Name;
            foreach ((Type companion, string without) in BossCompanions)
                if (!boss.Components.Any(companion.IsInstanceOfType))
                    yield return $"boss tip '{tip.name}': '{boss.name}' carries {controller} but no {companion.Name} beside it: {without}";
        }
    }

    private static void Collect(Entity e, Type type, List<Entity> into)
    {
        if (e.Components.Any(type.IsInstanceOfType)) into.Add(e);
        foreach (Entity child in e.Children) Collect(child, type, into);
    }

    /// <summary>
    /// A pickup's picture is the item's picture in the run's item list and the collection of found items, so every
    /// template with an Item on its root shows one there.
    /// </summary>
    private static void CheckItemPictures(TemplateLibrary templates, ComponentTypeRegistry types, IReadOnlyList<ContentProblem> loading, ContentProblems problems)
    {
        Type? item = types.TryFind(ItemType);
        if (item is null) return;
        foreach (string name in templates.Names)
        {
            Template t = templates.Get(name);
            string file = FileOf(t);
            if (!t.root.Components.Any(item.IsInstanceOfType) || loading.Any(p => p.file == file)) continue;
            if (t.root.GetComponent<SpriteRenderer>()?.sprite is null)
                problems.Add(file, JsonPath.Root, null, $"carries an {ItemType} but no SpriteRenderer with a picture on its root: the run's item list and the found items would show nothing for it");
        }
    }

    private static void CheckItems(ItemPools items, ComponentTypeRegistry types, IReadOnlyList<ContentProblem> loading, ContentProblems problems)
    {
        const string file = "items/pools.json";
        if (!Reported(loading, file, JsonPath.Root, "reserve") && items.reserve.Count == 0)
            problems.Add(file, "$.reserve", "reserve", "the reserve is empty: a drop after the running pool runs out would have nothing to draw");
        Type? item = types.TryFind(ItemType);
        if (item is null) return;
        string[] keys = { "stage1", "stage2", "stage3", "stage4", "stage5", "reserve" };
        for (int k = 0; k < keys.Length; k++)
        {
            List<Template> list = k < ItemPools.StageCount ? items.Stage(k + 1) : items.reserve;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is not null && !list[i].root.Components.Any(item.IsInstanceOfType))
                    problems.Add(file, JsonPath.Index("$." + keys[k], i), keys[k], $"'{list[i].name}' has no {ItemType} on its root");
        }
    }
}
