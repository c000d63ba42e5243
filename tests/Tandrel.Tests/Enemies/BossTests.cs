/*
 * Drives the bosses tick by tick and checks their hit points, entry, firing cycles, movement,
 * death and escape. A test creates its own BossBed, places a boss in it, in most tests waits until
 * the fight has begun, then ticks the bed's host and reads the boss's state, its Aircraft body and
 * its guns. Runs condenses a state watched frame by frame into stretches, whose lengths
 * AssertFrames compares with a frame to spare. Settings that a boss reads while it is set up, such
 * as the aircraft or the stage counter, must be in place before the boss is.
 */
using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Stage;

namespace Tandrel.Tests.Enemies;

public class BossTests
{
    /// <summary>
    /// Each lambda stores the guns it is handed in one field of the boss, which is how tests later
    /// reach a single mount through, say, shooters_scatter[0].
    /// </summary>
    private static Boss1Controller PlaceBoss1(BossBed bed, bool bare = false) => bed.Place<Boss1Controller>(
        [(b, g) => b.shooters_scatter = g, (b, g) => b.shooters_guided = g, (b, g) => b.shooters_aiming = g], bare: bare);

    /// <summary>
    /// The movement type goes onto the template's component rather than onto the returned boss, so
    /// it is part of what gets placed and needs no change afterwards.
    /// </summary>
    private static FinalBossController PlaceFinal(BossBed bed, FinalBossController.MoveType move = FinalBossController.MoveType.Type_1) =>
        bed.Place<FinalBossController>(
            [(b, g) => b.shooters_first = g, (b, g) => b.shooters_second = g, (b, g) => b.shooters_third = g],
            t => t.root.GetComponent<FinalBossController>()!.moveType = move);

    /// <summary>The state each frame for <paramref name="frames"/> frames, as runs of (state, frames).</summary>
    private static List<(T state, int frames)> Runs<T>(BossBed bed, Func<T> state, int frames, Action? eachFrame = null) where T : struct, Enum
    {
        // States A, A, B, A over four frames give (A, 2), (B, 1), (A, 1). The lengths add up to
        // the number of frames asked for, and two neighbouring runs never hold the same state.
        var runs = new List<(T state, int frames)>();
        for (int f = 0; f < frames; f++)
        {
            // The tick comes before both readings, so the state from before the call is not
            // recorded, and what eachFrame notes belongs to the same frame as the state read after
            // it.
            bed.host.Tick();
            eachFrame?.Invoke();
            T now = state();
            // The tuples in the list are values, so a longer run has to replace the last entry as
            // a whole.
            if (runs.Count > 0 && EqualityComparer<T>.Default.Equals(runs[^1].state, now)) runs[^1] = (now, runs[^1].frames + 1);
            else runs.Add((now, 1));
        }
        return runs;
    }

    /// <summary>
    /// One frame either way is accepted, because a duration in seconds may end on the frame beside
    /// the one worked out: an expected 150 passes with 149, 150 or 151.
    /// </summary>
    private static void AssertFrames(int expected, int actual, string what) =>
        Assert.True(Math.Abs(expected - actual) <= 1, $"{what}: {actual} frames, expected {expected}");

    /// <summary>
    /// The Endless rows fit 500 more for every full five stages once the counter is past 5: 6 gives
    /// 500, 10 gives 1000 and 15 gives 1500, while 5 itself adds nothing. In the other modes the
    /// Unknown aircraft meets totals of their own, 300 and 750, whereas Type_B in Hard at the same
    /// counter of 3 meets the plain BossHP.
    /// </summary>
    [Theory]
    [InlineData(GameManager.GameMode.Endless, PlayerController.AircraftType.Type_A, 5, false, BossBed.BossHP)]
    [InlineData(GameManager.GameMode.Endless, PlayerController.AircraftType.Type_A, 6, false, BossBed.BossHP + 500f)]
    [InlineData(GameManager.GameMode.Endless, PlayerController.AircraftType.Type_A, 10, true, BossBed.BossHP + 1000f)]
    [InlineData(GameManager.GameMode.Endless, PlayerController.AircraftType.Type_A, 15, false, BossBed.BossHP + 1500f)]
    [InlineData(GameManager.GameMode.Endless, PlayerController.AircraftType.Unknown, 6, true, BossBed.BossHP + 500f)]
    [InlineData(GameManager.GameMode.Normal, PlayerController.AircraftType.Unknown, 1, false, 300f)]
    [InlineData(GameManager.GameMode.Hard, PlayerController.AircraftType.Unknown, 3, true, 750f)]
    [InlineData(GameManager.GameMode.Hard, PlayerController.AircraftType.Type_B, 3, true, BossBed.BossHP)]
    public void HitPointsFollowTheEndlessLoopAndTheAircraftThatTakesNoPowerUps(
        GameManager.GameMode mode, PlayerController.AircraftType aircraft, int stageCounter, bool final, float expected)
    {
        using var bed = new BossBed(mode);
        // Endless always flies the first aircraft; the boss reads whatever the player flies when it is placed.
        bed.manager.player.aircraftType = aircraft;
        // The counter also has to be set before the placement, since the hit points are checked
        // after a single tick.
        bed.manager.stageCounter = stageCounter;
        BossController boss = final ? PlaceFinal(bed) : PlaceBoss1(bed);
        bed.host.Tick();

        Aircraft body = boss.GetRequiredComponent<Aircraft>();
        // Comparing both values catches a boss whose maximum was raised while its current hit
        // points stayed at the old figure.
        Assert.Equal((expected, expected), (body.maxHP, body.HP));
    }

    [Fact]
    public void TheEntryTakesOneAndAHalfSecondsUntouchableAndUntaggedThenTheFightBeginsUnderTheCamera()
    {
        using var bed = new BossBed();
        Boss1Controller boss = PlaceBoss1(bed);
        Aircraft body = boss.GetRequiredComponent<Aircraft>();
        bed.host.Tick();
        Assert.Same(Camera.main!.entity, boss.entity.parent);
        Assert.False(boss.enabled);
        Assert.Equal((TagNames.Untagged, true), (boss.entity.tag, body.IsInvisible));
        Assert.False(boss.RewardItem!.activeSelf);
        BattleTimer timer = boss.GetRequiredComponent<BattleTimer>();
        // The timer already holds the full limit but is switched off, so the entry costs no
        // fighting time.
        Assert.Equal((false, BossBed.TimeLimit), (timer.enabled, timer.timeNow));

        // The tick above was the first frame of the entry, so counting starts at one.
        int frames = 1;
        // The limit of 300 frames makes a boss that never starts fighting fail the next assertion
        // instead of hanging the run.
        while (!boss.enabled && frames < 300)
        {
            // A hit lands in every frame of the entry; the full hit points checked after the loop
            // show that none of them counted.
            body.Damage(10f, false, true);
            bed.host.Tick();
            frames++;
        }
        AssertFrames(90, frames, "the entry");
        Assert.Equal(BossBed.BossHP, body.HP);
        Assert.Equal((TagNames.Enemy, false), (boss.entity.tag, body.IsInvisible));
        // The boss has come down at its speed for the length of the entry flight, so its height is
        // the starting height less speed times time, compared to one decimal.
        Assert.Equal(BossBed.PlacedAt.y - BossBed.Speed * BossController.EntryFlight, boss.entity.position.y, 1);
        Assert.True(timer.enabled);
        // The same call now takes its 10 points, which proves that the hits during the entry were
        // refused and not merely without effect.
        body.Damage(10f, false, true);
        Assert.Equal(BossBed.BossHP - 10f, body.HP);
    }

    [Fact]
    public void APauseHoldsTheCountdownAndTheStateCycle()
    {
        using var bed = new BossBed();
        Boss1Controller boss = PlaceBoss1(bed);
        bed.RunUntilFighting(boss);
        // At 4.5 seconds the guided bullets, which last five, are still being fired, half a second
        // before the state changes.
        bed.host.RunSeconds(4.5f);
        BattleTimer timer = boss.GetRequiredComponent<BattleTimer>();
        float left = timer.timeNow;

        bed.manager.Pause();
        // Ten seconds would carry a running cycle through several states, so the unchanged state
        // and countdown can only come from the pause.
        bed.host.RunSeconds(10f);
        Assert.Equal((left, Boss1Controller.State.ShotGuidedBullet), (timer.timeNow, boss.state));

        bed.manager.Resume();
        // One more second brings the fight to about 5.5 seconds, inside the pause that lasts from
        // 5 to 7.5; had the ten seconds counted, the state would be a different one.
        bed.host.RunSeconds(1f);
        Assert.Equal(Boss1Controller.State.None, boss.state);
        Assert.Equal(left - 1f, timer.timeNow, 1);
    }

    [Fact]
    public void TheFirstBossFiresGuidedBulletsForFiveSecondsPausesTwoAndAHalfThenAimedOnesWhileItsScatterNeverStops()
    {
        using var bed = new BossBed();
        Boss1Controller boss = PlaceBoss1(bed);
        bed.RunUntilFighting(boss);
        Shooter scatter = boss.shooters_scatter[0], guided = boss.shooters_guided[0], aiming = boss.shooters_aiming[0];
        var firing = new List<(Boss1Controller.State state, bool scatter, bool guided, bool aiming)>();

        // One full cycle is 5 + 2.5 + 5 + 2.5 = 15 seconds, so sixteen seconds also show the
        // guided bullets coming round again as the fifth run.
        var runs = Runs(bed, () => boss.state, 60 * 16,
            () => firing.Add((boss.state, scatter.IsShooting, guided.IsShooting, aiming.IsShooting)));

        // The first frame of the fight already fired the opening state.
        Assert.Equal(Boss1Controller.State.ShotGuidedBullet, runs[0].state);
        AssertFrames(299, runs[0].frames, "the guided bullets");
        Assert.Equal((Boss1Controller.State.None, Boss1Controller.State.ShotAimingBullet, Boss1Controller.State.None, Boss1Controller.State.ShotGuidedBullet),
            (runs[1].state, runs[2].state, runs[3].state, runs[4].state));
        AssertFrames(150, runs[1].frames, "the first pause");
        AssertFrames(300, runs[2].frames, "the aimed bullets");
        AssertFrames(150, runs[3].frames, "the second pause");

        // A mount asked no more finishes its cycle of a tenth of a second, so the frames just after a change are left out;
        // one asked every frame is between two cycles for a frame now and then.
        for (int i = 10; i < firing.Count; i++)
        {
            // No state lasts fewer than ten frames, so equal states at both ends mean that nothing
            // changed in between. Ten frames also outlast the six of a mount's last cycle.
            if (firing[i - 10].state != firing[i].state) continue;
            var (now, before) = (firing[i], firing[i - 1]);
            Assert.True(now.scatter || before.scatter, $"frame {i}: the scatter guns stopped");
            // An equality checks both directions: the guns must fire during their own state and
            // must be silent in the others.
            Assert.Equal(now.state == Boss1Controller.State.ShotGuidedBullet, now.guided || before.guided);
            Assert.Equal(now.state == Boss1Controller.State.ShotAimingBullet, now.aiming || before.aiming);
        }
    }

    [Fact]
    public void TheThirdBossAtExactlyHalfItsHitPointsStaysNormalAndBelowHalfGoesBerserkEverySecondFrame()
    {
        using var bed = new BossBed();
        Boss3Controller boss = bed.Place<Boss3Controller>([(b, g) => b.shooters_normal = g, (b, g) => b.shooters_berserk = g]);
        bed.RunUntilFighting(boss);
        Aircraft body = boss.GetRequiredComponent<Aircraft>();
        Shooter berserk = boss.shooters_berserk[0];

        // The hit points are written directly to land exactly on the threshold, which a series of
        // hits might step over.
        body.HP = body.maxHP * 0.5f;
        var atHalf = Runs(bed, () => boss.state, 60);
        // A single run of 60 frames means that the boss did not leave its normal state even once.
        Assert.Equal((Boss3Controller.State.Normal, 60), Assert.Single(atHalf));
        Assert.NotEmpty(boss.shooters_normal[0].shotBullets);
        Assert.Empty(berserk.shotBullets);

        // A hundredth of a point below half is enough, so the comparison has to be a strict "less
        // than half".
        body.HP = body.maxHP * 0.5f - 0.01f;
        var below = Runs(bed, () => boss.state, 8);
        // Runs of one frame each mean that the state changes on every tick; the next assertion
        // fixes that the first of them is Berserk.
        Assert.All(below, r => Assert.Equal(1, r.frames));
        Assert.Equal(Boss3Controller.State.Berserk, below[0].state);
        Assert.NotEmpty(berserk.shotBullets);
    }

    [Fact]
    public void ABurstFromAboveTwoThirdsToBelowOneThirdPausesTwiceAndTheSecondWaveNeverFires()
    {
        using var bed = new BossBed();
        FinalBossController boss = PlaceFinal(bed);
        bed.RunUntilFighting(boss);
        Aircraft body = boss.GetRequiredComponent<Aircraft>();
        Shooter first = boss.shooters_first[0], second = boss.shooters_second[0], third = boss.shooters_third[0];
        bed.host.Tick(30);
        Assert.Equal(FinalBossController.State.FirstWave, boss.state);
        Assert.True(first.IsShooting);

        // Exactly two thirds is still the first wave.
        body.HP = body.maxHP / 3f * 2f;
        bed.host.Tick(10);
        Assert.Equal(FinalBossController.State.FirstWave, boss.state);

        // Two thirds less 0.4 leaves about 0.27 of the maximum, below the one third at which the
        // third wave is due, so this one hit crosses both thresholds.
        body.Damage(body.maxHP * 0.4f, false, true);
        Assert.True(body.HP < body.maxHP / 3f);
        bool secondFired = false;
        // The two pauses and the single frame between them take about 241 of the 300 frames, which
        // leaves nearly a second for the third wave to fire. Bullets are looked at as well as
        // IsShooting, so a shot would be noticed even if the gun had already gone idle.
        var runs = Runs(bed, () => boss.state, 60 * 5, () => secondFired |= second.IsShooting || second.shotBullets.Count > 0);

        Assert.Equal(
            new[] { FinalBossController.State.None, FinalBossController.State.SecondWave, FinalBossController.State.None, FinalBossController.State.ThirdWave },
            runs.Select(r => r.state).ToArray());
        AssertFrames(120, runs[0].frames, "the first pause");
        // No tolerance here: the second wave is entered and left again after one frame, as the hit
        // points are already too low for it.
        Assert.Equal(1, runs[1].frames);
        AssertFrames(120, runs[2].frames, "the second pause");
        Assert.False(secondFired);
        Assert.NotEmpty(third.shotBullets);
    }

    [Fact]
    public void TheSecondMovementTypeFliesAFigureEightAroundWhereTheEntryStopped()
    {
        using var bed = new BossBed();
        FinalBossController boss = PlaceFinal(bed, FinalBossController.MoveType.Type_2);
        bed.RunUntilFighting(boss);
        Vector2 stop = boss.defPosition;
        Assert.Equal(BossBed.PlacedAt.y - BossBed.Speed * BossController.EntryFlight, stop.y, 1);

        // A frame's move is carried out by the next frame's physics step.
        boss.counter1 = MathF.PI / 4f;
        bed.host.Tick(2);

        Vector2 at = boss.entity.position;
        Assert.Equal(stop.x + 1.4142f, at.x, 3);
        Assert.Equal(stop.y + 1f, at.y, 3);
    }

    [Fact]
    public void TheBobRisesOneUnitAboveWhereTheEntryStoppedAndComesBackEveryTwoPiSeconds()
    {
        using var bed = new BossBed();
        Boss4Controller boss = bed.Place<Boss4Controller>([(b, g) => b.shooters_scatter = g, (b, g) => b.shooters_guided = g]);
        bed.RunUntilFighting(boss);
        float stop = boss.entity.position.y;
        var heights = new List<float>();
        // 2π · 60 is 376.99, cut to 376 frames, so the last sample falls just short of the full
        // period.
        for (int f = 0; f < (int)(2f * MathF.PI * 60f); f++)
        {
            bed.host.Tick();
            heights.Add(boss.entity.position.y - stop);
        }

        // Together the four ranges describe a bob that starts at its lowest point, peaks one unit
        // higher after π seconds and is back after 2π; a plain sine around the stopping height
        // would fail the minimum.
        Assert.InRange(heights.Min(), -0.01f, 0.01f);
        Assert.InRange(heights.Max(), 0.98f, 1.01f);
        Assert.InRange(heights.IndexOf(heights.Max()) / 60f, MathF.PI - 0.1f, MathF.PI + 0.1f);
        Assert.InRange(heights[^1], -0.01f, 0.02f);
    }

    [Theory]
    [InlineData(false, GameManager.GameMode.Normal, PlayerController.AircraftType.Type_A, true)]
    [InlineData(false, GameManager.GameMode.Normal, PlayerController.AircraftType.Unknown, false)]
    [InlineData(true, GameManager.GameMode.Hard, PlayerController.AircraftType.Type_A, false)]
    [InlineData(true, GameManager.GameMode.Endless, PlayerController.AircraftType.Type_A, true)]
    public void DeathClearsEveryBulletOfTheBossShowsItsItemWhereItDiedAndCountsTheKill(
        bool final, GameManager.GameMode mode, PlayerController.AircraftType aircraft, bool itemShown)
    {
        using var bed = new BossBed(mode, aircraft);
        BossController boss = final
            ? PlaceFinal(bed)
            : bed.Place<Boss4Controller>([(b, g) => b.shooters_scatter = g, (b, g) => b.shooters_guided = g]);
        bed.RunUntilFighting(boss);
        bed.host.RunSeconds(1f);
        Shooter[] mounts = boss.GetComponentsInChildren<Shooter>();
        // The bullets are collected before the kill, as references that can still be asked whether
        // they exist once the boss and its mounts are gone.
        List<Ref<Bullet>> flying = mounts.SelectMany(m => m.shotBullets).Where(r => r.Exists()).ToList();
        // Without bullets in flight the later check that none survives would pass without testing
        // anything.
        Assert.True(flying.Count >= 5, $"only {flying.Count} bullets in flight");
        // The item is fetched while the boss still exists; afterwards it is looked at through this
        // variable.
        Entity reward = boss.RewardItem!;
        Vector3 diedAt = boss.entity.position;
        int killsBefore = bed.manager.saveDataManager.GetData().bossKillTimes;
        int stageBefore = bed.manager.stageCounter;

        Aircraft body = boss.GetRequiredComponent<Aircraft>();
        body.Damage(body.maxHP, false, true);
        bed.host.Tick();

        Assert.True(boss.entity.IsDestroyed);
        Assert.DoesNotContain(flying, r => r.Exists());
        Assert.Equal(killsBefore + 1, bed.manager.saveDataManager.GetData().bossKillTimes);
        Assert.Equal(itemShown, reward.activeSelf);
        if (itemShown)
        {
            // The shown item hangs on the middle stage tip instead of the destroyed boss, and so
            // outlives it.
            Assert.Same(bed.manager.GetMiddleStageTip(), reward.parent);
            Assert.Equal(diedAt.x, reward.position.x, 1);
            Assert.Equal(diedAt.y, reward.position.y, 0);
        }
        // The tenth of a second is a margin past the delay, so the stage change has happened by
        // the time the counter is read.
        bed.host.RunSeconds(ClearFlag.NextStageDelay + 0.1f);
        Assert.Equal(stageBefore + 1, bed.manager.stageCounter);
    }

    [Fact]
    public void WithExactlyNoTimeLeftTheBossEscapesUntouchableLeavesTheViewAndTheStageEndsWithoutItemOrKill()
    {
        using var bed = new BossBed();
        Boss2Controller boss = bed.Place<Boss2Controller>(
            [(b, g) => b.shooters_scatter = g, (b, g) => b.shooters_middleCannon = g, (b, g) => b.shooters_sideCannon = g]);
        bed.RunUntilFighting(boss);
        BattleTimer timer = boss.GetRequiredComponent<BattleTimer>();
        Aircraft body = boss.GetRequiredComponent<Aircraft>();
        long score = bed.manager.Score;
        int stageBefore = bed.manager.stageCounter;
        // The countdown is stopped so that the times set by hand hold: a running timer would use
        // up 0.001 seconds within one frame of a sixtieth.
        timer.StopTimer();

        timer.timeNow = 0.001f;
        bed.host.Tick();
        // A thousandth of a second left still counts as time, so the escape begins at zero and not
        // shortly before it.
        Assert.True(boss.enabled);

        timer.timeNow = 0f;
        bed.host.Tick();
        Assert.False(boss.enabled);
        Assert.Equal((TagNames.Untagged, true), (boss.entity.tag, body.IsInvisible));
        Assert.Equal(new Vector2(0f, BossBed.Speed), boss.GetRequiredComponent<Rigidbody2D>().velocity);
        // The state is kept to show further down that the cycle stands still for the whole escape.
        Boss2Controller.State stateAtEscape = boss.state;
        body.Damage(100f, false, true);
        Assert.Equal(BossBed.BossHP, body.HP);

        Entity reward = boss.RewardItem!;
        // The wait is capped at 300 frames, so a boss that stays in view ends in a message and not
        // in an endless loop.
        Assert.True(bed.host.RunUntil(() => boss.entity.IsDestroyed, 5 * 60), "the boss never left");
        Assert.Equal(stateAtEscape, boss.state);
        bed.host.RunSeconds(ClearFlag.NextStageDelay + 0.1f);

        Assert.Equal(stageBefore + 1, bed.manager.stageCounter);
        Assert.False(reward.activeSelf);
        Assert.Equal(0, bed.manager.saveDataManager.GetData().bossKillTimes);
        Assert.Equal(score, bed.manager.Score);
    }

    [Fact]
    public void AgainstTheAircraftThatCannotShootTheBossDrainsItsHitPointsOverItsTimeLimitForNoScore()
    {
        using var bed = new BossBed(aircraft: PlayerController.AircraftType.NoShot);
        Boss2Controller boss = bed.Place<Boss2Controller>(
            [(b, g) => b.shooters_scatter = g, (b, g) => b.shooters_middleCannon = g, (b, g) => b.shooters_sideCannon = g]);
        bed.RunUntilFighting(boss);
        Aircraft body = boss.GetRequiredComponent<Aircraft>();

        bed.host.RunSeconds(10f);

        // A tenth of the hit points in ten seconds corresponds to a limit of 100 seconds. The
        // tolerance is the drain of one and a half frames, enough for a frame counted more or
        // less.
        Assert.Equal(BossBed.BossHP * 0.9f, body.HP, BossBed.BossHP / BossBed.TimeLimit / 60f * 1.5f);
        Assert.Equal(0, bed.manager.Score);
        Assert.True(bed.manager.noItem);
    }

    [Fact]
    public void ABossMissingItsHitPointsTimeLimitAndBodyStillFightsWithoutStoppingTheGame()
    {
        using var bed = new BossBed();
        Boss1Controller boss = PlaceBoss1(bed, bare: true);
        bed.RunUntilFighting(boss);

        // Eight seconds lie past the guided bullets (5) and the pause (7.5), so the boss must have
        // gone through two state changes to be firing aimed bullets now.
        bed.host.RunSeconds(8f);

        Assert.Equal(Boss1Controller.State.ShotAimingBullet, boss.state);
        Assert.True(boss.shooters_aiming[0].IsShooting);
        Assert.Equal(GameManager.State.Playing, bed.manager.state);
    }
}
