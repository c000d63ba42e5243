/*
 * Builds the parts of the title scene that show game services: the notice strip, the leaderboards
 * panel and the achievements panel. Layout and fixed captions are settled here, while labels
 * created with empty text are handed to NoticeLine or ServicesScreens through their fields, to be
 * filled at run time. Button clicks go back the same way, into ServicesScreens for tabs and pages
 * and into the title manager for Back. The two panel methods need the ServicesScreens component to
 * be on the title already.
 */
using Tandrel.Services;
using Tandrel.Title;
using static Tandrel.Scenes.TitleWidgets;

namespace Tandrel.Scenes;

public static partial class TitleScene
{
    public const int NoticeCanvasOrder = 60;

    /// <summary>The strip across the top where the services' notices show, over the menus and under the fades.</summary>
    private static void BuildNotice(Scene scene)
    {
        Entity canvas = scene.CreateEntity("Notices");
        canvas.AddComponent<Canvas>().sortingOrder = NoticeCanvasOrder;
        Entity strip = Panel(scene, canvas, "Notice", 20f, 16f, CanvasWidth - 40f, 76f, new Color(0.14f, 0.02f, 0.1f, 0.94f)).entity;
        // Inset 20 from each side of the strip, which is itself 20 in from each canvas edge, hence
        // CanvasWidth - 80.
        Text text = Label(scene, strip, "Text", "", 20f, 0f, CanvasWidth - 80f, 76f, 30, Magenta);
        // Sits on the canvas entity, not on the strip, so deactivating the strip does not
        // deactivate this component with it.
        NoticeLine line = canvas.AddComponent<NoticeLine>();
        line.strip = strip;
        line.text = text;
    }

    private sealed partial class Builder
    {
        private const float BoardTop = 420f, BoardRowHeight = 100f, BoardHeaderHeight = 64f;
        /// <summary>
        /// Columns are measured from the frame's left edge and shared by header and rows. They end
        /// at 110, 520, 770 and 980, inside the frame's width of 1000.
        /// </summary>
        private const float PlaceLeft = 20f, PlaceWidth = 90f, PlayerLeft = 120f, PlayerWidth = 400f, ScoreLeft = 520f, ScoreWidth = 250f,
            DateLeft = 790f, DateWidth = 190f;

        /// <summary>
        /// Throws at build time when the component is missing, rather than leaving a panel with
        /// unwired fields.
        /// </summary>
        private ServicesScreens Screens() => title.GetComponent<ServicesScreens>() ?? throw new InvalidOperationException("the title has no services screens");

        private void Leaderboards()
        {
            ServicesScreens screens = Screens();
            Entity p = NewPanel(TitleManager.State.Leaderboards);
            Heading(scene, p, "Leaderboards");
            screens.playerText = Label(scene, p, "Player", "", 40f, 215f, 1000f, 56f, 38, Dim);
            var tabs = new Button[GameServicesCatalogue.Boards.Count];
            for (int i = 0; i < tabs.Length; i++)
            {
                // A for loop has one variable for all its passes, so a lambda using i would see
                // its final value, tabs.Length. The copy gives each tab its own board index.
                int index = i;
                // Tabs are 300 wide with a gap of 30. Three end at 1020; a fourth would start at
                // 1050, past the board frame's right edge at 1040.
                tabs[i] = MakeButton(scene, p, GameServicesCatalogue.Boards[i].name, 60f + i * 330f, 290f, 300f, 100f, () => screens.ChangeBoard(index), sound, 50, Tab);
            }
            screens.boardTabs = tabs;

            // The 16 is 8 above the header and 8 below the last row's slot. Five rows, for
            // example, would give 64 + 500 + 16 = 580.
            float height = BoardHeaderHeight + ServicesScreens.RowsPerPage * BoardRowHeight + 16f;
            Entity frame = Panel(scene, p, "Board", 40f, BoardTop, 1000f, height, Glass).entity;
            Entity header = Rect(scene, frame, "Header", 0f, 8f, 1000f, BoardHeaderHeight).entity;
            Label(scene, header, "Place", "#", PlaceLeft, 0f, PlaceWidth, BoardHeaderHeight, 34, Dim);
            Label(scene, header, "Player", "Player", PlayerLeft, 0f, PlayerWidth, BoardHeaderHeight, 34, Dim, TextAnchor.MiddleLeft);
            Label(scene, header, "Score", "Score", ScoreLeft, 0f, ScoreWidth, BoardHeaderHeight, 34, Dim, TextAnchor.MiddleRight);
            Label(scene, header, "Date", "Date", DateLeft, 0f, DateWidth, BoardHeaderHeight, 34, Dim, TextAnchor.MiddleRight);

            int n = ServicesScreens.RowsPerPage;
            // These arrays run in parallel: index r is the same row on the page in all of them.
            screens.rows = new Entity[n];
            screens.placeTexts = new Text[n];
            screens.playerTexts = new Text[n];
            screens.scoreTexts = new Text[n];
            screens.dateTexts = new Text[n];
            for (int r = 0; r < n; r++)
            {
                Entity row = Panel(scene, frame, "Row " + (r + 1), 8f, 8f + BoardHeaderHeight + r * BoardRowHeight, 984f, BoardRowHeight - 6f,
                    new Color(0.05f, 0.09f, 0.18f, 0.9f), outline: false).entity;
                float h = BoardRowHeight - 6f;
                screens.rows[r] = row;
                // The row starts 8 inside the frame, so each column gives back 8 to line up with
                // its header: 20 - 8 = 12 in the row is 20 in the frame.
                screens.placeTexts[r] = Label(scene, row, "Place", "", PlaceLeft - 8f, 0f, PlaceWidth, h, 46, r < 3 ? Gold : Dim);
                screens.playerTexts[r] = Label(scene, row, "Player", "", PlayerLeft - 8f, 0f, PlayerWidth, h, 42, Ink, TextAnchor.MiddleLeft);
                screens.scoreTexts[r] = Label(scene, row, "Score", "", ScoreLeft - 8f, 0f, ScoreWidth, h, 44, Gold, TextAnchor.MiddleRight);
                screens.dateTexts[r] = Label(scene, row, "Date", "", DateLeft - 8f, 0f, DateWidth, h, 34, Dim, TextAnchor.MiddleRight);
            }
            // Covers 300 to 500 in the frame, where the third row (272 to 366) also lies, so the
            // two overlap if shown together.
            screens.emptyText = Label(scene, frame, "Empty", ServicesScreens.EmptyBoardText, 40f, 300f, 920f, 200f, 50, Ink);

            // Placed from the computed height, so it stays 30 below the board when RowsPerPage
            // changes. One parent lets the paging controls be shown or hidden together.
            Entity pages = Rect(scene, p, "Pages", 0f, BoardTop + height + 30f, CanvasWidth, 110f).entity;
            screens.pageRow = pages;
            // TurnPage takes true for the previous page and false for the next.
            screens.previousPageButton = MakeButton(scene, pages, "Previous", 60f, 0f, 300f, 110f, () => screens.TurnPage(true), sound, 48);
            screens.pageText = Label(scene, pages, "Page", "", 370f, 0f, 340f, 110f, 40, Dim);
            screens.nextPageButton = MakeButton(scene, pages, "Next", 720f, 0f, 300f, 110f, () => screens.TurnPage(false), sound, 48);
            (screens.previousPageButton.selectOnRight, screens.nextPageButton.selectOnLeft) = (screens.nextPageButton, screens.previousPageButton);
            screens.leaderboardBackButton = BackButton(scene, p, title.OpenMainMenu, sound);
            // Back lies outside the pages row, so hiding that row leaves this button in place.
            First(TitleManager.State.Leaderboards, screens.leaderboardBackButton);
        }

        private const float AchievementTop = 300f, AchievementRowHeight = 200f, AchievementRowGap = 18f;

        private void Achievements()
        {
            ServicesScreens screens = Screens();
            Entity p = NewPanel(TitleManager.State.Achievements);
            Heading(scene, p, "Achievements");
            screens.achievementSummary = Label(scene, p, "Summary", "", 40f, 215f, 1000f, 60f, 42, Gold);
            // The catalogue's order fixes both the row position and the index in the three arrays,
            // so code filling them must use the same index.
            int n = GameServicesCatalogue.Achievements.Count;
            screens.achievementNames = new Text[n];
            screens.achievementStates = new Text[n];
            screens.achievementDates = new Text[n];
            for (int i = 0; i < n; i++)
            {
                GameServicesCatalogue.Entry a = GameServicesCatalogue.Achievements[i];
                // Rows repeat every 218 (200 plus the gap of 18), so the first three start at 300,
                // 518 and 736.
                Entity row = Panel(scene, p, a.name, 60f, AchievementTop + i * (AchievementRowHeight + AchievementRowGap), 960f, AchievementRowHeight, Glass).entity;
                // The name is already final; the label is kept so that its colour can change with
                // the unlocked state.
                screens.achievementNames[i] = Label(scene, row, "Name", a.name, 36f, 24f, 600f, 76f, 56, Neon, TextAnchor.MiddleLeft);
                Label(scene, row, "About", a.description, 36f, 108f, 600f, 70f, 40, Ink, TextAnchor.MiddleLeft);
                screens.achievementStates[i] = Label(scene, row, "State", "", 640f, 24f, 284f, 76f, 46, Dim, TextAnchor.MiddleRight);
                screens.achievementDates[i] = Label(scene, row, "Date", "", 640f, 108f, 284f, 70f, 38, Dim, TextAnchor.MiddleRight);
            }
            // Passes the scene's palette to the component, which can then recolour rows without
            // knowing these constants.
            screens.unlockedNameColor = Neon;
            screens.unlockedColor = Gold;
            screens.lockedColor = Dim;
            First(TitleManager.State.Achievements, BackButton(scene, p, title.OpenMainMenu, sound));
        }
    }
}
