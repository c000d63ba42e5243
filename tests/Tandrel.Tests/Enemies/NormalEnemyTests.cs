/*
 * Follows ordinary enemies from their sleep outside the view through waking, flying, standing and
 * firing to death or departure. An EnemyBed supplies the running scene: Place sets an enemy up
 * asleep, Show moves it into view and ticks once, and Wake does both and insists that it woke.
 * Follow then samples velocity, shots and position each frame, and the tests compare these samples
 * with the legs set by moveTime and waitTime, leaving out frames near a change through Near.
 * Values that are read at set-up, such as the stage counter or noItem, must be assigned before
 * Place.
 */
using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Tests.Combat;

namespace Tandrel.Tests.Enemies;

public class NormalEnemyTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Checking the wake-up here keeps a sleeping enemy from passing tests that expect stillness or
    /// silence.
    /// </summary>
    private static NormalEnemy Wake(EnemyBed bed, Template t, Vector2 at)
    {
        NormalEnemy enemy = bed.Place(t);
        bed.Show(enemy, at);
        Assert.True(enemy.enabled, "the enemy did not wake in view");
        return enemy;
    }

    /// <summary>
    /// The growing rows fit 8 · (1 + 0.25 · (stage − 1)): stage 3 gives 8 · 1.5 = 12 and stage 5
    /// gives 8 · 2 = 16. The last two rows stay at 8 on stage 3, one through the exemption and one
    /// through the aircraft.
    /// </summary>
    [Theory]
    [InlineData(1, false, PlayerController.AircraftType.Type_A, 8f)]
    [InlineData(3, false, PlayerController.AircraftType.Type_A, 12f)]
    [InlineData(5, false, PlayerController.AircraftType.Type_B, 16f)]
    [InlineData(3, true, PlayerController.AircraftType.Type_A, 8f)]
    [InlineData(3, false, PlayerController.AircraftType.Unknown, 8f)]
    public void HitPointsGrowAQuarterAStageUnlessExemptOrFlownAgainstByTheUnknownAircraft(
        int stageCounter, bool dontIncreaseHP, PlayerController.AircraftType aircraft, float expected)
    {
        using var bed = new EnemyBed(aircraft: aircraft);
        // Place ticks once and the enemy works out its hit points then, so a counter set later
        // would come too late.
        bed.manager.stageCounter = stageCounter;

        NormalEnemy enemy = bed.Place(bed.Enemy(NormalEnemy.AI.MoveDown, set: e => e.dontIncreaseHP = dontIncreaseHP));

        Aircraft body = enemy.GetRequiredComponent<Aircraft>();
        Assert.Equal((expected, expected), (body.maxHP, body.HP));
    }

    [Fact]
    public void ASleepingEnemyIsUntaggedStillAndSilentAndWakesTaggedOnTheCameraWithItsOpeningVolley()
    {
        using var bed = new EnemyBed();
        // The shoot-back gun doubles as the opening gun, so its shot can be told from those of the
        // regular gun. The callback runs at the end of Enemy, when that array is already filled.
        Template t = bed.Enemy(NormalEnemy.AI.MoveDown, set: e => e.shooters_onVisible = [e.shooters_shootBack[0]]);
        NormalEnemy enemy = bed.Place(t);
        bed.Tick(30);

        Assert.Equal((false, TagNames.Untagged), (enemy.enabled, enemy.entity.tag));
        Assert.Equal(EnemyBed.OutOfView, (Vector2)enemy.entity.position);
        Assert.Equal(0, bed.LiveShots());
        Assert.All(new[] { "Gun", "Back" }, g => Assert.Equal(TagNames.Player, bed.GunOf(enemy, g).targetTag));

        bed.Show(enemy, new Vector2(0f, 10f));

        Assert.Equal((true, TagNames.Enemy), (enemy.enabled, enemy.entity.tag));
        Assert.Same(bed.camera, enemy.entity.parent);
        // After the one tick of Show there is exactly one shot, so the volley belongs to the frame
        // of waking.
        Assert.Single(CombatBed.Fired(bed.GunOf(enemy, "Back")));
    }

    /// <summary>The program's velocity and the gun's count of shots fired, frame by frame from the wake-up.</summary>
    private static List<(float c, Vector2 velocity, int fired, Vector2 position)> Follow(EnemyBed bed, NormalEnemy enemy, float seconds)
    {
        var samples = new List<(float, Vector2, int, Vector2)>();
        Rigidbody2D body = enemy.GetRequiredComponent<Rigidbody2D>();
        Shooter gun = bed.GunOf(enemy);
        int frames = (int)(seconds * 60f);
        // Sampling ends with the enemy's existence, so the time of the last sample tells when it
        // was removed.
        for (int k = 1; k <= frames && enemy.entity.Exists(); k++)
        {
            bed.Tick();
            // The k-th frame after the wake-up runs the program at k - 1 frames of its time.
            samples.Add(((k - 1) * Frame, body.velocity, gun.shotBullets.Count, enemy.entity.position));
        }
        return samples;
    }

    /// <summary>
    /// Leaves out samples up to one frame on either side of a change: around 1 s these are 0.983,
    /// 1.000 and 1.017. Rounding may put the switch on any of them.
    /// </summary>
    private static bool Near(float c, float boundary) => MathF.Abs(c - boundary) < 1.5f * Frame;

    [Fact]
    public void ReturnRightFliesDownSilentThenStandsAndFiresThenLeavesRightSilentAndEndsOutOfView()
    {
        using var bed = new EnemyBed();
        // The legs are flight until 1 s, standing until 3 s and departure after that, which are
        // the boundaries used in the loop.
        NormalEnemy enemy = Wake(bed, bed.Enemy(NormalEnemy.AI.ReturnRight, speed: 3f, moveTime: 1f, waitTime: 2f), new Vector2(0f, 10f));

        var samples = Follow(bed, enemy, 8f);

        int firedAtStand = 0;
        foreach (var (c, velocity, fired, _) in samples)
        {
            if (Near(c, 1f) || Near(c, 3f)) continue;
            if (c < 1f)
            {
                Assert.Equal((Vector2.down * 3f, 0), (velocity, fired));
            }
            else if (c < 3f)
            {
                Assert.Equal(Vector2.zero, velocity);
                Assert.True(fired >= firedAtStand, $"shots went missing at {c:0.00} s");
                // The latest count is carried along, so that the departure can be checked for
                // adding no shot to it.
                firedAtStand = fired;
            }
            else
            {
                Assert.Equal((Vector2.right * 3f, firedAtStand), (velocity, fired));
            }
        }
        // Cycles of 0.1 s for two seconds of standing.
        Assert.InRange(firedAtStand, 15, 21);
        Assert.True(enemy.entity.IsDestroyed, "the enemy was still there after leaving the view");
        // Half a unit wide at 3 units a second from the middle: out of the 9-unit half view about 3.2 s after turning.
        Assert.InRange(samples[^1].c, 6f, 6.5f);
    }

    [Fact]
    public void MoveDownWithoutAPauseNeverStopsAndFiresAllTheTime()
    {
        using var bed = new EnemyBed();
        NormalEnemy enemy = Wake(bed, bed.Enemy(NormalEnemy.AI.MoveDown, speed: 1f, moveTime: 0.5f, waitTime: 0f), new Vector2(0f, 10f));

        var samples = Follow(bed, enemy, 2f);

        // With a speed of 1 the velocity is exactly Vector2.down; a single standing frame between
        // the two legs would show up as zero.
        Assert.All(samples, s => Assert.Equal(Vector2.down, s.velocity));
        // A gun of 0.1 s cycles fires again within every fifth of a second.
        for (int k = 12; k < samples.Count; k += 12)
            Assert.True(samples[k].fired > samples[k - 12].fired, $"no shot between {samples[k - 12].c:0.00} s and {samples[k].c:0.00} s");
    }

    [Fact]
    public void HomingFliesStraightAtWhereThePlayerWasAndWithoutAPlayerStaysPut()
    {
        using var bed = new EnemyBed();
        // The player has to stand here before the enemy wakes, as the course is fixed at that
        // moment.
        bed.player.entity.position = new Vector3(6f, -10f, 0f);
        NormalEnemy homing = Wake(bed, bed.Enemy(NormalEnemy.AI.Homing, speed: 5f, moveTime: 0.5f, waitTime: 0.5f), new Vector2(0f, 10f));
        // The player moves away at once; the line was taken at the wake-up.
        bed.player.entity.position = new Vector3(-6f, -10f, 0f);
        // From (0, 10) to (6, -10) the way is (6, -20); brought to length one and multiplied by
        // the speed it gives the velocity expected on both flying legs.
        Vector2 line = new Vector2(6f, -20f).normalized * 5f;

        var samples = Follow(bed, homing, 2f);
        foreach (var (c, velocity, fired, _) in samples)
        {
            if (Near(c, 0.5f) || Near(c, 1f)) continue;
            // Standing lasts from 0.5 to 1 s, after which the old line is taken up again, although
            // the player is now on the other side.
            Vector2 expected = c >= 0.5f && c < 1f ? Vector2.zero : line;
            Assert.True((velocity - expected).magnitude < 1e-4f, $"at {c:0.00} s the enemy flew {velocity}, not {expected}");
            Assert.Equal(0, fired);
        }

        // Set up while the player still exists and woken only after its removal, so the missing
        // target is met at the moment the course is chosen.
        NormalEnemy lost = bed.Place(bed.Enemy(NormalEnemy.AI.Homing, speed: 5f, moveTime: 0.5f, waitTime: 0.5f));
        bed.scene.Destroy(bed.player.entity);
        bed.Show(lost, new Vector2(-4f, 10f));
        bed.Tick(60);
        Assert.True(lost.enabled);
        Assert.Equal(new Vector2(-4f, 10f), (Vector2)lost.entity.position);
    }

    /// <summary>
    /// One of the two conditions is enough. A turret at 3 fires although the player is at 10,
    /// because it is above the middle at 0; one at -5 needs the player below it.
    /// </summary>
    [Theory]
    [InlineData(-10f, 5f, true)]    // upper half, above the player
    [InlineData(-10f, -5f, true)]   // lower half, still above the player
    [InlineData(-10f, -12f, false)] // below the player in the lower half
    [InlineData(10f, 3f, true)]     // below the player, but in the upper half
    [InlineData(10f, -5f, false)]   // below the player and in the lower half
    public void AGroundTurretFiresWhileAboveThePlayerOrAboveTheMiddleOfTheView(float playerY, float turretY, bool fires)
    {
        using var bed = new EnemyBed();
        bed.player.entity.position = new Vector3(6f, playerY, 0f);
        NormalEnemy turret = Wake(bed, bed.Enemy(NormalEnemy.AI.Static), new Vector2(-6f, turretY));
        bed.Tick(30);

        // Unlike the flying enemies, a turret is not attached to the camera when it wakes, and so
        // it keeps its place in the world.
        Assert.Null(turret.entity.parent);
        Assert.Equal(new Vector2(-6f, turretY), (Vector2)turret.entity.position);
        Assert.Equal(fires, CombatBed.Fired(bed.GunOf(turret)).Count > 0);
    }

    /// <summary>
    /// At exactly 10 units the shot is fired, so only a smaller distance spares the player; without
    /// the flag even 5 units do not.
    /// </summary>
    [Theory]
    [InlineData(true, 9.9f, false)]
    [InlineData(true, 10f, true)]
    [InlineData(false, 5f, true)]
    public void TheShootBackSparesAPlayerCloserThanTenUnitsOnlyWhenAskedAndEveryKillIsCounted(bool spareNear, float distance, bool shootsBack)
    {
        using var bed = new EnemyBed();
        int kills = bed.manager.saveDataManager.GetData().enemyKillTimes;
        Vector2 playerAt = (Vector2)bed.player.entity.position;
        // Speed 0 and a first leg of ten seconds keep the enemy in place and its regular gun
        // silent, so the distance holds and any live shot must come from the shoot-back.
        NormalEnemy enemy = Wake(bed, bed.Enemy(NormalEnemy.AI.ReturnUp, speed: 0f, moveTime: 10f, set: e => e.dontShotBackNearPlayer = spareNear),
            playerAt + new Vector2(0f, distance));
        bed.Tick(5);
        Assert.Equal(0, bed.LiveShots());

        enemy.GetRequiredComponent<Aircraft>().Damage(100f, false, true);
        bed.Tick();

        Assert.True(enemy.entity.IsDestroyed);
        Assert.Equal(shootsBack ? 1 : 0, bed.LiveShots());
        Assert.Equal(kills + 1, bed.manager.saveDataManager.GetData().enemyKillTimes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheItemIsDrawnAtSetUpHiddenAndShownOnTheGroundWhereTheEnemyDiesUnlessTheRunHasNoItems(bool noItem)
    {
        using var bed = new EnemyBed();
        bed.manager.noItem = noItem;
        // The pool holds a single item, so an empty pool after Place proves that the draw took
        // place at set-up, even in a run without items.
        Assert.Single(bed.manager.itemPool.allItemPool);

        NormalEnemy enemy = bed.Place(bed.Enemy(NormalEnemy.AI.ReturnUp, speed: 2f, moveTime: 10f, set: e => e.dropItem = true));
        Assert.Empty(bed.manager.itemPool.allItemPool);
        Entity drawn = Assert.Single(bed.Live("Drop"));
        Assert.False(drawn.activeSelf);

        bed.Show(enemy, new Vector2(3f, 8f));
        bed.Tick(30);
        Vector2 diedAt = enemy.entity.position;
        enemy.GetRequiredComponent<Aircraft>().Damage(100f, false, true);
        bed.Tick();

        if (noItem)
        {
            // This holds whether the item is still hidden or already gone; it only must not be
            // visible.
            Assert.DoesNotContain(bed.Live("Drop"), d => d.activeInHierarchy);
        }
        else
        {
            Assert.True(drawn.activeInHierarchy);
            Assert.Same(bed.manager.GetMiddleStageTip(), drawn.parent);
            // A small distance is allowed, since the enemy is still flying at 2 units a second, or
            // 0.033 a frame, when it is killed.
            Assert.True(((Vector2)drawn.position - diedAt).magnitude < 0.05f, $"the item showed at {drawn.position}, the enemy died at {diedAt}");
        }
    }

    [Fact]
    public void AnEnemySeenDuringTheStageTitleNeverWakesAndGoesWhenItLeavesTheViewInPlay()
    {
        using var bed = new EnemyBed(play: false);
        NormalEnemy enemy = bed.Place(bed.Enemy(NormalEnemy.AI.MoveDown), new Vector2(2f, 6f));
        bed.Tick(60);
        // The tap starts play while the enemy is in view, so the 120 frames that follow would wake
        // it if being seen before play could be made up for.
        bed.run.Tap();
        Assert.Equal(GameManager.State.Playing, bed.manager.state);
        bed.Tick(120);

        Assert.Equal((false, TagNames.Untagged), (enemy.enabled, enemy.entity.tag));
        Assert.Null(enemy.entity.parent);
        Assert.Equal(new Vector2(2f, 6f), (Vector2)enemy.entity.position);
        Assert.Equal(0, bed.LiveShots());
        Assert.Empty(GameManager.GetAllEnemiesOnScreen());

        // Below the view now: even an enemy that never woke is removed on leaving, provided that
        // the game is in play.
        enemy.entity.position = new Vector3(2f, -20f, 0f);
        bed.Tick();
        Assert.True(enemy.entity.IsDestroyed);
    }

    [Fact]
    public void AnAwakeEnemyThatLeavesTheViewDuringAStageTitleGoesWhenPlayResumes()
    {
        using var bed = new EnemyBed();
        NormalEnemy enemy = bed.Place(bed.Enemy(NormalEnemy.AI.ReturnUp, speed: 0f, moveTime: 10f));
        bed.Show(enemy, new Vector2(0f, 8f));
        Assert.True(enemy.enabled);

        // The state is set by hand, so the enemy can leave the view while play is suspended.
        bed.manager.state = GameManager.State.StageTitle;
        enemy.entity.position = new Vector3(0f, 40f, 0f);
        bed.Tick(30);
        Assert.False(enemy.entity.IsDestroyed);

        bed.manager.state = GameManager.State.Playing;
        // A single tick is enough, so the departure is noticed on resuming although the enemy has
        // been outside for 30 frames.
        bed.Tick();
        Assert.True(enemy.entity.IsDestroyed);
    }

    [Fact]
    public void TouchingThePlayerHurtsItEveryPhysicsStepAsleepOrAwake()
    {
        using var bed = new EnemyBed();
        Aircraft playerBody = bed.player.GetRequiredComponent<Aircraft>();
        // With 1000 hit points the player survives both contacts, and the loss can be read off
        // directly.
        playerBody.maxHP = playerBody.HP = 1000f;
        NormalEnemy enemy = bed.Place(bed.Enemy(NormalEnemy.AI.ReturnUp, speed: 0f, moveTime: 10f));
        bed.player.entity.position = enemy.entity.position;
        bed.Tick(30);
        float asleep = 1000f - playerBody.HP;

        bed.Show(enemy, new Vector2(0f, -10f));
        bed.player.entity.position = enemy.entity.position;
        float before = playerBody.HP;
        bed.Tick(30);

        // Thirty ticks cost about 30 points, so each physics step of contact takes one; the range
        // allows for a step more or less at either end.
        Assert.InRange(asleep, 29f, 31f);
        Assert.InRange(before - playerBody.HP, 29f, 31f);
    }

    [Fact]
    public void FacingTheCourseFallsBackToFacingThePlayerWhileStanding()
    {
        using var bed = new EnemyBed();
        bed.player.entity.position = new Vector3(6f, -10f, 0f);
        // The enemy flies until 0.5 s, stands until 1.5 s and then flies on. The three checks at
        // 0.25, 1 and 2 s fall well inside these legs, and both flags are set so that standing has
        // the player to fall back on.
        NormalEnemy enemy = Wake(bed, bed.Enemy(NormalEnemy.AI.MoveDown, speed: 3f, moveTime: 0.5f, waitTime: 1f,
            set: e => { e.lookMoveDir = true; e.lookPlayer = true; }), new Vector2(0f, 10f));

        bed.host.RunSeconds(0.25f);
        AssertHeading(Vector2.down);
        bed.host.RunSeconds(0.75f);
        AssertHeading(((Vector2)bed.player.entity.position - (Vector2)enemy.entity.position).normalized);
        bed.host.RunSeconds(1f);
        AssertHeading(Vector2.down);

        // The facing is read from the entity's up direction and compared by the length of the
        // difference, which tolerates small rounding in the rotation.
        void AssertHeading(Vector2 expected) =>
            Assert.True((enemy.entity.up - expected).magnitude < 1e-3f, $"the enemy faced {enemy.entity.up}, not {expected}");
    }
}
