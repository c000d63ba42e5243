namespace Tandrel.Runtime.Text;

/// <summary>A font file the game cannot use: where in its JSON (a path such as "$.glyphs[3].strokes") and what is wrong.</summary>
public sealed class FontFormatException : FormatException
{
    public readonly string jsonPath;
    public readonly string problem;

    public FontFormatException(string jsonPath, string problem, Exception? inner = null)
        : base($"{jsonPath}: {problem}", inner)
    {
        this.jsonPath = jsonPath;
        this.problem = problem;
    }
}
