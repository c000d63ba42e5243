/*
 * Plays the combat, boss, stage-boss and items sandboxes by feeding keys, mouse and finger input
 * to a HeadlessHost, then reads the outcome from the scene's components. OpenCombat and OpenItems
 * bring a sandbox to its Playing state, and Press and Key turn one press into two frames. Time
 * moves only when a test ticks the host, so the frame counts are part of each test: a check made
 * too early sees the state from before. The chosen aircraft and the list of items taken are static
 * fields of GameManager, and so outlive a single scene.
 */
using Tandrel.Combat;
using Barrier = Tandrel.Combat.Barrier;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Scenes;
using Tandrel.Stage;
using Tandrel.Tests.Content;
using Tandrel.Tests.Persistence;

namespace Tandrel.Tests.Scenes;

/// <summary>The sandboxes built from the shipped content, played through the headless host as the window plays them.</summary>
public sealed class SandboxTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly HeadlessHost host;

    public SandboxTests() => host = new HeadlessHost(folder.path);

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private (GameManager manager, SandboxPilot pilot, SandboxDirector director) OpenCombat()
    {
        // Filled in by the build callback, so the waits below can watch the manager without
        // looking it up in the scene.
        GameManager? built = null;
        host.Load(s => built = CombatSandbox.Build(s, ShippedContent.Value), CombatSandbox.SandboxName);
        host.Tick();
        Assert.True(host.RunUntil(() => built!.state == GameManager.State.StageTitle));
        host.Tick();
        // The tap that starts a stage starts the sandbox too.
        Press(() => host.input.SetMouseButton(0, true), () => host.input.SetMouseButton(0, false));
        Assert.Equal(GameManager.State.Playing, built!.state);
        Entity player = host.scene.FindWithTag(TagNames.Player)!;
        // Single fails the test unless exactly one root entity carries a director.
        SandboxDirector director = host.scene.Roots.Select(r => r.GetComponent<SandboxDirector>()).Single(d => d is not null)!;
        return (built, player.GetRequiredComponent<SandboxPilot>(), director);
    }

    /// <summary>
    /// The scene sees input only when it ticks, so down and up each get a frame of their own; both
    /// within one frame could pass unnoticed. Afterwards the button is up again, and the next call
    /// counts as a new press.
    /// </summary>
    private void Press(Action down, Action up)
    {
        down();
        host.Tick();
        up();
        host.Tick();
    }

    private void Key(KeyCode key) => Press(() => host.input.PressKey(key), () => host.input.ReleaseKey(key));

    [Fact]
    public void EachMountFiresItsPatternAtTheAircraftAndMLetsThemFireOneAtATime()
    {
        (_, _, SandboxDirector director) = OpenCombat();
        var fired = new bool[director.mounts.Length];
        for (int f = 0; f < 240; f++)
        {
            host.Tick();
            // Gathered frame by frame, because a mount's bullets may all be gone again by the time
            // the loop ends.
            for (int i = 0; i < fired.Length; i++) fired[i] |= director.mounts[i].LiveBullets > 0;
        }
        Assert.All(fired, Assert.True);
        // An entry in shotBullets can outlast its bullet and then gives null, so the first one
        // still there is taken.
        Bullet any = director.mounts[0].shooters[0].shotBullets.Select(r => r.Value).First(b => b is not null)!;
        Assert.Equal((TagNames.Player, Layers.EnemyBullet), (any.TargetTag, any.entity.layer));

        // M steps Solo from -1, where all mounts fire, to 0, on to the last index and back to -1.
        // With n mounts that makes n + 1 presses for a full round: one here, n - 1 in the loop and
        // one after it.
        Key(KeyCode.M);
        Assert.Equal(0, director.Solo);
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, fired.Length - 1)), director.mounts.Select(m => m.enabled));
        for (int i = 1; i < fired.Length; i++) Key(KeyCode.M);
        Assert.Equal(fired.Length - 1, director.Solo);
        Key(KeyCode.M);
        Assert.Equal(-1, director.Solo);
        Assert.All(director.mounts, m => Assert.True(m.enabled));

        // Shot down, a mount blows up and is back with full hit points a while later.
        Aircraft body = director.mounts[0].GetRequiredComponent<Aircraft>();
        // A blow of the full maxHP brings the mount down whatever it has lost before.
        body.Damage(body.maxHP, false, true);
        host.Tick();
        // The entity is switched off, not destroyed, which is why the same body can be read again
        // after the delay.
        Assert.False(body.entity.activeSelf);
        host.RunSeconds(director.mounts[0].returnDelay);
        Assert.True(body.entity.activeSelf);
        Assert.Equal(body.maxHP, body.HP);
    }

    [Fact]
    public void TheAircraftFiresTheChosenKindsBulletsAndItsBeamWhileTheButtonIsHeld()
    {
        (_, SandboxPilot pilot, SandboxDirector director) = OpenCombat();
        // Leaves only the first mount enabled, so the aircraft is under less fire while the kinds
        // are gone through.
        director.SetSolo(0);
        PlayerController player = pilot.Controller;
        Shooter forward = player.shooters.forwardShooter!;
        Assert.Equal(13, SandboxPilot.Kinds.Length);
        var seen = new List<string>();
        for (int k = 0; k < SandboxPilot.Kinds.Length; k++)
        {
            PlayerController.BulletType kind = SandboxPilot.Kinds[k];
            // The pilot's index and the controller's own status have to change together, so both
            // are read.
            Assert.Equal((k, kind), (pilot.KindIndex, player.status.bulletType));
            // Each kind as the three-way shot and its own item make it, with the barrier up.
            Assert.Equal((3, SandboxPilot.BarrierPoints), (forward.numOfShots, player.status.barrier));
            host.input.SetMouseButton(0, true);
            host.Tick(3);
            host.input.SetMouseButton(0, false);
            Bullet shot = forward.shotBullets.Select(r => r.Value).First(b => b is not null)!;
            Assert.Equal(forward.bulletPrefab!.root.name, shot.entity.name);
            Assert.Equal((TagNames.Enemy, Layers.PlayerBullet), (shot.TargetTag, shot.entity.layer));
            // The beam kinds show their beam at the gun with each bullet.
            bool beam = kind is PlayerController.BulletType.Laser or PlayerController.BulletType.Lightning or PlayerController.BulletType.Fire;
            // Checked both ways: a kind outside these three must show no Laser under the gun, so a
            // beam left over from the kind before would fail here.
            Assert.Equal(beam, forward.entity.Children.Any(c => c.GetComponent<Laser>() is not null));
            seen.Add(shot.entity.name);
            // With the button up, the bullets of this kind get time to go. The next pass takes the
            // first live entry of shotBullets and must not find an old one.
            host.Tick(60);
            Key(KeyCode.E);
        }
        // One press of E per kind: the thirteenth wraps the index from 12 back to 0.
        Assert.Equal(0, pilot.KindIndex);
        // Q goes the other way round, from the first kind to the last.
        Key(KeyCode.Q);
        Assert.Equal(PlayerController.BulletType.Bubble, pilot.Kind);
        // The digits count from 1, so Alpha3 picks index 2.
        Key(KeyCode.Alpha3);
        Assert.Equal(PlayerController.BulletType.Laser, pilot.Kind);
        Key(KeyCode.Alpha0);
        Assert.Equal(PlayerController.BulletType.Fire, pilot.Kind);
        // Twelve bullets: the laser and the lightning fire the same one.
        Assert.Equal(12, seen.Distinct().Count());
        // Index 2 is the laser, the kind Alpha3 chose above, and index 8 the lightning. Thirteen
        // kinds with one bullet shared by two of them give the 12 names.
        Assert.Equal(seen[2], seen[8]);
    }

    [Fact]
    public void TheAircraftFollowsTheFingersMovementInsideTheView()
    {
        OpenCombat();
        // Past the steps a revived aircraft is held where it came back.
        host.Tick(10);
        Entity player = host.scene.FindWithTag(TagNames.Player)!;
        Camera camera = Camera.main!;
        Vector2 start = player.position;
        // Fingers are given in screen coordinates. Converting from world points lets the test
        // state each movement in world units.
        Vector2 press = camera.WorldToScreenPoint(new Vector2(-6f, 4f));
        host.input.SetFinger(0, press);
        host.Tick(2);
        // Putting the finger down moves nothing; that point only becomes the origin from which
        // later movement is measured.
        Assert.Equal(start, (Vector2)player.position);
        // Two units right of where the finger went down, wherever that was: the aircraft moves two units right.
        host.input.SetFinger(0, camera.WorldToScreenPoint(new Vector2(-4f, 4f)));
        host.Tick(2);
        // Two decimals are enough, as the way through screen coordinates and back costs some
        // precision.
        Assert.Equal(start.x + 2f, player.position.x, 2);
        Assert.Equal(start.y, player.position.y, 2);
        // Dragged far past the edge, it stops 2% of the view's width inside it.
        host.input.SetFinger(0, camera.WorldToScreenPoint(new Vector2(40f, 4f)));
        host.Tick(2);
        // The limit is 1 - 0.02 = 0.98 in viewport terms, and the camera turns it into a world
        // position, so it depends on the view and not on a fixed coordinate.
        Assert.Equal(camera.ViewportToWorldPoint(new Vector2(1f - PlayerController.EdgeMargin, 0f)).x, player.position.x, 2);
        host.input.LiftFinger(0);
        host.Tick();
    }

    [Fact]
    public void UnderFireTheAircraftTakesHitsAndLivesItsBarrierStopsBulletsAndCloseCallsPay()
    {
        (GameManager manager, SandboxPilot pilot, _) = OpenCombat();
        Entity player = pilot.entity;
        Barrier barrier = player.GetRequiredComponent<PlayerController>().barrierObject!.GetRequiredComponent<Barrier>();
        Assert.True(barrier.entity.activeInHierarchy);
        int lowest = barrier.HP;
        for (int f = 0; f < 600; f++)
        {
            host.Tick();
            // The lowest value is kept along the way, since a barrier that has come back by the
            // last frame would hide that it was ever used up.
            lowest = Math.Min(lowest, barrier.HP);
        }
        Assert.True(pilot.HitsTaken > 0);
        // The pilot counts the hits while the aircraft stays alive, so play goes on under fire.
        Assert.True(player.GetRequiredComponent<Aircraft>().Alive);
        Assert.Equal(0, lowest);
        // The fire button is not held during these frames, which leaves bullets passing close as
        // the source of the score and of the raised multiplier.
        Assert.True(manager.Score > 0 && manager.ScoreMultiplier > 1f, $"close passes paid {manager.Score} at x{manager.ScoreMultiplier}");
    }

    [Fact]
    public void TheBossSandboxPlaysByItselfWithItsBulletsHeldAtTheCountAskedFor()
    {
        const int held = 400;
        host.Load(s => BossSandbox.Build(s, ShippedContent.Value, held), BossSandbox.SandboxName);
        // No tap is sent: this sandbox must get past the stage title and into play by itself
        // within the eight seconds.
        host.RunSeconds(8f);
        GameManager manager = GameManager.FindGameManagerInWorld()!;
        Assert.Equal(GameManager.State.Playing, manager.state);
        int live = BossSandbox.EnemyBullets(host.scene);
        // Held at the count, overshooting it by no more than one cycle of every gun: a burst begun under the count
        // fires all its volleys.
        SandboxMount boss = host.scene.FindWithTag(TagNames.Enemy)!.GetRequiredComponent<SandboxMount>();
        // The lower bound is 400 * 3 / 4 = 300. Above 400, each gun may add one cycle: 5 shots in
        // 2 lines and 3 bursts would allow 30 more. Max counts a gun with burstTimes 0 as firing
        // one burst, so its volley is not left out.
        Assert.InRange(live, held * 3 / 4, held + boss.shooters.Sum(s => s.numOfShots * s.line * Math.Max(1, s.burstTimes)));
        SandboxPilot pilot = host.scene.FindWithTag(TagNames.Player)!.GetRequiredComponent<SandboxPilot>();
        Assert.Equal(BossSandbox.PlayerKind, pilot.Kind);
        // Nobody holds the button here, so these bullets show that the pilot fires by itself.
        Assert.NotEmpty(pilot.Controller.shooters.forwardShooter!.shotBullets);
    }

    [Fact]
    public void TheEntryOpensANamedSandboxAndRefusesOneThatIsNot()
    {
        // A seed by itself would open the main scene; a named sandbox goes before it.
        GameStart start = GameScenes.Register(host.runtime, Fixtures.RealContent(), seed: 5, sandbox: CombatSandbox.SandboxName);
        Assert.Equal(CombatSandbox.SandboxName, start.firstScene);
        Assert.False(host.runtime.scenes.IsRegistered(BossSandbox.SandboxName));
        // An unknown name throws, unlike broken content, which comes back as problems in the
        // GameStart. The message lists the names that would do.
        ArgumentException e = Assert.Throws<ArgumentException>(() => GameScenes.Register(host.runtime, Fixtures.RealContent(), null, sandbox: "arena"));
        Assert.Contains("combat, boss", e.Message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EachStagesBossComesInAloneFightsLosesASixthAtKAndOnceBeatenComesBackWithoutEndingTheStage(int number)
    {
        SandboxBossKeeper? keeper = null;
        host.Load(s => keeper = BossFightSandbox.Build(s, ShippedContent.Value, number), BossFightSandbox.SceneName(number));
        GameManager manager = host.scene.FindWithTag(TagNames.GameController)!.GetRequiredComponent<GameManager>();
        Entity camera = Camera.main!.entity;
        // The boss counts as fighting once its controller is enabled and its entity hangs under
        // the camera. Waiting for just one of the two could catch it on its way in. The limit is
        // 60 * 10 = 600.
        Assert.True(host.RunUntil(() => keeper!.Boss is { enabled: true } b && b.entity.parent == camera, 60 * 10), "the boss never began to fight");
        BossController boss = keeper!.Boss!;
        // Stages are numbered from 1 and the list from 0, so stage 1 is stages[0]. The expected
        // name comes from the content's first boss tip, which ties the sandbox to the boss of the
        // real stage.
        string expected = ShippedContent.Value.normal.stages[number - 1].bossStageTips[0].root.GetComponentInChildren<BossController>()!.entity.name;
        Assert.Equal(expected, boss.entity.name);
        // A boss carrying a ClearFlag could end the stage when beaten; the wait at the end of the
        // test relies on its absence.
        Assert.Null(boss.GetComponent<ClearFlag>());
        Assert.True(host.RunUntil(() => boss.GetComponentsInChildren<Shooter>().Any(s => s.shotBullets.Count > 0), 60 * 3), "the boss never fired");
        // The aircraft fights at full power: the fan, the rows and the options of every stage's items.
        PlayerController aircraft = host.scene.FindWithTag(TagNames.Player)!.GetRequiredComponent<PlayerController>();
        Assert.True(aircraft.status.shotWay >= 3 && aircraft.status.shotLine >= 2, $"a {aircraft.status.shotWay}-way fan in {aircraft.status.shotLine} rows");
        Assert.NotEmpty(aircraft.options);

        Aircraft body = boss.GetRequiredComponent<Aircraft>();
        Key(SandboxBossKeeper.CutKey);
        // One press takes a sixth of maxHP: a boss of 600 goes down to 500, and 488 to 500.01 is
        // accepted. The 2% below leaves room for other damage, the 0.01 above for float rounding.
        Assert.InRange(body.HP, body.maxHP * 5f / 6f - body.maxHP * 0.02f, body.maxHP * 5f / 6f + 0.01f);
        body.Damage(body.maxHP, false, true);
        host.RunSeconds(SandboxBossKeeper.ReturnDelay + 0.5f);

        // Placed counts the first boss as well as the one that replaced it.
        Assert.Equal(2, keeper.Placed);
        // The keeper puts in a new boss, whereas a beaten mount comes back as the same entity. The
        // old reference is of no use from here on.
        Assert.NotSame(boss, keeper.Boss);
        // Waits as long as a cleared stage would need to move on. Both stage numbers must then
        // still be 1, whichever stage's boss is under test.
        host.RunSeconds(ClearFlag.NextStageDelay);
        Assert.Equal((1, 1, GameManager.State.Playing), (manager.playingStage, manager.stageCounter, manager.state));
    }

    /// <summary>Opens the items sandbox as the window does (registered by name, so choosing an aircraft can open it again) and starts play.</summary>
    private (GameManager manager, PlayerController player, ItemsSandboxDirector director) OpenItems(PlayerController.AircraftType type = PlayerController.AircraftType.Type_A)
    {
        // Has to be set before the load, because the scene is built for the aircraft named here.
        GameManager.aircraftType = type;
        if (!host.runtime.scenes.IsRegistered(ItemsSandbox.SandboxName))
            host.runtime.scenes.Register(ItemsSandbox.SandboxName, s => ItemsSandbox.Build(s, ShippedContent.Value));
        host.Load(ItemsSandbox.SandboxName);
        return StartItems();
    }

    /// <summary>
    /// Kept apart from OpenItems because the sandbox can also open itself again. Manager, director
    /// and player are looked up afresh on each call, as those of the scene before no longer count.
    /// </summary>
    private (GameManager manager, PlayerController player, ItemsSandboxDirector director) StartItems()
    {
        GameManager manager = GameManager.FindGameManagerInWorld()!;
        Assert.True(host.RunUntil(() => manager.state == GameManager.State.StageTitle));
        host.Tick();
        Press(() => host.input.SetMouseButton(0, true), () => host.input.SetMouseButton(0, false));
        Assert.Equal(GameManager.State.Playing, manager.state);
        // Gets past the steps in which the aircraft is held in place, so a position set by a test
        // afterwards is kept.
        host.Tick(10);
        ItemsSandboxDirector director = host.scene.Roots.Select(r => r.GetComponent<ItemsSandboxDirector>()).Single(d => d is not null)!;
        return (manager, host.scene.FindWithTag(TagNames.Player)!.GetRequiredComponent<PlayerController>(), director);
    }

    [Fact]
    public void TheItemsSandboxLaysOutEveryItemOfTheContentAndATakenOneComesBack()
    {
        (_, PlayerController player, ItemsSandboxDirector director) = OpenItems();
        List<Template> items = ItemsSandbox.ItemTemplates(ShippedContent.Value.templates);
        Assert.Equal(Item.ItemCount, items.Count);
        // The spots follow the order of the templates, so the index found below in the list also
        // picks the side shot's spot.
        Assert.Equal(items.Count, director.spots.Length);
        Assert.All(director.spots, s => Assert.True(s.HasItem));

        // Flown onto the side shot's spot, the aircraft takes it; the same item lies there again a little later.
        SandboxItemSpot side = director.spots[items.FindIndex(t => t.root.GetComponent<Item>()!.itemID == Item.ItemID.SideShot)];
        Vector2 home = player.entity.position;
        player.entity.position = side.entity.position;
        host.Tick();
        Assert.True(player.status.sideShot);
        Assert.False(side.HasItem);
        // Leaves before the wait: an aircraft still on the spot would take the item again on its
        // return, and HasItem would read false.
        player.entity.position = home;
        host.RunSeconds(side.returnDelay + 0.1f);
        Assert.True(side.HasItem);
        // Exactly one entry: the visit added the item once, and its return to the spot adds
        // nothing.
        Assert.Equal(new[] { (int)Item.ItemID.SideShot }, GameManager.lastItemIDs);
    }

    [Fact]
    public void ChoosingAnAircraftOpensTheSandboxAgainWithThatAircraftSetUpAsInARun()
    {
        OpenItems();
        host.input.PressKey(KeyCode.Alpha2);
        host.Tick();
        host.input.ReleaseKey(KeyCode.Alpha2);
        (_, PlayerController player, _) = StartItems();
        // Type_A starts this sandbox with 3 SP, so the 12 here shows that the charges come with
        // the aircraft and were not carried over.
        Assert.Equal((PlayerController.AircraftType.Type_B, PlayerController.SpecialWeaponType.HomingLaser, 12), (player.aircraftType, player.specialWeapon, player.SP));
        // Its starting item came from the content's stage lists.
        Assert.Equal(new[] { (int)Item.ItemID.DamageUp }, GameManager.lastItemIDs);

        // Flying into an aircraft's picture chooses it too.
        Entity sixth = host.scene.Roots.Single(r => r.GetComponent<SandboxAircraftToken>()?.aircraftType == PlayerController.AircraftType.Type_6);
        player.entity.position = sixth.position;
        // The contact opens the sandbox again, so player belongs to the old scene until StartItems
        // assigns the new one.
        host.Tick(2);
        (_, player, _) = StartItems();
        Assert.Equal((PlayerController.AircraftType.Type_6, PlayerController.SpecialWeaponType.SentryGun), (player.aircraftType, player.specialWeapon));
    }

    [Fact]
    public void ShootingTheTargetsFillsTheGaugeAndRRefillsTheCharges()
    {
        (_, PlayerController player, ItemsSandboxDirector director) = OpenItems();
        Assert.Equal(3, player.SP);
        // Fires the special weapon, a bomb for Type_A, which costs one charge: 3 becomes 2.
        Key(KeyCode.LeftShift);
        Assert.Equal(2, player.SP);
        List<Aircraft> targets = host.scene.Roots.Where(r => r.name == "Target").Select(r => r.GetRequiredComponent<Aircraft>()).ToList();
        Assert.Equal(ItemsSandbox.Targets.Length, targets.Count);
        Assert.All(targets, t => Assert.Equal(TagNames.Enemy, t.entity.tag));

        // The bomb hit each of them; then, under the middle one, the guns.
        host.Tick(3);
        // An exact match, which shows that nothing but a single bomb has hit the targets so far.
        Assert.All(targets, t => Assert.Equal(t.maxHP - PlayerController.BombDamage, t.HP));
        Aircraft middle = targets.Single(t => t.entity.position.x == 0f);
        // Read after the bomb, so the rise checked below is owed to the guns alone.
        float gauge = player.SPGauge;
        player.entity.position = new Vector3(0f, -6f, 0f);
        host.input.SetMouseButton(0, true);
        host.RunSeconds(2f);
        host.input.SetMouseButton(0, false);
        Assert.True(middle.HP < middle.maxHP - PlayerController.BombDamage);
        // A full gauge turns into a charge and starts over, so it may stand lower than before.
        // Either a higher gauge or more than 2 SP therefore counts as a gain.
        Assert.True(player.SPGauge > gauge || player.SP > 2, $"gauge {player.SPGauge}, SP {player.SP}");

        Key(ItemsSandboxDirector.RefillKey);
        // The refill also empties a partly filled gauge, so it reads exactly 0 beside the full
        // three charges.
        Assert.Equal((3, 0f), (player.SP, player.SPGauge));
    }

    [Fact]
    public void FGivesEveryPowerUpOfTheStageListsAtOnce()
    {
        (_, PlayerController player, _) = OpenItems();
        // The starting point, one way and no options of either sort, without which the checks
        // after the key press would prove nothing.
        Assert.Equal((1, 0), (player.status.shotWay, player.options.Count + player.parallelOptions.Count));

        Key(ItemsSandboxDirector.FullPowerKey);

        // Wider, with options, a barrier and a damage field: what the end of a run that picked up everything flies.
        Assert.True(player.status.shotWay > 1, $"{player.status.shotWay} ways");
        Assert.NotEmpty(player.options);
        Assert.NotEmpty(player.parallelOptions);
        Assert.True(player.status.barrier > 0 && player.status.damageFieldRange > 0f);
    }
}
