using Tandrel.Runtime.Platform;

namespace Tandrel.Desktop;

/// <summary>
/// Writes the log to "log.txt" in the data folder (the previous run's is kept as "log.old.txt"): the game's
/// log as the game lets it through (information while its log is on, warnings and errors always), and the
/// host's own lines (no sound device, a broken picture, a screenshot) always, so what went wrong is on record
/// even after gameplay turns its logging off. Warnings and errors also go to the console.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "log.txt", OldFileName = "log.old.txt";

    // The host's lines come from all over the window's code; the process has one window and one log file.
    private static LogFile? open;
    // Lines come from more than one thread (sound rendering, the clipboard and file manager launchers): one at a time.
    private static readonly Lock writing = new();
    private readonly StreamWriter? writer;
    private GameLog? game;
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
        lock (writing) open = this;
    }

    /// <summary>Takes the lines of the game's log from now on.</summary>
    public void Listen(GameLog log)
    {
        if (game is not null) game.Logged -= Write;
        game = log;
        log.Logged += Write;
    }

    /// <summary>A line of the host's own, whatever the game's log switch says.</summary>
    public static void Host(LogLevel level, string message)
    {
        lock (writing)
        {
            if (open is not null) open.Write(level, message);
            else if (level != LogLevel.Info) Console.Error.WriteLine("Tandrel: " + message);
        }
    }

    public static void Info(string message) => Host(LogLevel.Info, message);
    public static void Warning(string message) => Host(LogLevel.Warning, message);
    public static void Error(string message) => Host(LogLevel.Error, message);

    private void Write(LogLevel level, string message)
    {
        lock (writing)
        {
            writer?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {message}");
            if (level != LogLevel.Info) Console.Error.WriteLine("Tandrel: " + message);
        }
    }

    public void Dispose()
    {
        if (game is not null) game.Logged -= Write;
        lock (writing)
        {
            if (open == this) open = null;
            writer?.Dispose();
        }
    }
}
