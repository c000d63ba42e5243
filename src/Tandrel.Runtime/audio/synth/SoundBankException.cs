namespace Tandrel.Runtime.Audio.Synth;

/// <summary>The sound bank could not load: every problem found in its files, one per line of the message.</summary>
public sealed class SoundBankException : Exception
{
    public readonly IReadOnlyList<SoundContentException> problems;

    public SoundBankException(IReadOnlyList<SoundContentException> problems)
        : base($"{problems.Count} problem(s) in the sound files:{Environment.NewLine}{string.Join(Environment.NewLine, problems.Select(p => p.Message))}")
    {
        this.problems = problems;
    }
}
