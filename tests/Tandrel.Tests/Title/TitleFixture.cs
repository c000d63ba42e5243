using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Scenes;
using Tandrel.Services;
using Tandrel.Tests.Content;
using Tandrel.Tests.Persistence;
using Tandrel.Title;

namespace Tandrel.Tests.Title;

/// <summary>
/// The title scene as the game builds it from the shipped content, over a save file the test writes first (none:
/// a first start), with the carried values a finished run would leave and the game services a host would plug. The main scene is a stand-in that counts its loads.
/// </summary>
public sealed class TitleFixture : IDisposable
{
    public readonly TempDataFolder folder = new();
    public readonly HeadlessHost host;
    public readonly TitleManager title;
    public int mainLoads;

    public TitleFixture(Action<SaveData>? save = null, long lastScore = -1, GameManager.GameMode mode = GameManager.GameMode.Normal,
        PlayerController.AircraftType aircraft = PlayerController.AircraftType.Type_A, int seed = 0, IReadOnlyList<int>? lastItems = null,
        bool backFromWatching = false, IGameServicesClient? services = null)
    {
        host = new HeadlessHost(folder.path);
        host.runtime.Slot<ServiceClients>().gameServices = services;
        host.runtime.Slot<ReplayRequest>().backFromWatching = backFromWatching;
        if (save is not null)
        {
            var data = new SaveData();
            save(data);
            File.WriteAllText(folder.File(SaveDataManager.SaveFileName), JsonUtility.ToJson(data));
        }
        GameManager.lastScore = lastScore;
        GameManager.gameMode = mode;
        GameManager.aircraftType = aircraft;
        GameManager.seed = seed;
        TitleManager.AllSprites sprites = TitleScene.Sprites(ShippedContent.Value);
        foreach (int id in lastItems ?? [])
        {
            GameManager.lastItemIDs.Add(id);
            GameManager.lastItemSprites.Add(sprites.ItemOrUnknown(id)!);
        }
        host.runtime.scenes.Register(MainScene.Name, _ => mainLoads++);
        TitleManager? built = null;
        host.Load(s => built = TitleScene.Build(s, ShippedContent.Value), TitleScene.Name);
        title = built!;
        host.Tick();
    }

    public TitleManager.State state => title.state;

    /// <summary>A key pressed for one frame and let go the next, as a player taps it.</summary>
    public void Key(KeyCode key)
    {
        host.input.PressKey(key);
        host.Tick();
        host.input.ReleaseKey(key);
        host.Tick();
    }

    public void Type(string text)
    {
        host.input.Type(text);
        host.Tick();
    }

    public Selectable? focused => host.scene.ui.focused;

    public SaveData Saved() => JsonUtility.TryFromJson(File.ReadAllText(folder.File(SaveDataManager.SaveFileName)), out SaveData? d) ? d : throw new InvalidDataException("the save file does not read");

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }
}
