using Tandrel.Persistence;

namespace Tandrel.Tests.Persistence;

public class SaveLoadOrderTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Reads the record in its own set-up, the way the option sliders and the title menu do.</summary>
    private sealed class RecordReader : Behaviour
    {
        public SaveDataManager? manager;
        public long seenInAwake = -1;
        public long seenInStart = -1;

        protected override void Awake() => seenInAwake = manager!.GetData().highScore;
        protected override void Start() => seenInStart = manager!.GetData().highScore;
    }

    [Fact]
    public void TheFileIsLoadedBeforeAnyOtherComponentOfTheSceneSetsItselfUp()
    {
        File.WriteAllText(folder.File(".savedata.json"), "{\"highScore\":42}");
        using var host = new HeadlessHost(dataPath: folder.path);
        RecordReader? reader = null;

        host.Load(s =>
        {
            // The reader comes first in the scene, so only the manager's run order can put the load ahead of it.
            reader = s.CreateEntity("HUD").AddComponent<RecordReader>();
            reader.manager = s.CreateEntity("GameController").AddComponent<SaveDataManager>();
        });
        host.Tick();

        Assert.Equal(42, reader!.seenInAwake);
        Assert.Equal(42, reader.seenInStart);
    }
}
