namespace Tandrel.Runtime.Content;

/// <summary>Collects problems from loaders that may run on several threads; reported in a stable order.</summary>
public sealed class ContentProblems
{
    private readonly List<ContentProblem> list = new();

    public void Add(string file, string path, string? field, string message)
    {
        lock (list) list.Add(new ContentProblem(file, path, field, message));
    }

    public int Count
    {
        get { lock (list) return list.Count; }
    }

    /// <summary>Sorted by file, then by the order they were found in each file.</summary>
    public IReadOnlyList<ContentProblem> Sorted()
    {
        lock (list)
            return list.Select((p, i) => (p, i)).OrderBy(x => x.p.file, StringComparer.Ordinal).ThenBy(x => x.i).Select(x => x.p).ToList();
    }

    public void ThrowIfAny()
    {
        if (Count > 0) throw new ContentException(Sorted());
    }
}
