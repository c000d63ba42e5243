namespace Tandrel.Runtime.Tests.Content;

/// <summary>Where the fixture folders and the game's real content are, seen from the test assembly.</summary>
public static class Fixtures
{
    public static string Dir(string name) => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", name);

    /// <summary>The repository's content folder: beside the solution file, found by walking up.</summary>
    public static string RealContent()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tandrel.sln"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("no folder with Tandrel.sln above " + AppContext.BaseDirectory);
    }
}
