using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Scenes;
using Tandrel.Stage;

namespace Tandrel.Runs;

/// <summary>
/// One whole run of the main scene flown by the <see cref="Bot"/> in a headless host of its own: a fixed 1/60 s clock
/// ticked as fast as it goes, no window, sound device or screen. The run keeps its save file in a folder of its own
/// that goes with it, so bot runs never touch a player's records. The host is made and ended on the calling thread,
/// so runs on several threads play side by side.
/// </summary>
public sealed class HeadlessRun
{
    private readonly RunSettings settings;
    private readonly RunResult result;
    private readonly HashSet<Entity> tipsSeen = new();
    private GameManager manager = null!;
    private SaveData save = null!;
    private StageRecord? stage;
    private StageGenerator? generator;
    private BattleTimer? bossTimer;
    private bool fightStarted, titleShown;
    private float bossTimeLeft, bossLimit;
    private int lastStageCounter;
    private bool aircraftWasActive;
    private long stageScoreBase;

    private HeadlessRun(RunSettings settings, string version)
    {
        this.settings = settings;
        result = new RunResult { version = version, settings = settings, aircraft = settings.aircraft };
    }

    /// <summary>Plays a run to its end, to its last stage asked for, or to its longest length; a run that throws comes back with its error.</summary>
    public static RunResult Play(GameContent content, RunSettings settings)
    {
        string folder = Directory.CreateTempSubdirectory("tandrel-run").FullName;
        var run = new HeadlessRun(settings, new AppServices(folder).version);
        try
        {
            using var host = new HeadlessHost(folder, settings.seed);
            run.Play(host, content);
        }
        catch (Exception e)
        {
            run.result.error = $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return run.result;
    }

    private void Play(HeadlessHost host, GameContent content)
    {
        GameManager.seed = settings.seed;
        GameManager.gameMode = settings.mode;
        GameManager.aircraftType = settings.aircraft;
        MainScene.Register(host.runtime, content);
        // The end of the run opens the title; an empty one is where a headless run stops.
        host.runtime.scenes.Register(GameScenes.TitleSceneName, _ => { });
        host.Load(MainScene.Name);
        manager = GameManager.FindGameManagerInWorld() ?? throw new InvalidOperationException("the main scene has no game manager");
        save = manager.saveDataManager.GetData();
        var recorder = new ReplayRecorder(host.runtime);
        Replay? finished = null;
        recorder.Finished += replay => finished = replay;
        Tick(host, recorder);
        // An Endless run is always flown with the first aircraft, whatever was asked for.
        result.aircraft = GameManager.aircraftType;
        var bot = new Bot(new BotView(manager), host.input);
        while (host.scene.name == MainScene.Name)
        {
            if (settings.stages > 0 && result.cleared >= settings.stages) break;
            if (result.frames >= settings.longestFrames)
            {
                result.cut = true;
                break;
            }
            bot.Step();
            Tick(host, recorder);
        }
        result.over = host.scene.name != MainScene.Name;
        if (stage is not null) EndFight(stage, runEnded: true);
        // A run stopped before its end (its stages done, or too long) keeps what it recorded so far.
        if (settings.replayDataDir is string dataDir && (finished ?? recorder.replay) is { } played)
            result.replay = ReplayStore.Keep(dataDir, played);
    }

    private void Tick(HeadlessHost host, ReplayRecorder recorder)
    {
        recorder.BeforeFrame();
        host.Tick();
        recorder.AfterFrame();
        result.frames++;
        if (host.scene.name != MainScene.Name) return;
        Follow();
    }

    /// <summary>Keeps the run's figures after each frame: they are read from the game, which the bot never is.</summary>
    private void Follow()
    {
        result.score = manager.Score;
        result.kills = save.enemyKillTimes;
        result.items = GameManager.lastItemIDs.Count;

        if (manager.stageCounter != lastStageCounter && stage is not null && stage.number == lastStageCounter)
        {
            // The counter moves on when a boss's clear starts the next stage, and when the last one ends the run as won.
            stage.cleared = true;
            result.cleared++;
            EndFight(stage);
        }
        lastStageCounter = manager.stageCounter;

        // A stage begins at the tap on its title; the counter moves on already at the clear of the one before.
        if (manager.state == GameManager.State.StageTitle) titleShown = true;
        if (manager.state == GameManager.State.Playing && titleShown)
        {
            titleShown = false;
            stage = new StageRecord { number = manager.stageCounter };
            result.stages.Add(stage);
            result.stage = stage.number;
            stageScoreBase = manager.Score;
            generator = manager.CurrentStageGenerator;
            tipsSeen.Clear();
            bossTimer = null;
            fightStarted = false;
        }
        if (stage is null) return;

        // A death switches the aircraft off; so does a stage's set-up, which shows its title first. The last life
        // lowers no stock, so the stock cannot tell.
        bool active = manager.player.entity.activeInHierarchy;
        if (aircraftWasActive && !active && manager.state != GameManager.State.StageTitle)
        {
            stage.deaths++;
            result.deaths++;
        }
        aircraftWasActive = active;
        if (manager.state == GameManager.State.Playing && !stage.cleared)
        {
            stage.playFrames++;
            result.playFrames++;
        }
        stage.score = manager.Score - stageScoreBase;
        // Lost: a fight still under way is not won in the seconds before the title.
        if (manager.state == GameManager.State.GameOver) EndFight(stage, runEnded: true);
        else FollowBoss(stage);
    }

    /// <summary>
    /// The stage's boss is the first one whose tip is laid; its fight runs from its timer's start until the timer
    /// stops, or goes with its boss. A boss shot down in the frame its timer started is followed too.
    /// </summary>
    private void FollowBoss(StageRecord record)
    {
        if (bossTimer is null && generator is not null)
        {
            foreach (Entity tip in generator.generatedStageList)
            {
                if (!tipsSeen.Add(tip)) continue;
                BattleTimer[] timers = tip.GetComponentsInChildren<BattleTimer>(includeInactive: true);
                if (timers.Length > 0)
                {
                    bossTimer = timers[0];
                    (bossTimeLeft, bossLimit) = (bossTimer.timeNow, bossTimer.time);
                    break;
                }
            }
        }
        if (bossTimer is null || record.bossShare is not null) return;
        bool running = bossTimer.Exists() && bossTimer.enabled && bossTimer.entity.activeInHierarchy;
        if (bossTimer.Exists()) bossTimeLeft = bossTimer.timeNow;
        if (running) fightStarted = true;
        else if (fightStarted || !bossTimer.Exists()) EndFight(record);
    }

    /// <summary>
    /// The fight is over: the boss fell with time left, or flew away when it ran out. A run that ends while its timer
    /// still runs (the last life lost in the fight), or before the boss came, beat nothing.
    /// </summary>
    private void EndFight(StageRecord record, bool runEnded = false)
    {
        if (bossTimer is null || record.bossShare is not null) return;
        bool stillFighting = bossTimer.Exists() && bossTimer.enabled && bossTimer.entity.activeInHierarchy;
        if (runEnded && !fightStarted && bossTimer.Exists()) return;
        if (bossTimer.Exists()) bossTimeLeft = bossTimer.timeNow;
        record.bossShare = bossLimit > 0f ? Math.Clamp((bossLimit - bossTimeLeft) / bossLimit, 0f, 1f) : 1f;
        record.bossBeaten = bossTimeLeft > 0f && !(runEnded && stillFighting);
    }
}
