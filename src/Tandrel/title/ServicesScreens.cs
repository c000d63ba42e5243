using System.Globalization;
using Tandrel.Flow;
using Tandrel.Services;

namespace Tandrel.Title;

/// <summary>
/// The local game services' two screens as panels of the title: the boards, one tab each, a page of entries at a time
/// (place, player, score, date), and the six achievements, unlocked with their date or locked. The services open them
/// (<see cref="IGameServicesScreens"/>); while the title runs it is the place they show them.
/// </summary>
public sealed class ServicesScreens : Behaviour, IGameServicesScreens
{
    public const int RowsPerPage = 10;
    /// <summary>Names longer than this are cut to fit the player column.</summary>
    public const int ShownNameLength = 14;
    public const string EmptyBoardText = "No scores on this board yet.\nFinish a run to post one.";
    public const string LockedText = "Locked";
    public const string UnlockedText = "Unlocked";

    public TitleManager title = null!;

    /// <summary>One tab per board, in the order of <see cref="GameServicesCatalogue.Boards"/>.</summary>
    public Button[] boardTabs = [];
    public Text playerText = null!;
    /// <summary>The rows of one page, top first: each row's entity and its four texts.</summary>
    public Entity[] rows = [];
    public Text[] placeTexts = [], playerTexts = [], scoreTexts = [], dateTexts = [];
    public Text emptyText = null!;
    /// <summary>The page buttons and their line, shown only for a board of more than one page.</summary>
    public Entity pageRow = null!;
    public Text pageText = null!;
    public Button previousPageButton = null!, nextPageButton = null!, leaderboardBackButton = null!;

    /// <summary>One row per achievement, in the order of <see cref="GameServicesCatalogue.Achievements"/>.</summary>
    public Text[] achievementNames = [], achievementStates = [], achievementDates = [];
    public Text achievementSummary = null!;
    /// <summary>How an achievement's name and state read once unlocked, and while locked.</summary>
    public Color unlockedNameColor = Color.white, unlockedColor = Color.white, lockedColor = Color.white;

    public int board { get; private set; }
    public int page { get; private set; }
    private LocalGameServices? shown;

    protected override void Start() => GameRuntime.Current.Slot<ServiceClients>().screens = this;

    protected override void OnDestroy()
    {
        ServiceClients clients = GameRuntime.Current.Slot<ServiceClients>();
        if (ReferenceEquals(clients.screens, this)) clients.screens = null;
    }

    /// <summary>Opens on the board of the mode last played or chosen.</summary>
    public void ShowLeaderboards(LocalGameServices services)
    {
        shown = services;
        board = Math.Clamp((int)GameManager.gameMode, 0, GameServicesCatalogue.Boards.Count - 1);
        page = 0;
        RefreshBoard();
        title.ShowServicesScreen(TitleManager.State.Leaderboards);
    }

    public void ShowAchievements(LocalGameServices services)
    {
        shown = services;
        RefreshAchievements();
        title.ShowServicesScreen(TitleManager.State.Achievements);
    }

    public void ChangeBoard(int index)
    {
        if (index < 0 || index >= GameServicesCatalogue.Boards.Count) return;
        board = index;
        page = 0;
        RefreshBoard();
    }

    public void TurnPage(bool previous)
    {
        int next = page + (previous ? -1 : 1);
        if (next < 0 || next >= PageCount()) return;
        page = next;
        RefreshBoard();
    }

    private IReadOnlyList<LeaderboardEntry> Entries() => shown?.Entries(GameServicesCatalogue.Boards[board].id) ?? [];

    private int PageCount() => Math.Max(1, (Entries().Count + RowsPerPage - 1) / RowsPerPage);

    private void RefreshBoard()
    {
        IReadOnlyList<LeaderboardEntry> entries = Entries();
        playerText.text = shown?.playerName is { } name ? "Signed in as " + Printable(name) : "Not signed in";
        for (int i = 0; i < boardTabs.Length; i++) boardTabs[i].interactable = i != board;
        for (int r = 0; r < rows.Length; r++)
        {
            int place = page * RowsPerPage + r;
            bool filled = place < entries.Count;
            rows[r].SetActive(filled);
            if (!filled) continue;
            LeaderboardEntry e = entries[place];
            placeTexts[r].text = (place + 1).ToString(CultureInfo.InvariantCulture);
            playerTexts[r].text = Shortened(Printable(e.player));
            scoreTexts[r].text = e.score.ToString(CultureInfo.InvariantCulture);
            dateTexts[r].text = Day(e.date);
        }
        emptyText.entity.SetActive(entries.Count == 0);
        int pages = PageCount();
        pageRow.SetActive(pages > 1);
        pageText.text = $"Page {page + 1} of {pages}";
        previousPageButton.interactable = page > 0;
        nextPageButton.interactable = page < pages - 1;
        // A page button that went dead at the end of the pages, or went with them, hands the focus on so keys can go on.
        if (entity.Scene?.ui is { } ui && ui.focused is Button focused && (focused == previousPageButton || focused == nextPageButton) && !focused.IsInteractable())
        {
            Button other = focused == previousPageButton ? nextPageButton : previousPageButton;
            ui.Focus(other.IsInteractable() ? other : leaderboardBackButton);
        }
    }

    private void RefreshAchievements()
    {
        int unlocked = 0;
        for (int i = 0; i < achievementNames.Length && i < GameServicesCatalogue.Achievements.Count; i++)
        {
            AchievementRecord? a = shown?.Achievement(GameServicesCatalogue.Achievements[i].id);
            bool done = a is not null && a.IsUnlocked();
            if (done) unlocked++;
            achievementStates[i].text = done ? UnlockedText : a is { progress: > 0 } ? ((int)a.progress).ToString(CultureInfo.InvariantCulture) + "%" : LockedText;
            achievementStates[i].color = done ? unlockedColor : lockedColor;
            achievementNames[i].color = done ? unlockedNameColor : lockedColor;
            achievementDates[i].text = done && a!.unlocked is { } when ? Day(when) : "";
        }
        achievementSummary.text = $"{unlocked} of {GameServicesCatalogue.Achievements.Count} unlocked";
    }

    /// <summary>The date in the player's own time zone.</summary>
    public static string Day(DateTime utc) => utc.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The game's typeface has printable ASCII only: anything else shows as a question mark.</summary>
    public static string Printable(string text) => new(text.Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());

    private static string Shortened(string name) => name.Length <= ShownNameLength ? name : name[..(ShownNameLength - 2)] + "..";
}
