namespace Tandrel.Desktop;

/// <summary>Finds the game's content: the folder given, else the copy beside the executable, else a "content" folder above the working folder.</summary>
public static class ContentFolder
{
    public static string? Find(string? given)
    {
        if (given is not null) return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (DirectoryInfo? d = new(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            string c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "font"))) return c;
        }
        return null;
    }
}
