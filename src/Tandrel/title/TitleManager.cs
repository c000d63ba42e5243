using System.Collections;
using System.Globalization;
using Tandrel.Flow;
using Tandrel.Hud;
using Tandrel.Persistence;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Services;

namespace Tandrel.Title;

/// <summary>
/// The title scene's menus, one panel per state: the tap to start, the main menu, how to play, the choice of mode,
/// aircraft and seed, the statistics, the lists of best runs, the found items, the options, the result of the run
/// just ended, the credits, the recorded runs to watch again, and the game services' leaderboards and achievements. It hands the choices to the run through the game manager's carried values and opens
/// the main scene behind a fade to black.
/// </summary>
[RunOrder(SetUpOrder)]
public sealed partial class TitleManager : Behaviour
{
    /// <summary>After the save record's load, before the components that read the title menu.</summary>
    public const int SetUpOrder = -900;
    public const float ResultFadeTime = 1.5f;
    public const float StartFadeTime = 1f;
    public const string MainSceneName = "Main";
    public const string StartText = "Start";
    public const string LockedText = "Locked";
    public const string UnknownName = "???";
    public const string UnknownInfo = "?????????????";
    public const string SeedProblemText = "The seed must be a whole number\nfrom -2147483648 to 2147483647";
    public const string LockedProblemText = "That aircraft is still locked";

    public enum State
    {
        TapToStart = 0,
        MainMenu = 1,
        HowToPlay = 2,
        SelectGameMode = 3,
        SelectAircraft = 4,
        EndlessMode = 5,
        Statistics = 6,
        Ranking = 7,
        FoundItems = 8,
        Option = 9,
        Result = 10,
        Credits = 11,
        Replays = 12,
        /// <summary>The game services' screens, opened by the services themselves (<see cref="ShowServicesScreen"/>).</summary>
        Leaderboards = 13,
        Achievements = 14,
    }

    public const int StateCount = 15;
    /// <summary>Rows of the replays list in view at once; more scroll.</summary>
    public const int ReplayRowsShown = 8;
    /// <summary>Canvas units above the first row and below the last.</summary>
    public const float ReplayListMargin = 8f;

    public AllSprites allSprites = new();
    /// <summary>One panel per state, indexed by <see cref="State"/>.</summary>
    public Entity?[] panels = new Entity?[StateCount];
    public Text? versionText;
    public Entity[] howToPlayPanels = [];
    public Button nextButton = null!, previousButton = null!;
    /// <summary>One button per aircraft offered, indexed by aircraft type; each carries a <see cref="ButtonText"/> whose first image shows the ship.</summary>
    public Button[] aircraftButtons = [];
    public Entity[] aircraftPanels = [];
    public Entity aircraftLockedPanel = null!;
    public InputField seedInputField = null!;
    public Button startButton = null!;
    public Text unlockConditionText = null!;
    /// <summary>Says why the run did not start (a seed that is not a number); empty otherwise.</summary>
    public Text? startProblemText;
    public Text highScoreText_normal = null!, highScoreText_endless = null!, playTimeText = null!, victoryText = null!, defeatText = null!,
        enemyKillsText = null!, bossKillsText = null!;
    public Image itemIcon = null!;
    public Text itemNameText = null!, itemInfoText = null!;
    public ScrollRect rankingList_normal = null!, rankingList_hard = null!, rankingList_endless = null!;
    public Button rankingSelectButton_normal = null!, rankingSelectButton_hard = null!, rankingSelectButton_endless = null!;
    public UIManager.OptionUI optionUI = new();
    public Entity itemListContents = null!;
    public Template itemIconPrefab = null!;
    public Text lastScoreText = null!, lastSeedText = null!, lastPlayerTypeText = null!, lastGameModeText = null!;
    /// <summary>Says so on the result when the run picked up nothing, where the item icons would stand.</summary>
    public Text? noItemsText;
    public Sprite? lockedIcon;
    public Image fadeEffectPanel = null!;
    public ScrollRect replayList = null!;
    /// <summary>The list's content, the rows' parent, sized to hold them.</summary>
    public RectTransform replayRows = null!;
    public Text replaysEmptyText = null!;
    /// <summary>Builds one row of the replays list under its parent: the button that watches it, or null for a file that cannot be watched.</summary>
    public Func<Entity, int, ReplayHeading, Button?> makeReplayRow = (_, _, _) => null;
    public float replayRowStep = 1f;
    public Button replaysBackButton = null!;
    /// <summary>The list as last read, newest first, and the row buttons of the watchable ones (null for the others).</summary>
    public readonly List<ReplayHeading> replays = new();
    public readonly List<Button?> replayButtons = new();
    private int replayTop;
    private Selectable? replayFocusSeen;
    public SaveDataManager saveDataManager = null!;
    public LeaderBoardManager? leaderBoardManager;
    public AudioManager? audioManager;
    public AudioClip? buttonSound;

    private Text? startButtonText;
    private SaveData saveData = null!;
    public GameManager.GameMode rankingMode = GameManager.GameMode.Normal;
    public State state = State.TapToStart;
    public bool isLoadingMainScene { get; private set; }
    public int howToPlayIndex;
    /// <summary>The scene change under way once the screen is black; null before.</summary>
    public SceneLoadOperation? mainSceneLoad { get; private set; }
    /// <summary>The widget given the focus when each state's panel opens, so keys and pad work at once.</summary>
    public Selectable?[] firstSelected = new Selectable?[StateCount];
    private State focusedFor = (State)(-1);

    /// <summary>The title menu of the scene; null in the main scene.</summary>
    public static TitleManager? FindTitleManagerInWorld() =>
        SceneManager.GetActiveScene()?.FindWithTag(TagNames.GameController)?.GetComponent<TitleManager>();

    protected override void Start()
    {
        startButtonText = startButton.GetComponentInChildren<Text>(includeInactive: true);
        optionUI.InitializeUI(saveDataManager.GetData());
        ReplayRequest request = GameRuntime.Current.Slot<ReplayRequest>();
        if (request.backFromWatching)
        {
            // The watched run's end is not the player's result: back to the list it was chosen from.
            request.backFromWatching = false;
            GameManager.lastScore = -1;
            OpenReplays();
        }
        else if (GameManager.lastScore < 0) state = State.TapToStart;
        else
        {
            for (int i = itemListContents.childCount - 1; i >= 0; i--) Destroy(itemListContents.GetChild(i));
            foreach (Sprite sprite in GameManager.lastItemSprites) AddItemList(sprite);
            StartCoroutine(FadeOut(ResultFadeTime));
            state = State.Result;
        }
        saveData = saveDataManager.GetData();
        saveData.achievements.completeCollection = AllFound(saveData.foundItems, allSprites.allItemSprites.Length);
        for (int i = 0; i < aircraftButtons.Length; i++)
        {
            if (aircraftButtons[i].GetComponent<ButtonText>() is { images.Length: > 0 } bt)
                bt.images[0].sprite = CanUseAircraft((PlayerController.AircraftType)i) ? allSprites.ShipOrUnknown(i) : lockedIcon;
        }
    }

    private static bool AllFound(bool[]? found, int count)
    {
        for (int i = 0; i < count; i++)
            if (found is null || i >= found.Length || !found[i]) return false;
        return true;
    }

    protected override void Update()
    {
        SetPanelsActive(state);
        FocusFirstOf(state);
        switch (state)
        {
            case State.TapToStart:
                if (versionText is not null) versionText.text = "Ver " + Application.version;
                if (PrimaryPressed())
                {
                    PlayButtonSound();
                    state = State.MainMenu;
                }
                break;
            case State.HowToPlay: ShowPage(); break;
            case State.SelectAircraft: ShowAircraft(); break;
            case State.Statistics: ShowStatistics(); break;
            case State.Ranking: ShowRanking(); break;
            case State.Option: optionUI.UpdateUI(saveDataManager.GetData()); break;
            case State.Result: ShowResult(); break;
            case State.Replays: FollowReplayFocus(); break;
        }
    }

    protected override void OnApplicationQuit() => saveDataManager.Save();

    private static bool PrimaryPressed()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    private void FocusFirstOf(State s)
    {
        if (focusedFor == s) return;
        focusedFor = s;
        int i = (int)s;
        if (i < firstSelected.Length && firstSelected[i] is { } first && entity.Scene is { } scene)
        {
            // The panel was only just switched on: lay it out so the first control counts as shown.
            scene.ui.UpdateLayout();
            scene.ui.Focus(first);
        }
    }

    public void SetPanelsActive(State s)
    {
        for (int i = 0; i < panels.Length; i++) panels[i]?.SetActive(i == (int)s);
    }

    public void OpenMainMenu()
    {
        if (isLoadingMainScene) return;
        state = State.MainMenu;
    }

    public void OpenHowToPlay()
    {
        howToPlayIndex = 0;
        state = State.HowToPlay;
    }

    /// <summary>Turns the how-to-play page; past either end it comes round to the other.</summary>
    public void NextTips(bool previous)
    {
        int last = howToPlayPanels.Length - 1;
        if (last < 0) return;
        if (previous) howToPlayIndex = howToPlayIndex <= 0 ? last : howToPlayIndex - 1;
        else howToPlayIndex = howToPlayIndex >= last ? 0 : howToPlayIndex + 1;
    }

    public void SelectGameMode() => state = State.SelectGameMode;

    public void ChangeGameMode(int modeID)
    {
        if (!Enum.IsDefined((GameManager.GameMode)modeID)) return;
        GameManager.gameMode = (GameManager.GameMode)modeID;
    }

    public void SelectAircraft() => state = State.SelectAircraft;

    public void ChangeAircraft(int type)
    {
        if (isLoadingMainScene || !Enum.IsDefined((PlayerController.AircraftType)type)) return;
        GameManager.aircraftType = (PlayerController.AircraftType)type;
    }

    public bool CanUseAircraft(PlayerController.AircraftType type)
    {
        Achievements a = saveDataManager.GetData().achievements;
        return type switch
        {
            PlayerController.AircraftType.Type_A => true,
            PlayerController.AircraftType.Type_B => a.stageClear_2,
            PlayerController.AircraftType.Type_C => a.stageClear_4,
            PlayerController.AircraftType.Type_D => a.stageClear_5,
            PlayerController.AircraftType.Unknown => a.defeatSecretBoss,
            _ => false,
        };
    }

    /// <summary>How to unlock an aircraft; null for one that is never locked or never unlocked.</summary>
    public static string? UnlockCondition(PlayerController.AircraftType type) => type switch
    {
        PlayerController.AircraftType.Type_B => "Unlock by\nReaching stage 3",
        PlayerController.AircraftType.Type_C => "Unlock by\nReaching stage 5",
        PlayerController.AircraftType.Type_D => "Unlock by\nBeating the game",
        PlayerController.AircraftType.Unknown => "Unlock by\n" + new string('?', 17),
        _ => null,
    };

    public void EndlessMode() => state = State.EndlessMode;

    public void OpenStatistics() => state = State.Statistics;

    public void OpenRanking()
    {
        rankingList_normal.verticalNormalizedPosition = 1f;
        rankingList_hard.verticalNormalizedPosition = 1f;
        rankingList_endless.verticalNormalizedPosition = 1f;
        state = State.Ranking;
    }

    public void ChangeRanking(int modeID) => rankingMode = (GameManager.GameMode)modeID;

    public void OpenFoundItemsMenu()
    {
        itemNameText.text = "";
        itemInfoText.text = "";
        itemIcon.enabled = false;
        state = State.FoundItems;
    }

    public void SetItemInfo(ItemCollectionButton itemBtn)
    {
        itemIcon.enabled = true;
        if (itemBtn.isUnknown)
        {
            itemIcon.sprite = itemBtn.unknownIcon;
            itemNameText.text = UnknownName;
            itemInfoText.text = UnknownInfo;
        }
        else
        {
            itemIcon.sprite = itemBtn.itemIcon;
            itemNameText.text = itemBtn.itemName;
            itemInfoText.text = itemBtn.itemInfo;
        }
    }

    public void AddItemList(Sprite itemSprite)
    {
        Entity icon = Instantiate(itemIconPrefab, itemListContents.position, 0f, itemListContents);
        if (icon.GetComponent<Image>() is { } image) image.sprite = itemSprite;
    }

    public void OpenOption() => state = State.Option;

    public void ChangeBGMVolume(float value) => saveDataManager.GetData().gameOption.bgmVolume = value;

    public void ChangeSEVolume(float value) => saveDataManager.GetData().gameOption.seVolume = value;

    public void ChangeTouchSensitivity(float value) => saveDataManager.GetData().gameOption.touchSensitivity = value;

    public void ChangeGraphicQuality() => saveDataManager.GetData().gameOption.NextGraphicQuality();

    /// <summary>Music and effects back to the middle and the quality to medium; the sliders move there and write the values back, the touch sensitivity to 1.</summary>
    public void SetDefaultOptions()
    {
        saveDataManager.GetData().gameOption.SetDefaultSettings();
        optionUI.SetSliders(DefaultVolume, DefaultVolume, DefaultTouchSensitivity);
    }

    public const float DefaultVolume = 0.5f;
    public const float DefaultTouchSensitivity = 1f;

    public void OpenCredits() => state = State.Credits;

    /// <summary>Reads the data folder's replays afresh and lists them, newest first; the first that can be watched takes the focus.</summary>
    public void OpenReplays()
    {
        for (int i = replayRows.entity.childCount - 1; i >= 0; i--) Destroy(replayRows.entity.GetChild(i));
        replays.Clear();
        replayButtons.Clear();
        replays.AddRange(ReplayStore.List(Application.persistentDataPath, Application.version));
        Selectable? first = null;
        for (int i = 0; i < replays.Count; i++)
        {
            Button? row = makeReplayRow(replayRows.entity, i, replays[i]);
            replayButtons.Add(row);
            first ??= row;
        }
        replayRows.PlaceFromTopLeft(0f, 0f, replayRows.sizeDelta.x, replays.Count * replayRowStep + ReplayListMargin);
        replaysEmptyText.entity.SetActive(replays.Count == 0);
        firstSelected[(int)State.Replays] = first ?? replaysBackButton;
        replayList.verticalNormalizedPosition = 1f;
        replayTop = 0;
        replayFocusSeen = null;
        focusedFor = (State)(-1);
        state = State.Replays;
    }

    /// <summary>Asks the host to play the replay in the window; the game comes back to this list when it ends.</summary>
    public void WatchReplay(string path)
    {
        if (isLoadingMainScene) return;
        saveDataManager.Save();
        GameRuntime.Current.Slot<ReplayRequest>().Ask(path);
    }

    /// <summary>A row given the focus by keys or pad is scrolled into view; the wheel and drags scroll freely otherwise.</summary>
    private void FollowReplayFocus()
    {
        if (entity.Scene?.ui.focused is not { } focused || ReferenceEquals(focused, replayFocusSeen)) return;
        replayFocusSeen = focused;
        int index = replayButtons.IndexOf(focused as Button);
        int hidden = replays.Count - ReplayRowsShown;
        if (index < 0 || hidden <= 0) return;
        if (index < replayTop) replayTop = index;
        else if (index >= replayTop + ReplayRowsShown) replayTop = index - ReplayRowsShown + 1;
        replayList.verticalNormalizedPosition = 1f - (float)replayTop / hidden;
    }

    /// <summary>Shows one of the game services' screens, its first control focused; the services fill it first.</summary>
    public void ShowServicesScreen(State screen)
    {
        if (screen is not (State.Leaderboards or State.Achievements)) return;
        focusedFor = (State)(-1);
        state = screen;
    }

    public void ReplayGame() => state = GameManager.gameMode == GameManager.GameMode.Endless ? State.EndlessMode : State.SelectAircraft;

    /// <summary>
    /// Starts the run: saves, takes the seed from its field (empty: the run draws one) and fades to black before the
    /// main scene loads. A seed that is not a 32-bit whole number keeps the player here with the field to correct.
    /// </summary>
    public void LoadMain()
    {
        if (isLoadingMainScene) return;
        saveDataManager.Save();
        if (!TryReadSeed(seedInputField.text, out int seed))
        {
            SayWhyNot(SeedProblemText);
            return;
        }
        // The start button of a locked aircraft cannot be pressed; nothing else may start it either.
        if (GameManager.gameMode != GameManager.GameMode.Endless && !CanUseAircraft(GameManager.aircraftType))
        {
            SayWhyNot(LockedProblemText);
            return;
        }
        SayWhyNot("");
        GameManager.seed = seed;
        StartCoroutine(LoadMainScene());
    }

    private void SayWhyNot(string text)
    {
        if (startProblemText is not null) startProblemText.text = text;
    }

    /// <summary>Empty is 0; otherwise an optional minus and digits only, within the 32-bit range.</summary>
    public static bool TryReadSeed(string? text, out int seed)
    {
        seed = 0;
        if (string.IsNullOrEmpty(text)) return true;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed);
    }

    private IEnumerator LoadMainScene()
    {
        isLoadingMainScene = true;
        yield return StartCoroutine(FadeIn(StartFadeTime));
        mainSceneLoad = SceneManager.LoadSceneAsync(MainSceneName);
    }

    public bool OpenURL(string url) => Application.OpenURL(url);

    public void RequestReview() { }

    public void PlayButtonSound() => audioManager?.PlaySE(buttonSound);

    /// <summary>The screen goes to black over <paramref name="time"/> seconds of scaled time, always from clear.</summary>
    public IEnumerator FadeIn(float time)
    {
        SetFadeAlpha(0f);
        float counter = 0f;
        while (true)
        {
            yield return null;
            counter += Time.deltaTime;
            if (counter >= time) break;
            SetFadeAlpha(counter / time);
        }
        SetFadeAlpha(1f);
    }

    /// <summary>The screen comes back from black over <paramref name="time"/> seconds of scaled time, always from black.</summary>
    public IEnumerator FadeOut(float time)
    {
        SetFadeAlpha(1f);
        float counter = time;
        while (true)
        {
            yield return null;
            counter -= Time.deltaTime;
            if (counter <= 0f) break;
            SetFadeAlpha(counter / time);
        }
        SetFadeAlpha(0f);
    }

    private void SetFadeAlpha(float alpha)
    {
        Color c = fadeEffectPanel.color;
        fadeEffectPanel.color = new Color(c.r, c.g, c.b, alpha);
    }

    private void ShowPage()
    {
        for (int i = 0; i < howToPlayPanels.Length; i++) howToPlayPanels[i].SetActive(i == howToPlayIndex);
        bool next = howToPlayIndex < howToPlayPanels.Length - 1, previous = howToPlayIndex > 0;
        // A page button that goes at the end of the pages hands the focus to the other, so keys can turn back.
        if (entity.Scene?.ui is { } ui)
        {
            if (!next && ui.focused == nextButton && previous) ui.Focus(previousButton);
            else if (!previous && ui.focused == previousButton && next) ui.Focus(nextButton);
        }
        nextButton.entity.SetActive(next);
        previousButton.entity.SetActive(previous);
    }

    private void ShowAircraft()
    {
        PlayerController.AircraftType chosen = GameManager.aircraftType;
        bool usable = CanUseAircraft(chosen);
        for (int i = 0; i < aircraftButtons.Length; i++)
        {
            bool isChosen = i == (int)chosen;
            aircraftButtons[i].interactable = !isChosen;
            if (i < aircraftPanels.Length) aircraftPanels[i].SetActive(isChosen && usable);
        }
        aircraftLockedPanel.SetActive(!usable);
        startButton.interactable = usable;
        if (startButtonText is not null) startButtonText.text = usable ? StartText : LockedText;
        if (!usable && UnlockCondition(chosen) is { } condition) unlockConditionText.text = condition;
    }

    private void ShowStatistics()
    {
        SaveData d = saveDataManager.GetData();
        highScoreText_normal.text = "High Score " + Digits(d.highScore);
        highScoreText_endless.text = "High Score Endless " + Digits(d.highScore_endless);
        playTimeText.text = "Total Playtime " + d.playTime;
        victoryText.text = "Total Victories " + Digits(d.victoryTimes);
        defeatText.text = "Total Deaths " + Digits(d.defeatTimes);
        enemyKillsText.text = "Total Enemies Defeated " + Digits(d.enemyKillTimes);
        bossKillsText.text = "Total Bosses Defeated " + Digits(d.bossKillTimes);
    }

    private static string Digits(long n) => n.ToString(CultureInfo.InvariantCulture);

    private void ShowRanking()
    {
        (ScrollRect list, Button select)[] lists = [(rankingList_normal, rankingSelectButton_normal), (rankingList_hard, rankingSelectButton_hard),
            (rankingList_endless, rankingSelectButton_endless)];
        int shown = (int)rankingMode;
        if (shown < 0 || shown >= lists.Length) return;
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i].list.entity.SetActive(i == shown);
            lists[i].select.interactable = i != shown;
        }
    }

    private void ShowResult()
    {
        SaveData d = saveDataManager.GetData();
        long high = GameManager.gameMode switch
        {
            GameManager.GameMode.Hard => d.highScore_hard,
            GameManager.GameMode.Endless => d.highScore_endless,
            _ => d.highScore,
        };
        lastScoreText.text = "Score " + Digits(GameManager.lastScore) + (GameManager.lastScore == high ? " new!" : "");
        lastPlayerTypeText.text = GameManager.aircraftType.ToString();
        lastSeedText.text = GameManager.gameMode == GameManager.GameMode.Endless ? "" : "Seed " + GameManager.seed.ToString(CultureInfo.InvariantCulture);
        lastGameModeText.text = GameManager.gameMode.ToString();
        noItemsText?.entity.SetActive(GameManager.lastItemSprites.Count == 0);
    }
}
