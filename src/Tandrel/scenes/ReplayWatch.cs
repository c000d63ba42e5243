using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Services;

namespace Tandrel.Scenes;

/// <summary>
/// A replay chosen on the title, played in the same game: the run's scene with the replay's input, its save file in a
/// scratch folder so the player's own is never touched, and no game services, so a watched run posts nothing to the
/// player's boards. <see cref="End"/> puts back the data folder, the services and the player's choices and opens the
/// title on its replays list.
/// </summary>
public sealed class ReplayWatch
{
    private readonly GameRuntime runtime;
    private readonly string dataPath, scratch;
    private readonly IRewardedAdService? ads;
    private readonly IGameServicesClient? gameServices;
    private readonly (GameManager.GameMode mode, PlayerController.AircraftType aircraft, int seed) choices;
    public readonly ReplayPlayer player;
    public bool ended { get; private set; }

    private ReplayWatch(GameRuntime runtime, Replay replay)
    {
        this.runtime = runtime;
        using GameRuntime.Scope running = runtime.Enter();
        dataPath = runtime.app.persistentDataPath;
        ads = AdsManager.service;
        gameServices = LeaderBoardManager.client;
        choices = (GameManager.gameMode, GameManager.aircraftType, GameManager.seed);
        scratch = Directory.CreateTempSubdirectory("tandrel-watch-").FullName;
        runtime.app.persistentDataPath = scratch;
        LeaderBoardManager.client = null;
        player = new ReplayPlayer(runtime, replay);
        player.Prepare();
        runtime.scenes.LoadNow(MainScene.Name);
        player.Begin();
    }

    /// <summary>Starts the replay at <paramref name="path"/> between two frames; a file that cannot be played is a <see cref="ReplayException"/> and changes nothing.</summary>
    public static ReplayWatch Begin(GameRuntime runtime, string path) => new(runtime, Replay.Load(path, runtime.app.version));

    /// <summary>
    /// Stops watching (the replay ran out, went another way or was stopped) and opens the title's replays list; when the
    /// game is closing, <paramref name="openTitle"/> false only puts things back.
    /// </summary>
    public void End(bool openTitle = true)
    {
        if (ended) return;
        ended = true;
        using GameRuntime.Scope running = runtime.Enter();
        runtime.app.persistentDataPath = dataPath;
        AdsManager.service = ads;
        LeaderBoardManager.client = gameServices;
        (GameManager.gameMode, GameManager.aircraftType, GameManager.seed) = choices;
        runtime.input.ReleaseAll();
        if (openTitle)
        {
            runtime.Slot<ReplayRequest>().backFromWatching = true;
            runtime.scenes.LoadNow(GameScenes.TitleSceneName);
        }
        try { Directory.Delete(scratch, recursive: true); }
        // A file still held goes with the system's temporary files.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
