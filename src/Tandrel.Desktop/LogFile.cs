using Tandrel.Runtime;

namespace Tandrel.Desktop;

/// <summary>Writes the game's debug log to "log.txt" in the data folder (the previous run's log is kept as "log.old.txt").</summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "log.txt", OldFileName = "log.old.txt";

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
        Runtime.Debug.Logged += Write;
    }

    private void Write(Runtime.Debug.Level level, string message)
    {
        string line = $"{DateTime.Now:HH:mm:ss.fff} {level,-7} {message}";
        writer?.WriteLine(line);
        if (level != Runtime.Debug.Level.Info) Console.Error.WriteLine("Tandrel: " + message);
    }

    public void Dispose()
    {
        Runtime.Debug.Logged -= Write;
        writer?.Dispose();
    }
}
