/*
 * Checks how pickups are taken and how the starting item is drawn from the stage lists. The first
 * two tests put a pickup into a combat bed, run frames and read what the touch left behind: the
 * status flag, the list icon, the save entry, the sound and the effect. The others build a run
 * from hand-made item lists, where the aircraft type decides the starting item during set-up, and
 * then read the lists or the drops. The results are partly read from static members of
 * GameManager, so they must be read while the bed or run that wrote them is current.
 */
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Tests.Combat;
using Tandrel.Tests.Flow;
using static Tandrel.Player.Item.ItemID;

namespace Tandrel.Tests.Player;

public class ItemTests
{
    private static readonly AudioClip Chime = new("chime", new float[64], 1, 22050);

    [Fact]
    public void ThePlayersAircraftTakesAPickupWithItsSparkleChimeAndPicture()
    {
        using var bed = new CombatBed();
        // Ten frames take the aircraft past the steps that hold it after its revival, so the
        // pickup created next is put where it will stay.
        bed.Tick(10);
        Template sparkle = CombatBed.EffectTemplate("sparkle");
        Entity pickup = bed.scene.Instantiate(PowerUps.Item(SideShot, sparkle, Chime), bed.player.entity.position, 0f);
        // The list's icon count is taken before the touch, because the check afterwards is for one
        // more icon, not for a fixed number.
        int icons = bed.manager.uiManager.itemListContents.childCount;
        Assert.False(bed.player.status.sideShot);

        bed.Tick();

        Assert.True(pickup.IsDestroyed);
        Assert.True(bed.player.status.sideShot);
        Assert.Equal(new[] { (int)SideShot }, GameManager.lastItemIDs);
        Assert.Equal("items/SideShot", Assert.Single(GameManager.lastItemSprites).name);
        Assert.Equal(icons + 1, bed.manager.uiManager.itemListContents.childCount);
        Assert.True(bed.manager.saveDataManager.GetData().foundItems[(int)SideShot]);
        Assert.Same(Chime, bed.soundEffects.lastOneShot);
        Entity shown = Assert.Single(bed.Live("sparkle"));
        Assert.Equal((Vector2)bed.player.entity.position, (Vector2)shown.position);
        // Running 0.05 seconds past the effect's lifetime shows that the sparkle removes itself;
        // up to here it has to be live for the position check.
        bed.host.RunSeconds(Item.GetEffectLifetime + 0.05f);
        Assert.Empty(bed.Live("sparkle"));
    }

    [Fact]
    public void BulletsEnemiesAndOptionsTouchingAPickupLeaveIt()
    {
        using var bed = new CombatBed();
        bed.Tick(10);
        // The aircraft is parked 14 units below the pickup's height, so whatever happens at the
        // pickup during the next frames comes from the enemy, the bullet or the option.
        bed.ParkPlayer(new Vector2(0f, -14f));
        var at = new Vector2(2f, 0f);
        Entity pickup = bed.scene.Instantiate(PowerUps.Item(BackShot, CombatBed.EffectTemplate("sparkle"), Chime), at, 0f);
        bed.Enemy(at);
        Shooter gun = bed.Mount(at, CombatBed.BulletTemplate());
        gun.Fire();
        Entity option = bed.scene.CreateEntity("option");
        option.position = at;
        option.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        option.AddComponent<CircleCollider2D>().radius = 0.3f;
        option.AddComponent<Option>();
        int sounds = bed.soundEffects.oneShotCount;

        bed.Tick(5);

        Assert.False(pickup.IsDestroyed);
        Assert.False(bed.player.status.backShot);
        Assert.Empty(GameManager.lastItemIDs);
        Assert.Empty(bed.Live("sparkle"));
        Assert.Equal(sounds, bed.soundEffects.oneShotCount);

        // The aircraft itself takes it.
        bed.player.entity.position = at;
        bed.Tick();
        Assert.True(pickup.IsDestroyed);
        Assert.True(bed.player.status.backShot);
    }

    [Fact]
    public void TheStartingItemLeavesTheLowestStageListHoldingItAndNoEnemyDropsIt()
    {
        var pools = new ItemPools
        {
            stage1 = PowerUps.Items(Line, BigBullet),
            stage2 = PowerUps.Items(SideShot, DamageUp, BackShot),
            stage3 = PowerUps.Items(DamageUp),
            reserve = PowerUps.Items(RapidFire),
        };
        // Type_B starts with DamageUp, which stands in both the second and the third list. It is
        // taken from the second, leaving SideShot and BackShot there, while the third keeps its
        // copy.
        using var run = new RunFixture(aircraft: PlayerController.AircraftType.Type_B, items: pools);
        ItemPool pool = run.manager.itemPool;

        Assert.Equal(new[] { (int)DamageUp }, GameManager.lastItemIDs);
        Assert.Equal(new[] { SideShot, BackShot }, pool.itemPool_stage2.Select(t => t.root.GetComponent<Item>()!.itemID));
        Assert.Single(pool.itemPool_stage3);

        run.StartPlaying();
        var dropped = new List<Item.ItemID>();
        // Two drops use up the first stage's Line and BigBullet. After the stage change, four more
        // drops give SideShot and BackShot, then RapidFire twice from the reserve.
        for (int i = 0; i < 2; i++) dropped.Add(PowerUps.Id(pool.DropItem(Vector2.zero)));
        run.ClearStage();
        run.StartPlaying();
        for (int i = 0; i < 4; i++) dropped.Add(PowerUps.Id(pool.DropItem(Vector2.zero)));

        // The first four drops are sorted by enum value because their draw order is not part of
        // the check; the last two are compared as they came.
        Assert.Equal(new[] { Line, BigBullet, SideShot, BackShot, RapidFire, RapidFire }, dropped.Take(4).Order().Concat(dropped.Skip(4)));
    }

    /// <summary>The first stage's list joins the running pool before the aircraft sets itself up: its copy can still drop.</summary>
    [Fact]
    public void AStartingItemTakenFromTheFirstStagesListStaysInTheRunningPool()
    {
        var pools = new ItemPools { stage1 = PowerUps.Items(DamageField, Line), reserve = PowerUps.Items(RapidFire) };
        using var run = new RunFixture(aircraft: PlayerController.AircraftType.Type_D, items: pools);
        ItemPool pool = run.manager.itemPool;

        Assert.Equal(new[] { (int)DamageField }, GameManager.lastItemIDs);
        Assert.Equal(new[] { Line }, pool.itemPool_stage1.Select(t => t.root.GetComponent<Item>()!.itemID));
        Assert.Equal(new[] { DamageField, Line }, pool.allItemPool.Select(t => t.root.GetComponent<Item>()!.itemID));
    }

    [Fact]
    public void AStartingItemNoStageListHoldsIsNotGivenAndOnlyLogged()
    {
        using var run = new RunFixture(aircraft: PlayerController.AircraftType.Type_B, items: new ItemPools { reserve = PowerUps.Items(DamageUp) });
        Assert.Empty(GameManager.lastItemIDs);
        Assert.Equal(1f, run.player.status.damage);

        // Logging has to be on before the request, because the check below looks for the message
        // in the host's log.
        Debug.logEnabled = true;
        run.manager.itemPool.GetItem(Option_Laser);
        Assert.Contains(run.host.logged, l => l.message == "Couldn't Find Item!");
        Assert.Empty(run.player.options);
    }
}
