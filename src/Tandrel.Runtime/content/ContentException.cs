namespace Tandrel.Runtime.Content;

/// <summary>Content that failed to load, with every problem found, not just the first.</summary>
public sealed class ContentException : Exception
{
    public readonly IReadOnlyList<ContentProblem> problems;

    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems))
    {
        this.problems = problems;
    }

    private static string Describe(IReadOnlyList<ContentProblem> problems)
    {
        string head = problems.Count == 1 ? "1 content problem" : $"{problems.Count} content problems";
        return head + ":" + Environment.NewLine + string.Join(Environment.NewLine, problems.Select(p => "  " + p));
    }
}
