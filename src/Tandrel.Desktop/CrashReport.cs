/*
 * Saves an unexpected error, with version, system and command line, as a text file named after the
 * local time.
 */
namespace Tandrel.Desktop;

/// <summary>Writes what went wrong into the data folder when the game meets an error it did not expect.</summary>
public static class CrashReport
{
    /// <summary>
    /// Returns the file's path, or null when the disk or permissions refuse it; that failure goes
    /// to standard error, so it doesn't replace the error being reported.
    /// </summary>
    public static string? Write(string folder, Exception error, string version, IReadOnlyList<string> args)
    {
        string path = Path.Combine(folder, $"crash-{DateTime.Now:yyyyMMdd-HHmmss}.txt");
        try
        {
            // Does nothing if the folder already exists.
            Directory.CreateDirectory(folder);
            File.WriteAllText(path,
                $"Tandrel {version} stopped on an unexpected error.\n" +
                $"Time: {DateTime.Now:O}\nOS: {Environment.OSVersion}\n.NET: {Environment.Version}\n" +
                $"Command line: {string.Join(' ', args)}\n\n{error}\n");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tandrel: could not write a crash report to {path}: {e.Message}");
            return null;
        }
    }
}
