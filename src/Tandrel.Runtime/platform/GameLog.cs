namespace Tandrel.Runtime.Platform;

/// <summary>
/// One game's log: its lines go to whoever listens (the desktop host's log file, a test). The switch silences
/// information only; a warning or an error, such as a save that could not be written, always goes out.
/// </summary>
public sealed class GameLog
{
    /// <summary>Off: information lines are dropped; warnings and errors still go out.</summary>
    public bool enabled = true;

    public event Action<LogLevel, string>? Logged;

    public bool Passes(LogLevel level) => enabled || level != LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (Passes(level)) Logged?.Invoke(level, message);
    }
}
