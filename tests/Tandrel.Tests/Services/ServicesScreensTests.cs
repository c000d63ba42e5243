/*
 * Drives the leaderboard and achievement screens through the title as a player would, with pointer
 * clicks and key presses, and reads the texts, active rows and focus that result. Each test
 * reaches the main menu first, fills the local services with scores or progress, and then opens a
 * screen, because the screens show what the services hold. The remaining tests cover a title
 * without services, and the notice strip shown when the boards file cannot be written.
 */
using Tandrel.Services;
using Tandrel.Tests.Title;
using Tandrel.Title;

namespace Tandrel.Tests.Services;

/// <summary>The game services' screens on the title: opened from the main menu by pointer and by keys, their rows, tabs and pages, and the way back.</summary>
public sealed class ServicesScreensTests
{
    private static readonly DateTime Day = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
    private static readonly string Normal = LeaderBoardManager.AndroidIDs.leaderBoardId_normal;
    private static readonly string Hard = LeaderBoardManager.AndroidIDs.leaderBoardId_hard;

    /// <summary>
    /// Brings a title up to the main menu and hands out the services behind it, whose clock stands
    /// still so that all dates are equal. Sign-in is not asked for here, yet it must have happened
    /// by the time this returns, since tests report scores at once. The caller disposes the
    /// fixture.
    /// </summary>
    private static TitleFixture Title(out LocalGameServices services)
    {
        services = new LocalGameServices("ada", () => Day);
        var f = new TitleFixture(services: services);
        f.host.input.SetMouseButton(0, true);
        f.Key(KeyCode.Return);
        f.host.input.SetMouseButton(0, false);
        f.host.Tick();
        Assert.Equal(TitleManager.State.MainMenu, f.state);
        return f;
    }

    private static ServicesScreens Screens(TitleFixture f) => f.title.GetComponent<ServicesScreens>()!;

    /// <summary>
    /// Inactive buttons are searched too, so the button is found even while its panel is hidden.
    /// Single throws if the name is missing or used twice.
    /// </summary>
    private static Button MenuButton(TitleFixture f, string name) =>
        f.title.panels[(int)TitleManager.State.MainMenu]!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == name);

    /// <summary>The pointer pressed and let go over the middle of <paramref name="s"/>.</summary>
    private static void Click(TitleFixture f, Selectable s)
    {
        Vector2 at = s.rectTransform!.GetScreenRect().center;
        f.host.input.SetPointer(at);
        f.host.input.SetPointerPressed(true);
        // Press and release each get a frame of their own; both set within one frame would leave
        // the screen seeing no press.
        f.host.Tick();
        f.host.input.SetPointerPressed(false);
        f.host.Tick();
    }

    /// <summary>
    /// The index is the row's place on the page, not the rank: row 2 of the second page shows rank
    /// 13.
    /// </summary>
    private static string[] Row(ServicesScreens s, int r) => [s.placeTexts[r].text, s.playerTexts[r].text, s.scoreTexts[r].text, s.dateTexts[r].text];

    private static int RowsShown(ServicesScreens s) => s.rows.Count(r => r.activeSelf);

    [Fact]
    public void The_leaderboards_button_opens_the_boards_whose_tabs_and_pages_show_every_entry_and_back_returns()
    {
        using TitleFixture f = Title(out LocalGameServices services);
        // Thirteen scores from 100 to 1300 fill one page of ten and leave three for the second.
        for (int i = 1; i <= 13; i++) services.ReportScore(i * 100, Normal, _ => { });
        services.ReportScore(777, Hard, _ => { });
        ServicesScreens s = Screens(f);

        Click(f, MenuButton(f, "Leaderboards"));
        Assert.Equal(TitleManager.State.Leaderboards, f.state);
        Assert.Single(f.title.panels, p => p!.activeSelf);
        Assert.Same(s.leaderboardBackButton, f.focused);
        Assert.Equal("Signed in as ada", s.playerText.text);
        // The tab of the open board cannot be pressed, which is how the tests tell the board being
        // shown.
        Assert.Equal([false, true, true], s.boardTabs.Select(t => t.interactable));
        string day = ServicesScreens.Day(Day);
        Assert.Equal(["1", "ada", "1300", day], Row(s, 0));
        // Tenth place: 1300 less nine steps of 100 is 400.
        Assert.Equal(["10", "ada", "400", day], Row(s, 9));
        Assert.True(s.pageRow.activeSelf);
        Assert.Equal("Page 1 of 2", s.pageText.text);
        Assert.False(s.previousPageButton.interactable);
        Assert.False(s.emptyText.entity.activeSelf);

        Click(f, s.nextPageButton);
        Assert.Equal(3, RowsShown(s));
        Assert.Equal(["13", "ada", "100", day], Row(s, 2));
        Assert.Equal("Page 2 of 2", s.pageText.text);
        Assert.False(s.nextPageButton.interactable);

        // Changed from the second page on purpose: this board has a single entry, so it shows only
        // if the page goes back to the first.
        Click(f, s.boardTabs[1]);
        Assert.Equal([true, false, true], s.boardTabs.Select(t => t.interactable));
        Assert.Equal(1, RowsShown(s));
        Assert.Equal(["1", "ada", "777", day], Row(s, 0));
        Assert.False(s.pageRow.activeSelf);

        // Nothing was posted to the third board, so its rows are hidden and the empty text takes
        // their place.
        Click(f, s.boardTabs[2]);
        Assert.Equal(0, RowsShown(s));
        Assert.True(s.emptyText.entity.activeSelf);

        f.Key(KeyCode.Escape);
        f.host.Tick();
        Assert.Equal(TitleManager.State.MainMenu, f.state);
    }

    [Fact]
    public void Keys_reach_the_achievements_which_show_the_unlocked_with_their_date_and_the_rest_locked_and_back_returns()
    {
        using TitleFixture f = Title(out LocalGameServices services);
        services.ReportProgress(LeaderBoardManager.AndroidIDs.stage1ClearID, 100, _ => { });
        services.ReportProgress(LeaderBoardManager.AndroidIDs.secretBossID, 100, _ => { });
        ServicesScreens s = Screens(f);

        // Down the menu to the row it shares with Found Items; left and right go between the two.
        for (int i = 0; i < 8 && f.focused?.name is not ("Found Items" or "Achievements"); i++) f.Key(KeyCode.DownArrow);
        // The loop above gives up after eight presses and may stop on either button of the shared
        // row. Left leads to Found Items from both, which gives the step to the right a known
        // start.
        f.Key(KeyCode.LeftArrow);
        Assert.Equal("Found Items", f.focused?.name);
        f.Key(KeyCode.RightArrow);
        Assert.Equal("Achievements", f.focused?.name);
        f.Key(KeyCode.Return);
        f.host.Tick();

        Assert.Equal(TitleManager.State.Achievements, f.state);
        Assert.Equal("2 of 6 unlocked", s.achievementSummary.text);
        string day = ServicesScreens.Day(Day);
        string[] states = s.achievementStates.Select(t => t.text).ToArray();
        // The two reported achievements are the first and last of the catalogue's six, and rows
        // keep the catalogue's order instead of putting unlocked ones first. Locked rows have an
        // empty date.
        Assert.Equal([ServicesScreens.UnlockedText, "Locked", "Locked", "Locked", "Locked", ServicesScreens.UnlockedText], states);
        Assert.Equal([day, "", "", "", "", day], s.achievementDates.Select(t => t.text));
        Assert.Equal(GameServicesCatalogue.Achievements.Select(a => a.name), s.achievementNames.Select(t => t.text));
        // Focus starts on Back, so the Return key below leaves the screen without any move.
        Assert.Equal("Back", f.focused?.name);

        f.Key(KeyCode.Return);
        f.host.Tick();
        Assert.Equal(TitleManager.State.MainMenu, f.state);
    }

    [Fact]
    public void Without_game_services_the_buttons_open_nothing()
    {
        using var f = new TitleFixture();
        // Opened directly, as this fixture does not come from the helper that walks to the menu.
        f.title.OpenMainMenu();
        f.host.Tick();
        Click(f, MenuButton(f, "Leaderboards"));
        Click(f, MenuButton(f, "Achievements"));
        Assert.Equal(TitleManager.State.MainMenu, f.state);
    }

    [Fact]
    public void A_folder_that_refuses_the_boards_file_is_said_once_across_the_top_for_a_few_seconds()
    {
        using TitleFixture f = Title(out LocalGameServices services);
        // Canvases without a notice line yield null, which OfType drops; Single then requires one
        // line among them all.
        NoticeLine notice = f.host.scene.ui.canvases.Select(c => c.entity.GetComponent<NoticeLine>()).OfType<NoticeLine>().Single();
        Assert.False(notice.strip.activeSelf);
        // A folder under the temporary file's name makes each write fail, since the boards are
        // written there first.
        Directory.CreateDirectory(f.folder.File(LocalGameServices.FileName + PersistentFiles.TempSuffix));

        f.title.leaderBoardManager!.SendScore(50, LeaderBoardManager.LeaderBoardType.Normal);
        f.title.leaderBoardManager.SendScore(60, LeaderBoardManager.LeaderBoardType.Hard);
        f.host.Tick();
        Assert.True(notice.strip.activeSelf);
        Assert.Equal(LocalGameServices.WriteRefusedNotice, notice.text.text);

        // Runs a tenth of a second past the showing time, so the strip has gone by itself.
        f.host.RunSeconds(NoticeLine.ShowSeconds + 0.1f);
        Assert.False(notice.strip.activeSelf);
        // The folder still refuses, and no write has succeeded in between, so this third refusal
        // stays silent. The second that follows gives a repeated notice time to appear.
        f.title.leaderBoardManager.SendScore(70, LeaderBoardManager.LeaderBoardType.Normal);
        f.host.RunSeconds(1f);
        Assert.False(notice.strip.activeSelf);
    }
}
