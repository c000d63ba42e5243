namespace Tandrel.Desktop;

/// <summary>
/// Finds the game's content: the folder given; else, in a build inside the source tree, the repository's own
/// content folder (so an edited or deleted file counts at once, never a stale copy); else the copy beside the
/// executable (a published game); else a "content" folder above the working folder.
/// </summary>
public static class ContentFolder
{
    private const string SolutionFile = "Tandrel.sln", Name = "content";

    public static string? Find(string? given)
    {
        if (given is not null) return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, SolutionFile)) && Directory.Exists(Path.Combine(d.FullName, Name)))
                return Path.Combine(d.FullName, Name);
        string beside = Path.Combine(AppContext.BaseDirectory, Name);
        if (Directory.Exists(beside)) return beside;
        for (DirectoryInfo? d = new(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            string c = Path.Combine(d.FullName, Name);
            if (Directory.Exists(Path.Combine(c, "font"))) return c;
        }
        return null;
    }
}
