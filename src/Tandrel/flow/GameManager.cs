using System.Collections;
using Tandrel.Combat;
using Tandrel.Hud;
using Tandrel.Persistence;
using Tandrel.Player;
using Tandrel.Services;
using Tandrel.Stage;

namespace Tandrel.Flow;

/// <summary>
/// Runs one play-through in the main scene: the seed and its two dice, the order of stages, the score and
/// its multiplier, and the run's states from the stage title to game over. Its statics carry the title
/// screen's choices into the run and the run's result back out; they are the running game's own (<see cref="CarriedValues"/>).
/// </summary>
[RunOrder(SetUpOrder)]
public sealed class GameManager : Behaviour
{
    public enum GameMode
    {
        Normal = 0,
        Hard = 1,
        Endless = 2,
    }

    public enum Difficulty
    {
        Normal = 0,
        Hard = 1,
    }

    public enum State
    {
        StageTitle = 0,
        Playing = 1,
        Pausing = 2,
        GameOver = 3,
        AskContinue = 4,
        TapToContinue = 5,
    }

    /// <summary>After the save file is loaded, before the player and the HUD set themselves up.</summary>
    public const int SetUpOrder = -500;

    public const int MinDrawnSeed = 100000;
    public const int MaxDrawnSeed = 1000000;
    public const int FrameRate = 60;
    public const int StageCount = 6;
    public const int LoopLastStage = 5;
    public const int SecretStage = 6;
    /// <summary>Clearing stage 5 with every life left opens the secret stage.</summary>
    public const int SecretStageStock = 3;

    public const float StageFadeToBlack = 1f;
    public const float StageChangePause = 0.5f;
    public const float StageFadeFromBlack = 1.5f;
    public const float NextStageMusicFade = 1f;
    public const float RunEndFade = 2.5f;
    public const float LoadTitleDelay = 3.5f;
    public const float ContinueReviveDelay = 1f;

    public static readonly Vector3 CameraHome = new(0f, 0f, -10f);

    /// <summary>The pause control: the desktop presses it for Escape, P and the pad's Start.</summary>
    public const KeyCode PauseKey = KeyCode.Escape;

    // Carried between the scenes: the running game's values, so two games in one process never share them.
    private static CarriedValues Carried => GameRuntime.Current.Slot<CarriedValues>();
    public static List<Sprite> lastItemSprites => Carried.lastItemSprites;
    public static List<int> lastItemIDs => Carried.lastItemIDs;
    /// <summary>-1 until a run has finished since the game started; 0 while a run is going.</summary>
    public static long lastScore { get => Carried.lastScore; set => Carried.lastScore = value; }
    public static PlayerController.AircraftType aircraftType { get => Carried.aircraftType; set => Carried.aircraftType = value; }
    public static GameMode gameMode { get => Carried.gameMode; set => Carried.gameMode = value; }
    /// <summary>0 draws a fresh six-digit seed when the main scene opens.</summary>
    public static int seed { get => Carried.seed; set => Carried.seed = value; }

    public ItemPool itemPool = null!;
    public AudioManager audioManager = null!;
    public UIManager uiManager = null!;
    public LeaderBoardManager leaderBoardManager = null!;
    public SaveDataManager saveDataManager = null!;
    public AdsManager adsManager = null!;
    /// <summary>One generator per stage, index = stage number − 1.</summary>
    public StageGenerator[] stages_normal = [];
    public StageGenerator[] stages_hard = [];
    [RuntimeState] public PlayerController player = null!;
    /// <summary>The enemy body the player hurt last; the HUD shows its hit points.</summary>
    [RuntimeState] public Ref<Aircraft> lastTarget;

    /// <summary>The run's state; the ad service also sets it when a rewarded ad has been watched.</summary>
    public State state
    {
        get => stateValue;
        set
        {
            if (value == stateValue) return;
            stateValue = value;
            stateChangedFrame = Time.frameCount;
        }
    }
    /// <summary>Built from the seed when the manager is created.</summary>
    [RuntimeState] public MyRandom dice_item = null!;
    [RuntimeState] public MyRandom dice_stage = null!;
    [RuntimeState] public bool noItem;
    /// <summary>The stage being played; its scene value is the run's first stage.</summary>
    public int playingStage = 1;
    /// <summary>Stages started in this run, repeats of the Endless loop included.</summary>
    [RuntimeState] public int stageCounter;
    public long Score { get; set; }
    public float ScoreMultiplier { get; set; } = 1f;
    /// <summary>The run has used its continue, or has gone to game over.</summary>
    [RuntimeState] public bool continued;
    [RuntimeState] public Difficulty difficulty;
    private Camera? mainCamera;
    private StageGenerator? beforeStage;
    /// <summary>Scaled seconds since the run started; a double, as a float adding 1/60 s a frame drifts by seconds within the hour.</summary>
    private double timer;
    private bool isChangingStage;
    private bool isFirstStage;
    /// <summary>Set once the run has ended as won or lost; it then waits only for the title.</summary>
    private bool isRunOver;
    private State stateValue;
    /// <summary>A press acts only on a state the run was in before its frame, not on one a panel's button just chose with it.</summary>
    private int stateChangedFrame;
    /// <summary>Losing the focus paused the run, so getting it back resumes it.</summary>
    private bool pausedByFocusLoss;

    /// <summary>The manager of the main scene; null in the title scene.</summary>
    public static GameManager? FindGameManagerInWorld() =>
        SceneManager.GetActiveScene()?.FindWithTag(TagNames.GameController)?.GetComponent<GameManager>();

    protected override void Awake()
    {
        if (seed == 0)
        {
            GlobalRandom.InitState(MyRandom.ClockSeed());
            seed = GlobalRandom.Range(MinDrawnSeed, MaxDrawnSeed);
        }
        // Every other draw of the run (a gun's random fan, an effect's scatter) comes from the game's generator:
        // seeded here from the run's seed, so the seed alone gives the same run, whatever played before it.
        GlobalRandom.InitState(seed);
        dice_item = new MyRandom(seed);
        dice_stage = new MyRandom(seed);
        Application.targetFrameRate = FrameRate;
        Debug.logEnabled = false;
    }

    protected override void Start()
    {
        // Endless is always flown with the first aircraft.
        if (gameMode == GameMode.Endless) aircraftType = PlayerController.AircraftType.Type_A;
        mainCamera = Camera.main;
        player = entity.Scene?.FindWithTag(TagNames.Player)?.GetComponent<PlayerController>()
            ?? throw new InvalidOperationException("The main scene has no active entity tagged \"Player\" with a PlayerController");
        player.aircraftType = aircraftType;

        lastItemIDs.Clear();
        lastItemSprites.Clear();
        lastScore = 0;

        timer = 0d;
        stageCounter = playingStage;
        Score = 0;
        difficulty = gameMode == GameMode.Hard ? Difficulty.Hard : Difficulty.Normal;

        isFirstStage = true;
        StartCoroutine(StartStage(playingStage));
        // The stage title has switched the aircraft off: it sets itself up now, after the first stage's items
        // joined the pool and before the enemies of its first tips set themselves up and draw theirs.
        player.SetUp();
    }

    protected override void Update()
    {
        bool settled = stateChangedFrame < Time.frameCount;
        if (settled && state == State.StageTitle && Input.GetMouseButtonDown(0))
        {
            BeginPlay();
        }
        else if (settled && state == State.TapToContinue && Input.GetMouseButtonDown(0))
        {
            ContinueGame();
        }
        else if (settled && Input.GetKeyDown(PauseKey))
        {
            uiManager.PressPause();
        }
        timer += Time.deltaTime;
    }

    /// <summary>The tap that ends the stage title: the aircraft comes in, the stage's music starts and play begins.</summary>
    public void BeginPlay()
    {
        if (state != State.StageTitle) return;
        player.Revive();
        player.SendMessage(Messages.OnStageStarted, requireReceiver: true);
        audioManager.PlayBGM(playingStage - 1);
        state = State.Playing;
        Time.timeScale = 1f;
    }

    /// <summary>Sets up a stage; a stage change asked for while another runs is dropped.</summary>
    public IEnumerator StartStage(int stageNumber)
    {
        if (isChangingStage) yield break;
        isChangingStage = true;
        StageGenerator[] stages = GetStageGenerators(difficulty);

        if (!isFirstStage)
        {
            yield return StartCoroutine(uiManager.FadeIn(StageFadeToBlack));
            yield return new WaitForSeconds(StageChangePause);
            if (beforeStage is not null) beforeStage.DestroyAllStages();
            // A second boss of the stage taken down may still have asked for a next stage: it goes with its stage.
            CancelInvoke(nameof(NextStage));
        }

        state = State.StageTitle;

        player.DisableAllAttachedObjects();
        // A sentry gun stays with its stage; the options wait, hidden, for the aircraft's return.
        player.DestroyAllSentryGuns();
        player.DisableAllOptions();
        // The aircraft waits for the tap that starts the stage; a revive still due from a late death would bring it back during the title.
        player.CancelInvoke(nameof(PlayerController.Revive));
        player.entity.SetActive(false);
        player.entity.position = Vector3.zero;

        // A new stage starts clean: every bullet in view goes at once, without effects.
        DestroyAllBulletsOnScreen("", false);

        if (mainCamera is not null)
        {
            mainCamera.entity.position = CameraHome;
            CameraController? controller = mainCamera.GetComponent<CameraController>();
            if (controller is not null) controller.isStopped = true;
        }

        for (int i = 0; i < stages.Length; i++)
        {
            if (i == stageNumber - 1)
            {
                stages[i].enabled = true;
                stages[i].Initialize();
            }
            else
            {
                stages[i].enabled = false;
            }
        }

        beforeStage = stages[stageNumber - 1];
        ScoreMultiplier = 1f;
        playingStage = stageNumber;

        itemPool.AddItemPool(stageCounter);

        Time.timeScale = 1f;
        yield return StartCoroutine(uiManager.FadeOut(StageFadeFromBlack));
        isChangingStage = false;
    }

    /// <summary>A boss was beaten or left: records the clear and goes on to the next stage or ends the run as won.</summary>
    public void NextStage()
    {
        // A boss tip may hold more than one boss with its clear marker: the stage change under way is the one asked for.
        if (isChangingStage) return;
        isFirstStage = false;
        ReportStageClear(playingStage);

        int index = playingStage - 1;
        if (index >= 0 && index < stages_normal.Length) stages_normal[index].ResetStageTipPool();
        if (index >= 0 && index < stages_hard.Length) stages_hard[index].ResetStageTipPool();

        // A boss beaten just before the run ended still counts as cleared, but the ending stands.
        if (isRunOver) return;

        bool goOn;
        if (gameMode == GameMode.Endless)
        {
            // The loop turns to the hard set after the first pass and never ends as won.
            if (playingStage == LoopLastStage)
            {
                playingStage = 0;
                difficulty = Difficulty.Hard;
                goOn = true;
            }
            else
            {
                goOn = playingStage != SecretStage;
            }
        }
        else
        {
            goOn = playingStage < LoopLastStage || (playingStage == LoopLastStage && player.stock >= SecretStageStock);
        }

        if (goOn)
        {
            StartCoroutine(audioManager.StopBGM(NextStageMusicFade));
            StartCoroutine(StartStage(playingStage + 1));
            stageCounter++;
        }
        else
        {
            StartCoroutine(audioManager.StopBGM(RunEndFade));
            StartCoroutine(uiManager.FadeIn(RunEndFade));
            saveDataManager.GetData().victoryTimes++;
            Invoke(nameof(LoadTitle), LoadTitleDelay);
            stageCounter++;
            isRunOver = true;
        }
    }

    /// <summary>Every clear counts, in every mode, also when the achievement was earned before.</summary>
    private void ReportStageClear(int stage)
    {
        Achievements achievements = saveDataManager.GetData().achievements;
        string? id = null;
        switch (stage)
        {
            case 1: achievements.stageClear_1 = true; id = LeaderBoardManager.AndroidIDs.stage1ClearID; break;
            case 2: achievements.stageClear_2 = true; id = LeaderBoardManager.AndroidIDs.stage2ClearID; break;
            case 3: achievements.stageClear_3 = true; id = LeaderBoardManager.AndroidIDs.stage3ClearID; break;
            case 4: achievements.stageClear_4 = true; id = LeaderBoardManager.AndroidIDs.stage4ClearID; break;
            case 5: achievements.stageClear_5 = true; id = LeaderBoardManager.AndroidIDs.stage5ClearID; break;
            case 6: achievements.defeatSecretBoss = true; id = LeaderBoardManager.AndroidIDs.secretBossID; break;
        }
        if (id is not null) leaderBoardManager.ReportProgress(id, 100f);
    }

    public void AddScore(int value, bool applyMultiplier)
    {
        // The multiplier counts in tenths: 1.35 pays as 1.3.
        float factor = applyMultiplier ? MathF.Floor(ScoreMultiplier * 10f) / 10f : 1f;
        float points = factor * value;
        Score += (long)MathF.Round(points, MidpointRounding.AwayFromZero);
    }

    /// <summary>Only play can be paused: a stage title, the continue offer and the run's end go on as they are.</summary>
    public void Pause()
    {
        if (state != State.Playing) return;
        pausedByFocusLoss = false;
        audioManager.PauseBGM();
        state = State.Pausing;
        Time.timeScale = 0f;
    }

    /// <summary>Back to play from the pause; in any other state nothing happens.</summary>
    public void Resume()
    {
        if (state != State.Pausing) return;
        BackToPlay();
    }

    private void BackToPlay()
    {
        pausedByFocusLoss = false;
        audioManager.audioSource_BGM.UnPause();
        state = State.Playing;
        Time.timeScale = 1f;
        player.SendMessage(Messages.OnGameResumed);
    }

    /// <summary>
    /// The window losing its focus pauses a run being played; getting it back resumes only a pause the focus
    /// loss made, so a run the player paused stays paused.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (state != State.Playing) return;
            Pause();
            pausedByFocusLoss = true;
        }
        else if (pausedByFocusLoss)
        {
            Resume();
        }
    }

    /// <summary>
    /// The last life is lost: the continue is offered only while a rewarded ad is ready, and only while the run
    /// has not already ended (it may have been given up from the pause menu, or won, while this call was due).
    /// </summary>
    public void AskContinue()
    {
        if (isRunOver) return;
        if (!adsManager.IsReadyAds())
        {
            GameOver();
            return;
        }
        audioManager.PauseBGM();
        state = State.AskContinue;
        Time.timeScale = 0f;
    }

    public void WatchAdAndContinue() => adsManager.WatchAdAndContinue();

    public void WaitContinue() => state = State.TapToContinue;

    /// <summary>The continue gives one more life: the stock kept from the last death is not lowered.</summary>
    public void ContinueGame()
    {
        continued = true;
        player.Invoke(nameof(PlayerController.Revive), ContinueReviveDelay);
        BackToPlay();
    }

    /// <summary>Ends the run as lost; a second call, or one after the run was won, changes nothing.</summary>
    public void GameOver()
    {
        if (state == State.GameOver || isRunOver) return;
        isRunOver = true;
        continued = true;
        if (player.entity.activeInHierarchy)
        {
            player.stock = 0;
            player.GetComponent<Aircraft>()?.Die();
        }
        else player.CancelInvoke(nameof(PlayerController.Revive));
        // A stage change, fades and music fades still running would fight the run's end.
        StopAllCoroutines();
        isChangingStage = false;
        state = State.GameOver;
        Time.timeScale = 1f;
        StartCoroutine(audioManager.StopBGM(RunEndFade));
        StartCoroutine(uiManager.FadeIn(RunEndFade));
        saveDataManager.GetData().defeatTimes++;
        Invoke(nameof(LoadTitle), LoadTitleDelay);
    }

    /// <summary>
    /// The run's bookkeeping once it is over: the result for the title screen, the board, the high score,
    /// the play time and the list of best runs; then the save and the title scene.
    /// </summary>
    public void LoadTitle()
    {
        lastScore = Score;
        SaveData data = saveDataManager.GetData();

        // An Endless run stays Endless here even after its difficulty turned to Hard.
        switch (gameMode)
        {
            case GameMode.Hard:
                leaderBoardManager.SendScore(Score, LeaderBoardManager.LeaderBoardType.Hard);
                if (data.highScore_hard < Score) data.highScore_hard = Score;
                break;
            case GameMode.Endless:
                leaderBoardManager.SendScore(Score, LeaderBoardManager.LeaderBoardType.Endless);
                if (data.highScore_endless < Score) data.highScore_endless = Score;
                break;
            default:
                leaderBoardManager.SendScore(Score, LeaderBoardManager.LeaderBoardType.Normal);
                if (data.highScore < Score) data.highScore = Score;
                break;
        }

        data.playTime.AddSeconds((int)timer);

        var run = new RunData { wasPlayed = true, score = Score, playerType = (int)aircraftType, itemIDs = lastItemIDs.ToArray() };
        switch (gameMode)
        {
            case GameMode.Hard: data.runDatas_hard = RunList.File(data.runDatas_hard, run); break;
            case GameMode.Endless: data.runDatas_endless = RunList.File(data.runDatas_endless, run); break;
            default: data.runDatas = RunList.File(data.runDatas, run); break;
        }

        saveDataManager.Save();
        SceneManager.LoadScene("Title");
    }

    /// <summary>The enemy bodies inside the main camera's view, each once, in the order found.</summary>
    public static Aircraft[] GetAllEnemiesOnScreen()
    {
        var found = new List<Aircraft>();
        GetAllEnemiesOnScreen(found);
        return found.ToArray();
    }

    /// <summary>
    /// Like <see cref="GetAllEnemiesOnScreen()"/>, into <paramref name="results"/> (cleared first); returns the count.
    /// Gun mounts ask at every homing volley, so this one makes nothing.
    /// </summary>
    public static int GetAllEnemiesOnScreen(List<Aircraft> results)
    {
        results.Clear();
        List<Collider2D> inView = CollidersInView(Layers.EnemyMask);
        for (int i = 0; i < inView.Count; i++)
        {
            if (!inView[i].CompareTag(TagNames.Enemy) || inView[i].GetComponent<Aircraft>() is not { } body) continue;
            // A body with several colliders in view is listed once.
            if (!results.Contains(body)) results.Add(body);
        }
        inView.Clear();
        return results.Count;
    }

    /// <summary>
    /// Removes the bullets inside the main camera's view that are aimed at <paramref name="targetTag"/> (all of them
    /// for ""): with <paramref name="showEffect"/> each shows its spark and leaves its trail to fade, without it each
    /// simply goes.
    /// </summary>
    public static void DestroyAllBulletsOnScreen(string targetTag, bool showEffect)
    {
        List<Collider2D> inView = CollidersInView(Layers.BulletMask);
        for (int i = 0; i < inView.Count; i++)
        {
            Collider2D c = inView[i];
            if (!c.CompareTag(TagNames.Bullet)) continue;
            Bullet? bullet = c.GetComponent<Bullet>();
            if (targetTag.Length > 0 && (bullet is null || bullet.TargetTag != targetTag)) continue;
            if (showEffect && bullet is not null)
            {
                // A bullet with two colliders in view ends once.
                if (bullet.Ended) continue;
                bullet.InstantiateEffect();
                bullet.DestroyBullet();
            }
            else c.entity.Scene?.Destroy(c.entity);
        }
        inView.Clear();
    }

    /// <summary>The colliders on <paramref name="layerMask"/> between the view's corners, in a list of the running game's own.</summary>
    private static List<Collider2D> CollidersInView(int layerMask)
    {
        List<Collider2D> found = GameRuntime.Current.Slot<ViewQuery>().colliders;
        found.Clear();
        if (Camera.main is not { } camera) return found;
        Vector2 lowerLeft = camera.ViewportToWorldPoint(new Vector2(0f, 0f));
        Vector2 upperRight = camera.ViewportToWorldPoint(new Vector2(1f, 1f));
        Physics2D.OverlapAreaAll(lowerLeft, upperRight, found, layerMask);
        return found;
    }

    /// <summary>The buffer of the view queries, one per running game.</summary>
    private sealed class ViewQuery
    {
        public readonly List<Collider2D> colliders = new();
    }

    /// <summary>The middle one of the current stage's live tips, which dropped items ride on.</summary>
    public Entity? GetMiddleStageTip() => beforeStage?.GetMiddleOfStageTip();

    public StageGenerator[] GetStageGenerators(Difficulty dif) => dif == Difficulty.Hard ? stages_hard : stages_normal;

    /// <summary>
    /// The stage on screen: the one set up last, which stays until the next one is set up. Guns that leave their
    /// bullets in the stage look it up here, since between the Endless loop's last stage and its first
    /// <see cref="playingStage"/> is 0 and the difficulty has already turned.
    /// </summary>
    public StageGenerator? CurrentStageGenerator => beforeStage;

    /// <summary>Records a picked-up item for the run's result and the collection of found items.</summary>
    public void AddItemList(int id, Sprite itemSprite)
    {
        lastItemIDs.Add(id);
        lastItemSprites.Add(itemSprite);
        uiManager.AddItemList(itemSprite);
        SaveData data = saveDataManager.GetData();
        // A save file may hold a shorter list of flags than the game has items.
        if (id >= data.foundItems.Length) Array.Resize(ref data.foundItems, Math.Max(id + 1, SaveData.FoundItemSlots));
        if (id >= 0) data.foundItems[id] = true;
    }

    public void ChangeBGMVolume(float value) => saveDataManager.GetData().gameOption.bgmVolume = value;

    public void ChangeSEVolume(float value) => saveDataManager.GetData().gameOption.seVolume = value;

    public void ChangeTouchSensitivity(float value) => saveDataManager.GetData().gameOption.touchSensitivity = value;

    public void ChangeGraphicQuality() => saveDataManager.GetData().gameOption.NextGraphicQuality();

    /// <summary>Volumes and quality back to their fresh values; the menu's sliders move there too, and the touch sensitivity's slider, through its binding, sets it.</summary>
    public void SetDefaultOptions()
    {
        saveDataManager.GetData().gameOption.SetDefaultSettings();
        uiManager.optionUI.SetSliders(GameOption.DefaultVolume, GameOption.DefaultVolume, GameOption.DefaultTouchSensitivity);
    }
}
