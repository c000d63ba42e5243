namespace Tandrel.Runs;

/// <summary>A replay file that cannot be played: its message says why, in words for the player.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
