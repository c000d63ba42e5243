namespace Tandrel.Runtime.Platform;

/// <summary>The switchable debug log. Lines go to whatever listens (the desktop host's log file, a test).</summary>
public static class Debug
{
    public enum Level { Info, Warning, Error }

    /// <summary>Off: nothing is logged at all.</summary>
    public static bool logEnabled { get; set; } = true;

    public static event Action<Level, string>? Logged;

    public static void Log(object? message) => Write(Level.Info, message);
    public static void LogWarning(object? message) => Write(Level.Warning, message);
    public static void LogError(object? message) => Write(Level.Error, message);

    private static void Write(Level level, object? message)
    {
        if (!logEnabled) return;
        Logged?.Invoke(level, message?.ToString() ?? "null");
    }
}
