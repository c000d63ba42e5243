/*
 * Tests how item drops are drawn in a run. A RunFixture is built from a seed and a set of item
 * lists, and DropItem then takes from the pool filled from the stage lists, or from the reserve
 * once that pool is empty. The tests follow this through one stage and across a stage change, and
 * check the listing methods as well.
 */
using Tandrel.Player;
using Tandrel.Tests.Flow;
using static Tandrel.Player.Item.ItemID;

namespace Tandrel.Tests.Player;

public class ItemPoolTests
{
    /// <summary>
    /// Stage 1 has five items, stage 2 has two, and no ID occurs twice, so an ID tells which list a
    /// drop came from.
    /// </summary>
    private static ItemPools FivePerStage() => new()
    {
        stage1 = PowerUps.Items(ThreeWayShot, Line, BigBullet, GuidedBullet, SharpBullet),
        stage2 = PowerUps.Items(SideShot, BackShot),
        reserve = PowerUps.Items(DamageUp, RapidFire),
    };

    /// <summary>
    /// ToList makes the drops happen here and once; a lazy query would draw again each time it was
    /// read.
    /// </summary>
    private static List<Item.ItemID> Drops(RunFixture run, int count) =>
        Enumerable.Range(0, count).Select(_ => PowerUps.Id(run.manager.itemPool.DropItem(new Vector2(1f, 2f)))).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(424242)]
    [InlineData(987654)]
    public void EachDrawLeavesThePoolSoTheStagesItemsComeOnceThenTheReserveRepeats(int seed)
    {
        using var run = new RunFixture(seed: seed, items: FivePerStage());
        ItemPool pool = run.manager.itemPool;
        Assert.Equal(5, pool.allItemPool.Count);

        List<Item.ItemID> first = Drops(run, 2);
        Assert.NotEqual(first[0], first[1]);
        Assert.Equal(3, pool.allItemPool.Count);
        // The templates left in the pool are compared by item ID, because a drop is an entity and
        // not the template it came from.
        Assert.DoesNotContain(pool.allItemPool, t => first.Contains(t.root.GetComponent<Item>()!.itemID));

        List<Item.ItemID> rest = Drops(run, 3);
        // Sorting both sides ignores the draw order, so this holds for any seed: the five drops
        // are the five stage items, without repeats.
        Assert.Equal(new[] { ThreeWayShot, Line, BigBullet, GuidedBullet, SharpBullet }.Order(), first.Concat(rest).Order());

        // The pool is used up: the reserve gives, and stays whole.
        List<Item.ItemID> reserve = Drops(run, 30);
        Assert.All(reserve, id => Assert.Contains(id, new[] { DamageUp, RapidFire }));
        Assert.Equal(2, reserve.Distinct().Count());
        Assert.Equal(2, pool.itemPool_reserve.Length);
        Assert.Empty(pool.allItemPool);
        // The stage lists themselves are left as they were.
        Assert.Equal(5, pool.itemPool_stage1.Count);
    }

    [Fact]
    public void ADropIsPlacedWhereAskedOnTheViewsPlane()
    {
        using var run = new RunFixture(items: FivePerStage());
        Entity drop = run.manager.itemPool.DropItem(new Vector2(-3f, 7.5f));
        Assert.Equal(new Vector3(-3f, 7.5f, 0f), drop.position);
    }

    [Fact]
    public void TheSameSeedGivesTheSameItemsInTheSameOrder()
    {
        // Plays a whole run and disposes it, so the second call with the same seed starts from
        // nothing. Three of stage 1's five items are drawn, the next stage adds its two to the two
        // left over, and eight more draws use up those four and then take four from the reserve.
        List<Item.ItemID> Run(int seed)
        {
            using var run = new RunFixture(seed: seed, items: FivePerStage());
            run.StartPlaying();
            var drops = Drops(run, 3);
            run.ClearStage();
            run.StartPlaying();
            drops.AddRange(Drops(run, 8));
            return drops;
        }

        List<Item.ItemID> once = Run(135790), again = Run(135790);
        Assert.Equal(once, again);
        // Stage 1's last two and stage 2's two, then the reserve.
        Assert.Contains(SideShot, once.Skip(3).Take(4));
        Assert.Contains(BackShot, once.Skip(3).Take(4));
        // Indexes 0 to 2 come from stage 1 and 3 to 6 from the mixed pool, so the reserve starts
        // at 7.
        Assert.All(once.Skip(7), id => Assert.Contains(id, new[] { DamageUp, RapidFire }));
        Assert.NotEqual(once, Run(246801));
    }

    [Fact]
    public void TheItemsOfTheStagesUpToOneAreListedBackToBack()
    {
        using var run = new RunFixture(items: new ItemPools
        {
            stage1 = PowerUps.Items(Line),
            stage2 = PowerUps.Items(Beam, Fire),
            stage3 = PowerUps.Items(Wave),
            stage5 = PowerUps.Items(Bubble),
            reserve = PowerUps.Items(DamageUp),
        });
        ItemPool pool = run.manager.itemPool;
        Item.ItemID[] Ids(Template[] list) => list.Select(t => t.root.GetComponent<Item>()!.itemID).ToArray();

        Assert.Equal(new[] { Line, Beam, Fire, Wave }, Ids(pool.GetAllItems(3)));
        // Stage 4 has no list here and adds nothing. A stage number past the last is accepted and
        // gives the items of all stages, without the reserve.
        Assert.Equal(new[] { Line, Beam, Fire, Wave, Bubble }, Ids(pool.GetAllItems(9)));
        Assert.Empty(pool.GetAllItems(0));
        Assert.Empty(pool.GetAllItems(-2));
        // Unlike GetAllItems, which answers an out-of-range stage with an empty or full list,
        // GetItemPool gives null outside 1 to 5, so its callers have to check.
        Assert.Null(pool.GetItemPool(0));
        Assert.Null(pool.GetItemPool(6));
    }
}
