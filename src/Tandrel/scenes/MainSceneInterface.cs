/*
 * Builds a run's whole canvas tree in code and returns the UIManager that drives it. Build adds
 * that UIManager to the controller entity, then the builders for the display and the menus fill
 * its fields with what they create and tie the buttons to its methods or to the GameManager's.
 * They share the helpers at the end: Panel, Box and MenuPanel make containers, Label, MakeButton,
 * MakeSlider and MakeBar make their contents, and Place pins these by anchor and offset. Apart
 * from the item grid, positions are fixed numbers, so changing one size usually means checking its
 * neighbours.
 */
using Tandrel.Flow;
using Tandrel.Hud;
using Tandrel.Stage;

namespace Tandrel.Scenes;

/// <summary>
/// The run's interface, laid out on the 1080 × 1920 portrait canvas in the game's look (neon lines and glowing
/// text on dark glass): the heads-up display, a title panel per stage, the pause menu with its options and its
/// question before giving up, the continue offer, the tap that continues and the game-over panel, and the fade
/// over everything. Every menu control answers the pointer, and the arrows, Enter and the pad through the focus.
/// </summary>
public static class MainSceneInterface
{
    /// <summary>
    /// Higher orders draw over lower ones: menus cover the display, the fade covers both, and the
    /// game-over canvas stays readable above a fully black fade. Keep the four values in this
    /// sequence.
    /// </summary>
    public const int HudCanvasOrder = 10;
    public const int MenuCanvasOrder = 20;
    public const int FadeCanvasOrder = 100;
    public const int GameOverCanvasOrder = 110;
    public const float ItemIconSize = 56f;
    /// <summary>
    /// 17 icons of 56 with gaps of 2 take 17 × 56 + 16 × 2 = 984, which fits the 1000-wide item
    /// row; an 18th would need 1042. Change this together with ItemIconSize and the grid spacing.
    /// </summary>
    public const int ItemIconsPerRow = 17;

    public static readonly Color Cyan = new(0.3f, 0.95f, 1f, 1f);
    public static readonly Color Magenta = new(1f, 0.35f, 0.85f, 1f);
    public static readonly Color Amber = new(1f, 0.8f, 0.3f, 1f);
    /// <summary>
    /// An alpha of 0.92 lets a trace of what lies behind show through the panels.
    /// </summary>
    public static readonly Color Glass = new(0.02f, 0.03f, 0.08f, 0.92f);
    public static readonly Color Dim = new(0.7f, 0.8f, 0.95f, 0.75f);

    private const float ButtonWidth = 640f;
    private const float ButtonHeight = 120f;
    private const float ButtonGap = 40f;
    /// <summary>
    /// Distance from the top of a menu box to its first button. The heading fills 50 to 180 of it,
    /// which leaves 70 clear.
    /// </summary>
    private const float HeadingRoom = 250f;
    /// <summary>
    /// Added to HeadingRoom when a menu has a body line. The line fills 200 to 340, so buttons
    /// starting at 410 again have 70 clear above them.
    /// </summary>
    private const float BodyRoom = 160f;
    private const float FrameThickness = 5f;
    private const int TitleSize = 110;
    private const int ButtonTextSize = 56;
    private const int BodyTextSize = 46;

    /// <summary>
    /// Needs a controller entity that can take a UIManager, and a manager whose methods the menus
    /// can call. The stage list may be shorter than GameManager.StageCount, since missing names are
    /// filled in below.
    /// </summary>
    public static UIManager Build(Scene scene, Entity controller, GameManager manager, IReadOnlyList<StageSettings> stages)
    {
        // Comes before the builders because they write into its fields and hand its methods to the
        // buttons as listeners.
        UIManager ui = controller.AddComponent<UIManager>();

        Entity hudCanvas = scene.CreateEntity("HUD");
        hudCanvas.AddComponent<Canvas>().sortingOrder = HudCanvasOrder;
        BuildPlaying(scene, hudCanvas, ui);

        Entity menus = scene.CreateEntity("Menus");
        menus.AddComponent<Canvas>().sortingOrder = MenuCanvasOrder;
        // Stage n sits at index n - 1. A stage beyond the end of the list gets the name "Stage n",
        // which BuildStageTitle recognises as no real name, so its panel shows just the number.
        ui.stageTitlePanels = new Entity[GameManager.StageCount];
        for (int i = 0; i < ui.stageTitlePanels.Length; i++)
            ui.stageTitlePanels[i] = BuildStageTitle(scene, menus, i + 1, i < stages.Count ? stages[i].stageName : $"Stage {i + 1}");
        ui.pausingUIPanel = BuildPause(scene, menus, ui, manager);
        ui.optionUIPanel = BuildOptions(scene, menus, ui, manager);
        ui.confirmationUIPanel = BuildConfirmation(scene, menus, ui, manager);
        ui.askContinuePanel = BuildAskContinue(scene, menus, ui, manager);
        ui.waitContinuePanel = BuildWaitContinue(scene, menus);
        // The run's end fades the game to black behind it.
        Entity over = scene.CreateEntity("Game Over Canvas");
        over.AddComponent<Canvas>().sortingOrder = GameOverCanvasOrder;
        ui.gameoverUIPanel = BuildGameOver(scene, over, ui);
        // The panels are hidden once they are complete; their listeners and the references held by
        // the UIManager stay in place for when they are shown. The playing panel is not in this
        // list and stays active.
        foreach (Entity panel in new[] { ui.pausingUIPanel, ui.optionUIPanel, ui.confirmationUIPanel, ui.askContinuePanel, ui.waitContinuePanel, ui.gameoverUIPanel })
            panel.SetActive(false);
        foreach (Entity panel in ui.stageTitlePanels) panel.SetActive(false);

        Entity fadeCanvas = scene.CreateEntity("Fade");
        fadeCanvas.AddComponent<Canvas>().sortingOrder = FadeCanvasOrder;
        Entity fadePanel = scene.CreateEntity("Fade Panel", fadeCanvas);
        fadePanel.AddComponent<RectTransform>().Stretch();
        Image fade = fadePanel.AddComponent<Image>();
        // Starts fully transparent, so the game is visible until the alpha is raised.
        fade.color = new Color(0f, 0f, 0f, 0f);
        // This picture covers the screen above the menus even while it can't be seen; if it took
        // hits, it would keep the pointer from the buttons under it.
        fade.raycastTarget = false;
        ui.fadeEffectPanel = fade;
        return ui;
    }

    // The heads-up display: score and multiplier top left, lives and seed top right beside the pause button, the
    // enemy's bar and the item row under them, the special weapon's gauge along the bottom.
    private static void BuildPlaying(Scene scene, Entity canvas, UIManager ui)
    {
        // The panel has no backdrop, and its labels and bars take no hits, so the pause button is
        // the one thing on it that catches the pointer.
        Entity panel = Panel(scene, canvas, "Playing");
        ui.playingUIPanel = panel;

        ui.scoreText = Label(scene, panel, "Score", "Score 0", 64, Cyan, TextAnchor.UpperLeft);
        Place(ui.scoreText, new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(700f, 76f), new Vector2(0f, 1f));
        ui.multiplierText = Label(scene, panel, "Multiplier", "x1.0", 50, Amber, TextAnchor.UpperLeft);
        Place(ui.multiplierText, new Vector2(0f, 1f), new Vector2(40f, -110f), new Vector2(400f, 60f), new Vector2(0f, 1f));

        ui.stockText = Label(scene, panel, "Stock", "Stock 2", 50, Cyan, TextAnchor.UpperRight);
        // The right edge lies 170 in from the side because the pause button takes up 30 to 146
        // there, which leaves a gap of 24.
        Place(ui.stockText, new Vector2(1f, 1f), new Vector2(-170f, -34f), new Vector2(380f, 60f), new Vector2(1f, 1f));
        ui.seedText = Label(scene, panel, "Seed", "", 36, Dim, TextAnchor.UpperRight);
        Place(ui.seedText, new Vector2(1f, 1f), new Vector2(-170f, -110f), new Vector2(380f, 44f), new Vector2(1f, 1f));

        Button pause = MakeButton(scene, panel, "Pause Button", "II", Cyan, ui, () => ui.PressPause());
        Place(pause.rectTransform!, new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(116f, 116f), new Vector2(1f, 1f));
        // Space fires and the arrows fly: the play screen's button answers the pointer and the pause key only.
        pause.navigable = false;

        ui.hpBar = MakeBar(scene, panel, "Enemy Bar", Magenta);
        // Starts below everything in the top corners: the multiplier ends at 170, the seed at 154
        // and the pause button at 146. The bar ends at 200, and the item row begins at 214.
        Place(ui.hpBar.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -184f), new Vector2(1000f, 16f), new Vector2(0.5f, 1f));

        Entity row = scene.CreateEntity("Item List", panel);
        RectTransform rowRect = row.AddComponent<RectTransform>();
        // The height holds three rows of icons and the two gaps of 4 between them: 3 × 56 + 8 =
        // 176. A fourth row, from the 52nd icon on, would run past the bottom of this rectangle.
        Place(rowRect, new Vector2(0.5f, 1f), new Vector2(0f, -214f), new Vector2(1000f, 3 * ItemIconSize + 8f), new Vector2(0.5f, 1f));
        GridLayoutGroup grid = row.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(ItemIconSize, ItemIconSize);
        grid.spacing = new Vector2(2f, 4f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // With a fixed column count, icon 18 starts the second row; the order of the row's
        // children decides each icon's place.
        grid.constraintCount = ItemIconsPerRow;
        ui.itemListContents = row;
        // A template to copy from, made without the scene and so not itself part of the item row.
        // Copies belong under itemListContents, where the grid places them.
        var icon = new Template("Item Icon");
        icon.root.AddComponent<RectTransform>().sizeDelta = new Vector2(ItemIconSize, ItemIconSize);
        Image iconImage = icon.root.AddComponent<Image>();
        iconImage.raycastTarget = false;
        // Keeps a picture that isn't square from being stretched to the square cell.
        iconImage.preserveAspect = true;
        // Its first copy comes at the first item picked up, in play.
        icon.PrepareCopies();
        ui.itemIconPrefab = icon;

        ui.warningText = Label(scene, panel, "Warning", "WARNING", 130, Magenta, TextAnchor.MiddleCenter);
        Place(ui.warningText, new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(1000f, 160f), new Vector2(0.5f, 0.5f));
        // Replaces the magenta given to Label: the warning is active from the start but invisible,
        // because its alpha is 0. Whatever shows it has to set the colour, not just activate the
        // entity.
        ui.warningText.color = new Color(1f, 1f, 1f, 0f);

        ui.spText = Label(scene, panel, "SP", "None", 52, Cyan, TextAnchor.LowerLeft);
        // The text stands on the gauge below it: the gauge fills 40 to 70 from the bottom edge,
        // and the text starts at 84.
        Place(ui.spText, new Vector2(0f, 0f), new Vector2(40f, 84f), new Vector2(600f, 62f), new Vector2(0f, 0f));
        ui.spBar = MakeBar(scene, panel, "SP Gauge", Color.white);
        Place(ui.spBar.rectTransform!, new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(640f, 30f), new Vector2(0f, 0f));
    }

    private static Entity BuildStageTitle(Scene scene, Entity canvas, int stage, string name)
    {
        Entity panel = Panel(scene, canvas, $"Stage Title {stage}");
        bool secret = stage == GameManager.SecretStage;
        Color accent = secret ? Magenta : Cyan;
        // The band is 1090 wide on a canvas of 1080, so the frame's 5-unit side lines fall just
        // outside the view and it reads as a strip with a line above and below.
        Entity band = Box(scene, panel, "Band", accent, new Vector2(1080f + 2 * FrameThickness, 420f), new Vector2(0f, 140f));
        // A stage called only by its number needs no second line.
        bool named = !string.Equals(name, $"Stage {stage}", StringComparison.OrdinalIgnoreCase) && name.Length > 0;
        // The secret stage hides its number here, but a name of its own is still shown below.
        Text number = Label(scene, band, "Stage", secret ? "STAGE ???" : $"STAGE {stage}", 140, accent, TextAnchor.MiddleCenter);
        // Moves up by 70 to make room for the name, or sits in the middle of the band without one.
        // For stage 3, "stage 3" counts as no name, as the comparison ignores case, while "Stage
        // 4" would be shown.
        Place(number, new Vector2(0.5f, 0.5f), new Vector2(0f, named ? 70f : 0f), new Vector2(1000f, 170f), new Vector2(0.5f, 0.5f));
        if (named)
        {
            Text title = Label(scene, band, "Name", name.ToUpperInvariant(), 60, Color.white, TextAnchor.MiddleCenter);
            Place(title, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(1000f, 80f), new Vector2(0.5f, 0.5f));
        }
        // Plain text with no listener: the panel has neither button nor backdrop, so the tap that
        // starts play has to be read elsewhere.
        Text hint = Label(scene, panel, "Hint", "Click or press Space to start", BodyTextSize, Dim, TextAnchor.MiddleCenter);
        Place(hint, new Vector2(0.5f, 0.5f), new Vector2(0f, -220f), new Vector2(1000f, 60f), new Vector2(0.5f, 0.5f));
        return panel;
    }

    private static Entity BuildPause(Scene scene, Entity canvas, UIManager ui, GameManager manager)
    {
        Entity panel = MenuPanel(scene, canvas, "Pause", "PAUSE", Cyan, 3, out Entity box, out float top);
        // Index 0 is the top button. Resume goes straight to the manager, while the other two go
        // through the UIManager, which swaps one menu for another.
        AddMenuButton(scene, box, "Resume", "Resume", Cyan, 0, top, ui, manager.Resume);
        AddMenuButton(scene, box, "Options", "Options", Cyan, 1, top, ui, ui.OpenOptionMenu);
        AddMenuButton(scene, box, "Return To Title", "Return to title", Magenta, 2, top, ui, ui.OpenConfirmationMenu);
        return panel;
    }

    /// <summary>
    /// Each row needs 170: a caption of 60, a gap of 20 and a slider of 90. That leaves 50 before
    /// the next row's caption.
    /// </summary>
    private const float OptionRowHeight = 220f;

    private static Entity BuildOptions(Scene scene, Entity canvas, UIManager ui, GameManager manager)
    {
        Entity panel = Panel(scene, canvas, "Options");
        Backdrop(scene, panel);
        // The box has a fixed height, unlike those from MenuPanel. Measured from its top, the rows
        // start at 240, the quality button ends at 1100, Defaults fills 1200 to 1320 and Back 1350
        // to 1470. A further row of 220 would run into Defaults, so the height has to grow with
        // it.
        Entity box = Box(scene, panel, "Box", Cyan, new Vector2(920f, 1520f), Vector2.zero);
        Text heading = Label(scene, box, "Heading", "OPTIONS", TitleSize, Cyan, TextAnchor.MiddleCenter);
        Place(heading, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(860f, 130f), new Vector2(0.5f, 1f));

        UIManager.OptionUI options = ui.optionUI;
        options.bgmVolumeSlider = OptionSlider(scene, box, "Music volume", 0, out options.bgmVolumeText);
        // The slider passes its new value to the manager at each change. Neither the starting
        // value nor the percentage text is set from the saved options here, so both have to be
        // filled in before the menu is read.
        options.bgmVolumeSlider.onValueChanged.AddListener(manager.ChangeBGMVolume);
        options.seVolumeSlider = OptionSlider(scene, box, "Effects volume", 1, out options.seVolumeText);
        options.seVolumeSlider.onValueChanged.AddListener(manager.ChangeSEVolume);
        options.touchSensitivitySlider = OptionSlider(scene, box, "Drag sensitivity", 2, out options.touchSensitivityText);
        options.touchSensitivitySlider.onValueChanged.AddListener(manager.ChangeTouchSensitivity);

        Text qualityCaption = Label(scene, box, "Quality Caption", "Graphics", BodyTextSize, Dim, TextAnchor.MiddleLeft);
        Place(qualityCaption, new Vector2(0.5f, 1f), new Vector2(-400f, -RowTop(3)), new Vector2(600f, 60f), new Vector2(0f, 1f));
        Button quality = MakeButton(scene, box, "Quality", "Medium", Cyan, ui, manager.ChangeGraphicQuality);
        // Under its caption like the sliders, so the down arrow passes through it.
        Place(quality.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -RowTop(3) - 80f), new Vector2(800f, ButtonHeight), new Vector2(0.5f, 1f));
        // Finds the label made by MakeButton, the one Text under the button, so that the quality's
        // name can be changed. A second Text added to buttons could be picked up instead.
        options.qualityButtonText = quality.GetComponentInChildren<Text>()!;

        Button defaults = MakeButton(scene, box, "Defaults", "Defaults", Amber, ui, manager.SetDefaultOptions);
        Place(defaults.rectTransform!, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(ButtonWidth, ButtonHeight), new Vector2(0.5f, 0f));
        // Leads back to the pause menu, from which the options are opened, and not straight into
        // play.
        Button back = MakeButton(scene, box, "Back", "Back", Cyan, ui, ui.OpenPauseMenu);
        Place(back.rectTransform!, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(ButtonWidth, ButtonHeight), new Vector2(0.5f, 0f));
        return panel;
    }

    /// <summary>
    /// Gives 240, 460, 680 and 900 for rows 0 to 3, measured downwards from the top of the box.
    /// Callers negate it, since y grows upwards.
    /// </summary>
    private static float RowTop(int row) => 240f + row * OptionRowHeight;

    /// <summary>A caption and its percentage over a slider the width of the box.</summary>
    private static Slider OptionSlider(Scene scene, Entity box, string caption, int row, out Text percent)
    {
        float top = RowTop(row);
        Text label = Label(scene, box, caption, caption, BodyTextSize, Dim, TextAnchor.MiddleLeft);
        // Anchored at the box's centre line with the pivot on the left, so the caption starts at
        // -400, the left edge of the 800-wide slider. The percentage mirrors this with its pivot
        // on the right at +400.
        Place(label, new Vector2(0.5f, 1f), new Vector2(-400f, -top), new Vector2(600f, 60f), new Vector2(0f, 1f));
        // "50%" is a starting text; the label goes out to the caller, as nothing in this method
        // keeps it in step with the slider.
        percent = Label(scene, box, caption + " %", "50%", BodyTextSize, Cyan, TextAnchor.MiddleRight);
        Place(percent, new Vector2(0.5f, 1f), new Vector2(400f, -top), new Vector2(220f, 60f), new Vector2(1f, 1f));
        Slider slider = MakeSlider(scene, box, caption + " Slider", Cyan);
        Place(slider.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -top - 80f), new Vector2(800f, 90f), new Vector2(0.5f, 1f));
        return slider;
    }

    private static Entity BuildConfirmation(Scene scene, Entity canvas, UIManager ui, GameManager manager)
    {
        Entity panel = MenuPanel(scene, canvas, "Confirmation", "GIVE UP?", Magenta, 2, out Entity box, out float top, body: "The run ends here and you return to the title.");
        // Ends the run through the same call as declining the continue offer, so a change to
        // GameManager.GameOver affects both ways out.
        AddMenuButton(scene, box, "Yes", "Yes, to the title", Magenta, 0, top, ui, manager.GameOver);
        AddMenuButton(scene, box, "No", "No, keep playing", Cyan, 1, top, ui, ui.OpenPauseMenu);
        return panel;
    }

    private static Entity BuildAskContinue(Scene scene, Entity canvas, UIManager ui, GameManager manager)
    {
        Entity panel = MenuPanel(scene, canvas, "Ask Continue", "CONTINUE?", Amber, 2, out Entity box, out float top, body: "Watch a short sponsor clip to fly on with one more life.");
        // The button just reports the choice to the manager; showing the clip and granting the
        // life are not done here.
        AddMenuButton(scene, box, "Watch", "Watch and continue", Amber, 0, top, ui, manager.WatchAdAndContinue);
        AddMenuButton(scene, box, "Decline", "No thanks", Magenta, 1, top, ui, manager.GameOver);
        return panel;
    }

    private static Entity BuildWaitContinue(Scene scene, Entity canvas)
    {
        Entity panel = Panel(scene, canvas, "Wait Continue");
        // There is no backdrop behind this band, so the game stays undimmed and clicks aren't
        // caught by the panel.
        Entity band = Box(scene, panel, "Band", Amber, new Vector2(1080f + 2 * FrameThickness, 360f), Vector2.zero);
        Text title = Label(scene, band, "Title", "READY?", 130, Amber, TextAnchor.MiddleCenter);
        Place(title, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(1000f, 160f), new Vector2(0.5f, 0.5f));
        Text hint = Label(scene, band, "Hint", "Click or press Space to continue", BodyTextSize, Color.white, TextAnchor.MiddleCenter);
        Place(hint, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(1000f, 60f), new Vector2(0.5f, 0.5f));
        return panel;
    }

    private static Entity BuildGameOver(Scene scene, Entity canvas, UIManager ui)
    {
        Entity panel = Panel(scene, canvas, "Game Over");
        Entity band = Box(scene, panel, "Band", Magenta, new Vector2(1080f + 2 * FrameThickness, 380f), Vector2.zero);
        Text title = Label(scene, band, "Title", "GAME OVER", 150, Magenta, TextAnchor.MiddleCenter);
        Place(title, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(1040f, 180f), new Vector2(0.5f, 0.5f));
        // Kept on the UIManager so that the final score can replace "Score 0" when the run ends.
        ui.gameoverScoreText = Label(scene, band, "Score", "Score 0", 64, Cyan, TextAnchor.MiddleCenter);
        Place(ui.gameoverScoreText, new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(1000f, 80f), new Vector2(0.5f, 0.5f));
        return panel;
    }

    // Building blocks.

    /// <summary>A dimmed screen with a framed box: a heading, an optional line of text, and room for buttons.</summary>
    private static Entity MenuPanel(Scene scene, Entity canvas, string name, string heading, Color accent, int buttons, out Entity box, out float firstTop, string? body = null)
    {
        Entity panel = Panel(scene, canvas, name);
        Backdrop(scene, panel);
        // Without a body the buttons start at 250, with one at 410. The value also goes out to the
        // caller, which must pass it on to AddMenuButton so that the buttons match the height
        // worked out next.
        firstTop = HeadingRoom + (body is null ? 0f : BodyRoom);
        // Each button counts with the gap under it, and one more gap closes the box. For the pause
        // menu that is 250 + 3 × 160 + 40 = 770, with the last button ending at 690 and 80 left
        // below it. The count must match the buttons the caller then adds, or the box comes out
        // too short or too tall.
        float height = firstTop + buttons * (ButtonHeight + ButtonGap) + ButtonGap;
        box = Box(scene, panel, "Box", accent, new Vector2(860f, height), Vector2.zero);
        Text title = Label(scene, box, "Heading", heading, TitleSize, accent, TextAnchor.MiddleCenter);
        Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(800f, 130f), new Vector2(0.5f, 1f));
        if (body is not null)
        {
            Text line = Label(scene, box, "Body", body, BodyTextSize, Color.white, TextAnchor.MiddleCenter);
            Place(line, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(760f, 140f), new Vector2(0.5f, 1f));
        }
        return panel;
    }

    /// <summary>The buttons of a menu box, one under another from <paramref name="firstTop"/> down, the first on top.</summary>
    private static void AddMenuButton(Scene scene, Entity box, string name, string text, Color accent, int index, float firstTop, UIManager ui, Action onClick)
    {
        Button b = MakeButton(scene, box, name, text, accent, ui, onClick);
        // Buttons are 160 apart from top to top. With firstTop at 250, index 1 lands at -410 and
        // fills 410 to 530 below the top of the box.
        Place(b.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -(firstTop + index * (ButtonHeight + ButtonGap))), new Vector2(ButtonWidth, ButtonHeight), new Vector2(0.5f, 1f));
    }

    private static Entity Panel(Scene scene, Entity parent, string name)
    {
        Entity panel = scene.CreateEntity(name, parent);
        panel.AddComponent<RectTransform>().Stretch();
        return panel;
    }

    /// <summary>Darkens the game behind a menu, and takes the pointer so nothing under it is hit.</summary>
    private static void Backdrop(Scene scene, Entity panel)
    {
        Entity e = scene.CreateEntity("Backdrop", panel);
        e.AddComponent<RectTransform>().Stretch();
        // Its raycastTarget is left on, unlike the other decorative pictures here, and that is
        // what stops the pointer. It is made before the menu's box so that the box is drawn over
        // it.
        e.AddComponent<Image>().color = new Color(0f, 0f, 0.02f, 0.7f);
    }

    /// <summary>What a neon frame holds: a picture filling it inside the frame's line, which the pointer passes through.</summary>
    private static Image Inset(Scene scene, Entity frame, string name, Color color)
    {
        Entity inside = scene.CreateEntity(name, frame);
        RectTransform rect = inside.AddComponent<RectTransform>();
        rect.Stretch();
        // On a stretched rectangle sizeDelta is the difference from the parent's size, so -10 on
        // both axes leaves 5 of the frame showing on every side.
        rect.sizeDelta = new Vector2(-2 * FrameThickness, -2 * FrameThickness);
        Image image = inside.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A neon frame around dark glass, centred in its parent and moved by <paramref name="offset"/>.</summary>
    private static Entity Box(Scene scene, Entity parent, string name, Color accent, Vector2 size, Vector2 offset)
    {
        Entity box = scene.CreateEntity(name, parent);
        RectTransform rect = box.AddComponent<RectTransform>();
        rect.sizeDelta = size;
        rect.anchoredPosition = offset;
        Image frame = box.AddComponent<Image>();
        frame.color = accent;
        // Hits pass through the frame and its glass to whatever is behind, which in a menu is the
        // backdrop.
        frame.raycastTarget = false;
        // The neon line is not drawn as such: it is the rim of the accent-coloured picture that
        // this darker one leaves uncovered.
        Inset(scene, box, "Glass", Glass);
        return box;
    }

    private static Text Label(Scene scene, Entity parent, string name, string text, int size, Color color, TextAnchor alignment)
    {
        Entity e = scene.CreateEntity(name, parent);
        // Gets no position or size here; the caller has to follow with Place or Stretch.
        e.AddComponent<RectTransform>();
        Text t = e.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.wrap = true;
        // A text over a button must not take the hit meant for the button.
        t.raycastTarget = false;
        return t;
    }

    private static void Place(Graphic g, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot) => Place(g.rectTransform!, anchor, position, size, pivot);

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        // Both anchors are the same point, so sizeDelta is the real size and the position is the
        // offset from that point to the pivot. Anchor and pivot (1, 1) with position (-30, -30),
        // for instance, put a 116-wide button 30 in from the top right corner.
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
    }

    /// <summary>
    /// A framed button whose glass lights up under the pointer and while it has the focus, so the keys' place is
    /// always seen; it clicks as it works.
    /// </summary>
    private static Button MakeButton(Scene scene, Entity parent, string name, string text, Color accent, UIManager ui, Action onClick)
    {
        Entity e = scene.CreateEntity(name, parent);
        e.AddComponent<RectTransform>();
        Image frame = e.AddComponent<Image>();
        // The frame keeps its raycastTarget on, while the glass and the label switch theirs off,
        // so the whole button is hit through this one picture.
        frame.color = accent;
        // Filled with the full accent because the tint multiplies it: cyan (0.3, 0.95, 1) times
        // the resting tint gives about (0.03, 0.095, 0.12), nearly black. A dark colour here would
        // stay dark when lit.
        Image fill = Inset(scene, e, "Glass", accent);
        Text label = Label(scene, e, "Label", text, ButtonTextSize, Color.white, TextAnchor.MiddleCenter);
        label.rectTransform!.Stretch();
        Button b = e.AddComponent<Button>();
        b.targetGraphic = fill;
        b.colors = GlassTints;
        // Registered ahead of the action, so the sound does not depend on what the action does to
        // the menu. Each button made here gets it without the caller asking.
        b.onClick.AddListener(ui.PlayButtonSound);
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>The glass is the accent colour times these: dark at rest, lit when focused or pointed at, brighter pressed.</summary>
    private static readonly ColorBlock GlassTints = new()
    {
        normalColor = new Color(0.1f, 0.1f, 0.12f, 0.92f),
        highlightedColor = new Color(0.45f, 0.45f, 0.45f, 1f),
        pressedColor = new Color(0.7f, 0.7f, 0.7f, 1f),
        disabledColor = new Color(0.05f, 0.05f, 0.05f, 0.6f),
    };

    private static Slider MakeSlider(Scene scene, Entity parent, string name, Color accent)
    {
        Entity e = scene.CreateEntity(name, parent);
        e.AddComponent<RectTransform>();
        Image frame = e.AddComponent<Image>();
        frame.color = accent;
        Entity track = Inset(scene, e, "Track", Glass).entity;
        // Placed inside the inset track and not directly in the frame, so that a full slider still
        // leaves the neon line uncovered.
        Entity fill = scene.CreateEntity("Fill", track);
        RectTransform fillRect = fill.AddComponent<RectTransform>();
        // The slider sizes the fill through fillRect; any size of its own would be added to that,
        // and the fill would show at zero.
        fillRect.sizeDelta = Vector2.zero;
        Image fillImage = fill.AddComponent<Image>();
        fillImage.color = accent * new Color(0.75f, 0.75f, 0.75f, 1f);
        fillImage.raycastTarget = false;
        Slider slider = e.AddComponent<Slider>();
        slider.fillRect = fillRect;
        // The frame carries the tint, so focus lights the outline while the fill keeps a steady
        // colour and the value stays easy to read.
        slider.targetGraphic = frame;
        slider.colors = FrameTints;
        return slider;
    }

    /// <summary>A slider's frame is dim at rest and full neon when focused or pointed at.</summary>
    private static readonly ColorBlock FrameTints = new()
    {
        normalColor = new Color(0.35f, 0.35f, 0.35f, 1f),
        highlightedColor = Color.white,
        pressedColor = Color.white,
        disabledColor = new Color(0.2f, 0.2f, 0.2f, 0.6f),
    };

    /// <summary>
    /// Tints multiply, so white leaves a colour as it is. The disabled colour matters most: bars
    /// are not interactable, and a darker value would dim them for good.
    /// </summary>
    private static readonly ColorBlock Untinted = new() { normalColor = Color.white, highlightedColor = Color.white, pressedColor = Color.white, disabledColor = Color.white };

    /// <summary>A bar the player reads but never works: no hits, no focus, no tint.</summary>
    private static Slider MakeBar(Scene scene, Entity parent, string name, Color fillColor)
    {
        Entity e = scene.CreateEntity(name, parent);
        e.AddComponent<RectTransform>();
        Image back = e.AddComponent<Image>();
        back.color = new Color(0.1f, 0.12f, 0.2f, 0.7f);
        // Hits are off for both pictures of the bar, so it can't block the pointer during play.
        back.raycastTarget = false;
        Entity fill = scene.CreateEntity("Fill", e);
        RectTransform fillRect = fill.AddComponent<RectTransform>();
        fillRect.sizeDelta = Vector2.zero;
        Image fillImage = fill.AddComponent<Image>();
        fillImage.color = fillColor;
        fillImage.raycastTarget = false;
        Slider bar = e.AddComponent<Slider>();
        bar.fillRect = fillRect;
        bar.interactable = false;
        bar.navigable = false;
        bar.colors = Untinted;
        // Makes the value a share from 0 to 1, so whoever sets it divides by the maximum first.
        // The bar starts empty.
        bar.maxValue = 1f;
        bar.value = 0f;
        return bar;
    }
}
