/*
 * Builds the title menu's panels in code, along with the texts and tables they show. BuildAll runs
 * the panel methods in turn; those here make a switched-off panel with NewPanel, fill it through
 * the TitleWidgets helpers and store the controls that change later in fields of the TitleManager.
 * Buttons call back into that manager, so this code holds layout and wiring, while the manager
 * holds the state. Callbacks, among them the one that makes replay rows, run after building has
 * ended and read the manager's fields and the builder's own at that time.
 */
using System.Globalization;
using Tandrel.Flow;
using Tandrel.Hud;
using Tandrel.Player;
using Tandrel.Runs;
using Tandrel.Services;
using Tandrel.Title;
using static Tandrel.Scenes.TitleWidgets;

namespace Tandrel.Scenes;

public static partial class TitleScene
{
    /// <summary>Builds the panels one by one, each under the menu canvas, and hands them and their controls to the title menu.</summary>
    private sealed partial class Builder
    {
        private readonly Scene scene;
        private readonly GameContent content;
        private readonly TitleManager title;
        private readonly Entity menus;
        private readonly Action sound;

        public Builder(Scene scene, GameContent content, TitleManager title, Entity menus)
        {
            this.scene = scene;
            this.content = content;
            this.title = title;
            this.menus = menus;
            // One delegate bound to the title menu, passed to the button helpers and called by the
            // handlers written out here, so that every press handled through it makes the same
            // sound.
            sound = title.PlayButtonSound;
        }

        /// <summary>
        /// Makes a panel under the menu canvas and files it in title.panels under the number of its
        /// state. A second call for the same state would replace the entry and leave the first
        /// panel in the scene without one.
        /// </summary>
        private Entity NewPanel(TitleManager.State state)
        {
            Entity panel = Fill(scene, menus, state + " Panel").entity;
            title.panels[(int)state] = panel;
            // The panel is off before its contents are added, so code that searches it while
            // building must include inactive entities, as Options does for the quality button's
            // text.
            panel.SetActive(false);
            return panel;
        }

        /// <summary>
        /// Files the control under the number of its state, like the panels; a later call for the
        /// same state replaces the earlier choice.
        /// </summary>
        private void First(TitleManager.State state, Selectable s) => title.firstSelected[(int)state] = s;

        /// <summary>
        /// Gives null for a name the art does not have, so a missing picture leaves its place
        /// without a sprite instead of stopping the build of the menu.
        /// </summary>
        private Sprite? Pic(string name) => content.art.TryGet(name, out Sprite s) ? s : null;

        /// <summary>
        /// To be called once, as a second call would add every panel again. Aircraft and Endless
        /// share their problem texts, but look them up only when a callback runs, so neither has to
        /// be built before the other.
        /// </summary>
        public void BuildAll()
        {
            TapToStart();
            MainMenu();
            HowToPlay();
            GameMode();
            Aircraft();
            Endless();
            Statistics();
            Ranking();
            FoundItems();
            Options();
            Result();
            Credits();
            Replays();
            Leaderboards();
            Achievements();
        }

        /// <summary>
        /// Has no button and registers no first control: the tap or key its prompt asks for is not
        /// handled by anything built here.
        /// </summary>
        private void TapToStart()
        {
            Entity p = NewPanel(TitleManager.State.TapToStart);
            Label(scene, p, "Logo", "TANDREL", 40f, 330f, 1000f, 220f, 210, Neon);
            Label(scene, p, "Tagline", "a neon sky shooter", 40f, 560f, 1000f, 80f, 52, Magenta);
            Picture(scene, p, "Ship", title.allSprites.ShipOrUnknown(0), 390f, 760f, 300f, 300f);
            Label(scene, p, "Prompt", "Tap, click or press Enter to start", 40f, 1260f, 1000f, 90f, 52, Ink);
            title.versionText = Label(scene, p, "Version", "", 40f, 1780f, 1000f, 70f, 40, Dim);
        }

        /// <summary>
        /// Lays out the menu from a table of rows, each holding one or two buttons. The manager
        /// behind Leaderboards and Achievements is read once, as the panel is built; when it is
        /// null then, those two buttons make their sound and do nothing else.
        /// </summary>
        private void MainMenu()
        {
            Entity p = NewPanel(TitleManager.State.MainMenu);
            Label(scene, p, "Logo", "TANDREL", 40f, 120f, 1000f, 180f, 150, Neon);
            // Nine rows; the game services' screens sit beside their neighbours in the game: the boards by the player's
            // own best runs, the achievements by the found items.
            LeaderBoardManager? services = title.leaderBoardManager;
            (string caption, Action open)[][] rows =
            [
                [("Play", title.SelectGameMode)], [("How to Play", title.OpenHowToPlay)], [("Statistics", title.OpenStatistics)],
                [("Ranking", title.OpenRanking), ("Leaderboards", () => services?.ShowLeaderBoard())], [("Replays", title.OpenReplays)],
                [("Found Items", title.OpenFoundItemsMenu), ("Achievements", () => services?.ShowAchievements())],
                [("Options", title.OpenOption)], [("Credits", title.OpenCredits)], [("Quit", Application.Quit)],
            ];
            for (int i = 0; i < rows.Length; i++)
            {
                // The buttons of a row share the menu's width less the gaps between them. One
                // button gets 800; two get (800 - 20) / 2 = 390 each, the second starting at 140 +
                // 390 + 20 = 550 and ending at 940, level with the wide ones. The ninth row starts
                // at 370 + 8 * 158 = 1634.
                float top = 370f + i * MenuRowStep, width = (MenuWidth - (rows[i].Length - 1) * MenuGap) / rows[i].Length;
                // Starts empty for each row, so the left and right links join neighbours of one
                // row and never the end of a row to the start of the next.
                Button? before = null;
                for (int j = 0; j < rows[i].Length; j++)
                {
                    (string caption, Action open) = rows[i][j];
                    // A button in a shared row is less than half as wide, so its caption is set at
                    // 52 instead of 60.
                    Button b = MakeButton(scene, p, caption, MenuLeft + j * (width + MenuGap), top, width, MenuRowHeight, open, sound, rows[i].Length > 1 ? 52 : 60);
                    // The first row holds Play alone, so this registers one button.
                    if (i == 0) First(TitleManager.State.MainMenu, b);
                    // Across a row of two the arrows go to the partner, not to the wide button just above or below.
                    if (before is not null) (before.selectOnRight, b.selectOnLeft) = (b, before);
                    before = b;
                }
            }
        }

        /// <summary>
        /// A row step of 158 with buttons 130 high leaves 28 between rows. The step must stay above
        /// the height, or neighbouring buttons would overlap.
        /// </summary>
        private const float MenuLeft = 140f, MenuWidth = 800f, MenuGap = 20f, MenuRowStep = 158f, MenuRowHeight = 130f;

        /// <summary>
        /// Builds a page for each entry of HowToPlayPages. The pages lie over one another in the
        /// rectangle of the frame, so they are readable only while a single one is shown; they go
        /// to the title menu as an array in reading order, and the two buttons page through them
        /// with NextTips.
        /// </summary>
        private void HowToPlay()
        {
            Entity p = NewPanel(TitleManager.State.HowToPlay);
            Heading(scene, p, "How to Play");
            Panel(scene, p, "Page Frame", 60f, 250f, 960f, 1300f, Glass);
            var pages = new List<Entity>();
            foreach ((string head, string text, string[] pictures) in HowToPlayPages)
            {
                Entity page = Rect(scene, p, head, 60f, 250f, 960f, 1300f).entity;
                Label(scene, page, "Title", head, 40f, 40f, 880f, 90f, 68, Magenta);
                // Centres the row of pictures in the page's 960 units. Three pictures take 3 * 180
                // + 2 * 30 = 600, so the first starts at 180; four take 810 and start at 75. Five
                // would take 1020 and run over both edges, so four is the limit at this size.
                float w = 180f, gap = 30f, left = (960f - pictures.Length * w - (pictures.Length - 1) * gap) / 2f;
                for (int i = 0; i < pictures.Length; i++) Picture(scene, page, "Picture", Pic(pictures[i]), left + i * (w + gap), 170f, w, w);
                Label(scene, page, "Text", text, 50f, 410f, 860f, 860f, 54, Ink, TextAnchor.UpperLeft);
                pages.Add(page);
            }
            title.howToPlayPanels = pages.ToArray();
            // The argument of NextTips is true for going back a page and false for going on.
            title.previousButton = MakeButton(scene, p, "Previous", 60f, 1590f, 440f, 120f, () => title.NextTips(true), sound);
            title.nextButton = MakeButton(scene, p, "Next", 580f, 1590f, 440f, 120f, () => title.NextTips(false), sound);
            BackButton(scene, p, title.OpenMainMenu, sound);
            First(TitleManager.State.HowToPlay, title.nextButton);
        }

        /// <summary>
        /// Offers the three modes with a description under each. Normal and Hard go on to the
        /// choice of aircraft, while Endless goes to its own panel, where there is none to choose.
        /// </summary>
        private void GameMode()
        {
            Entity p = NewPanel(TitleManager.State.SelectGameMode);
            Heading(scene, p, "Game Mode");
            (string caption, string about, int mode, Action next)[] modes =
            [
                ("Normal", "Five stages and three lives. Clear the fifth without losing one to find the secret stage.", 0, title.SelectAircraft),
                ("Hard", "The fiercer stages: tougher foes, denser fire, and a cap on how fast marked enemies fall.", 1, title.SelectAircraft),
                ("Endless", "One life on Type_A through the stages in a loop that turns hard after the first pass.", 2, title.EndlessMode),
            ];
            // The values taken from the table are declared inside the loop, so each button's
            // handler keeps its own mode and next step.
            for (int i = 0; i < modes.Length; i++)
            {
                (string caption, string about, int mode, Action next) = modes[i];
                // The modes start at 330, 770 and 1210. Each block takes 150 for the button and,
                // from 170 below its top, 200 for the text, which leaves 70 before the next one.
                float top = 330f + i * 440f;
                Button b = MakeButton(scene, p, caption, 190f, top, 700f, 150f, () =>
                {
                    // The mode is set before the next panel opens, so that whatever runs in that
                    // step already finds the new one.
                    title.ChangeGameMode(mode);
                    next();
                }, sound, 72);
                Label(scene, p, caption + " About", about, 120f, top + 170f, 840f, 200f, 44, Ink * new Color(1f, 1f, 1f, 0.85f), TextAnchor.UpperCenter);
                if (i == 0) First(TitleManager.State.SelectGameMode, b);
            }
            BackButton(scene, p, title.OpenMainMenu, sound);
        }

        /// <summary>
        /// Builds a button and a description panel for each offered aircraft, then the locked
        /// notice, the seed field and the start button. Descriptions and notice occupy the same
        /// rectangle, so just one of them can be read at a time; the title menu gets them all to
        /// switch between.
        /// </summary>
        private void Aircraft()
        {
            Entity p = NewPanel(TitleManager.State.SelectAircraft);
            Heading(scene, p, "Aircraft");
            var buttons = new Button[OfferedAircraft.Length];
            var about = new Entity[OfferedAircraft.Length];
            const float size = 184f, gap = 20f;
            // Centres the row of buttons on the canvas whatever their number. Five, for example,
            // take 5 * 184 + 4 * 20 = 1000 units, and half of what is left of the canvas width
            // goes to either side.
            float left = (CanvasWidth - OfferedAircraft.Length * size - (OfferedAircraft.Length - 1) * gap) / 2f;
            for (int i = 0; i < OfferedAircraft.Length; i++)
            {
                // The loop index is a position in OfferedAircraft and serves for layout and for
                // the two arrays. Sprites and ChangeAircraft take the number of the enum value
                // instead, and the two need not agree.
                PlayerController.AircraftType type = OfferedAircraft[i];
                RectTransform rt = Rect(scene, p, type.ToString(), left + i * (size + gap), 260f, size, 230f);
                Image face = rt.entity.AddComponent<Image>();
                face.color = new Color(0.05f, 0.1f, 0.2f, 0.94f);
                Button b = rt.entity.AddComponent<Button>();
                b.colors = Ship;
                // Without a target graphic the button tints nothing itself and the dark face keeps
                // its colour. The ButtonText added below is given the ship and the name to tint
                // instead.
                b.targetGraphic = null;
                Outline(scene, rt.entity, Neon);
                Image ship = Picture(scene, rt.entity, "Ship", title.allSprites.ShipOrUnknown((int)type), 22f, 16f, 140f, 140f);
                Text name = Label(scene, rt.entity, "Name", type.ToString(), 0f, 166f, size, 54f, 36, Ink);
                ButtonText tint = rt.entity.AddComponent<ButtonText>();
                tint.images = [ship];
                tint.texts = [name];
                // The start button and the seed field are created further down. That works because
                // the handler reads them from the title menu when it is pressed, not when it is
                // made. With a locked aircraft the focus goes to the seed field instead of the
                // start button.
                b.onClick.AddListener(() =>
                {
                    sound();
                    title.ChangeAircraft((int)type);
                    // The chosen button can no longer be pressed, so it cannot keep the focus: the next step takes it.
                    scene.ui.Focus(title.CanUseAircraft(type) ? title.startButton : title.seedInputField);
                });
                buttons[i] = b;

                // The description is taken by position, so AircraftAbout must have an entry for
                // every offered aircraft, in the same order. One too few would throw an index
                // error here and stop the menu from being built.
                Entity panel = Panel(scene, p, type + " About", 80f, 540f, 920f, 480f, Glass).entity;
                (string weapon, string text) = AircraftAbout[i];
                Label(scene, panel, "Name", type.ToString(), 30f, 30f, 860f, 90f, 68, Neon, TextAnchor.MiddleLeft);
                Label(scene, panel, "Weapon", "Special: " + weapon, 30f, 130f, 860f, 70f, 48, Magenta, TextAnchor.MiddleLeft);
                Label(scene, panel, "Text", text, 30f, 220f, 860f, 240f, 44, Ink, TextAnchor.UpperLeft);
                about[i] = panel;
            }
            // Both arrays are ordered as OfferedAircraft, so the same index gives an aircraft's
            // button and its description.
            title.aircraftButtons = buttons;
            title.aircraftPanels = about;

            // Takes the same place and size as the description panels, 920 by 480 at 80, 540, so
            // it must be moved and resized together with them.
            Entity locked = Panel(scene, p, "Locked", 80f, 540f, 920f, 480f, new Color(0.12f, 0.02f, 0.1f, 0.9f)).entity;
            Picture(scene, locked, "Lock", title.lockedIcon, 390f, 40f, 140f, 140f);
            title.unlockConditionText = Label(scene, locked, "Condition", "", 30f, 210f, 860f, 220f, 60, Magenta);
            title.aircraftLockedPanel = locked;

            Label(scene, p, "Seed Label", "Seed (leave empty for a random one)", 80f, 1060f, 920f, 70f, 44, Dim, TextAnchor.MiddleLeft);
            title.seedInputField = SeedField(scene, p, 80f, 1140f, 920f, 120f);
            // A message about the old seed no longer holds once the text changes, so any edit
            // takes it away.
            title.seedInputField.onValueChanged.AddListener(_ => ClearProblem());
            title.startProblemText = Label(scene, p, "Problem", "", 60f, 1280f, 960f, 130f, 44, Magenta);
            title.startButton = MakeButton(scene, p, StartCaption, 240f, 1430f, 600f, 150f, title.LoadMain, sound, 72);
            BackButton(scene, p, title.SelectGameMode, sound, 1660f);
            First(TitleManager.State.SelectAircraft, title.startButton);
        }

        private const string StartCaption = "Start";

        /// <summary>
        /// Empties the message on both panels that can start a run, because Endless shows a copy of
        /// the aircraft panel's text. Both are checked for null, as either may not have been built
        /// yet.
        /// </summary>
        private void ClearProblem()
        {
            if (title.startProblemText is { } t) t.text = "";
            if (endlessProblem is { } e) e.text = "";
        }

        /// <summary>
        /// Set by Endless and read only from callbacks. These refer to the builder through it, so
        /// the builder stays alive for as long as they do.
        /// </summary>
        private Text? endlessProblem;

        /// <summary>
        /// Has no seed field of its own. Its start button uses the same LoadMain as the aircraft
        /// panel and then repeats on this panel the message left there.
        /// </summary>
        private void Endless()
        {
            Entity p = NewPanel(TitleManager.State.EndlessMode);
            Heading(scene, p, "Endless");
            Panel(scene, p, "About", 80f, 260f, 920f, 760f, Glass);
            Picture(scene, p, "Ship", title.allSprites.ShipOrUnknown(0), 420f, 300f, 240f, 240f);
            Label(scene, p, "Text",
                "One life, always on Type_A. The five stages come round again and again, and after the first pass they turn to the hard set. " +
                "The run never ends as won: how far can you go?",
                130f, 580f, 820f, 420f, 46, Ink, TextAnchor.UpperLeft);
            Button start = MakeButton(scene, p, "Start", 240f, 1300f, 600f, 150f, () =>
            {
                // Has to run before the copy below, so that the text copied belongs to this press.
                // Empty text is copied too, which clears the message of an earlier press.
                title.LoadMain();
                // The run reads the seed field of the aircraft panel; a bad one is named here too.
                if (endlessProblem is not null && title.startProblemText is { } shared) endlessProblem.text = shared.text;
            }, sound, 72);
            // Assigned after the start button's handler is made, which is fine because the handler
            // reads the field at the press; the null check there covers the time before.
            endlessProblem = Label(scene, p, "Problem", "", 60f, 1120f, 960f, 140f, 44, Magenta);
            BackButton(scene, p, title.SelectGameMode, sound, 1660f);
            First(TitleManager.State.EndlessMode, start);
        }

        private void Statistics()
        {
            Entity p = NewPanel(TitleManager.State.Statistics);
            Heading(scene, p, "Statistics");
            Panel(scene, p, "Frame", 60f, 280f, 960f, 1180f, Glass);
            // Adds an empty line at a given row for the title menu to fill. Rows are 160 apart:
            // row 0 starts at 330 and row 6 at 1290, ending at 1400, inside the frame that ends at
            // 1460. An eighth would need a taller frame. The two high scores, rows 0 and 1, are
            // gold.
            Text Line(int i) => Label(scene, p, "Line " + i, "", 110f, 330f + i * 160f, 860f, 110f, 54, i < 2 ? Gold : Ink, TextAnchor.MiddleLeft);
            title.highScoreText_normal = Line(0);
            title.highScoreText_endless = Line(1);
            title.playTimeText = Line(2);
            title.victoryText = Line(3);
            title.defeatText = Line(4);
            title.enemyKillsText = Line(5);
            title.bossKillsText = Line(6);
            // Back is the one control on this panel, so it is also where the selection starts.
            First(TitleManager.State.Statistics, BackButton(scene, p, title.OpenMainMenu, sound));
        }

        /// <summary>
        /// Builds a tab and a list for each game mode. The lists share one place under the tabs, so
        /// they can be read only one at a time, which the tabs ask for through ChangeRanking.
        /// </summary>
        private void Ranking()
        {
            Entity p = NewPanel(TitleManager.State.Ranking);
            Heading(scene, p, "Ranking");
            (string caption, GameManager.GameMode mode)[] tabs = [("Normal", GameManager.GameMode.Normal), ("Hard", GameManager.GameMode.Hard), ("Endless", GameManager.GameMode.Endless)];
            // Both arrays are filled by position in the tab table and handed on by fixed index
            // below: 0 normal, 1 hard, 2 endless. Reordering the table means changing those six
            // assignments as well, or a tab would be filed under another mode.
            var selects = new Button[3];
            var lists = new ScrollRect[3];
            for (int i = 0; i < tabs.Length; i++)
            {
                // A copy made inside the loop, so each handler keeps its own mode. A handler using
                // the loop variable itself would find it at 3 after the loop and read past the end
                // of the table.
                int mode = (int)tabs[i].mode;
                selects[i] = MakeButton(scene, p, tabs[i].caption, 60f + i * 330f, 250f, 300f, 110f, () => title.ChangeRanking(mode), sound, 50, Tab);
                lists[i] = RankingList(p, tabs[i].caption, tabs[i].mode);
            }
            title.rankingSelectButton_normal = selects[0];
            title.rankingSelectButton_hard = selects[1];
            title.rankingSelectButton_endless = selects[2];
            title.rankingList_normal = lists[0];
            title.rankingList_hard = lists[1];
            title.rankingList_endless = lists[2];
            First(TitleManager.State.Ranking, BackButton(scene, p, title.OpenMainMenu, sound));
        }

        /// <summary>
        /// These sizes fit together: a slot with its gap takes 38 + 4 = 42, so two lines of slots
        /// take 84, and starting 46 below the top of a row they end exactly at its height of 130.
        /// Changing one of them calls for changing the others.
        /// </summary>
        private const float RowHeight = 130f, RowGap = 4f, ItemCell = 38f, ItemGap = 4f;

        /// <summary>
        /// Builds the list of one mode with a fixed number of rows and gives them to a RankingUI,
        /// which gets the mode and the rows in order, best place first. Scores and pictures stay
        /// empty here.
        /// </summary>
        private ScrollRect RankingList(Entity panel, string name, GameManager.GameMode mode)
        {
            // Each row takes 130 + 4 = 134 units and 8 are added for the margin. The first row
            // starts at 8, so the last one ends 4 units before the lower edge.
            RectTransform view = Rect(scene, panel, name + " List", 40f, 390f, 1000f, RankingRows * (RowHeight + RowGap) + 8f);
            Image viewFace = view.entity.AddComponent<Image>();
            viewFace.color = Glass;
            view.entity.AddComponent<RectMask2D>();
            ScrollRect list = view.entity.AddComponent<ScrollRect>();
            // As tall as the view itself, so every row is visible without scrolling.
            RectTransform contentRect = Rect(scene, view.entity, "Rows", 0f, 0f, 1000f, RankingRows * (RowHeight + RowGap) + 8f);
            list.content = contentRect;
            list.viewport = view;

            RankingUI ranking = view.entity.AddComponent<RankingUI>();
            ranking.gameMode = mode;
            var rows = new RankingUIElement[RankingRows];
            for (int r = 0; r < RankingRows; r++) rows[r] = RankingRow(contentRect.entity, r);
            ranking.elements = rows;
            return list;
        }

        /// <summary>
        /// Builds one row: the place, which is written here once and for all, then the ship, the
        /// score and the strip of item slots, which are left empty and reached through the
        /// RankingUIElement.
        /// </summary>
        private RankingUIElement RankingRow(Entity parent, int index)
        {
            Entity row = Panel(scene, parent, "Row " + (index + 1), 8f, 8f + index * (RowHeight + RowGap), 984f, RowHeight, new Color(0.05f, 0.09f, 0.18f, 0.9f)).entity;
            RankingUIElement element = row.AddComponent<RankingUIElement>();
            Label(scene, row, "Place", (index + 1).ToString(CultureInfo.InvariantCulture), 0f, 0f, 70f, RowHeight, 52, index < 3 ? Gold : Dim);
            element.shipImage = Picture(scene, row, "Ship", null, 70f, 10f, 110f, 110f);
            element.scoreText = Label(scene, row, "Score", "", 200f, 4f, 770f, 42f, 40, Ink, TextAnchor.MiddleLeft);

            // Exactly as wide as the columns and two lines high. Slots beyond twice the column
            // count lie below and come into view by scrolling.
            RectTransform itemsView = Rect(scene, row, "Items", 200f, 46f, RankingItemColumns * (ItemCell + ItemGap), 2f * (ItemCell + ItemGap));
            ScrollRect scroll = itemsView.entity.AddComponent<ScrollRect>();
            RectTransform port = Fill(scene, itemsView.entity, "Viewport");
            Image portImage = port.entity.AddComponent<Image>();
            // The viewport's image is fully transparent and takes no part in raycasts, so it
            // neither covers the row's colour nor catches the pointer. The clipping is done by the
            // mask.
            portImage.color = new Color(0f, 0f, 0f, 0f);
            portImage.raycastTarget = false;
            port.entity.AddComponent<RectMask2D>();
            RectTransform items = scene.CreateEntity("Slots", port.entity).AddComponent<RectTransform>();
            // Anchors and pivot at the top edge, stretched across the viewport: the slots hang
            // from the top, so whatever height their container gets extends downwards and the
            // first line stays in view.
            items.anchorMin = new Vector2(0f, 1f);
            items.anchorMax = new Vector2(1f, 1f);
            items.pivot = new Vector2(0.5f, 1f);
            items.sizeDelta = Vector2.zero;
            GridLayoutGroup grid = items.entity.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(ItemCell, ItemCell);
            grid.spacing = new Vector2(ItemGap, ItemGap);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = RankingItemColumns;
            items.entity.AddComponent<ContentSizeFitter>();
            var slots = new Image[RankingItemSlots];
            // The slots are all made in advance and switched off, so filling a row means giving
            // sprites to as many as needed and switching them on. Their position of 0, 0 does not
            // matter, because the grid places them.
            for (int j = 0; j < slots.Length; j++)
            {
                slots[j] = Picture(scene, items.entity, "Slot", null, 0f, 0f, ItemCell, ItemCell);
                slots[j].entity.SetActive(false);
            }
            RectTransform barRect = Rect(scene, row, "Scrollbar", 970f, 46f, 10f, 2f * (ItemCell + ItemGap));
            barRect.entity.AddComponent<Image>().color = Neon * new Color(1f, 1f, 1f, 0.35f);
            Scrollbar bar = barRect.entity.AddComponent<Scrollbar>();
            // There is such a bar on every row, so stepping through the screen with keys or a pad
            // would otherwise have to pass them all.
            bar.navigable = false;
            RectTransform handle = scene.CreateEntity("Handle", barRect.entity).AddComponent<RectTransform>();
            handle.sizeDelta = Vector2.zero;
            Image handleImage = handle.entity.AddComponent<Image>();
            handleImage.color = Neon;
            handleImage.raycastTarget = false;
            bar.handleRect = handle;
            scroll.content = items;
            scroll.viewport = port;
            scroll.verticalScrollbar = bar;
            element.itemImages = slots;
            element.scrollRect = scroll;
            return element;
        }

        /// <summary>
        /// Builds a cell for every index of the item sprites and, below, the area for the details
        /// of the chosen one. The index is the item's number, so the order of the sprite array
        /// decides the order of the cells.
        /// </summary>
        private void FoundItems()
        {
            Entity p = NewPanel(TitleManager.State.FoundItems);
            Heading(scene, p, "Found Items");
            Entity gridEntity = Rect(scene, p, "Cells", 60f, 250f, 960f, 600f).entity;
            GridLayoutGroup grid = gridEntity.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(104f, 104f);
            grid.spacing = new Vector2(18f, 18f);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            // Eight columns take 8 * 104 + 7 * 18 = 958 of the 960 units. The height of 600 holds
            // five lines, 5 * 104 + 4 * 18 = 592, so up to 40 items fit above the details.
            grid.constraintCount = 8;
            grid.childAlignment = TextAnchor.UpperCenter;
            // Finds the Item for an item number. Templates are grouped first because two with the
            // same number would make ToDictionary throw; the first of them supplies name and
            // description. Every template returned must carry an Item on its root, or reading its
            // number fails here.
            Dictionary<int, Item> items = ItemsSandbox.ItemTemplates(content.templates)
                .Select(t => t.root.GetComponent<Item>()!).GroupBy(i => (int)i.itemID).ToDictionary(g => g.Key, g => g.First());
            Selectable? first = null;
            for (int id = 0; id < title.allSprites.allItemSprites.Length; id++)
            {
                RectTransform rt = scene.CreateEntity("Item " + id, gridEntity).AddComponent<RectTransform>();
                rt.sizeDelta = new Vector2(104f, 104f);
                Image image = rt.entity.AddComponent<Image>();
                image.preserveAspect = true;
                Button b = rt.entity.AddComponent<Button>();
                b.colors = Ship;
                b.onClick.AddListener(sound);
                ItemCollectionButton cell = rt.entity.AddComponent<ItemCollectionButton>();
                cell.itemID = id;
                cell.unknownIcon = title.allSprites.unknownSprite;
                cell.itemIcon = title.allSprites.allItemSprites[id];
                // A number with a sprite but no template still gets its cell; name and description
                // then keep the defaults of ItemCollectionButton.
                if (items.TryGetValue(id, out Item? item))
                {
                    cell.itemName = item.displayName;
                    cell.itemInfo = item.description;
                }
                // Every cell starts with the unknown icon, so nothing shows as found until the
                // cell is updated.
                image.sprite = cell.unknownIcon;
                // Keeps the first cell made. It stays null when there are no item sprites, in
                // which case no first control is registered below.
                first ??= b;
            }
            Panel(scene, p, "Details", 60f, 900f, 960f, 700f, Glass);
            title.itemIcon = Picture(scene, p, "Icon", null, 100f, 950f, 200f, 200f);
            title.itemNameText = Label(scene, p, "Name", "", 330f, 950f, 650f, 200f, 60, Neon, TextAnchor.MiddleLeft);
            title.itemInfoText = Label(scene, p, "Info", "", 100f, 1190f, 880f, 380f, 46, Ink, TextAnchor.UpperLeft);
            Label(scene, p, "Hint", "Choose an item to read about it", 60f, 860f, 960f, 40f, 34, Dim);
            BackButton(scene, p, title.OpenMainMenu, sound);
            if (first is not null) First(TitleManager.State.FoundItems, first);
        }

        /// <summary>
        /// Builds three sliders and two buttons and hands them to the title menu's option UI. No
        /// current setting is read here: sliders and value texts have to be set from outside before
        /// they show the player's choices.
        /// </summary>
        private void Options()
        {
            Entity p = NewPanel(TitleManager.State.Option);
            Heading(scene, p, "Options");
            Panel(scene, p, "Frame", 60f, 260f, 960f, 1080f, Glass);
            UIManager.OptionUI ui = title.optionUI;
            ui.bgmVolumeSlider = OptionSlider(p, "Music", 0, title.ChangeBGMVolume, out ui.bgmVolumeText);
            ui.seVolumeSlider = OptionSlider(p, "Sound Effects", 1, title.ChangeSEVolume, out ui.seVolumeText);
            ui.touchSensitivitySlider = OptionSlider(p, "Touch Sensitivity", 2, title.ChangeTouchSensitivity, out ui.touchSensitivityText);
            Label(scene, p, "Quality Label", "Graphic Quality", 110f, 960f, 500f, 120f, 50, Ink, TextAnchor.MiddleLeft);
            Button quality = MakeButton(scene, p, "Quality", 620f, 960f, 350f, 120f, title.ChangeGraphicQuality, sound, 50);
            // Fetches the caption the button was built with, so that it can be rewritten when the
            // quality changes. Inactive entities are included because the whole panel is switched
            // off at this point.
            ui.qualityButtonText = quality.GetComponentInChildren<Text>(includeInactive: true)!;
            MakeButton(scene, p, "Defaults", 290f, 1160f, 500f, 120f, title.SetDefaultOptions, sound, 50);
            BackButton(scene, p, title.OpenMainMenu, sound);
            First(TitleManager.State.Option, ui.bgmVolumeSlider);
        }

        /// <summary>
        /// Adds a caption, an empty value text and a slider from 0 to 1. Rows are 210 apart: row 2
        /// starts at 740 and its slider ends at 740 + 90 + 70 = 900, above the quality button at
        /// 960. A move of the slider only calls the given method, which has to see to the value
        /// text as well.
        /// </summary>
        private Slider OptionSlider(Entity p, string caption, int row, Action<float> changed, out Text percent)
        {
            float top = 320f + row * 210f;
            Label(scene, p, caption + " Label", caption, 110f, top, 600f, 70f, 50, Ink, TextAnchor.MiddleLeft);
            percent = Label(scene, p, caption + " Value", "", 720f, top, 250f, 70f, 50, Gold, TextAnchor.MiddleRight);
            Slider slider = MakeSlider(scene, p, caption + " Slider", 110f, top + 90f, 860f, 70f, 0f, 1f);
            slider.onValueChanged.AddListener(v => changed(v));
            return slider;
        }

        /// <summary>
        /// Builds the summary of the last run with empty texts for the title menu to fill, the
        /// buttons that lead on from it and the share panel that opens over it.
        /// </summary>
        private void Result()
        {
            Entity p = NewPanel(TitleManager.State.Result);
            Heading(scene, p, "Result");
            Panel(scene, p, "Frame", 60f, 260f, 960f, 1040f, Glass);
            title.lastGameModeText = Label(scene, p, "Mode", "", 100f, 300f, 880f, 90f, 64, Magenta);
            title.lastPlayerTypeText = Label(scene, p, "Aircraft", "", 100f, 400f, 880f, 80f, 54, Ink);
            title.lastScoreText = Label(scene, p, "Score", "", 100f, 510f, 880f, 120f, 84, Gold);
            title.lastSeedText = Label(scene, p, "Seed", "", 100f, 640f, 880f, 80f, 50, Dim);
            Label(scene, p, "Items Label", "Items picked up", 100f, 750f, 880f, 60f, 42, Dim);
            Entity list = Rect(scene, p, "Items", 100f, 820f, 880f, 460f).entity;
            GridLayoutGroup grid = list.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(72f, 72f);
            grid.spacing = new Vector2(8f, 8f);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            // Eleven columns take 11 * 72 + 10 * 8 = 872 of the 880 units, and the height of 460
            // holds five whole lines, so 55 icons fit.
            grid.constraintCount = 11;
            title.itemListContents = list;
            title.noItemsText = Label(scene, p, "No Items", "None this time", 100f, 840f, 880f, 80f, 46, Dim);
            // A template rather than an entity of the scene: nothing shows until it is
            // instantiated, once for each item to list. Its size repeats the grid's cell size, and
            // the two should be changed together.
            var icon = new Template("Result Item Icon");
            icon.root.AddComponent<RectTransform>().sizeDelta = new Vector2(72f, 72f);
            Image iconImage = icon.root.AddComponent<Image>();
            iconImage.raycastTarget = false;
            iconImage.preserveAspect = true;
            title.itemIconPrefab = icon;
            Button again = MakeButton(scene, p, "Play Again", 190f, 1380f, 340f, 140f, title.ReplayGame, sound, 56);
            // Sits on the title menu's entity and not on the panel, so it is not switched off when
            // the panel is.
            ShareManager sharing = title.entity.AddComponent<ShareManager>();
            Button share = MakeButton(scene, p, ShareCaption, 550f, 1380f, 340f, 140f, sharing.ShareResult, sound, 56);
            Button menu = MakeButton(scene, p, "Main Menu", 190f, 1560f, 700f, 140f, title.OpenMainMenu, sound, 64);
            // This panel has no back button, so the one leading to the main menu is marked as the
            // cancel button.
            menu.isCancelButton = true;
            First(TitleManager.State.Result, again);
            // Built after the three buttons because it is given them next: those it lies over, and
            // the share button as the place the focus returns to.
            SharePanel panel = BuildSharePanel(scene, content, title, p, sound);
            panel.behind = [again, share, menu];
            panel.returnFocus = share;
        }

        private const float ReplayRowHeight = 142f, ReplayRowGap = 8f, ReplayListTop = 300f;

        /// <summary>
        /// Builds the frame of the list without any rows. The title menu gets the container, the
        /// step between rows and the method that makes one, so rows can be created later, when the
        /// replays are known.
        /// </summary>
        private void Replays()
        {
            Entity p = NewPanel(TitleManager.State.Replays);
            Heading(scene, p, "Replays");
            Label(scene, p, "Hint", "Your finished runs, newest first: choose one to watch it", 40f, 225f, 1000f, 60f, 38, Dim);
            // Room for the rows shown at once, 142 + 8 = 150 units each, and the margin above the
            // first. The container below starts at the same height; a longer list needs it made
            // taller to scroll.
            float height = TitleManager.ReplayRowsShown * (ReplayRowHeight + ReplayRowGap) + TitleManager.ReplayListMargin;
            RectTransform view = Rect(scene, p, "List", 40f, ReplayListTop, 1000f, height);
            Image face = view.entity.AddComponent<Image>();
            face.color = Glass;
            view.entity.AddComponent<RectMask2D>();
            ScrollRect list = view.entity.AddComponent<ScrollRect>();
            RectTransform rows = Rect(scene, view.entity, "Rows", 0f, 0f, 1000f, height);
            list.content = rows;
            list.viewport = view;
            title.replayList = list;
            title.replayRows = rows;
            // Must stay the same step as the one ReplayRow places its rows by, or sizes worked out
            // from it would no longer match where the rows are.
            title.replayRowStep = ReplayRowHeight + ReplayRowGap;
            title.makeReplayRow = ReplayRow;
            title.replaysEmptyText = Label(scene, p, "Empty", "No replays yet.\nEvery run you finish is kept here.", 80f, ReplayListTop + 200f, 920f, 200f, 50, Ink);
            Label(scene, p, "Stop Hint", "Escape stops watching", 40f, ReplayListTop + height + 30f, 1000f, 60f, 38, Dim);
            title.replaysBackButton = BackButton(scene, p, title.OpenMainMenu, sound);
            First(TitleManager.State.Replays, title.replaysBackButton);
        }

        /// <summary>A row of the replays list: mode, aircraft and seed over the score and the date; a file that cannot be watched shows why, greyed.</summary>
        private Button? ReplayRow(Entity parent, int index, ReplayHeading r)
        {
            // The first row starts at the margin and each further one 150 lower, so index 3 is 450
            // below the first.
            float top = TitleManager.ReplayListMargin + index * (ReplayRowHeight + ReplayRowGap);
            RectTransform rt = Rect(scene, parent, "Replay " + (index + 1), 8f, top, 984f, ReplayRowHeight);
            Image face = rt.entity.AddComponent<Image>();
            // A heading without a date has the default value, which would print as the year 1, so
            // it is left blank. Other dates are shown in the player's local time and in a fixed
            // format, whatever the system's language.
            string date = r.written == default ? "" : r.written.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            // A row that cannot be watched gets no button and returns null, so a caller linking
            // rows for navigation must skip it. It shows the file's name, since mode, aircraft and
            // seed may not have been read.
            if (!r.watchable)
            {
                face.color = new Color(0.12f, 0.03f, 0.08f, 0.85f);
                face.raycastTarget = false;
                Label(scene, rt.entity, "File", Path.GetFileName(r.path), 24f, 10f, 936f, 62f, 36, Dim, TextAnchor.MiddleLeft);
                Label(scene, rt.entity, "Problem", r.problem + " - cannot be watched", 24f, 74f, 600f, 58f, 38, Magenta, TextAnchor.MiddleLeft);
                Label(scene, rt.entity, "Date", date, 624f, 74f, 336f, 58f, 36, Dim, TextAnchor.MiddleRight);
                return null;
            }
            Button b = rt.entity.AddComponent<Button>();
            b.colors = Face;
            b.targetGraphic = face;
            Outline(scene, rt.entity, Neon * new Color(1f, 1f, 1f, 0.6f), 2f);
            // The handler keeps just the path and does not hold on to the whole heading.
            string path = r.path;
            b.onClick.AddListener(() =>
            {
                sound();
                title.WatchReplay(path);
            });
            string what = r.mode + "   " + r.aircraft + "   Seed " + r.seed.ToString(CultureInfo.InvariantCulture);
            Label(scene, rt.entity, "Run", what, 24f, 10f, 936f, 62f, 44, Ink, TextAnchor.MiddleLeft);
            Label(scene, rt.entity, "Score", "Score " + r.score.ToString(CultureInfo.InvariantCulture), 24f, 74f, 560f, 58f, 44, Gold, TextAnchor.MiddleLeft);
            // Ends at 584 + 376 = 960, the same right edge as in a row that cannot be watched, so
            // the dates line up down the list.
            Label(scene, rt.entity, "Date", date, 584f, 74f, 376f, 58f, 38, Dim, TextAnchor.MiddleRight);
            return b;
        }

        /// <summary>
        /// Shows fixed text only. The libraries come from the Libraries constant, which has to be
        /// kept in step with the packages the game ships.
        /// </summary>
        private void Credits()
        {
            Entity p = NewPanel(TitleManager.State.Credits);
            Heading(scene, p, "Credits");
            Panel(scene, p, "Frame", 60f, 250f, 960f, 1200f, Glass);
            Label(scene, p, "Game", "TANDREL", 100f, 290f, 880f, 110f, 96, Neon);
            Label(scene, p, "Makers", "Made by the Tandrel developers:\ncode, pictures, sounds, music and font", 100f, 410f, 880f, 150f, 46, Ink);
            Label(scene, p, "Built", "Built with", 100f, 600f, 880f, 70f, 52, Magenta);
            Label(scene, p, "Libraries", Libraries, 100f, 680f, 880f, 560f, 40, Ink, TextAnchor.UpperCenter);
            MakeButton(scene, p, "MonoGame website", 190f, 1280f, 700f, 120f, () => title.OpenURL(MonoGameSite), sound, 48);
            // The selection starts on Back and not on the website button, so confirming right
            // after opening the panel does not launch a browser.
            First(TitleManager.State.Credits, BackButton(scene, p, title.OpenMainMenu, sound));
        }
    }

    public const string MonoGameSite = "https://monogame.net";

    /// <summary>The libraries the game ships with, each with its licence as its package states it.</summary>
    public const string Libraries =
        "MonoGame.Framework.DesktopGL - Ms-PL\n" +
        "SDL2, MonoGame's build - zlib License\n" +
        "OpenAL Soft, MonoGame's build - BSD 3-Clause\n" +
        "NVorbis - MIT License\n" +
        "SkiaSharp, HarfBuzzSharp - MIT License\n" +
        "Svg.Skia, Svg.Model, Svg.SceneGraph,\nSvg.Animation, ShimSkiaSharp - MIT License\n" +
        "Svg.Custom - Ms-PL\n" +
        "ExCSS - MIT License\n" +
        ".NET - MIT License";

    /// <summary>How to play, a page each: its heading, its words and the game's own pictures beside them.</summary>
    private static readonly (string head, string text, string[] pictures)[] HowToPlayPages =
    [
        ("Fly", "Press anywhere and drag: the aircraft moves by as much as your finger or mouse moves, so it never hides under your hand. " +
            "On keys, fly with the arrows or WASD; on a pad, with the left stick or the d-pad. Your small white core is the only part that can be hit.",
            ["player/type_a"]),
        ("Fire", "Your guns fire by themselves as soon as the stage starts. Every hit scores, every kill scores more, and kills raise the multiplier x " +
            "that kill scores are multiplied by. Flying close past enemy bullets raises it too. It drops back to 1 at each stage and each revival.",
            ["enemies/popcorn", "enemies/dart", "enemies/gunship"]),
        ("Items", "Destroyed enemies leave items. Each one you touch stacks into your weapon: more bullets, rows and bursts, new bullet types, " +
            "satellite guns called options, homing, lock-on, a damage field or a barrier. The row along the top shows what you have picked up.",
            ["items/three_way_shot", "items/option_normal", "items/barrier"]),
        ("SP and special weapons", "Damage you deal charges SP. With a charge ready, press the right mouse button, X, Shift or the pad's B to " +
            "use your aircraft's special weapon: the bomb, homing lasers, a sentry gun, the blade or the shield. Each aircraft has its own.",
            ["player/type_a", "player/type_b", "player/type_c", "player/type_d"]),
        ("Bosses", "Every stage ends with a boss fought against a timer. Destroy it before time runs out, or it escapes. Five stages make a game; " +
            "clear the fifth in Normal or Hard without losing a life and a secret sixth stage opens.",
            ["bosses/warden_hull", "bosses/overlord_core"]),
        ("Pause and options", "Escape, P or the pad's Start pauses the run. In Options set the music and effect volume, the touch sensitivity " +
            "(how far the aircraft moves for a drag) and the graphic quality. Clearing stages unlocks more aircraft.",
            ["title/locked"]),
    ];

    /// <summary>Each offered aircraft's special weapon and a few words on how it flies.</summary>
    private static readonly (string weapon, string text)[] AircraftAbout =
    [
        ("Bomb", "The all-rounder. Its bomb wipes the enemy bullets off the screen and hurts everything in view."),
        ("Homing lasers", "Starts with Damage Up. Its special weapon looses a fan of lasers that seek out enemies."),
        ("Shield", "Its shield takes the enemy bullets that reach it, charge by charge: for pressing in close."),
        ("Blade", "Starts with a damage field. Its blade cuts through whatever is in front of it."),
        ("None", "Flies without any power-up: no enemy drops an item in its runs. Only its own guns."),
    ];
}
