/*
 * Picks the per-user data folder by operating system; it only builds the path, and PersistentFiles
 * creates the folder when it writes.
 */
namespace Tandrel.Runtime.Platform;

/// <summary>Where each OS keeps a user's application data, with a folder of our own inside.</summary>
public static class DataFolder
{
    public const string AppFolderName = "Tandrel";

    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppFolderName);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Only a rooted path counts; an unset, empty or relative value falls back, so home /home/u
        // gives /home/u/.local/share/Tandrel.
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, AppFolderName);
    }
}
