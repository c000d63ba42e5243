/*
 * Reads a stage set from JSON into an ordered list of stages. The public Load makes its own
 * problem list, runs the internal Load and throws if anything was recorded. The internal one only
 * records, so a caller sharing one list across files must check it before using the set, which may
 * be short or empty.
 */
using System.Text.Json;

namespace Tandrel.Content;

/// <summary>
/// The six stages of one difficulty ("stages/normal.json", "stages/hard.json"); the sixth is the secret stage.
/// The file is <c>{ "stages": [ { ...six stage objects... } ] }</c> with every key of <see cref="StageSettings"/>.
/// </summary>
public sealed class StageSet
{
    public const int StageCount = 6;

    /// <summary>
    /// The file name without folder or extension: "stages/hard.json" gives "hard".
    /// </summary>
    public readonly string name;
    public readonly IReadOnlyList<StageSettings> stages;

    private StageSet(string name, IReadOnlyList<StageSettings> stages)
    {
        this.name = name;
        this.stages = stages;
    }

    /// <summary>Stage <paramref name="number"/>, counted from 1.</summary>
    public StageSettings Stage(int number) => stages[number - 1];

    public static StageSet Load(string file, TemplateLibrary templates, ISoundBank sounds, string? label = null)
    {
        var problems = new ContentProblems();
        StageSet set = Load(file, label ?? Path.GetFileName(file), templates, sounds, problems);
        problems.ThrowIfAny();
        return set;
    }

    internal static StageSet Load(string file, string label, TemplateLibrary templates, ISoundBank sounds, ContentProblems problems)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        var stages = new List<StageSettings>();
        using JsonDocument? doc = ContentRecords.Open(file, label, problems, new[] { "stages" });
        if (doc is null) return new StageSet(name, stages);
        // The default element's kind is Undefined, so a file without the "stages" key fails the
        // array check below instead of needing its own test.
        JsonElement list = default;
        foreach (JsonProperty p in ContentJson.Members(doc.RootElement, label, JsonPath.Root, problems))
        {
            if (p.Name == "stages") list = p.Value;
            else problems.Add(label, JsonPath.Key(JsonPath.Root, p.Name), p.Name, $"unknown key \"{p.Name}\" (a stage set has only \"stages\")");
        }
        const string at = "$.stages";
        if (list.ValueKind != JsonValueKind.Array)
        {
            problems.Add(label, at, "stages", $"expected an array of {StageCount} stages, found {ContentJson.Describe(list.ValueKind)}");
            return new StageSet(name, stages);
        }
        // A wrong count is recorded but does not stop the reading, so faults inside the stages
        // present are reported in the same pass.
        if (list.GetArrayLength() != StageCount)
            problems.Add(label, at, "stages", $"a stage set has {StageCount} stages (the sixth is the secret stage), found {list.GetArrayLength()}");
        int i = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            var stage = new StageSettings();
            // Paths count from 0 while Stage counts from 1: a fault at index 2 belongs to
            // Stage(3).
            ContentRecords.Fill(stage, e, JsonPath.Index(at, i++), label, StageSettings.Keys, templates, sounds, problems);
            stages.Add(stage);
        }
        return new StageSet(name, stages);
    }
}
