namespace Tandrel.Runtime.Audio.Synth;

/// <summary>A problem in one sound or music file, pinned to the JSON value and the field it is in.</summary>
public sealed class SoundContentException : Exception
{
    public readonly string file;
    /// <summary>Where in the file, for example "$.voices[0].filter.cutoff"; "$" for the file as a whole.</summary>
    public readonly string jsonPath;
    /// <summary>The field at fault (the last name in the path), or "" for the whole file.</summary>
    public readonly string field;
    public readonly string problem;

    public SoundContentException(string file, string jsonPath, string field, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        this.file = file;
        this.jsonPath = jsonPath;
        this.field = field;
        this.problem = problem;
    }
}
