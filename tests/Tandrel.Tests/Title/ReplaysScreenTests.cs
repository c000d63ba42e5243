/*
 * Drives the title's replays screen through real files and key presses. Run builds a replay in
 * memory, Write stores its bytes with a chosen age, and OpenByKeys walks from the first screen to
 * the list, which therefore has to be filled before it is called. Choosing a row does not play
 * anything here: it leaves a path in the host's ReplayRequest slot, which the tests read to see
 * what was asked for.
 */
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Title;

namespace Tandrel.Tests.Title;

/// <summary>The replays screen: the data folder's recorded runs listed newest first, each to watch, and the way back.</summary>
public sealed class ReplaysScreenTests
{
    /// <summary>
    /// A fixed moment from which file ages are counted, so the order and the dates shown do not
    /// depend on when the tests run.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Builds a small but complete replay: 90 frames of the same idle input and one checksum. The
    /// arguments are the values the screen shows or judges a file by.
    /// </summary>
    private static Replay Run(string version, GameManager.GameMode mode, PlayerController.AircraftType aircraft, int seed, long score)
    {
        var r = new Replay { version = version, mode = mode, aircraft = aircraft, seed = seed, score = score, touchSensitivity = 1f };
        var still = new FrameInput(FrameInput.Flags.None, Vector2.zero, Vector2.zero, 0, 0, 540, 960, FrameEvents.None);
        for (int i = 0; i < 90; i++) r.Add(still);
        r.checksums.Add(new RunChecksum(1, 2, 3, 4, 5));
        return r;
    }

    /// <summary>Writes a replay file by name into the fixture's replays folder, as if written <paramref name="ago"/> before now.</summary>
    private static string Write(TitleFixture f, string name, byte[] bytes, TimeSpan ago)
    {
        string folder = ReplayStore.Folder(f.folder.path);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name + Replay.FileExtension);
        File.WriteAllBytes(path, bytes);
        // Set after the bytes are written, since writing stamps the file with the real time. The
        // list is ordered by this stamp.
        File.SetLastWriteTimeUtc(path, Now - ago);
        return path;
    }

    /// <summary>
    /// Leaves the opening screen with mouse button 0 held across the Return press, then lets it go
    /// and runs a frame so that no held button reaches the menu.
    /// </summary>
    private static void LeaveFirstScreen(TitleFixture f)
    {
        f.host.input.SetMouseButton(0, true);
        f.Key(KeyCode.Return);
        f.host.input.SetMouseButton(0, false);
        f.host.Tick();
    }

    /// <summary>From the main menu by keys alone: down to the Replays button and press it.</summary>
    private static void OpenByKeys(TitleFixture f)
    {
        LeaveFirstScreen(f);
        // The limit of eight presses ends the search if the button cannot be reached; the
        // assertion after it then reports where the focus stopped.
        for (int i = 0; i < 8 && f.focused?.name != "Replays"; i++) f.Key(KeyCode.DownArrow);
        Assert.Equal("Replays", f.focused?.name);
        f.Key(KeyCode.Return);
        f.host.Tick();
        Assert.Equal(TitleManager.State.Replays, f.state);
    }

    /// <summary>
    /// Inactive texts are included, so a row's words are found whether or not each one is showing.
    /// </summary>
    private static string[] Texts(Entity row) => row.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text).ToArray();

    [Fact]
    public void Two_good_replays_are_listed_newest_first_and_a_damaged_file_and_another_versions_are_shown_as_such()
    {
        using var f = new TitleFixture();
        string version = f.host.runtime.app.version;
        // The files are written in a different order from their ages of 3, 1, 2 and 4 hours, so a
        // list in writing order would not pass.
        string older = Write(f, "older", Run(version, GameManager.GameMode.Normal, PlayerController.AircraftType.Type_C, 42, 1200).ToBytes(), TimeSpan.FromHours(3));
        string newer = Write(f, "newer", Run(version, GameManager.GameMode.Hard, PlayerController.AircraftType.Type_B, -5, 98765).ToBytes(), TimeSpan.FromHours(1));
        byte[] damaged = Run(version, GameManager.GameMode.Normal, PlayerController.AircraftType.Type_A, 7, 10).ToBytes();
        // XOR with a non-zero value is sure to change the byte, so the file no longer matches what
        // was recorded while its length stays the same.
        damaged[^12] ^= 0x5a;
        string broken = Write(f, "broken", damaged, TimeSpan.FromHours(2));
        string foreign = Write(f, "foreign", Run("0.0.1-old", GameManager.GameMode.Endless, PlayerController.AircraftType.Type_A, 1, 5).ToBytes(), TimeSpan.FromHours(4));

        OpenByKeys(f);

        // Damaged and foreign files keep their place by age among the good ones; they are neither
        // dropped nor moved to the end.
        Assert.Equal([newer, broken, older, foreign], f.title.replays.Select(r => r.path));
        Assert.Equal([true, false, true, false], f.title.replays.Select(r => r.watchable));
        Assert.Equal("Damaged", f.title.replays[1].problem);
        Assert.Equal("Recorded by version 0.0.1-old", f.title.replays[3].problem);
        Assert.False(f.title.replaysEmptyText.entity.activeSelf);

        // One row each, in the list's order; the two that cannot be watched have no button.
        Entity rows = f.title.replayRows.entity;
        Assert.Equal(4, rows.childCount);
        Assert.Contains("Hard   Type_B   Seed -5", Texts(rows.GetChild(0)));
        Assert.Contains("Score 98765", Texts(rows.GetChild(0)));
        // The row shows local time, so the UTC stamp is converted the same way here and the test
        // holds in any time zone.
        Assert.Contains(Now.AddHours(-1).ToLocalTime().ToString("yyyy-MM-dd HH:mm"), Texts(rows.GetChild(0)));
        Assert.Contains("Normal   Type_C   Seed 42", Texts(rows.GetChild(2)));
        Assert.Contains("Damaged - cannot be watched", Texts(rows.GetChild(1)));
        Assert.Null(rows.GetChild(1).GetComponent<Button>());
        Assert.Null(rows.GetChild(3).GetComponent<Button>());
        // The newest watchable run has the focus, and nothing has been asked of the host yet.
        Assert.Same(f.title.replayButtons[0], f.focused);
        Assert.Null(f.host.runtime.Slot<ReplayRequest>().path);
    }

    [Fact]
    public void Choosing_a_row_asks_the_host_to_play_that_file_and_back_returns_to_the_main_menu()
    {
        using var f = new TitleFixture();
        string version = f.host.runtime.app.version;
        string first = Write(f, "first", Run(version, GameManager.GameMode.Normal, PlayerController.AircraftType.Type_A, 1, 100).ToBytes(), TimeSpan.FromMinutes(1));
        string second = Write(f, "second", Run(version, GameManager.GameMode.Normal, PlayerController.AircraftType.Type_A, 2, 200).ToBytes(), TimeSpan.FromMinutes(2));
        OpenByKeys(f);
        ReplayRequest request = f.host.runtime.Slot<ReplayRequest>();

        f.Key(KeyCode.Return);
        // Take hands the path over once and clears it, so the second call gives null and one press
        // cannot start the same replay twice.
        Assert.Equal(first, request.Take());
        Assert.Null(request.Take());
        f.Key(KeyCode.DownArrow);
        f.Key(KeyCode.Return);
        Assert.Equal(second, request.Take());
        // Asking for a replay does not leave the screen by itself.
        Assert.Equal(TitleManager.State.Replays, f.state);

        // Down from the last row leads to Back, so the way out can be reached without a pointer.
        f.Key(KeyCode.DownArrow);
        Assert.Equal("Back", f.focused?.name);
        f.Key(KeyCode.Return);
        f.host.Tick();
        Assert.Equal(TitleManager.State.MainMenu, f.state);
        Assert.Null(request.path);
    }

    [Fact]
    public void With_no_replays_folder_the_screen_says_so_and_escape_goes_back()
    {
        using var f = new TitleFixture();
        OpenByKeys(f);
        // Nothing was written, so the folder is missing; that counts as an empty list rather than
        // an error, and the focus falls to Back for want of a row.
        Assert.Empty(f.title.replays);
        Assert.True(f.title.replaysEmptyText.entity.activeSelf);
        Assert.Equal("Back", f.focused?.name);
        f.Key(KeyCode.Escape);
        f.host.Tick();
        Assert.Equal(TitleManager.State.MainMenu, f.state);
    }

    [Fact]
    public void A_long_list_scrolls_to_keep_the_row_with_the_focus_in_view()
    {
        using var f = new TitleFixture();
        string version = f.host.runtime.app.version;
        // Each file is a minute older than the one before, so run i stands in row i.
        for (int i = 0; i < 14; i++)
            Write(f, "run" + i, Run(version, GameManager.GameMode.Normal, PlayerController.AircraftType.Type_A, i, i).ToBytes(), TimeSpan.FromMinutes(i));
        OpenByKeys(f);
        // A normalized position of 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, f.title.replayList.verticalNormalizedPosition, 3);

        // Moves the focus to the first row that did not fit at the start, so the list must have
        // scrolled, though not yet to its end.
        for (int i = 0; i < TitleManager.ReplayRowsShown; i++) f.Key(KeyCode.DownArrow);
        Assert.Same(f.title.replayButtons[TitleManager.ReplayRowsShown], f.focused);
        float partway = f.title.replayList.verticalNormalizedPosition;
        Assert.InRange(partway, 0.01f, 0.99f);
        // Five more presses must land on row 13, the last, which ties this count to
        // ReplayRowsShown being 8; a change there needs a change here.
        for (int i = 0; i < 5; i++) f.Key(KeyCode.DownArrow);
        Assert.Same(f.title.replayButtons[13], f.focused);
        Assert.Equal(0f, f.title.replayList.verticalNormalizedPosition, 3);
        for (int i = 0; i < 13; i++) f.Key(KeyCode.UpArrow);
        Assert.Same(f.title.replayButtons[0], f.focused);
        Assert.Equal(1f, f.title.replayList.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Back_from_watching_the_title_opens_on_the_replays_list_not_on_the_watched_runs_result()
    {
        // A last score is set as well, so both reasons to open on another screen are present and
        // the return from watching has to win.
        using var f = new TitleFixture(lastScore: 4321, backFromWatching: true);
        Assert.Equal(TitleManager.State.Replays, f.state);
        // Both marks are used up on opening: the score goes back to -1 and the flag to false, so
        // neither can steer a later visit to the title.
        Assert.Equal(-1, GameManager.lastScore);
        Assert.False(f.host.runtime.Slot<ReplayRequest>().backFromWatching);
    }
}
