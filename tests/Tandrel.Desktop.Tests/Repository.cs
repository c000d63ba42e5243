namespace Tandrel.Desktop.Tests;

/// <summary>Where the repository's own folders are, seen from the test assembly.</summary>
internal static class Repository
{
    /// <summary>The game's content folder: beside the solution file, found by walking up.</summary>
    public static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tandrel.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no folder with Tandrel.sln above " + AppContext.BaseDirectory);
    }
}
