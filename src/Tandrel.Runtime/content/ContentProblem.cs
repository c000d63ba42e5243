namespace Tandrel.Runtime.Content;

/// <summary>
/// One thing wrong with the content: the file (relative to the content folder, forward slashes), where in it
/// (a JSON path such as "$.components[2].speed"), the field or key concerned when there is one, and what is wrong.
/// </summary>
public sealed record ContentProblem(string file, string path, string? field, string message)
{
    public override string ToString() => field is null ? $"{file}: {path}: {message}" : $"{file}: {path} ({field}): {message}";
}
