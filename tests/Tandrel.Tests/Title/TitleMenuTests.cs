/*
 * Checks what the title shows for a given record and a given last run. A test hands TitleFixture a
 * save and carried values, moves TitleManager to a state by its methods or by input, runs a frame
 * and reads texts, panels and focus back. The carried lastScore decides the opening state: the
 * fixture's default of -1 opens the first screen, while the scores from 0 upwards used here open
 * the result. Without a save callback the record is fresh, so the aircraft that need an unlock are
 * locked.
 */
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Scenes;
using Tandrel.Title;

namespace Tandrel.Tests.Title;

/// <summary>The title menu's states: the first screen, the result of a run, the aircraft and their unlocks, the pages, statistics and options.</summary>
public sealed class TitleMenuTests
{
    [Fact]
    public void A_first_launch_waits_at_tap_to_start_without_a_fade_and_the_first_press_plays_the_button_and_opens_the_main_menu()
    {
        using var f = new TitleFixture();
        // Thirty frames without input show that the first screen does not move on by itself.
        f.host.Tick(30);
        Assert.Equal(TitleManager.State.TapToStart, f.state);
        Assert.Equal(0f, f.title.fadeEffectPanel.color.a);
        // Panels are looked up by the number of their State, so the array must keep the order of
        // the enum.
        Assert.True(f.title.panels[(int)TitleManager.State.TapToStart]!.activeSelf);
        Assert.StartsWith("Ver ", f.title.versionText!.text);

        f.host.input.SetMouseButton(0, true);
        f.host.Tick();
        f.host.input.SetMouseButton(0, false);
        f.host.Tick();
        Assert.Equal(TitleManager.State.MainMenu, f.state);
        // Read after both the press and the release frame: one tap must sound once, not once for
        // each.
        Assert.Equal(1, f.title.audioManager!.audioSource_SE.oneShotCount);
        Assert.Equal(TitleScene.ButtonSound, f.title.audioManager.audioSource_SE.lastOneShot?.name);
        // Exactly one panel shows, and its first control has the focus for keys and pad.
        Assert.Single(f.title.panels, p => p!.activeSelf);
        Assert.Equal("Play", f.focused?.name);
    }

    /// <summary>
    /// Columns are mode, score, stored high score, aircraft and seed, then the expected score, seed
    /// and mode lines. 4000 against 9000 gets no "new!", and the Endless row carries seed 314159
    /// but expects an empty seed line.
    /// </summary>
    public static TheoryData<GameManager.GameMode, long, long, PlayerController.AircraftType, int, string, string, string> Results => new()
    {
        // A score equal to the stored high score is new, even at 0 against a fresh record.
        { GameManager.GameMode.Normal, 0, 0, PlayerController.AircraftType.Type_A, 123456, "Score 0 new!", "Seed 123456", "Normal" },
        { GameManager.GameMode.Hard, 5000, 5000, PlayerController.AircraftType.Type_C, -5, "Score 5000 new!", "Seed -5", "Hard" },
        { GameManager.GameMode.Normal, 4000, 9000, PlayerController.AircraftType.Type_B, 42, "Score 4000", "Seed 42", "Normal" },
        { GameManager.GameMode.Endless, 777, 777, PlayerController.AircraftType.Type_A, 314159, "Score 777 new!", "", "Endless" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Back_from_a_run_the_result_shows_its_lines_and_items_and_fades_in(GameManager.GameMode mode, long score, long high,
        PlayerController.AircraftType aircraft, int seed, string scoreLine, string seedLine, string modeLine)
    {
        using var f = new TitleFixture(save: d =>
        {
            // Only the record of the mode played gets the high score. The other two get 1, which
            // no row's score equals, so the equality that marks a score as new exists in the right
            // field alone.
            d.highScore = mode == GameManager.GameMode.Normal ? high : 1;
            d.highScore_hard = mode == GameManager.GameMode.Hard ? high : 1;
            d.highScore_endless = mode == GameManager.GameMode.Endless ? high : 1;
        }, lastScore: score, mode: mode, aircraft: aircraft, seed: seed, lastItems: [0, 9, 39]);

        Assert.Equal(TitleManager.State.Result, f.state);
        // The fixture has run a single frame, so the fade from black has barely begun.
        Assert.True(f.title.fadeEffectPanel.color.a > 0.9f);
        Assert.Equal(scoreLine, f.title.lastScoreText.text);
        Assert.Equal(aircraft.ToString(), f.title.lastPlayerTypeText.text);
        Assert.Equal(seedLine, f.title.lastSeedText.text);
        Assert.Equal(modeLine, f.title.lastGameModeText.text);
        Assert.Equal(3, f.title.itemListContents.childCount);
        Assert.False(f.title.noItemsText!.entity.activeSelf);
        // The third child belongs to id 39, the third item carried, so this checks the order of
        // the list as well as the picture.
        Assert.Equal("items/bubble", f.title.itemListContents.GetChild(2).GetComponent<Image>()!.sprite!.name);
        f.host.RunSeconds(TitleManager.ResultFadeTime + 0.1f);
        Assert.Equal(0f, f.title.fadeEffectPanel.color.a);

        // Playing again goes back to the aircraft, or for Endless to its own panel.
        f.title.ReplayGame();
        f.host.Tick();
        Assert.Equal(mode == GameManager.GameMode.Endless ? TitleManager.State.EndlessMode : TitleManager.State.SelectAircraft, f.state);
    }

    [Fact]
    public void Type_C_before_stage_4_is_cleared_shows_the_locked_screen_and_cannot_be_started_by_key_or_command()
    {
        using var f = new TitleFixture();
        f.title.SelectAircraft();
        // A locked aircraft can still be chosen; only starting with it is barred.
        f.title.ChangeAircraft((int)PlayerController.AircraftType.Type_C);
        f.host.Tick();

        Assert.False(f.title.startButton.interactable);
        Assert.Equal(TitleManager.LockedText, f.title.startButton.GetComponentInChildren<Text>()!.text);
        Assert.Equal("Unlock by\nReaching stage 5", f.title.unlockConditionText.text);
        Assert.True(f.title.aircraftLockedPanel.activeSelf);
        // The locked panel takes the place of the aircraft panels, so none of them may show.
        Assert.All(f.title.aircraftPanels, p => Assert.False(p.activeSelf));
        // The chosen button reads as chosen: not pressable, its ship and name in its disabled colour by the next frame.
        f.host.Tick();
        // Buttons stand in the order of AircraftType, and index 2 is Type_C.
        Button chosen = f.title.aircraftButtons[2];
        Assert.False(chosen.interactable);
        Assert.Equal(chosen.colors.disabledColor, chosen.GetComponent<ButtonText>()!.images[0].color);
        // Its picture is the lock until the aircraft is won.
        Assert.Equal(TitleScene.LockedPicture, chosen.GetComponent<ButtonText>()!.images[0].sprite!.name);

        f.host.scene.ui.Focus(f.title.startButton);
        f.Key(KeyCode.Return);
        // Calling LoadMain passes by the disabled button, so TitleManager has to check the lock
        // itself and not rely on the button alone.
        f.title.LoadMain();
        // Longer than the fade, so a load under way would have been counted.
        f.host.RunSeconds(2f);
        Assert.False(f.title.isLoadingMainScene);
        Assert.Equal(0, f.mainLoads);
        Assert.Equal(TitleManager.LockedProblemText, f.title.startProblemText!.text);
    }

    /// <summary>
    /// The texts name the stage reached, the flags the stage cleared: stageClear_2 goes with
    /// "Reaching stage 3", and stageClear_5 with "Beating the game".
    /// </summary>
    [Theory]
    [InlineData(PlayerController.AircraftType.Type_B, "Unlock by\nReaching stage 3")]
    [InlineData(PlayerController.AircraftType.Type_D, "Unlock by\nBeating the game")]
    [InlineData(PlayerController.AircraftType.Unknown, "Unlock by\n?????????????????")]
    public void Each_locked_aircraft_names_what_unlocks_it_and_the_flag_unlocks_it(PlayerController.AircraftType type, string condition)
    {
        // This fixture is disposed before the next is built, because both write the same static
        // GameManager values.
        using (var locked = new TitleFixture())
        {
            locked.title.SelectAircraft();
            locked.title.ChangeAircraft((int)type);
            locked.host.Tick();
            Assert.Equal(condition, locked.title.unlockConditionText.text);
        }
        using var f = new TitleFixture(save: d =>
        {
            // Each row sets one flag and leaves the other two false, so an aircraft tied to the
            // wrong flag stays locked and fails.
            d.achievements.stageClear_2 = type == PlayerController.AircraftType.Type_B;
            d.achievements.stageClear_5 = type == PlayerController.AircraftType.Type_D;
            d.achievements.defeatSecretBoss = type == PlayerController.AircraftType.Unknown;
        });
        f.title.SelectAircraft();
        f.title.ChangeAircraft((int)type);
        f.host.Tick();
        Assert.True(f.title.startButton.interactable);
        Assert.Equal(TitleManager.StartText, f.title.startButton.GetComponentInChildren<Text>()!.text);
        Assert.False(f.title.aircraftLockedPanel.activeSelf);
        // Gathers the indexes of all active panels and compares them with a list of one, so a
        // second open panel fails as surely as a missing one. The type's number must be a valid
        // index, for Unknown too.
        Assert.Equal([(int)type], Enumerable.Range(0, f.title.aircraftPanels.Length).Where(i => f.title.aircraftPanels[i].activeSelf));
    }

    [Fact]
    public void The_how_to_play_pages_offer_next_and_previous_only_where_there_is_a_page_and_the_page_turn_comes_round()
    {
        using var f = new TitleFixture();
        f.title.OpenHowToPlay();
        f.host.Tick();
        int last = f.title.howToPlayPanels.Length - 1;
        // At least three pages are needed for the wrap checks below: with two, a step forward and
        // a step back from the last page would both reach 0.
        Assert.True(last >= 2);
        Assert.True(f.title.nextButton.entity.activeSelf);
        Assert.False(f.title.previousButton.entity.activeSelf);

        // Turned by keys: the focus starts on Next and passes to Previous when Next goes at the last page.
        Assert.Same(f.title.nextButton, f.focused);
        // Starting at page 0, as many presses as the last index reach the last page: two for three
        // pages. One more would fall on Previous, which has the focus by then.
        for (int i = 0; i < last; i++) f.Key(KeyCode.Return);
        Assert.Same(f.title.previousButton, f.focused);
        Assert.Equal(last, f.title.howToPlayIndex);
        Assert.False(f.title.nextButton.entity.activeSelf);
        Assert.True(f.title.previousButton.entity.activeSelf);
        Assert.Equal([last], Enumerable.Range(0, last + 1).Where(i => f.title.howToPlayPanels[i].activeSelf));

        // False steps forward and true steps back. From the last page forward gives 0, and from 0
        // back gives the last page, so the method wraps even where the buttons are hidden.
        f.title.NextTips(false);
        Assert.Equal(0, f.title.howToPlayIndex);
        f.title.NextTips(true);
        Assert.Equal(last, f.title.howToPlayIndex);
    }

    [Fact]
    public void The_statistics_lines_read_the_record()
    {
        using var f = new TitleFixture(save: d =>
        {
            d.highScore = 1234567;
            // Every value in this record differs from the others, so a line that reads the wrong
            // field shows. 999 stands in no expected line, so the normal high score must not be
            // taken from here.
            d.highScore_hard = 999;
            d.highScore_endless = 4321;
            // Hours, minutes and seconds in that order, shown as 1h2m3s.
            d.playTime = new Tandrel.Persistence.PlayTime(1, 2, 3);
            d.victoryTimes = 2;
            d.defeatTimes = 17;
            d.enemyKillTimes = 3050;
            d.bossKillTimes = 9;
        });
        f.title.OpenStatistics();
        f.host.Tick();
        TitleManager t = f.title;
        Assert.Equal(
            ["High Score 1234567", "High Score Endless 4321", "Total Playtime 1h2m3s", "Total Victories 2", "Total Deaths 17",
                "Total Enemies Defeated 3050", "Total Bosses Defeated 9"],
            new[] { t.highScoreText_normal, t.highScoreText_endless, t.playTimeText, t.victoryText, t.defeatText, t.enemyKillsText, t.bossKillsText }.Select(x => x.text));
    }

    [Fact]
    public void The_options_start_from_the_record_write_back_what_moves_and_the_defaults_and_quality_cycle_hold()
    {
        using var f = new TitleFixture(save: d =>
        {
            // Both values differ from the defaults of 0.5 and 1, so the sliders can only have them
            // from the record. Quality is left alone and reads Medium.
            d.gameOption.bgmVolume = 0.2f;
            d.gameOption.touchSensitivity = 0.75f;
        });
        f.title.OpenOption();
        f.host.Tick();
        Assert.Equal(0.2f, f.title.optionUI.bgmVolumeSlider.value);
        Assert.Equal("75%", f.title.optionUI.touchSensitivityText.text);
        Assert.Equal("Medium", f.title.optionUI.qualityButtonText.text);

        // The focus starts on the music slider, and the arrows move it.
        Assert.Same(f.title.optionUI.bgmVolumeSlider, f.focused);
        f.Key(KeyCode.RightArrow);
        // Read from the record and not from the slider: a move must reach the save data at once,
        // without leaving the options.
        float raised = f.title.saveDataManager.GetData().gameOption.bgmVolume;
        Assert.True(raised > 0.2f);

        // There are three qualities, so three changes come back to Medium, and the fourth below
        // goes on to High.
        for (int i = 0; i < 3; i++) f.title.ChangeGraphicQuality();
        Assert.Equal(Tandrel.Persistence.GameOption.GraphicQuality.Medium, f.title.saveDataManager.GetData().gameOption.graphicQuality);
        // The title's camera takes the quality from the title's record, by the next frame.
        f.title.ChangeGraphicQuality();
        f.host.Tick();
        Assert.Equal(Tandrel.Stage.CameraController.HighQualityFactor, f.host.runtime.screen.renderScale);
        Assert.Equal("High", f.title.optionUI.qualityButtonText.text);
        f.title.SetDefaultOptions();
        f.host.Tick();
        var o = f.title.saveDataManager.GetData().gameOption;
        // Music volume, touch sensitivity and quality all stood off their defaults before the
        // reset; the effects volume was never moved and must simply stay at 0.5.
        Assert.Equal((0.5f, 0.5f, 1f, Tandrel.Persistence.GameOption.GraphicQuality.Medium), (o.bgmVolume, o.seVolume, o.touchSensitivity, o.graphicQuality));
        Assert.Equal("100%", f.title.optionUI.touchSensitivityText.text);
    }
}
