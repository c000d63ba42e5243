
/*
 * Exercises the PersistentFiles helpers against a real temporary folder, which the constructor
 * makes the data folder of a headless runtime. xUnit builds a new instance per test case, so files
 * from one case are not seen by the next.
 */
namespace Tandrel.Tests.Persistence;

public class PersistentFilesTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly HeadlessHost host;

    public PersistentFilesTests() => host = new HeadlessHost(dataPath: folder.path);

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// A bad name must throw even from WriteAllText, which otherwise reports its outcome as a bool.
    /// The backslash case counts on systems where that character is legal in a file name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape.json")]
    [InlineData("sub/file.json")]
    [InlineData("sub\\file.json")]
    [InlineData("/etc/passwd")]
    [InlineData("nul\0byte")]
    public void OnlyPlainFileNamesInTheDataFolderAreAccepted(string name)
    {
        Assert.Throws<ArgumentException>(() => PersistentFiles.PathOf(name));
        Assert.Throws<ArgumentException>(() => PersistentFiles.WriteAllText(name, "x"));
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void MovingAsideNeverOverwritesAnEarlierFileKeptAside()
    {
        for (int i = 0; i < 3; i++)
        {
            Assert.True(PersistentFiles.WriteAllText("a.json", "v" + i));
            // The number counts from 2: i = 1 finds a.json.old taken and gets a.json.old-2.
            Assert.Equal(i == 0 ? "a.json.old" : "a.json.old-" + (i + 1), PersistentFiles.MoveAside("a.json", ".old"));
        }

        Assert.Equal(new[] { "a.json.old", "a.json.old-2", "a.json.old-3" }, folder.FileNames());
        Assert.Equal("v2", File.ReadAllText(folder.File("a.json.old-3")));
        // The last pass already moved a.json away, so there is nothing left to move and the result
        // is null.
        Assert.Null(PersistentFiles.MoveAside("a.json", ".old"));
    }

    [Fact]
    public void ReadingAMissingFileGivesNullAndDeletingItIsHarmless()
    {
        Assert.Null(PersistentFiles.ReadAllText("missing.json"));
        Assert.True(PersistentFiles.Delete("missing.json"));
        Assert.True(PersistentFiles.WriteAllText("there.json", "é"));
        Assert.Equal("é", PersistentFiles.ReadAllText("there.json"));
        Assert.True(PersistentFiles.Delete("there.json"));
        Assert.False(PersistentFiles.Exists("there.json"));
    }
}
