/*
 * Drives the title scene that TitleFixture builds in a temporary folder, then checks what a start
 * leaves behind: the static GameManager values, the save file and the number of main scene loads.
 * Tests act through TitleManager's methods and controls or through keys sent to the host. Fade,
 * focus and scene load advance with host frames, so Tick or RunSeconds comes before they are read.
 * The fixture sets the carried GameManager values anew each time, and a test may rely on its
 * defaults: Type_A, Normal and seed 0.
 */
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Title;

namespace Tandrel.Tests.Title;

/// <summary>Starting a run from the title: the seed field and its failure rule, the fade before the scene change, and a whole path by keys alone.</summary>
public sealed class StartingARunTests
{
    /// <summary>
    /// An empty field means seed 0. The last row is the smallest int: its digits without the sign
    /// are one past int.MaxValue, so reading sign and digits apart would overflow.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("123456", 123456)]
    [InlineData("-5", -5)]
    [InlineData("-2147483648", int.MinValue)]
    public void A_valid_seed_text_becomes_the_runs_seed_and_the_main_scene_opens_behind_the_fade(string text, int seed)
    {
        // 999 matches no expected seed, so the check fails if the start leaves the old value
        // standing, which the fixture's default of 0 would hide in the empty row.
        using var f = new TitleFixture(seed: 999);
        f.title.SelectAircraft();
        f.host.Tick();
        f.title.seedInputField.text = text;
        f.title.startButton.Press();
        // No frame has run since the press: flag, seed and save must be set by the press itself,
        // not at the end of the fade.
        Assert.True(f.title.isLoadingMainScene);
        Assert.Equal(seed, GameManager.seed);
        Assert.True(File.Exists(f.folder.File(Tandrel.Persistence.SaveDataManager.SaveFileName)));

        // The screen goes black over a second first; only then does the main scene load.
        f.host.RunSeconds(0.5f);
        // Halfway through the one-second fade the alpha is near 0.5; the wide range allows for
        // frame steps.
        Assert.InRange(f.title.fadeEffectPanel.color.a, 0.3f, 0.7f);
        Assert.Equal(0, f.mainLoads);
        // 0.5 and 0.6 seconds make 1.1, just past the fade.
        f.host.RunSeconds(0.6f);
        f.host.Tick(2);
        Assert.Equal(1, f.mainLoads);
    }

    /// <summary>
    /// A lone minus has no digits, and 2147483648 is one more than int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("-")]
    [InlineData("99999999999")]
    [InlineData("2147483648")]
    public void A_seed_that_is_not_a_32_bit_number_keeps_the_player_on_the_title_and_says_so(string text)
    {
        using var f = new TitleFixture(seed: 999);
        f.title.SelectAircraft();
        f.host.Tick();
        f.title.seedInputField.text = text;
        // The field hands the text back unchanged, so the refusal below comes from the start and
        // not from a filtered text.
        Assert.Equal(text, f.title.seedInputField.text);
        f.title.startButton.Press();
        // Two seconds outlast the fade, so a start that was only delayed would still be caught.
        f.host.RunSeconds(2f);

        Assert.False(f.title.isLoadingMainScene);
        Assert.Equal(0, f.mainLoads);
        // A failed int.TryParse yields 0; the seed staying 999 shows that no such result is
        // stored.
        Assert.Equal(999, GameManager.seed);
        Assert.Equal(0f, f.title.fadeEffectPanel.color.a);
        Assert.Equal(TitleManager.State.SelectAircraft, f.state);
        Assert.Equal(TitleManager.SeedProblemText, f.title.startProblemText!.text);
        // The save is written all the same, and the message goes once the field is corrected.
        Assert.True(File.Exists(f.folder.File(Tandrel.Persistence.SaveDataManager.SaveFileName)));
        f.title.seedInputField.text = "12";
        Assert.Equal("", f.title.startProblemText.text);
        // The same button works after the refusal, so a failed start must leave nothing behind
        // that blocks the next.
        f.title.startButton.Press();
        Assert.True(f.title.isLoadingMainScene);
    }

    /// <summary>
    /// In the third row the minus is typed second but still kept, because the space before it is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("abc", "")]
    [InlineData("12 34\n", "1234")]
    [InlineData(" -7\r\n", "-7")]
    [InlineData("-7\t", "-7")]
    public void Typed_or_pasted_text_keeps_only_what_a_seed_can_hold(string typed, string kept)
    {
        using var f = new TitleFixture();
        f.title.SelectAircraft();
        f.host.Tick();
        f.host.scene.ui.Focus(f.title.seedInputField);
        f.Key(KeyCode.Return);
        // Without this check the "abc" row would also pass on a field that takes no input at all.
        Assert.True(f.title.seedInputField.isFocused);
        f.Type(typed);
        Assert.Equal(kept, f.title.seedInputField.text);
    }

    [Fact]
    public void A_second_start_during_the_fade_does_nothing_and_the_menus_no_longer_change_the_run()
    {
        using var f = new TitleFixture();
        f.title.SelectAircraft();
        f.host.Tick();
        f.title.seedInputField.text = "55";
        f.title.LoadMain();
        f.host.RunSeconds(0.3f);
        // The mark to beat: a fade begun again would, one frame later, stand far below the alpha
        // reached after 0.3 seconds.
        float alpha = f.title.fadeEffectPanel.color.a;
        f.title.seedInputField.text = "66";
        f.title.LoadMain();
        f.title.ChangeAircraft((int)PlayerController.AircraftType.Type_B);
        f.title.OpenMainMenu();
        f.host.Tick();
        Assert.True(f.title.fadeEffectPanel.color.a > alpha, "the second start restarted the fade");
        Assert.Equal(55, GameManager.seed);
        Assert.Equal(PlayerController.AircraftType.Type_A, GameManager.aircraftType);
        Assert.Equal(TitleManager.State.SelectAircraft, f.state);
        f.host.RunSeconds(1.5f);
        Assert.Equal(1, f.mainLoads);
    }

    [Fact]
    public void A_whole_path_by_keys_alone_picks_mode_aircraft_and_seed_and_starts_the_run()
    {
        // stageClear_2 unlocks Type_B; without it the start at the end would be refused.
        using var f = new TitleFixture(save: d => d.achievements.stageClear_2 = true);
        // The window presents Enter as the primary button too: it leaves the first screen.
        f.host.input.SetMouseButton(0, true);
        f.Key(KeyCode.Return);
        f.host.input.SetMouseButton(0, false);
        Assert.Equal(TitleManager.State.MainMenu, f.state);
        f.host.Tick();
        Assert.Equal("Play", f.focused?.name);
        f.Key(KeyCode.Return);
        f.host.Tick();
        Assert.Equal(TitleManager.State.SelectGameMode, f.state);
        Assert.Equal("Normal", f.focused?.name);
        f.Key(KeyCode.DownArrow);
        Assert.Equal("Hard", f.focused?.name);
        f.Key(KeyCode.Return);
        f.host.Tick();
        Assert.Equal(TitleManager.State.SelectAircraft, f.state);
        Assert.Equal(GameManager.GameMode.Hard, GameManager.gameMode);

        // From the start button up through the seed field to the aircraft, then along to Type_B.
        Assert.Same(f.title.startButton, f.focused);
        f.Key(KeyCode.UpArrow);
        Assert.Same(f.title.seedInputField, f.focused);
        f.Key(KeyCode.UpArrow);
        // Stops as soon as Type_B has the focus, wherever Up landed. The limit of four presses
        // keeps an unreachable button from hanging the test, and the next check then reports it.
        for (int i = 0; i < 4 && f.focused?.name != "Type_B"; i++) f.Key(KeyCode.LeftArrow);
        Assert.Equal("Type_B", f.focused?.name);
        f.Key(KeyCode.Return);
        Assert.Equal(PlayerController.AircraftType.Type_B, GameManager.aircraftType);

        // The chosen aircraft hands the focus on to the start button.
        Assert.Same(f.title.startButton, f.focused);
        f.Key(KeyCode.UpArrow);
        Assert.Same(f.title.seedInputField, f.focused);
        f.Key(KeyCode.Return);
        f.Type("4242");
        // The first Return opens the field for typing and this one ends it, so Down can move on to
        // the start button.
        f.Key(KeyCode.Return);
        Assert.Equal("4242", f.title.seedInputField.text);
        f.Key(KeyCode.DownArrow);
        Assert.Same(f.title.startButton, f.focused);
        f.Key(KeyCode.Return);
        f.host.RunSeconds(1.2f);

        Assert.Equal(1, f.mainLoads);
        Assert.Equal((GameManager.GameMode.Hard, PlayerController.AircraftType.Type_B, 4242), (GameManager.gameMode, GameManager.aircraftType, GameManager.seed));
    }

    [Fact]
    public void Endless_starts_whatever_aircraft_was_left_chosen_since_it_always_flies_the_first()
    {
        // Type_C is locked on this fresh record, and a Normal run with it would be refused.
        using var f = new TitleFixture(aircraft: PlayerController.AircraftType.Type_C);
        f.title.ChangeGameMode((int)GameManager.GameMode.Endless);
        f.title.EndlessMode();
        f.host.Tick();
        // No focus is set here: Return lands on the control the Endless panel opens with.
        f.Key(KeyCode.Return);
        f.host.RunSeconds(1.2f);
        Assert.Equal(1, f.mainLoads);
        Assert.Equal(GameManager.GameMode.Endless, GameManager.gameMode);
    }

    [Fact]
    public void Quitting_from_the_title_writes_the_options_changed_there()
    {
        using var f = new TitleFixture();
        f.title.OpenOption();
        f.host.Tick();
        f.title.optionUI.seVolumeSlider.value = 0.9f;
        // Moving the slider writes no file, so what is read back below can only come from the quit
        // notice.
        Assert.False(File.Exists(f.folder.File(Tandrel.Persistence.SaveDataManager.SaveFileName)));
        f.host.runtime.NotifyApplicationQuit();
        Assert.Equal(0.9f, f.Saved().gameOption.seVolume);
    }
}
