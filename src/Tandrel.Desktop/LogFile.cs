namespace Tandrel.Desktop;

/// <summary>
/// Writes the log to "log.txt" in the data folder (the previous run's is kept as "log.old.txt"): the game's
/// debug log while the game has it switched on, and the host's own lines (no sound device, a broken picture,
/// a screenshot) always, so what went wrong is on record even after gameplay turns its logging off.
/// Warnings and errors also go to the console.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "log.txt", OldFileName = "log.old.txt";

    private static LogFile? open;
    private readonly StreamWriter? writer;
    public readonly string path;

    public LogFile(string folder)
    {
        path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, OldFileName), overwrite: true);
            writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tandrel: cannot write the log file {path}: {e.Message}");
        }
        Tandrel.Runtime.Platform.Debug.Logged += Write;
        open = this;
    }

    /// <summary>A line of the host's own, whatever the game's log switch says.</summary>
    public static void Host(Tandrel.Runtime.Platform.Debug.Level level, string message)
    {
        if (open is not null) open.Write(level, message);
        else if (level != Tandrel.Runtime.Platform.Debug.Level.Info) Console.Error.WriteLine("Tandrel: " + message);
    }

    public static void Info(string message) => Host(Tandrel.Runtime.Platform.Debug.Level.Info, message);
    public static void Warning(string message) => Host(Tandrel.Runtime.Platform.Debug.Level.Warning, message);
    public static void Error(string message) => Host(Tandrel.Runtime.Platform.Debug.Level.Error, message);

    private void Write(Tandrel.Runtime.Platform.Debug.Level level, string message)
    {
        writer?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {message}");
        if (level != Tandrel.Runtime.Platform.Debug.Level.Info) Console.Error.WriteLine("Tandrel: " + message);
    }

    public void Dispose()
    {
        Tandrel.Runtime.Platform.Debug.Logged -= Write;
        if (open == this) open = null;
        writer?.Dispose();
    }
}
