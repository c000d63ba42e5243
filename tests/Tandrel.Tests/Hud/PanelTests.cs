/*
 * Drives a run's menus by state changes and by simulated keys, and checks which panel is shown and
 * which control has the focus. What is shown depends on two values together: the GameManager's
 * state and, while pausing, the page held in the UIManager's own state. Key sends one full key
 * stroke through the host's input, AssertOnlyShown compares all panels with the one expected, and
 * Controls lists a panel's controls in the order the arrow keys should follow. After a change made
 * by hand the tests tick the host or call SetUIPanels, since the panels do not follow until then.
 */
using Tandrel.Flow;
using Tandrel.Hud;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Hud;

/// <summary>The run's panels: which is shown in each state, the pause key, and the keys reaching every control.</summary>
public class PanelTests
{
    private static void Key(RunFixture run, KeyCode key)
    {
        // Press and release each get a frame of their own, so that a second Key call with the same
        // key counts as a new press.
        run.host.input.PressKey(key);
        run.host.Tick();
        run.host.input.ReleaseKey(key);
        run.host.Tick();
    }

    private static Entity[] AllPanels(UIManager ui) =>
        [ui.playingUIPanel, ui.pausingUIPanel, ui.optionUIPanel, ui.confirmationUIPanel, ui.gameoverUIPanel, ui.askContinuePanel, ui.waitContinuePanel, .. ui.stageTitlePanels];

    private static void AssertOnlyShown(UIManager ui, Entity shown)
    {
        // Checks both sides: the expected panel is on and each other one is off. The message names
        // the panel at fault.
        foreach (Entity panel in AllPanels(ui))
            Assert.True(panel.activeSelf == (panel == shown), $"{panel.name} is {(panel.activeSelf ? "shown" : "hidden")}");
    }

    [Fact]
    public void EachStateShowsItsOwnPanelAlone()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        UIManager ui = run.manager.uiManager;
        run.host.Tick();
        AssertOnlyShown(ui, ui.playingUIPanel);

        (GameManager.State state, UIManager.State page, Func<Entity> panel)[] cases =
        [
            (GameManager.State.Pausing, UIManager.State.Paused, () => ui.pausingUIPanel),
            (GameManager.State.Pausing, UIManager.State.Option, () => ui.optionUIPanel),
            (GameManager.State.Pausing, UIManager.State.ReturnToMenu, () => ui.confirmationUIPanel),
            (GameManager.State.AskContinue, UIManager.State.Option, () => ui.askContinuePanel),
            (GameManager.State.TapToContinue, UIManager.State.Paused, () => ui.waitContinuePanel),
            (GameManager.State.GameOver, UIManager.State.ReturnToMenu, () => ui.gameoverUIPanel),
            (GameManager.State.Playing, UIManager.State.Option, () => ui.playingUIPanel),
        ];
        // The page counts only while pausing. The other states are given a leftover page on
        // purpose, to show that it does not bring up a menu.
        foreach ((GameManager.State state, UIManager.State page, Func<Entity> panel) in cases)
        {
            run.manager.state = state;
            ui.state = page;
            // Called directly, so no frame of play can change the state set by hand.
            ui.SetUIPanels();
            AssertOnlyShown(ui, panel());
        }
    }

    [Fact]
    public void TheThirdStagesTitleShowsOnlyItsOwnPanelWhateverWasShownBefore()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        UIManager ui = run.manager.uiManager;
        run.manager.Pause();
        ui.OpenOptionMenu();
        run.host.Tick();
        Assert.True(ui.optionUIPanel.activeSelf);

        // Stages count from 1 and the panels from 0, so stage 3 has its title at index 2. The
        // sixth panel belongs to the secret stage.
        run.manager.playingStage = 3;
        run.manager.state = GameManager.State.StageTitle;
        run.host.Tick();

        AssertOnlyShown(ui, ui.stageTitlePanels[2]);
        Assert.Equal(6, ui.stageTitlePanels.Length);
    }

    [Fact]
    public void ThePauseKeyPausesOnThePauseMenuGoesBackAPageAndResumesFromThePauseMenu()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        UIManager ui = run.manager.uiManager;

        Key(run, KeyCode.Escape);
        Assert.Equal(GameManager.State.Pausing, run.manager.state);
        Assert.True(ui.pausingUIPanel.activeSelf);

        ui.OpenOptionMenu();
        run.host.Tick();
        // From a sub-page the key goes back one level only; the run must stay paused.
        Key(run, KeyCode.Escape);
        Assert.Equal(GameManager.State.Pausing, run.manager.state);
        Assert.True(ui.pausingUIPanel.activeSelf);
        Assert.False(ui.optionUIPanel.activeSelf);

        ui.OpenConfirmationMenu();
        run.host.Tick();
        Key(run, KeyCode.Escape);
        Assert.True(ui.pausingUIPanel.activeSelf);

        // The same key on the pause menu itself resumes, and time must run at full speed again.
        Key(run, KeyCode.Escape);
        Assert.Equal(GameManager.State.Playing, run.manager.state);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(ui.playingUIPanel.activeSelf);
        Assert.False(ui.pausingUIPanel.activeSelf);
    }

    [Fact]
    public void APauseNotByTheKeyOpensOnThePageLastShown()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        UIManager ui = run.manager.uiManager;
        run.manager.Pause();
        ui.OpenOptionMenu();
        // Resuming leaves the page on Option, which is what the next pause picks up.
        run.manager.Resume();
        run.host.Tick();

        // The window losing its focus pauses the run.
        run.host.runtime.NotifyApplicationPause(true);
        run.host.Tick();
        // The pause key opens the pause menu, as tested above, but this pause goes back to the
        // option page.
        Assert.True(ui.optionUIPanel.activeSelf);
        Assert.False(ui.pausingUIPanel.activeSelf);
    }

    [Theory]
    [InlineData(GameManager.State.StageTitle)]
    [InlineData(GameManager.State.AskContinue)]
    [InlineData(GameManager.State.TapToContinue)]
    [InlineData(GameManager.State.GameOver)]
    public void ThePauseKeyOpensNoPauseMenuWherePlayIsNotGoingOn(GameManager.State state)
    {
        using var run = new RunFixture();
        run.StartPlaying();
        // The state is forced, and the tick below lets the panels settle before the key is
        // pressed.
        run.manager.state = state;
        run.host.Tick();

        Key(run, KeyCode.Escape);

        Assert.Equal(state, run.manager.state);
        Assert.False(run.manager.uiManager.pausingUIPanel.activeSelf);
    }

    /// <summary>Every control of the panel, in the order the down arrow should reach them.</summary>
    private static List<Selectable> Controls(Entity panel)
    {
        // Walks the panel depth first, an entity's own components before its children, so the
        // order of the scene tree is the order expected of the arrow keys. Controls not marked
        // navigable are left out.
        var found = new List<Selectable>();
        void Walk(Entity e)
        {
            foreach (Component c in e.Components)
                if (c is Selectable { navigable: true } s) found.Add(s);
            for (int i = 0; i < e.childCount; i++) Walk(e.GetChild(i));
        }
        Walk(panel);
        return found;
    }

    [Theory]
    [InlineData(UIManager.State.Paused, 3)]
    [InlineData(UIManager.State.Option, 6)]
    [InlineData(UIManager.State.ReturnToMenu, 2)]
    public void TheArrowKeysReachEveryControlOfAPauseMenuPageFromItsFirst(UIManager.State page, int controls)
    {
        using var run = new RunFixture();
        run.StartPlaying();
        UIManager ui = run.manager.uiManager;
        run.manager.Pause();
        ui.state = page;
        // The page was set by hand, so it needs frames to appear and to give its first control the
        // focus.
        run.host.Tick(2);
        Entity panel = page switch { UIManager.State.Option => ui.optionUIPanel, UIManager.State.ReturnToMenu => ui.confirmationUIPanel, _ => ui.pausingUIPanel };
        List<Selectable> all = Controls(panel);
        Assert.Equal(controls, all.Count);
        Assert.Same(all[0], run.scene.ui.focused);

        var reached = new List<Selectable> { run.scene.ui.focused! };
        // Starts at 1 because the first control already has the focus: three controls take two
        // presses.
        for (int i = 1; i < all.Count; i++)
        {
            Key(run, KeyCode.DownArrow);
            reached.Add(run.scene.ui.focused!);
        }
        Assert.Equal(all, reached);
        // The focus is now on the last control, so the way back starts one before it: for three
        // controls, index 1 and then 0.
        for (int i = all.Count - 2; i >= 0; i--)
        {
            Key(run, KeyCode.UpArrow);
            Assert.Same(all[i], run.scene.ui.focused);
        }
    }

    [Fact]
    public void TheContinueOfferIsWorkedByKeys()
    {
        var ads = new ScriptedAds { outcome = Tandrel.Services.AdResult.Finished };
        using var run = new RunFixture();
        Tandrel.Services.AdsManager.service = ads;
        run.StartPlaying();
        UIManager ui = run.manager.uiManager;
        run.manager.AskContinue();
        run.host.Tick(2);
        List<Selectable> all = Controls(ui.askContinuePanel);
        Assert.Equal(2, all.Count);
        Assert.Same(all[0], run.scene.ui.focused);
        Key(run, KeyCode.DownArrow);
        Assert.Same(all[1], run.scene.ui.focused);
        // Back to the first control, so that Return below accepts the offer.
        Key(run, KeyCode.UpArrow);

        Key(run, KeyCode.Return);

        // ScriptedAds reports its outcome inside Show, so the ad is over and the state has moved
        // on by the time Key returns.
        Assert.Equal(1, ads.shown);
        Assert.Equal(GameManager.State.TapToContinue, run.manager.state);
        Assert.True(ui.waitContinuePanel.activeSelf);
        // The waiting panel leaves no control with the focus.
        Assert.Null(run.scene.ui.focused);
    }

    [Fact]
    public void GivingUpFromThePauseMenuByKeysEndsTheRunAndOpensTheTitle()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        Key(run, KeyCode.Escape);
        // Two presses lead from the first of the three controls to the last, which opens the
        // confirmation page. The second Return then presses the control focused there, which ends
        // the run.
        Key(run, KeyCode.DownArrow);
        Key(run, KeyCode.DownArrow);
        Key(run, KeyCode.Return);
        Assert.True(run.manager.uiManager.confirmationUIPanel.activeSelf);
        Key(run, KeyCode.Return);

        Assert.Equal(GameManager.State.GameOver, run.manager.state);
        Assert.True(run.manager.uiManager.gameoverUIPanel.activeSelf);
        run.host.RunSeconds(GameManager.LoadTitleDelay + 0.2f);
        Assert.Equal(1, run.titleLoads);
        // Giving up counts as a defeat in the saved record.
        Assert.Equal(1, run.manager.saveDataManager.GetData().defeatTimes);
    }

    [Fact]
    public void TheOptionPageWritesTheOptionsAndItsDefaultsMoveTheSliders()
    {
        using var run = new RunFixture();
        run.StartPlaying();
        UIManager ui = run.manager.uiManager;
        // Held once and read throughout, so the checks below also need SetDefaultOptions to change
        // this same object and not put a new one in its place.
        Tandrel.Persistence.GameOption option = run.manager.saveDataManager.GetData().gameOption;
        run.manager.Pause();
        ui.OpenOptionMenu();
        run.host.Tick(2);

        // The music slider has the focus: right twice raises it by two steps.
        Key(run, KeyCode.RightArrow);
        Key(run, KeyCode.RightArrow);
        Assert.Equal(0.7f, option.bgmVolume, 4);
        Assert.Equal("70%", ui.optionUI.bgmVolumeText.text);
        ui.optionUI.touchSensitivitySlider.value = 0.3f;
        // No tick comes between, so moving the slider must write the option straight away.
        Assert.Equal(0.3f, option.touchSensitivity);

        run.manager.SetDefaultOptions();
        run.host.Tick();
        Assert.Equal((0.5f, 0.5f, 1f), (option.bgmVolume, option.seVolume, option.touchSensitivity));
        // The defaults travel the other way, from the record to the slider: it stood at 0.3 and
        // must move to 1.
        Assert.Equal(1f, ui.optionUI.touchSensitivitySlider.value);
        Assert.Equal("50%", ui.optionUI.bgmVolumeText.text);
    }
}
