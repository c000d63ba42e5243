/*
 * Puts a barrier around the player and checks what it stops, whom it hurts and how it recovers,
 * using real shooters and stepped time. A helper builds the barrier as a child of the player, and
 * a second reads its opacity, which shows the points left. The last test leaves the barrier out
 * and measures the score and multiplier earned from enemy bullets that stay close to the aircraft.
 */
using Tandrel.Combat;
using Tandrel.Flow;
using Barrier = Tandrel.Combat.Barrier;

namespace Tandrel.Tests.Combat;

public class BarrierTests
{
    /// <summary>A barrier on the player, as the weapon status switches it on: a trigger circle tagged "Barrier".</summary>
    private static Barrier PlayersBarrier(CombatBed bed, int meleeDamage = 0)
    {
        Entity e = bed.scene.CreateEntity("barrier", bed.player.entity);
        e.tag = TagNames.Barrier;
        e.localPosition = Vector3.zero;
        e.AddComponent<SpriteRenderer>().color = new Color(0.2f, 0.8f, 1f, 1f);
        e.AddComponent<CircleCollider2D>().radius = 1.5f;
        Barrier barrier = e.AddComponent<Barrier>();
        barrier.brokenEffect = CombatBed.EffectTemplate("broken");
        barrier.meleeDamage = meleeDamage;
        bed.Tick();
        return barrier;
    }

    private static float Opacity(Barrier b) => b.GetRequiredComponent<SpriteRenderer>().color.a;

    [Fact]
    public void ABarrierStopsThreeBulletsBreaksOnTheThirdLetsTheFourthThroughAndRegainsAPointEvery5Seconds()
    {
        using var bed = new CombatBed();
        bed.ParkPlayer(new Vector2(0f, -8f));
        Barrier barrier = PlayersBarrier(bed);
        Assert.Equal(0.467f, Opacity(barrier), 3);
        Shooter gun = bed.Mount(new Vector2(0f, 4f), CombatBed.BulletTemplate(), rotation: 180f, targetTag: TagNames.Player);
        gun.shotPower = 40f;
        gun.damage = 1f;

        for (int shot = 1; shot <= 3; shot++)
        {
            gun.Fire();
            // Waits for the hit itself rather than a fixed time, giving up after the limit of 30,
            // so the next shot leaves only when this one has cost its point.
            Assert.True(bed.host.RunUntil(() => barrier.HP == 3 - shot, 30));
            Assert.Equal(shot == 3 ? 1 : 0, bed.Live("broken").Count);
        }
        bed.Tick();
        Assert.Equal(0.05f, Opacity(barrier), 3);
        gun.Fire();
        bed.host.RunSeconds(0.5f);
        Assert.Equal(999f, bed.playerBody.HP);

        // Points come back 5, 10 and 15 s after the last hit, and no more.
        bed.host.RunSeconds(4.95f - 0.5f - 1f / 60f);
        // The tick, the half second and this run add up to 4.95 s since the third hit. The fourth
        // bullet went through, and it must not have restarted the wait.
        Assert.Equal(0, barrier.HP);
        // Looks 0.05 s after each mark, at 5.05, 10.05, 15.05 and 20.05 s; the last look proves
        // that the points stop at 3.
        foreach (int hp in new[] { 1, 2, 3, 3 })
        {
            bed.host.RunSeconds(0.1f);
            Assert.Equal(hp, barrier.HP);
            bed.host.RunSeconds(4.9f);
        }
        Assert.Equal(0.467f, Opacity(barrier), 3);
        barrier.HP = 1;
        bed.Tick();
        // From 1 point to 3 the opacity rises by (0.467 - 0.289) / 2 = 0.089 a point. One such
        // step below 1 would give 0.2, but the empty barrier shows 0.05, so zero is a case of its
        // own.
        Assert.Equal(0.289f, Opacity(barrier), 3);
    }

    [Fact]
    public void APlayersBulletPassesThePlayersBarrierAndAnEnemyIsHurtOnlyAsItEnters()
    {
        using var bed = new CombatBed();
        bed.ParkPlayer(new Vector2(0f, -8f));
        Barrier barrier = PlayersBarrier(bed, meleeDamage: 4);
        Aircraft ahead = bed.Enemy(new Vector2(0f, 0f), 100f, name: "ahead");
        Shooter gun = bed.Mount(new Vector2(0f, -8f), CombatBed.BulletTemplate());
        gun.shotPower = 40f;
        gun.damage = 1f;
        gun.Fire();
        bed.host.RunSeconds(0.5f);
        Assert.Equal(3, barrier.HP);
        Assert.Equal(99f, ahead.HP);

        // One unit from the player's centre, this body lies within the radius of 1.5. A whole
        // second inside costs it 4 once, not 4 a tick.
        Aircraft rammer = bed.Enemy(new Vector2(0f, -7f), 100f, name: "rammer");
        bed.host.RunSeconds(1f);
        Assert.Equal(96f, rammer.HP);
        // The tick spent outside lets the barrier see it leave; moved out and back within one
        // tick, it would not count as entering again.
        rammer.entity.position = new Vector3(6f, -7f, 0f);
        bed.Tick();
        rammer.entity.position = new Vector3(0f, -7f, 0f);
        bed.Tick();
        Assert.Equal(92f, rammer.HP);
    }

    [Theory]
    [InlineData(1, 1, 200, 1f)]
    [InlineData(2, 1, 400, 2f)]
    // A bullet with two colliders in the circle counts for each.
    [InlineData(1, 2, 400, 2f)]
    public void EachEnemyBulletInTheCloseCircleFor1SecondPays200AndAddsOneToTheMultiplier(int bullets, int colliders, long score, float raised)
    {
        using var bed = new CombatBed();
        bed.ParkPlayer(new Vector2(0f, -8f));
        // The aircraft's own counter, as its template has it.
        bed.player.GetRequiredComponent<ScratchPointCounter>().range = 2f;
        // Standing still beside the player, out of its hit circle; a player's bullet beside them does not count.
        Template shot = CombatBed.BulletTemplate();
        if (colliders == 2) shot.root.AddComponent<CircleCollider2D>().offset = new Vector2(0f, 0.1f);
        Shooter gun = bed.Mount(new Vector2(1.2f, -8f), shot, targetTag: TagNames.Player);
        gun.numOfShots = bullets;
        gun.Fire();
        // If this bullet counted, the first case would pay 400 instead of 200.
        bed.Mount(new Vector2(-1.2f, -8f), CombatBed.BulletTemplate()).Fire();
        bed.Tick();
        // Read after the tick that follows firing, so only the 60 ticks below, one second, are
        // measured.
        long before = bed.manager.Score;
        float multiplier = bed.manager.ScoreMultiplier;

        bed.Tick(60);

        Assert.Equal(score, bed.manager.Score - before);
        Assert.Equal(raised, bed.manager.ScoreMultiplier - multiplier, 3);
    }
}
