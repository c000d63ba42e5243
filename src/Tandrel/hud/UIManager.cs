using System.Collections;
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Player;

namespace Tandrel.Hud;

/// <summary>
/// The main scene's interface. Every frame it rewrites the heads-up display from the run (score, multiplier, lives,
/// the special weapon's gauge, the hit points of the enemy hurt last, the seed) and shows exactly the panels of the
/// run's state and, while paused, of its own pause sub-menu. It owns the full-screen fade between stages and at the
/// end of a run, the row of icons of the items picked up, a warning flash and the option controls.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    /// <summary>Which page of the pause menu is shown.</summary>
    public enum State
    {
        Paused = 0,
        Option = 1,
        ReturnToMenu = 2,
    }

    public const float WarningFadeTime = 0.35f;
    public const int WarningFlashes = 2;
    /// <summary>The gauge's fill while it charges; a full stock draws it opaque.</summary>
    public const float ChargingFillAlpha = 0.4f;

    public Entity playingUIPanel = null!;
    public Entity pausingUIPanel = null!;
    public Entity gameoverUIPanel = null!;
    public Entity optionUIPanel = null!;
    /// <summary>Asks before the run is given up for the title.</summary>
    public Entity confirmationUIPanel = null!;
    /// <summary>One title panel per stage: index = stage number − 1.</summary>
    public Entity[] stageTitlePanels = [];
    public Entity askContinuePanel = null!;
    public Entity waitContinuePanel = null!;
    public Text scoreText = null!;
    public Text multiplierText = null!;
    public Text stockText = null!;
    public Text warningText = null!;
    public Text spText = null!;
    public Slider spBar = null!;
    public Slider hpBar = null!;
    /// <summary>The container that lays out the item icons.</summary>
    public Entity itemListContents = null!;
    /// <summary>One item icon, an image.</summary>
    public Template itemIconPrefab = null!;
    public OptionUI optionUI = new();
    public Text seedText = null!;
    /// <summary>The run's score on the game-over panel; none in a scene that shows it elsewhere.</summary>
    public Text? gameoverScoreText;
    public Image fadeEffectPanel = null!;
    public AudioClip? buttonSound;

    private Image? spBarFill;
    /// <summary>Null in a scene without a run (a test's bare fade): then only the fades and the item row work.</summary>
    private GameManager gameManager = null!;
    private PlayerController player = null!;
    /// <summary>The pause menu's page; kept when the run resumes, so the next pause opens where the last one was left.</summary>
    [RuntimeState] public State state = State.Paused;

    // The labels are written again only when what they show changes, into their texts' own characters: a score
    // changing at every hit makes no garbage.
    private long shownScore = long.MinValue;
    private float shownMultiplier = float.NaN;
    private int shownStock = int.MinValue;
    private PlayerController.SpecialWeaponType shownWeapon = (PlayerController.SpecialWeaponType)(-1);
    private int shownSP = int.MinValue, shownSPStock = int.MinValue;
    private int shownSeed = int.MinValue;
    private bool shownSeedHidden;
    /// <summary>The panel the keys were last pointed at, so the focus moves only when another panel comes up.</summary>
    private Entity? focusedPanel;

    protected override void Start()
    {
        if (itemListContents.Exists())
        {
            // The row starts empty whatever the scene was made with.
            for (int i = itemListContents.childCount - 1; i >= 0; i--) Destroy(itemListContents.GetChild(i));
        }
        if (GameManager.FindGameManagerInWorld() is not { } found) return;
        gameManager = found;
        player = gameManager.player;
        spBarFill = spBar.fillRect?.GetComponent<Image>();
        optionUI.InitializeUI(gameManager.saveDataManager.GetData());
    }

    protected override void Update()
    {
        if (gameManager is null) return;
        RewriteLabels();
        SetGauge();
        SetEnemyBar();
        optionUI.UpdateUI(gameManager.saveDataManager.GetData());
        SetUIPanels();
        PointKeysAtShownPanel();
    }

    private void RewriteLabels()
    {
        if (gameManager.Score != shownScore)
        {
            shownScore = gameManager.Score;
            WriteScoreLabel(scoreText, shownScore);
            if (gameoverScoreText is not null) WriteScoreLabel(gameoverScoreText, shownScore);
        }
        if (!gameManager.ScoreMultiplier.Equals(shownMultiplier))
        {
            shownMultiplier = gameManager.ScoreMultiplier;
            WriteMultiplierLabel(multiplierText, shownMultiplier);
        }
        if (player.stock != shownStock)
        {
            shownStock = player.stock;
            WriteStockLabel(stockText, shownStock);
        }
        if (player.specialWeapon != shownWeapon || player.SP != shownSP || player.spStock != shownSPStock)
        {
            shownWeapon = player.specialWeapon;
            shownSP = player.SP;
            shownSPStock = player.spStock;
            WriteSpecialWeaponLabel(spText, shownWeapon, shownSP, shownSPStock);
        }
        bool seedHidden = GameManager.gameMode == GameManager.GameMode.Endless;
        if (GameManager.seed != shownSeed || seedHidden != shownSeedHidden)
        {
            shownSeed = GameManager.seed;
            shownSeedHidden = seedHidden;
            WriteSeedLabel(seedText, shownSeed, GameManager.gameMode);
        }
    }

    /// <summary>A full stock shows the bar full and opaque; a charging one its gauge, faint.</summary>
    private void SetGauge()
    {
        spBar.maxValue = player.spGaugeValue;
        bool full = player.SP == player.spStock;
        spBar.value = full ? player.spGaugeValue : player.SPGauge;
        if (spBarFill is not null) spBarFill.color = new Color(1f, 1f, 1f, full ? 1f : ChargingFillAlpha);
    }

    private void SetEnemyBar()
    {
        if (gameManager.lastTarget.TryGet(out Aircraft? target))
        {
            hpBar.maxValue = target.maxHP;
            hpBar.value = target.HP;
        }
        else hpBar.value = 0f;
    }

    public static void WriteScoreLabel(Text label, long score) => label.Clear().Append("Score ").Append(score);

    /// <summary>One decimal, rounded: 1.35 shows x1.4 although a kill pays it as 1.3.</summary>
    public static void WriteMultiplierLabel(Text label, float multiplier) => label.Clear().Append('x').Append(multiplier, "F1");

    /// <summary>The lives left besides the one in play.</summary>
    public static void WriteStockLabel(Text label, int stock) => label.Clear().Append("Stock ").Append(stock - 1);

    /// <summary>"None" without a special weapon; else its name, the charges held, " /" and the most it holds: Bomb 2 /3.</summary>
    public static void WriteSpecialWeaponLabel(Text label, PlayerController.SpecialWeaponType weapon, int sp, int spStock)
    {
        string? name = weapon switch
        {
            PlayerController.SpecialWeaponType.Bomb => "Bomb ",
            PlayerController.SpecialWeaponType.HomingLaser => "H.Laser ",
            PlayerController.SpecialWeaponType.SentryGun => "Turret ",
            PlayerController.SpecialWeaponType.Blade => "Blade ",
            PlayerController.SpecialWeaponType.Shield => "Shield ",
            _ => null,
        };
        if (name is null) label.text = "None";
        else label.Clear().Append(name).Append(sp).Append(" /").Append(spStock);
    }

    /// <summary>Endless runs keep their seed to themselves.</summary>
    public static void WriteSeedLabel(Text label, int seed, GameManager.GameMode mode)
    {
        if (mode == GameManager.GameMode.Endless) label.text = "";
        else label.Clear().Append("Seed ").Append(seed);
    }

    /// <summary>Shows exactly the panels of the run's state, and while paused the page of the pause menu chosen.</summary>
    public void SetUIPanels()
    {
        GameManager.State run = gameManager.state;
        SetActive(playingUIPanel, run == GameManager.State.Playing);
        SetActive(pausingUIPanel, run == GameManager.State.Pausing && state == State.Paused);
        SetActive(optionUIPanel, run == GameManager.State.Pausing && state == State.Option);
        SetActive(confirmationUIPanel, run == GameManager.State.Pausing && state == State.ReturnToMenu);
        SetActive(gameoverUIPanel, run == GameManager.State.GameOver);
        for (int i = 0; i < stageTitlePanels.Length; i++)
            SetActive(stageTitlePanels[i], run == GameManager.State.StageTitle && gameManager.playingStage == i + 1);
        // While the clip plays over it, the offer is put away, so no press meant for the clip works the offer.
        SetActive(askContinuePanel, run == GameManager.State.AskContinue && gameManager.adsManager is not { isShowing: true });
        SetActive(waitContinuePanel, run == GameManager.State.TapToContinue);
    }

    private static void SetActive(Entity? panel, bool shown)
    {
        if (panel.Exists() && panel.activeSelf != shown) panel.SetActive(shown);
    }

    /// <summary>
    /// When a menu comes up, its first control takes the keyboard's focus, so arrows and Enter work it at once and
    /// the player sees where they are. Play's own panel keeps no focus: its keys fly the aircraft.
    /// </summary>
    private void PointKeysAtShownPanel()
    {
        Entity? shown = ShownMenu();
        if (shown == focusedPanel) return;
        focusedPanel = shown;
        UISystem? ui = entity.Scene?.ui;
        if (ui is null) return;
        if (shown is null)
        {
            ui.Focus(null);
            return;
        }
        Selectable? first = FirstControl(shown);
        if (first is not null) ui.Focus(first);
    }

    private Entity? ShownMenu()
    {
        if (pausingUIPanel.Exists() && pausingUIPanel.activeSelf) return pausingUIPanel;
        if (optionUIPanel.Exists() && optionUIPanel.activeSelf) return optionUIPanel;
        if (confirmationUIPanel.Exists() && confirmationUIPanel.activeSelf) return confirmationUIPanel;
        if (askContinuePanel.Exists() && askContinuePanel.activeSelf) return askContinuePanel;
        return null;
    }

    /// <summary>The first control of a panel, in the order of its tree, that the keys may reach.</summary>
    public static Selectable? FirstControl(Entity panel)
    {
        IReadOnlyList<Component> comps = panel.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable { navigable: true, interactable: true, enabled: true } s) return s;
        for (int i = 0; i < panel.childCount; i++)
        {
            Entity child = panel.GetChild(i);
            if (!child.activeSelf) continue;
            if (FirstControl(child) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// The pause control: during play it pauses on the pause menu's first page; on that page it resumes; on the
    /// options or the question it goes back to the first page. Elsewhere (a stage title, the continue offer, the
    /// run's end) there is no pause and it does nothing.
    /// </summary>
    public void PressPause()
    {
        switch (gameManager.state)
        {
            case GameManager.State.Playing:
                OpenPauseMenu();
                gameManager.Pause();
                break;
            case GameManager.State.Pausing when state != State.Paused:
                OpenPauseMenu();
                break;
            case GameManager.State.Pausing:
                gameManager.Resume();
                break;
        }
    }

    public void OpenPauseMenu() => state = State.Paused;

    public void OpenOptionMenu() => state = State.Option;

    public void OpenConfirmationMenu() => state = State.ReturnToMenu;

    public void PlayButtonSound() => gameManager.audioManager.PlaySE(buttonSound);

    public void AddItemList(Sprite itemSprite)
    {
        Entity icon = Instantiate(itemIconPrefab, itemListContents.position, 0f, itemListContents);
        Image? image = icon.GetComponent<Image>();
        if (image is not null) image.sprite = itemSprite;
    }

    /// <summary>The screen goes to black over <paramref name="time"/> seconds of scaled time, always from clear.</summary>
    public IEnumerator FadeIn(float time)
    {
        SetColorAlpha(0f);
        float counter = 0f;
        while (true)
        {
            yield return null;
            counter += Time.deltaTime;
            if (counter >= time) break;
            SetColorAlpha(counter / time);
        }
        SetColorAlpha(1f);
    }

    /// <summary>The screen comes back from black over <paramref name="time"/> seconds of scaled time, always from black.</summary>
    public IEnumerator FadeOut(float time)
    {
        SetColorAlpha(1f);
        float counter = time;
        while (true)
        {
            yield return null;
            counter -= Time.deltaTime;
            if (counter <= 0f) break;
            SetColorAlpha(counter / time);
        }
        SetColorAlpha(0f);
    }

    private void SetColorAlpha(float alpha)
    {
        Color c = fadeEffectPanel.color;
        fadeEffectPanel.color = new Color(c.r, c.g, c.b, alpha);
    }

    /// <summary>The warning text flashes twice: in and out, in and out, 1.4 s in all.</summary>
    public IEnumerator Warning()
    {
        for (int i = 0; i < WarningFlashes; i++)
        {
            yield return StartCoroutine(ShowWarning(WarningFadeTime));
            yield return StartCoroutine(HideWarning(WarningFadeTime));
        }
    }

    public IEnumerator ShowWarning(float time)
    {
        float counter = 0f;
        SetWarningAlpha(0f);
        while (counter < time)
        {
            yield return null;
            counter += Time.deltaTime;
            SetWarningAlpha(Mathf.Clamp01(counter / time));
        }
    }

    public IEnumerator HideWarning(float time)
    {
        float counter = 0f;
        SetWarningAlpha(1f);
        while (counter < time)
        {
            yield return null;
            counter += Time.deltaTime;
            SetWarningAlpha(1f - Mathf.Clamp01(counter / time));
        }
    }

    private void SetWarningAlpha(float alpha) => warningText.color = new Color(1f, 1f, 1f, alpha);
}
