/*
 * Checks where options go, how they aim, and the ring buffer that holds the aircraft's recorded
 * path. Most tests park the aircraft with Bed, attach options through Add and move the aircraft
 * one frame at a time with Fly, so that distances can be worked out by hand from the number of
 * steps. Sentry guns are instead put straight into the scene, with enemies placed at known
 * distances. The trail test needs no scene and compares the ring with a plain list.
 */
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Tests.Combat;

namespace Tandrel.Tests.Player;

public class OptionTests
{
    /// <summary>An option as its templates are made: a kinematic body and one gun mount on a child.</summary>
    private static Template OptionTemplate(Option.OptionType type, bool takeOverPlayerStatus = false)
    {
        var t = new Template($"option {type}");
        t.root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        t.root.AddComponent<CircleCollider2D>().radius = 0.3f;
        Entity gun = Template.AddChild(t.root, "Gun");
        Shooter mount = gun.AddComponent<Shooter>();
        // The mount gets its own bullet, power and cycle, so an option can fire without taking
        // values from the aircraft.
        mount.bulletPrefab = CombatBed.BulletTemplate();
        mount.shotPower = 20f;
        mount.cycle = 0.2f;
        Option option = t.root.AddComponent<Option>();
        option.optionType = type;
        option.shooters = [mount];
        option.takeOverPlayerStatus = takeOverPlayerStatus;
        return t;
    }

    /// <summary>The combat bed with the aircraft standing at <paramref name="at"/>, past the steps that hold it after its revival.</summary>
    private static CombatBed Bed(Vector2 at)
    {
        var bed = new CombatBed();
        bed.Tick(10);
        bed.ParkPlayer(at);
        bed.Tick();
        return bed;
    }

    private static Option Add(CombatBed bed, Option.OptionType type, bool takeOverPlayerStatus = false)
    {
        bed.player.InstantiateOption(OptionTemplate(type, takeOverPlayerStatus));
        // Parallel options are kept in a list apart from the others, so the type decides which
        // list is read; the newest option is the last in it.
        List<Option> list = type == Option.OptionType.MoveInParallel ? bed.player.parallelOptions : bed.player.options;
        return list[^1];
    }

    /// <summary>Moves the aircraft by <paramref name="step"/> and runs the frame (one physics step).</summary>
    private static void Fly(CombatBed bed, Vector2 step)
    {
        // The aircraft is moved directly rather than by a finger, so the length of the step is
        // exact and the frame that follows records that one move.
        bed.player.entity.position += (Vector3)step;
        bed.Tick();
    }

    [Theory]
    [InlineData(0.34f, 3)]
    [InlineData(0.25f, 2)] // 2.5 pieces round to the even 2
    [InlineData(0.05f, 1)]
    [InlineData(0.005f, 0)]
    public void OneStepsMoveIsRecordedInEvenPiecesOfAboutATenthOrNotAtAll(float move, int points)
    {
        using CombatBed bed = Bed(new Vector2(0f, -10f));
        Option option = Add(bed, Option.OptionType.ShotWithPlayer);
        // A frame with the aircraft at rest comes first, so the points counted below belong to the
        // single move that follows.
        bed.Tick();

        Fly(bed, new Vector2(move, 0f));

        // For a move of 0.34 three points are expected, 0.1133 apart. A move of 0.05 still gives
        // one point, while 0.005 gives none and adds nothing to the path length.
        Assert.Equal(points, option.playerPositions.Count);
        Assert.Equal(points == 0 ? 0f : move, option.GetPDDistance(), 4);
        var from = new Vector2(0f, -10f);
        for (int k = 0; k < points; k++)
            Assert.Equal(move * (k + 1) / points, Vector2.Distance(from, option.playerPositions[k]), 4);
        // The last piece has to end exactly on the aircraft, or the recorded path would drift away
        // from the flown one.
        if (points > 0) Assert.Equal((Vector2)bed.player.entity.position, option.playerPositions[points - 1]);
    }

    [Fact]
    public void TrailingOptionsRestUntilTheAircraftHasFlownTheirSpacingThenFollowThatFarBehind()
    {
        using CombatBed bed = Bed(new Vector2(0f, -12f));
        Option first = Add(bed, Option.OptionType.ShotWithPlayer);
        Option second = Add(bed, Option.OptionType.ShotWithPlayer);
        // The spacing is 6 units of path for each trailing option, counted in the order they were
        // added.
        Assert.Equal((6f, 12f), (first.interval, second.interval));
        bed.Tick();
        var start = new Vector2(0f, -12f);
        var up = new Vector2(0f, 0.3f);

        // 19 steps of 0.3 make 5.7 units, still short of the first option's 6, so both options
        // must rest at the start.
        for (int i = 0; i < 19; i++) Fly(bed, up);
        Assert.Equal(start, (Vector2)first.entity.position);
        Assert.Equal(start, (Vector2)second.entity.position);

        // Two more steps make 6.3 units. The first option has then moved 0.3 from the start, while
        // the second waits for 12.
        for (int i = 0; i < 2; i++) Fly(bed, up);
        Assert.Equal(new Vector2(0f, -12f + 6.3f - 6f), (Vector2)first.entity.position, new Near(0.15f));
        Assert.Equal(start, (Vector2)second.entity.position);

        // Round a corner: each keeps its own length of path behind the aircraft.
        for (int i = 0; i < 25; i++) Fly(bed, up);
        // The aircraft has climbed 46 steps, or 13.8 units, and now flies 3 units sideways. Of the
        // first option's 6 units, 3 lie on the sideways leg and 3 below the corner; of the
        // second's 12, 9 lie below it.
        for (int i = 0; i < 10; i++) Fly(bed, new Vector2(0.3f, 0f));
        Vector2 aircraft = bed.player.entity.position;
        Assert.Equal(new Vector2(0f, aircraft.y - 3f), (Vector2)first.entity.position, new Near(0.15f));
        Assert.Equal(new Vector2(0f, aircraft.y - 9f), (Vector2)second.entity.position, new Near(0.15f));

        // Standing still, they stand still.
        Vector2 resting = first.entity.position;
        bed.Tick(30);
        Assert.Equal(resting, (Vector2)first.entity.position);
    }

    [Fact]
    public void ATrailingOptionLeftBelowTheViewIsLiftedAndHeldInsideIt()
    {
        using CombatBed bed = Bed(Vector2.zero);
        float bottom = Camera.main!.ViewportToWorldPoint(new Vector2(0f, 0f)).y;
        // The aircraft is put just 0.1 under the view's lower edge, so the option created there
        // starts outside the view and is raised by BottomLift.
        bed.ParkPlayer(new Vector2(0f, bottom - 0.1f));
        Option option = Add(bed, Option.OptionType.ShotWithPlayer);
        bed.Tick();
        Assert.Equal(bottom - 0.1f + Option.BottomLift, option.entity.position.y, 4);

        // Far below, the view's edge holds it.
        bed.camera.position += new Vector3(0f, 3f, 0f);
        bed.Tick();
        // The camera went up by 3, and with it the lower edge. The option's height now comes from
        // that edge and no longer from the lift.
        Assert.Equal(bottom + 3f, option.entity.position.y, 4);
    }

    [Fact]
    public void ParallelOptionsSitLeftThenRightEachPairFurtherOut()
    {
        using CombatBed bed = Bed(new Vector2(1f, -8f));
        Option[] side = Enumerable.Range(0, 4).Select(_ => Add(bed, Option.OptionType.MoveInParallel)).ToArray();
        Assert.Empty(bed.player.options);

        Fly(bed, new Vector2(0.5f, 0.5f));

        // The first pair stands 2.5 to each side and the second 5, with the left one of a pair
        // first and negative.
        Assert.Equal(new[] { -2.5f, 2.5f, -5f, 5f }, side.Select(o => o.interval));
        // The aircraft is at x = 1.5 after the move, so the offsets give 1.5 - 2.5 = -1, 1.5 + 2.5
        // = 4, 1.5 - 5 = -3.5 and 1.5 + 5 = 6.5.
        Assert.Equal(new[] { -1f, 4f, -3.5f, 6.5f }, side.Select(o => o.entity.position.x));
        Assert.All(side, o => Assert.Equal(-7.5f, o.entity.position.y));
    }

    [Fact]
    public void AStaticSentryGunTurnsToTheNearestEnemyInsideTheViewAndFiresAtIt()
    {
        using CombatBed bed = Bed(new Vector2(0f, -12f));
        Entity gun = bed.scene.Instantiate(OptionTemplate(Option.OptionType.SentryGun_Static), new Vector3(-6f, -5f, 0f), 0f);
        Shooter mount = gun.GetComponentInChildren<Shooter>()!;
        // This enemy is 6 units away and the next one 3, so the gun has to pick by distance and
        // not by the order of creation.
        bed.Enemy(new Vector2(-6f, 1f));
        bed.Enemy(new Vector2(-3f, -5f), radius: 0.2f);
        // Nearer still, but at the view's very edge, where sentry guns do not look.
        float left = Camera.main!.ViewportToWorldPoint(new Vector2(0f, 0f)).x;
        bed.Enemy(new Vector2(left + 0.15f, -5f), radius: 0.1f);
        // Guards the test's own premise: if the view's width changed so that the edge enemy was
        // further than 3 units away, choosing the other one would prove nothing.
        Assert.True(-6f - (left + 0.15f) < 3f, "the enemy at the edge is the nearest one");

        // While the game stands still it holds its fire.
        bed.manager.Pause();
        bed.Tick(3);
        Assert.Empty(CombatBed.Fired(mount));
        bed.manager.Resume();
        bed.Tick();

        // The chosen enemy lies straight to the right, so the gun's up direction must become (1,
        // 0), and the bullet leaves along the same line.
        Assert.Equal(new Vector2(1f, 0f), gun.up, new Near(1e-4f));
        Assert.Equal(TagNames.Enemy, mount.targetTag);
        Bullet shot = Assert.Single(CombatBed.Fired(mount));
        Assert.Equal(new Vector2(1f, 0f), shot.entity.up, new Near(1e-4f));
        Assert.Equal(new Vector2(-6f, -5f), (Vector2)gun.position);
    }

    [Fact]
    public void WithNoEnemyInViewASentryGunNeitherTurnsNorFires()
    {
        using CombatBed bed = Bed(new Vector2(0f, -12f));
        // A starting rotation of 30 degrees makes a reset to zero visible as well as a turn
        // towards the enemy, which stands far above the view.
        Entity gun = bed.scene.Instantiate(OptionTemplate(Option.OptionType.SentryGun_Mobile), new Vector3(0f, -12f, 0f), 30f);
        bed.Enemy(new Vector2(0f, 40f));

        bed.Tick(5);

        Assert.Equal(30f, gun.rotation, 4);
        Assert.Empty(CombatBed.Fired(gun.GetComponentInChildren<Shooter>()!));
    }

    [Fact]
    public void AnOptionsLockOnTakesTheEnemyNearestTheAircraftWithinTheConeAheadOfTheOption()
    {
        using CombatBed bed = Bed(new Vector2(0f, -10f));
        // The two options differ in whether they take over the player's status, so the second
        // shows that lock-on in the status leaves an option without it unturned.
        Option option = Add(bed, Option.OptionType.ShotWithPlayer, takeOverPlayerStatus: true);
        Option plain = Add(bed, Option.OptionType.ShotWithPlayer);
        bed.Tick();
        // The aircraft moves off; the options rest at (0, -10), heading up.
        Fly(bed, new Vector2(3f, 0f));
        Entity mount = option.shooters[0].entity;

        Aircraft beside = bed.Enemy(new Vector2(4f, -9.5f));   // nearest the aircraft, 83° off the option's heading
        Aircraft ahead = bed.Enemy(new Vector2(3f, -5f));      // next nearest the aircraft, 31° off
        Aircraft close = bed.Enemy(new Vector2(-1.5f, -7f));   // nearest the option, 27° off
        bed.Tick();
        Assert.Equal(0f, mount.rotation, 4); // no lock-on in the status yet

        bed.player.status.lockOn = true;
        bed.Tick();
        // Ahead is 5 units from the aircraft and close about 5.4, so ahead wins although close is
        // nearer to the option. The mount turns along (3, 5), the way from the option at (0, -10)
        // to (3, -5).
        Assert.Equal(new Vector2(3f, 5f).normalized, mount.up, new Near(1e-4f));
        Assert.Equal(0f, plain.shooters[0].entity.rotation, 4);

        ahead.entity.SetActive(false);
        bed.Tick();
        Assert.Equal(new Vector2(-1.5f, 3f).normalized, mount.up, new Near(1e-4f));

        close.entity.SetActive(false);
        bed.Tick();
        // The enemy still active is beside, 83 degrees off the heading and so outside the cone.
        // With no target left the mount turns back to zero.
        Assert.Equal(0f, mount.rotation, 4);
        Assert.True(beside.entity.activeSelf);
        // Aiming turns the mount; the option's own rotation stays at zero, which keeps the cone's
        // direction steady.
        Assert.Equal(0f, option.entity.rotation, 4);
    }

    [Fact]
    public void TheTrailKeepsItsPointsOldestFirstAsItsRingWrapsAndGrows()
    {
        var trail = new Option.Trail();
        var model = new List<Vector2>();
        // Walked faster than recorded, then recorded faster than walked: the ring wraps, then grows while wrapped.
        for (int i = 0; i < 3000; i++)
        {
            trail.Add(new Vector2(i, -i));
            model.Add(new Vector2(i, -i));
            // Each pass adds one point and removes at most one. The first 1500 passes remove 1000
            // and leave 500 points; the next 1500 remove 500 and leave 1500, those numbered 1500
            // to 2999.
            int walked = i < 1500 ? (i % 3 == 0 ? 0 : 1) : (i % 3 == 0 ? 1 : 0);
            for (int k = 0; k < walked && model.Count > 0; k++)
            {
                trail.RemoveOldest();
                model.RemoveAt(0);
            }
        }
        Assert.Equal(model, trail.ToArray());
        // The 1499 gaps of about 1.414 sum to roughly 2120, so the comparison allows for float
        // rounding by using one decimal.
        Assert.Equal(model.Zip(model.Skip(1), Vector2.Distance).Sum(), trail.PathLength(), 1);

        trail.CopyFrom(model.Take(5).ToArray());
        Assert.Equal(model.Take(5), trail.ToArray());
        trail.Clear();
        // Removing from an empty trail must throw rather than hand out a stale point from the
        // ring.
        Assert.Throws<InvalidOperationException>(trail.RemoveOldest);
    }

    /// <summary>Compares points to within a distance.</summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two points within the tolerance count as equal and so must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
