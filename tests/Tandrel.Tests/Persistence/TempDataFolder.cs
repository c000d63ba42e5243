namespace Tandrel.Tests.Persistence;

/// <summary>A data folder of the test's own, removed afterwards, so no test sees another's save file.</summary>
public sealed class TempDataFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "tandrel-save-" + Guid.NewGuid().ToString("N"));

    public TempDataFolder() => Directory.CreateDirectory(path);

    public string File(string name) => Path.Combine(path, name);

    public string[] FileNames() => Directory.GetFileSystemEntries(path).Select(Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}
