/*
 * Checks what the title screen makes of saved data: the ranking lists, the found items and the
 * collection achievement, and apart from these its scrolling backdrop. Most tests hand
 * TitleFixture a callback that edits the save before the title reads it, then open a panel, tick
 * the host and read the widgets. Odd saves are used on purpose, with unknown ids and short lists,
 * since the screen has to show them without failing. The backdrop test needs no save and runs on a
 * bare HeadlessHost.
 */
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Player;
using Tandrel.Scenes;
using Tandrel.Title;

namespace Tandrel.Tests.Title;

/// <summary>The lists of best runs, the found items and the backdrop, from save files good and odd.</summary>
public sealed class RunRecordsTests
{
    /// <summary>
    /// Makes a record that counts as played. With no items given, itemIDs is an empty array, not
    /// null.
    /// </summary>
    private static RunData Run(long score, int type, params int[] items) => new() { wasPlayed = true, score = score, playerType = type, itemIDs = items };

    [Fact]
    public void Three_played_records_fill_the_top_three_rows_and_the_rest_stay_empty_whatever_the_records_hold()
    {
        // Ten more items than a row has slots; the remainder keeps each id within the items that
        // exist, so only the number is out of the ordinary.
        int[] many = Enumerable.Range(0, TitleScene.RankingItemSlots + 10).Select(i => i % Item.ItemCount).ToArray();
        using var f = new TitleFixture(save: d =>
        {
            d.runDatas[0] = Run(9000, (int)PlayerController.AircraftType.Type_B, many);
            // A save from elsewhere: an aircraft and items this game does not have.
            d.runDatas[1] = Run(5000, 99, 3, 55, -1);
            d.runDatas[2] = Run(100, 0);
            // It has a score and items but was not played, so its row must stay as empty as those
            // after it.
            d.runDatas[3] = new RunData { wasPlayed = false, score = 50, itemIDs = [1, 2] };
            // One record replaces the whole list, leaving it shorter than the rows that show it.
            d.runDatas_hard = [Run(1, 0, 1)];
        });
        f.title.OpenRanking();
        f.host.Tick(2);
        RankingUI normal = f.title.rankingList_normal.GetComponent<RankingUI>()!;
        RankingUIElement[] rows = normal.elements;
        TitleManager.AllSprites sprites = f.title.allSprites;

        Assert.Equal(["Score: 9000", "Score: 5000", "Score: 100"], rows.Take(3).Select(r => r.scoreText.text));
        Assert.All(rows.Take(3), r => Assert.True(r.shipImage.entity.activeSelf));
        // Type_B is 1 and picks the sprite at that index; type 99 lies past the end and gets the
        // unknown sprite instead of an index error.
        Assert.Equal(sprites.allShipSprites[1], rows[0].shipImage.sprite);
        Assert.Equal(sprites.unknownSprite, rows[1].shipImage.sprite);

        // More items than slots: one per slot, in pickup order, the rest left out; and the row scrolls itself.
        Assert.All(rows[0].itemImages, s => Assert.True(s.entity.activeSelf));
        Assert.Equal(many.Take(rows[0].itemImages.Length).Select(id => sprites.allItemSprites[id]), rows[0].itemImages.Select(s => s.sprite));
        // The viewport takes pointer rays only for the row whose items overflow; the three items
        // of the next row leave it off.
        Assert.True(normal.viewPorts[0]!.raycastTarget);
        // Item 3 is known, 55 lies above the range and -1 below it. Unknown ids still take a slot,
        // so three pictures show.
        Assert.Equal([sprites.allItemSprites[3], sprites.unknownSprite, sprites.unknownSprite], rows[1].itemImages.Take(3).Select(s => s.sprite));
        Assert.Equal(3, rows[1].itemImages.Count(s => s.entity.activeSelf));
        Assert.False(normal.viewPorts[1]!.raycastTarget);
        Assert.DoesNotContain(rows[2].itemImages, s => s.entity.activeSelf);

        // Starts with the unplayed record in row 3. Text, ship and items must each be cleared.
        foreach (RankingUIElement empty in rows.Skip(3))
        {
            Assert.Equal("", empty.scoreText.text);
            Assert.False(empty.shipImage.entity.activeSelf);
            Assert.DoesNotContain(empty.itemImages, s => s.entity.activeSelf);
        }
        // A list shorter than its rows leaves the others empty; a list is built when it is first shown.
        f.title.rankingSelectButton_hard.Press();
        f.host.Tick(2);
        RankingUIElement[] hard = f.title.rankingList_hard.GetComponent<RankingUI>()!.elements;
        Assert.Equal("Score: 1", hard[0].scoreText.text);
        Assert.Equal("", hard[1].scoreText.text);
    }

    /// <summary>
    /// A press only chooses the list; the switch comes with the next tick, so the old list is still
    /// up straight after Press.
    /// </summary>
    [Fact]
    public void The_list_tabs_show_one_list_at_a_time_the_chosen_tab_not_pressable()
    {
        using var f = new TitleFixture();
        f.title.OpenRanking();
        f.host.Tick();
        Assert.True(f.title.rankingList_normal.entity.activeSelf);
        f.title.rankingSelectButton_endless.Press();
        Assert.True(f.title.rankingList_normal.entity.activeSelf, "the list changes on the next frame");
        f.host.Tick();
        Assert.Equal([false, false, true], new[] { f.title.rankingList_normal, f.title.rankingList_hard, f.title.rankingList_endless }.Select(l => l.entity.activeSelf));
        // The tab of the list on show is the one that cannot be pressed.
        Assert.Equal([true, true, false],
            new[] { f.title.rankingSelectButton_normal, f.title.rankingSelectButton_hard, f.title.rankingSelectButton_endless }.Select(b => b.interactable));
    }

    /// <summary>
    /// The ten-item case is a list in which every entry is true, yet it is not complete: the count
    /// is held against Item.ItemCount, not the length of the saved list.
    /// </summary>
    [Theory]
    [InlineData(Item.ItemCount, true)]
    [InlineData(Item.ItemCount - 1, false)]
    [InlineData(10, false)]
    public void The_collection_is_complete_exactly_when_every_item_has_been_found(int found, bool complete)
    {
        using var f = new TitleFixture(save: d =>
        {
            // A list of exactly what was found: a save that holds fewer places than the collection has items.
            d.foundItems = Enumerable.Repeat(true, found).ToArray();
        });
        // Right after loading the achievement already agrees with the list; the check after Save
        // shows that it reaches the file too.
        Assert.Equal(complete, f.title.saveDataManager.GetData().achievements.completeCollection);
        f.title.saveDataManager.Save();
        Assert.Equal(complete, f.Saved().achievements.completeCollection);
    }

    [Fact]
    public void A_found_item_shows_its_picture_name_and_words_and_one_never_found_only_question_marks()
    {
        using var f = new TitleFixture(save: d => d.foundItems[(int)Item.ItemID.ThreeWayShot] = true);
        f.title.OpenFoundItemsMenu();
        f.host.Tick(2);
        // The large picture is off until a cell has been pressed, as there is nothing to show yet.
        Assert.False(f.title.itemIcon.enabled);
        ItemCollectionButton[] cells = f.title.panels[(int)TitleManager.State.FoundItems]!.GetComponentsInChildren<ItemCollectionButton>();
        Assert.Equal(Item.ItemCount, cells.Length);
        ItemCollectionButton found = cells.Single(c => c.itemID == (int)Item.ItemID.ThreeWayShot);
        ItemCollectionButton unknown = cells.Single(c => c.itemID == (int)Item.ItemID.Bubble);
        Assert.Equal(found.itemIcon, found.GetComponent<Image>()!.sprite);
        Assert.Equal(unknown.unknownIcon, unknown.GetComponent<Image>()!.sprite);
        // Every cell carries its name and words, found or not, so the question marks below come
        // from the item's state and not from missing text.
        Assert.All(cells, c => Assert.False(string.IsNullOrEmpty(c.itemName) || string.IsNullOrEmpty(c.itemInfo)));

        found.GetComponent<Button>()!.Press();
        Assert.Equal("Three-Way Shot", f.title.itemNameText.text);
        Assert.Equal(found.itemInfo, f.title.itemInfoText.text);
        Assert.Equal(found.itemIcon, f.title.itemIcon.sprite);
        // Pressed after the found item, so the first item's name and words must be replaced and
        // not left standing.
        unknown.GetComponent<Button>()!.Press();
        Assert.Equal(("???", "?????????????"), (f.title.itemNameText.text, f.title.itemInfoText.text));
        Assert.True(f.title.itemIcon.enabled);
    }

    [Fact]
    public void The_backdrop_stacks_three_pieces_and_renews_the_lowest_once_it_is_a_piece_below_the_origin()
    {
        // A bare host with one entity, so nothing but the backdrop moves or creates pieces.
        using var host = new HeadlessHost();
        TitleBackground? bg = null;
        host.Load(s =>
        {
            bg = s.CreateEntity("Backdrop").AddComponent<TitleBackground>();
            bg.backgroundPrefab = new Template("Piece");
            bg.scrollSpeed = 30f;
        });
        host.Tick();
        // The first tick has already moved the pieces down by 30/60, or 0.5; adding it back gives
        // the starting heights, one piece of 51.2 apart.
        Assert.Equal([0f, 51.2f, 102.4f], bg!.backgroundTips.Select(p => MathF.Round(p.position.y + 30f / 60f, 3)));

        // 51.2 at 30 a second is a little over 1.7 s; the renewal comes in the first frame past it.
        Entity lowest = bg.backgroundTips[0], highest = bg.backgroundTips[2];
        // 1.6 s lowers the pieces by 48, to about -48.5 for the lowest, short of -51.2. Another
        // 0.2 s adds 6 and takes it past.
        host.RunSeconds(1.6f);
        Assert.Same(lowest, bg.backgroundTips[0]);
        host.RunSeconds(0.2f);
        Assert.Equal(3, bg.backgroundTips.Count);
        // Either state will do, since a destroyed entity may still be waiting for its removal.
        Assert.True(lowest.IsDestroyed || lowest.destroyPending);
        Assert.Same(highest, bg.backgroundTips[1]);
        // The new piece is set from the highest one's present height, so the stack stays without a
        // gap though the limit was overshot.
        Assert.Equal(highest.position.y + 51.2f, bg.backgroundTips[2].position.y, 3);
    }
}
