namespace Tandrel.Runtime.Platform;

/// <summary>The running game's log, as gameplay calls it; see <see cref="GameLog"/>.</summary>
public static class Debug
{
    /// <summary>Off: information is silenced; warnings and errors are always logged.</summary>
    public static bool logEnabled
    {
        get => GameRuntime.Current.log.enabled;
        set => GameRuntime.Current.log.enabled = value;
    }

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, object? message)
    {
        GameRuntime? game = GameRuntime.CurrentOrNull;
        if (game is not null)
        {
            if (game.log.Passes(level)) game.log.Write(level, message?.ToString() ?? "null");
        }
        // Outside any game there is no log to go to; a warning or an error must not vanish all the same.
        else if (level != LogLevel.Info) Console.Error.WriteLine($"Tandrel {level}: {message}");
    }
}
