/*
 * Checks the player's aircraft from set-up to stage change: what each type starts with, dragging
 * by finger, revival and death, which guns fire, and the variable fan. Tests build a
 * PlayerControlBed, feed input into its headless host and run frames or seconds; input must be set
 * before the tick that is to read it. Drag tests start from Flying, which waits until the revival
 * no longer holds the aircraft. Timed rules are checked shortly before and shortly after their
 * limit. Some choices and results are static, so the beds are used one after another.
 */
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Services;
using Tandrel.Tests.Combat;
using Tandrel.Tests.Flow;
using static Tandrel.Player.PlayerController;
using ItemID = Tandrel.Player.Item.ItemID;

namespace Tandrel.Tests.Player;

public class PlayerControlTests
{
    /// <summary>
    /// The point where a revived aircraft is placed; the drag tests measure their movement from
    /// here.
    /// </summary>
    private static readonly Vector2 RevivePoint = new(0f, -10f);

    /// <summary>The starting items in a stage list, one of them twice further up.</summary>
    private static ItemPools StartingItems()
    {
        var pools = new ItemPools();
        // The second stage's list holds the starting items of Type_B, Type_D, Type_5 and Type_6,
        // in that order. The extra DamageUp in the third list shows whether the lowest list is
        // searched first.
        pools.stage2.AddRange(new[] { ItemID.DamageUp, ItemID.DamageField, ItemID.Option_Clone, ItemID.MachineGun }.Select(PlayerControlBed.ItemTemplate));
        pools.stage3.Add(PlayerControlBed.ItemTemplate(ItemID.DamageUp));
        return pools;
    }

    // Chosen aircraft and mode: what flies, its picture, special weapon and charges, starting item, and whether enemies drop items.
    [Theory]
    [InlineData(GameManager.GameMode.Normal, AircraftType.Type_A, AircraftType.Type_A, 3, "type_A", SpecialWeaponType.Bomb, 3, 120f, null, false)]
    [InlineData(GameManager.GameMode.Normal, AircraftType.Type_B, AircraftType.Type_B, 3, "type_B", SpecialWeaponType.HomingLaser, 12, 10f, ItemID.DamageUp, false)]
    [InlineData(GameManager.GameMode.Hard, AircraftType.Type_C, AircraftType.Type_C, 3, "type_C", SpecialWeaponType.Shield, 1, 180f, null, false)]
    [InlineData(GameManager.GameMode.Normal, AircraftType.Type_D, AircraftType.Type_D, 3, "type_D", SpecialWeaponType.Blade, 1, 50f, ItemID.DamageField, false)]
    [InlineData(GameManager.GameMode.Normal, AircraftType.Unknown, AircraftType.Unknown, 3, "unknown", SpecialWeaponType.None, 0, 0f, null, true)]
    [InlineData(GameManager.GameMode.Normal, AircraftType.Type_5, AircraftType.Type_5, 3, "type_5", SpecialWeaponType.None, 0, 0f, ItemID.Option_Clone, false)]
    [InlineData(GameManager.GameMode.Hard, AircraftType.Type_6, AircraftType.Type_6, 3, "type_6", SpecialWeaponType.SentryGun, 1, 100f, ItemID.MachineGun, false)]
    [InlineData(GameManager.GameMode.Normal, AircraftType.NoShot, AircraftType.NoShot, 3, "noShot", SpecialWeaponType.None, 0, 0f, null, true)]
    [InlineData(GameManager.GameMode.Endless, AircraftType.Type_6, AircraftType.Type_A, 1, "type_A", SpecialWeaponType.Bomb, 3, 120f, null, false)]
    public void EachAircraftIsSetUpBeforeTheFirstFrameFromItsRow(GameManager.GameMode mode, AircraftType chosen, AircraftType flown, int stock,
        string picture, SpecialWeaponType weapon, int charges, float gauge, ItemID? startingItem, bool noItem)
    {
        // Play is not started, so the values below come from the set-up alone, with the run still
        // at the stage title.
        using var bed = new PlayerControlBed(mode, chosen, play: false, items: StartingItems());
        PlayerController p = bed.player;

        Assert.Equal(GameManager.State.StageTitle, bed.manager.state);
        // The charge count is compared twice because the special weapon starts full: the stock
        // limit and the current charges are equal. In the Endless row the chosen Type_6 is
        // replaced by Type_A, with one life instead of three.
        Assert.Equal((flown, stock, weapon, charges, charges, gauge, noItem), (p.aircraftType, p.stock, p.specialWeapon, p.spStock, p.SP, p.spGaugeValue, bed.manager.noItem));
        Assert.Equal(picture, p.GetRequiredComponent<SpriteRenderer>().sprite!.name);
        // A row without a starting item expects an empty list, which also catches an identifier
        // left over from an earlier run.
        Assert.Equal(startingItem is { } id ? new[] { (int)id } : [], GameManager.lastItemIDs);
        // The starting item is taken from the lowest stage list that holds it.
        if (startingItem is not null)
        {
            Assert.DoesNotContain(bed.manager.itemPool.itemPool_stage2, t => t.root.GetComponent<Item>()!.itemID == startingItem);
            // The third list must still hold its DamageUp, whichever starting item was taken from
            // the second.
            Assert.Single(bed.manager.itemPool.itemPool_stage3);
        }
        Assert.Equal("Enemy", bed.mounts.homingLaserShooter!.targetTag);
        Assert.All(bed.mounts.bulletHellShooters.Concat(bed.mounts.damageFieldShooters), m => Assert.Equal("Enemy", m.targetTag));
    }

    [Fact]
    public void StartingItemsAreAppliedAndWrittenIntoTheMountsBeforeTheFirstFrame()
    {
        // Each bed in a using block is gone before the next is built, since the beds share static
        // state. DamageUp raises the damage from 1 to 1.2, and the forward mount must show the
        // same value as the status.
        using (var b = new PlayerControlBed(aircraft: AircraftType.Type_B, play: false, items: StartingItems()))
            Assert.Equal((1.2f, 1.2f), (b.status.damage, b.mounts.forwardShooter!.damage));
        // MachineGun sets the small bullet and two lines, so the check covers the status, the
        // mount and the template picked from the player's record.
        using (var six = new PlayerControlBed(aircraft: AircraftType.Type_6, play: false, items: StartingItems()))
            Assert.Equal((BulletType.Small, 2, "smallBullet"), (six.status.bulletType, six.mounts.forwardShooter!.line, PlayerControlBed.NameOf(six.mounts.forwardShooter!.bulletPrefab)));
        using (var five = new PlayerControlBed(aircraft: AircraftType.Type_5, play: false, items: StartingItems()))
            Assert.Equal("cloneOption", Assert.Single(five.player.options).entity.name);
        // No stage list holds it: nothing is given.
        using var none = new PlayerControlBed(aircraft: AircraftType.Type_B, play: false);
        Assert.Equal(1f, none.status.damage);
        Assert.Empty(GameManager.lastItemIDs);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void AnUnknownAircraftNumberIsRefusedAndFlownAsTheFirstAircraft(int number)
    {
        // The cast lets a number outside the enum through, as C# does not check it; 9 lies above
        // the known types and -1 below.
        using var bed = new PlayerControlBed(aircraft: (AircraftType)number);
        Assert.Equal((AircraftType.Type_A, SpecialWeaponType.Bomb, 3), (bed.player.aircraftType, bed.player.specialWeapon, bed.player.SP));
        // The static choice has to be corrected along with the player's own field, or code that
        // reads the choice later would still see the unknown number.
        Assert.Equal(AircraftType.Type_A, GameManager.aircraftType);
        Assert.Single(bed.host.logged, l => l.level == LogLevel.Warning && l.message.Contains($"Unknown aircraft type {number}"));
    }

    /// <summary>Puts finger 0 (or another) at a world point.</summary>
    private static void Finger(PlayerControlBed bed, Vector2 world, int id = 0) =>
        bed.host.input.SetFinger(id, bed.camera.WorldToScreenPoint(world));

    /// <summary>In play, past the revival's held steps, with the aircraft at its revive point.</summary>
    private static PlayerControlBed Flying(float sensitivity = 1f)
    {
        var bed = new PlayerControlBed();
        // The sensitivity is written into the save data after the run has started and before the
        // first finger goes down, so the drag must read it from there.
        bed.manager.saveDataManager.GetData().gameOption.touchSensitivity = sensitivity;
        // One frame more than the held steps lets the hold run out, so the next finger moves the
        // aircraft from the revive point at once.
        bed.Tick(ReviveHeldSteps + 1);
        Assert.Equal(RevivePoint, (Vector2)bed.player.entity.position);
        return bed;
    }

    [Fact]
    public void AFingerMovedInAFrameMovesTheAircraftInThatSameFrame()
    {
        using PlayerControlBed bed = Flying();
        Finger(bed, new Vector2(3f, 0f));
        bed.Tick();
        // Put down: the drag starts from here, nothing moves.
        Assert.Equal(RevivePoint, (Vector2)bed.player.entity.position);
        for (int step = 1; step <= 3; step++)
        {
            // Positions are worked out from where the finger went down, (3, 0). In step 1 the
            // finger is at (3.5, 0.25), so the aircraft must be 0.5 to the right of the revive
            // point and 0.25 above it.
            Finger(bed, new Vector2(3f + 0.5f * step, 0.25f * step));
            bed.Tick();
            Assert.Equal(RevivePoint + new Vector2(0.5f * step, 0.25f * step), (Vector2)bed.player.entity.position);
        }
        // A resting finger moves nothing, and a lifted one leaves the aircraft where it is.
        bed.Tick();
        bed.host.input.LiftFinger(0);
        bed.Tick(3);
        // Three steps add up to (1.5, 0.75). The idle frames and the lift must not add to that or
        // take it back.
        Assert.Equal(RevivePoint + new Vector2(1.5f, 0.75f), (Vector2)bed.player.entity.position);
    }

    // Finger movement and sensitivity against where the aircraft ends: within 2% of the sides and the bottom, up to the top.
    [Theory]
    [InlineData(1f, 1f, 0f, 1f, -10f)]
    [InlineData(1.5f, 1f, 0f, 1.5f, -10f)]
    [InlineData(0.5f, -2f, 2f, -1f, -9f)]
    [InlineData(1f, 40f, 0f, 8.64f, -10f)]
    [InlineData(1f, -40f, 0f, -8.64f, -10f)]
    [InlineData(1f, 0f, 60f, 0f, 16f)]
    [InlineData(1f, 0f, -40f, 0f, -15.36f)]
    // Values a hand-edited save may hold: the drag keeps to its own range.
    [InlineData(0f, 1f, 0f, 0.1f, -10f)]
    [InlineData(-3f, 1f, 0f, 0.1f, -10f)]
    [InlineData(float.NaN, 1f, 0f, 1f, -10f)]
    [InlineData(1e30f, 1f, 0f, 4f, -10f)]
    [InlineData(float.PositiveInfinity, 1f, 0f, 4f, -10f)]
    public void TheAircraftFollowsTheFingersMovementScaledAndInsideTheView(float sensitivity, float dx, float dy, float x, float y)
    {
        using PlayerControlBed bed = Flying(sensitivity);
        // The finger goes down at the origin, so its next position is also its movement. With a
        // sensitivity of 0.5, a drag of (-2, 2) moves the aircraft by (-1, 1) to (-1, -9).
        Finger(bed, Vector2.zero);
        bed.Tick();
        Finger(bed, new Vector2(dx, dy));
        bed.Tick();
        // The limits follow from the view: 8.64 is 9 less 2% of a width of 18, and -15.36 is -16
        // plus 2% of a height of 32. In the rows with odd sensitivities, zero and negative values
        // act as 0.1, huge ones as 4 and NaN as 1.
        Assert.Equal(x, bed.player.entity.position.x, 3);
        Assert.Equal(y, bed.player.entity.position.y, 3);
    }

    [Fact]
    public void ASecondFingerIsIgnoredAlsoWhenTheFirstLiftsWhileItStaysDown()
    {
        using PlayerControlBed bed = Flying();
        // Finger 1 goes down and moves with no finger 0 on the screen. Neither the aircraft nor
        // the finger state may react.
        Finger(bed, new Vector2(1f, 1f), id: 1);
        bed.Tick();
        Finger(bed, new Vector2(4f, 3f), id: 1);
        bed.Tick();
        Assert.Equal(RevivePoint, (Vector2)bed.player.entity.position);
        Assert.Equal((false, false, false, false), bed.player.FingerState);

        Finger(bed, Vector2.zero);
        bed.Tick();
        Finger(bed, new Vector2(1f, 0f));
        // Both fingers move in the same frame. The aircraft must follow the 1 unit of finger 0 and
        // take nothing from finger 1's larger movement.
        Finger(bed, new Vector2(-2f, 5f), id: 1);
        bed.Tick();
        Assert.Equal(RevivePoint + new Vector2(1f, 0f), (Vector2)bed.player.entity.position);

        bed.host.input.LiftFinger(0);
        bed.Tick();
        // Finger 0 was lifted, which sets the third flag, although finger 1 is still down.
        Assert.Equal((false, false, true, false), bed.player.FingerState);
        // Finger 1 goes on moving for five frames. If it were taken as the new first finger, the
        // aircraft would be dragged to the left.
        for (int i = 1; i <= 5; i++)
        {
            Finger(bed, new Vector2(-2f - i, 5f), id: 1);
            bed.Tick();
        }
        Assert.Equal(RevivePoint + new Vector2(1f, 0f), (Vector2)bed.player.entity.position);
        // With no first finger at all its last reading stands: it counts as lifted until the next touch.
        Assert.Equal((false, false, true, false), bed.player.FingerState);
    }

    [Fact]
    public void WhileTimeStandsStillTheFingerIsStillReadOnceAFrame()
    {
        using PlayerControlBed bed = Flying();
        // Pausing stops game time, so reading that took place in physics steps would stop too; the
        // state must still change from frame to frame.
        bed.manager.Pause();
        Finger(bed, new Vector2(2f, 2f));
        bed.Tick();
        // The first flag marks the frame in which the finger goes down. In the next one, with the
        // finger moved, the second and the fourth are set and the first is cleared.
        Assert.Equal((true, false, false, false), bed.player.FingerState);
        Finger(bed, new Vector2(3f, 2f));
        bed.Tick();
        Assert.Equal((false, true, false, true), bed.player.FingerState);
        // Paused, the aircraft is not dragged.
        Assert.Equal(RevivePoint, (Vector2)bed.player.entity.position);
    }

    [Fact]
    public void ARevivedAircraftIsHeldForFivePhysicsStepsThenCatchesUpWithTheFinger()
    {
        using var bed = new PlayerControlBed(play: false);
        // The run is brought to the title screen by hand, because the press that starts the stage
        // is itself part of this case.
        bed.run.host.RunUntil(() => bed.manager.state == GameManager.State.StageTitle);
        // The tap that starts the stage is the first finger going down.
        Finger(bed, new Vector2(5f, 5f));
        // The finger and the mouse button go down in the same frame: the button starts the stage,
        // and the finger's place at (5, 5) becomes the start of the drag.
        bed.host.input.SetMouseButton(0, true);
        bed.Tick();
        bed.host.input.SetMouseButton(0, false);
        Assert.Equal(GameManager.State.Playing, bed.manager.state);
        for (int step = 1; step <= ReviveHeldSteps; step++)
        {
            // The aircraft is pushed away before each held step, so the check shows that the step
            // puts it back, not merely that nothing moved it.
            bed.player.entity.position = new Vector3(-3f, 2f, 0f);
            Finger(bed, new Vector2(5f + 0.25f * step, 5f));
            bed.Tick();
            Assert.Equal(RevivePoint, (Vector2)bed.player.entity.position);
        }
        // The finger's whole movement since the revival, from where it was then: no jump to the finger's position.
        Finger(bed, new Vector2(6.5f, 5f));
        bed.Tick();
        // The finger went from x = 5 to x = 6.5 in all, so the aircraft moves by 1.5. The movement
        // made during the hold is kept and applied at once when the hold ends.
        Assert.Equal(RevivePoint + new Vector2(1.5f, 0f), (Vector2)bed.player.entity.position);
    }

    [Fact]
    public void ARevivalClearsTheEnemyBulletsInViewAndGivesTwoSecondsOfHalfSeenImmunity()
    {
        using var bed = new PlayerControlBed(play: false);
        bed.host.RunUntil(() => bed.manager.state == GameManager.State.StageTitle);
        var spark = CombatBed.EffectTemplate("spark");
        Entity enemyShot = bed.scene.Instantiate(CombatBed.BulletTemplate("enemy shot", spark), new Vector3(2f, 3f, 0f), 0f);
        // The target tag and the layer make this an enemy's shot. The other bullet aims at enemies
        // and must outlive the clearing.
        enemyShot.GetRequiredComponent<Bullet>().TargetTag = TagNames.Player;
        enemyShot.layer = Layers.EnemyBullet;
        Entity ownShot = bed.scene.Instantiate(CombatBed.BulletTemplate("own shot"), new Vector3(-2f, 3f, 0f), 0f);
        ownShot.GetRequiredComponent<Bullet>().TargetTag = TagNames.Enemy;
        // The multiplier is raised to 3 first, so that its return to 1 at the revival can be seen.
        bed.manager.ScoreMultiplier = 3f;
        int sounds = bed.manager.audioManager.audioSource_SE.oneShotCount;

        // The tap starts the stage, and with it comes the aircraft's first revival; the values
        // read before it serve for comparison.
        bed.run.Tap();

        // A cleared bullet may be destroyed or merely switched off, and either counts as gone.
        Assert.True(enemyShot.IsDestroyed || !enemyShot.activeSelf);
        Assert.False(ownShot.IsDestroyed);
        Assert.NotEmpty(Live(bed, "spark"));
        Assert.Equal(1f, bed.manager.ScoreMultiplier);
        Assert.Equal("revive", bed.manager.audioManager.audioSource_SE.lastOneShot!.name);
        Assert.True(bed.manager.audioManager.audioSource_SE.oneShotCount > sounds);
        Entity effect = Assert.Single(Live(bed, "revive effect"));
        // The effect hangs on the camera and so keeps its place in the view if the camera moves.
        Assert.Same(bed.camera.entity, effect.parent);

        SpriteRenderer picture = bed.player.GetRequiredComponent<SpriteRenderer>();
        Assert.Equal((true, 0.5f), (bed.body.IsInvisible, picture.color.a));
        // The damage of 100 would be far more than a stray hit, so an aircraft still alive after
        // it is proof of the immunity.
        bed.body.Damage(100f, false, false);
        Assert.True(bed.body.Alive);
        // The time is checked from both sides: still immune 0.1 seconds before the limit, and back
        // to normal with full opacity 0.1 seconds after it.
        bed.host.RunSeconds(ReviveStealthTime - 0.1f);
        Assert.True(bed.body.IsInvisible);
        bed.host.RunSeconds(0.2f);
        Assert.Equal((false, 1f), (bed.body.IsInvisible, picture.color.a));
        bed.host.RunSeconds(1f);
        Assert.Empty(Live(bed, "revive effect"));
    }

    /// <summary>
    /// Collects the entities with this name that are alive and active, by walking down from the
    /// scene's roots.
    /// </summary>
    private static List<Entity> Live(PlayerControlBed bed, string name)
    {
        var found = new List<Entity>();
        void Walk(Entity e)
        {
            // An entity that is destroyed or inactive ends the walk on its branch, so its children
            // are left out too, as they are not active in the scene either.
            if (e.IsDestroyed || !e.activeInHierarchy) return;
            if (e.name == name) found.Add(e);
            foreach (Entity c in e.Children) Walk(c);
        }
        foreach (Entity root in bed.scene.Roots) Walk(root);
        return found;
    }

    [Fact]
    public void ADeathTidiesUpAndTheRevivalBringsTheOptionsBackWhereTheAircraftIs()
    {
        using var bed = new PlayerControlBed();
        // A scripted service takes the place of advertising, so losing a life in the test does not
        // depend on a real one.
        AdsManager.service = new ScriptedAds();
        bed.player.GetItem(ItemID.Option_Normal);
        bed.player.GetItem(ItemID.Option_Parallel);
        bed.player.GetItem(ItemID.Barrier);
        Tandrel.Combat.Barrier barrier = bed.player.barrierObject!.GetRequiredComponent<Tandrel.Combat.Barrier>();
        // Type_A flies with the Bomb, so the test switches the special weapon to the sentry gun
        // and gives it one charge before deploying.
        bed.player.SP = 1;
        bed.player.specialWeapon = SpecialWeaponType.SentryGun;
        bed.player.DeploymentSentryGun();
        Option gun = bed.player.sentryGuns[0].Value!;
        bed.Tick(10);
        Assert.True(bed.player.barrierObject!.activeSelf);
        // The barrier is worn down to 1, so the value of 3 after the death shows that it was
        // refilled and not just left alone.
        barrier.HP = 1;

        bed.run.LoseLife();

        Assert.All(bed.player.options.Concat(bed.player.parallelOptions), o => Assert.False(o.entity.activeSelf));
        // The list of sentry guns is empty straight after the death, while the gun's own entity is
        // checked a frame later.
        Assert.Empty(bed.player.sentryGuns);
        Assert.False(bed.player.barrierObject!.activeSelf);
        Assert.Equal(3, barrier.HP);
        bed.Tick();
        Assert.True(gun.IsDestroyed);

        // Just past the revive delay the aircraft and its options are active again. The count of
        // two shows that the old options return and no new ones were added.
        bed.host.RunSeconds(ReviveDelay + 0.05f);
        Assert.True(bed.player.entity.activeSelf);
        Assert.All(bed.player.options.Concat(bed.player.parallelOptions), o => Assert.True(o.entity.activeSelf));
        Assert.Equal(2, bed.player.options.Count + bed.player.parallelOptions.Count);
        // A trailing option must start recording from the revive point. With the place of death
        // left in beforePosition, the jump between the two would count as flown path.
        Assert.All(bed.player.options, o => Assert.Equal(RevivePoint, o.beforePosition));
    }

    [Theory]
    [InlineData(GameManager.GameMode.Endless, false, GameManager.State.AskContinue)]
    [InlineData(GameManager.GameMode.Endless, true, GameManager.State.GameOver)]
    [InlineData(GameManager.GameMode.Normal, true, GameManager.State.Playing)]
    public void TheLastLifeAsksForAContinueOrEndsTheRunOnceContinued(GameManager.GameMode mode, bool continued, GameManager.State after)
    {
        using var bed = new PlayerControlBed(mode);
        AdsManager.service = new ScriptedAds();
        bed.manager.continued = continued;
        // In Endless the aircraft has one life, so this is the last one. In Normal two of three
        // remain, and the run goes on although the continue flag is set.
        bed.run.LoseLife();
        // The decision is checked 0.05 seconds before its delay ends and again 0.05 seconds after,
        // so it can come neither at once nor much too late.
        bed.host.RunSeconds(LastLifeDecisionDelay - 0.05f);
        Assert.Equal(GameManager.State.Playing, bed.manager.state);
        bed.host.RunSeconds(0.1f);
        Assert.Equal(after, bed.manager.state);
        // Only a life left in stock brings the aircraft back.
        bed.host.RunSeconds(1f);
        Assert.Equal(mode == GameManager.GameMode.Normal, bed.player.entity.activeSelf);
    }

    // Which guns fire while the fire input is held, by aircraft and side and back guns.
    [Theory]
    [InlineData(AircraftType.Type_A, false, false, "Forward normalShotOption parallelOption")]
    [InlineData(AircraftType.Type_C, true, false, "Forward Left Right normalShotOption parallelOption")]
    [InlineData(AircraftType.Type_B, true, true, "Forward Back Left Right normalShotOption parallelOption")]
    [InlineData(AircraftType.Unknown, true, true, "BulletHell1 BulletHell2")]
    [InlineData(AircraftType.NoShot, true, true, "")]
    public void HoldingFireFiresTheGunsOfTheAircraftsType(AircraftType type, bool side, bool back, string fired)
    {
        using var bed = new PlayerControlBed(aircraft: type);
        // A trailing gun that fires with the aircraft, one that aims by itself, and one beside it.
        bed.player.GetItem(ItemID.Option_Normal);
        bed.player.GetItem(ItemID.Option_AutoTurret);
        bed.player.GetItem(ItemID.Option_Parallel);
        // The side and back flags are set straight on the status once the options are there, so
        // the firing code has to read them at the time of the shot.
        bed.status.sideShot = side;
        bed.status.backShot = back;
        var guns = new List<(string name, Shooter gun)>
        {
            ("Forward", bed.mounts.forwardShooter!), ("Back", bed.mounts.backShooter!), ("Left", bed.mounts.leftShooter!),
            ("Right", bed.mounts.rightShooter!), ("Chain", bed.mounts.chainReactionShooter!), ("HomingLaser", bed.mounts.homingLaserShooter!),
        };
        guns.AddRange(bed.mounts.bulletHellShooters.Concat(bed.mounts.damageFieldShooters).Select(m => (m.entity.name, m)));
        // Options are listed under their template's name and read through their single gun. The
        // list's order is the order of the names in the expected text.
        guns.AddRange(bed.player.options.Concat(bed.player.parallelOptions).Select(o => (o.entity.name, o.shooters[0])));

        bed.host.input.PressKey(KeyCode.Space);
        bed.Tick();
        bed.host.input.ReleaseKey(KeyCode.Space);
        // The auto turret is missing from the expected names: it aims by itself, and there is no
        // enemy for it here. Unknown fires its bullet hell mounts alone, and NoShot fires nothing.
        Assert.Equal(fired, string.Join(" ", guns.Where(g => CombatBed.Fired(g.gun).Count > 0).Select(g => g.name)));

        // The primary button fires too, each mount at its own rate.
        int before = CombatBed.Fired(guns[0].gun).Count;
        bed.host.input.SetMouseButton(0, true);
        bed.host.RunSeconds(0.5f);
        bed.host.input.SetMouseButton(0, false);
        // Index 0 is the forward gun. Half a second spans several of its 0.1 second cycles, so its
        // count must grow unless the type does not use that gun.
        Assert.Equal(type is not (AircraftType.Unknown or AircraftType.NoShot), CombatBed.Fired(guns[0].gun).Count > before);
    }

    [Fact]
    public void TheVariableFanWidensAsTheFingerMovesUpNarrowsAsItMovesDownAndStaysWhereItWasLeft()
    {
        using PlayerControlBed bed = Flying();
        bed.player.GetItem(ItemID.VariableShot);
        Shooter forward = bed.mounts.forwardShooter!;
        // With two shots the fan's full spread equals one half angle, so the mount and the
        // player's angle start out the same.
        Assert.Equal((2, FanHalfAngle), (forward.numOfShots, forward.spreadAngle));

        Finger(bed, Vector2.zero);
        bed.Tick();
        Finger(bed, new Vector2(0f, 1f));
        bed.Tick();
        // The finger went up by 1 unit, which opens the half angle by 2.5 degrees, and the mount
        // has the new value in the same frame.
        Assert.Equal((FanHalfAngle + 2.5f, FanHalfAngle + 2.5f), (bed.player.ShotAngle, forward.spreadAngle));
        // The status's next write puts the plain fan in; the next step the variable one again.
        bed.player.GetItem(ItemID.ThreeWayShot);
        Assert.Equal(4 * FanHalfAngle, forward.spreadAngle);
        bed.Tick();
        // With both fan items the spread is four times the half angle, so the 2.5 degrees gained
        // earlier become 10 on the mount.
        Assert.Equal(4 * (FanHalfAngle + 2.5f), forward.spreadAngle, 4);

        Finger(bed, new Vector2(0f, 12f));
        bed.Tick();
        // Another 11 units up would add 27.5 degrees, so the angle stops at its upper limit. It
        // then stays there after the finger is lifted.
        Assert.Equal(MaxFanHalfAngle, bed.player.ShotAngle);
        bed.host.input.LiftFinger(0);
        bed.Tick(5);
        Assert.Equal(MaxFanHalfAngle, bed.player.ShotAngle);

        // A new touch starts a new drag at the origin. The 15 units down that follow are worth
        // 37.5 degrees, enough to reach the lower limit from the upper one.
        Finger(bed, Vector2.zero);
        bed.Tick();
        Finger(bed, new Vector2(0f, -15f));
        bed.Tick();
        Assert.Equal(MinFanHalfAngle, bed.player.ShotAngle);
        Assert.Equal(4 * MinFanHalfAngle, forward.spreadAngle);
    }

    [Fact]
    public void WithoutTheVariableFanTheFingerLeavesTheFanAlone()
    {
        using PlayerControlBed bed = Flying();
        bed.player.GetItem(ItemID.ThreeWayShot);
        Finger(bed, Vector2.zero);
        bed.Tick();
        Finger(bed, new Vector2(0f, 3f));
        bed.Tick();
        // Without the variable item both the player's angle and the plain spread of two half
        // angles stay as they were, although the finger moved up by 3.
        Assert.Equal((FanHalfAngle, 2 * FanHalfAngle), (bed.player.ShotAngle, bed.mounts.forwardShooter!.spreadAngle));
    }

    [Fact]
    public void ANewStageTakesTheSentryGunAwayAndHidesTheOptionsUntilTheTap()
    {
        // Type_6 brings the sentry gun as its special weapon with one charge, so it can be
        // deployed here without setting either by hand.
        using var bed = new PlayerControlBed(aircraft: AircraftType.Type_6);
        bed.player.GetItem(ItemID.Option_Normal);
        bed.player.GetItem(ItemID.Option_Parallel);
        bed.player.DeploymentSentryGun();
        Option gun = bed.player.sentryGuns[0].Value!;

        bed.run.ClearStage();
        // The wait is capped at 120 so that a stage that does not reach its title fails the test
        // instead of hanging it.
        Assert.True(bed.host.RunUntil(() => bed.manager.state == GameManager.State.StageTitle, 120));
        Assert.Empty(bed.player.sentryGuns);
        Assert.True(gun.IsDestroyed);
        // The options are copied into an array here, so the check after the tap looks at the same
        // ones and not at replacements.
        Option[] options = bed.player.options.Concat(bed.player.parallelOptions).ToArray();
        Assert.Equal(2, options.Length);
        Assert.All(options, o => Assert.False(o.entity.activeSelf));

        bed.run.StartPlaying();
        Assert.All(options, o => Assert.True(o.entity.activeSelf));
    }
}
