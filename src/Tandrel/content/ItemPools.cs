using System.Text.Json;

namespace Tandrel.Content;

/// <summary>
/// The item templates of a run ("items/pools.json"): the list each of the five stages adds to the running pool,
/// and the reserve drawn from once the pool is empty. The file is
/// <c>{ "stage1": [...], ..., "stage5": [...], "reserve": [...] }</c>, each a list of template paths.
/// </summary>
public sealed class ItemPools
{
    public const int StageCount = 5;

    public List<Template> stage1 = new();
    public List<Template> stage2 = new();
    public List<Template> stage3 = new();
    public List<Template> stage4 = new();
    public List<Template> stage5 = new();
    public List<Template> reserve = new();

    private static readonly string[] Keys = { "stage1", "stage2", "stage3", "stage4", "stage5", "reserve" };

    /// <summary>The list of stage <paramref name="number"/>, 1 to 5.</summary>
    public List<Template> Stage(int number) => number switch
    {
        1 => stage1, 2 => stage2, 3 => stage3, 4 => stage4, 5 => stage5,
        _ => throw new ArgumentOutOfRangeException(nameof(number), number, "item pools exist for stages 1 to 5"),
    };

    public static ItemPools Load(string file, TemplateLibrary templates, string? label = null)
    {
        var problems = new ContentProblems();
        ItemPools pools = Load(file, label ?? Path.GetFileName(file), templates, problems);
        problems.ThrowIfAny();
        return pools;
    }

    internal static ItemPools Load(string file, string label, TemplateLibrary templates, ContentProblems problems)
    {
        var pools = new ItemPools();
        using JsonDocument? doc = ContentRecords.Open(file, label, problems, Array.Empty<string>());
        if (doc is not null) ContentRecords.Fill(pools, doc.RootElement, JsonPath.Root, label, Keys, templates, NoSounds.Instance, problems);
        return pools;
    }
}
