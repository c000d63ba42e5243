/*
 * Checks what StateProbe reads from a running game into a RunChecksum. The first test takes a
 * reading, changes one thing, takes another and compares the two part by part; the second builds
 * the same bullets in two orders and expects one checksum. Body makes the enemies and bullets as
 * bare entities told apart by their layer. No frame is played between the two readings, so the
 * change under test is the only one.
 */
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Runs;
using Tandrel.Tests.Flow;

namespace Tandrel.Tests.Runs;

/// <summary>The run's checksum notices each kind of state it keeps, in its own part, and not the order things were made in.</summary>
public sealed class RunChecksumTests
{
    /// <summary>
    /// The first text picks a case in the switch below and the second names the part that must
    /// change. A name without a case would change nothing and fail the test.
    /// </summary>
    public static TheoryData<string, string> Changes() => new()
    {
        { "aircraft moved", "player" },
        { "aircraft hurt", "player" },
        { "a life lost", "player" },
        { "enemy moved", "enemies" },
        { "enemy hurt", "enemies" },
        { "enemy bullet moved", "bullets" },
        { "a bullet more", "bullets" },
        { "score", "run" },
        { "multiplier", "run" },
        { "item dice drawn", "dice" },
        { "game generator drawn", "dice" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachChangeShowsInItsOwnPart(string change, string part)
    {
        using var run = new RunFixture();
        Scene scene = run.scene;
        Entity enemy = Body(scene, "Enemy", Layers.Enemy, new Vector2(1f, 4f));
        Aircraft enemyBody = enemy.AddComponent<Aircraft>();
        enemyBody.HP = 10f;
        Entity bullet = Body(scene, "Bullet", Layers.EnemyBullet, new Vector2(-2f, 3f));
        // One frame is played first, so that the start-up work of the new components is over
        // before the first reading.
        run.host.Tick();
        var probe = new StateProbe();
        RunChecksum before = probe.Read(run.manager);
        // Reading must not disturb the run: a probe that drew from a dice, for one, would give
        // another value the second time.
        Assert.Equal(before, probe.Read(run.manager));

        switch (change)
        {
            // The moves are a thousandth of a unit, so a checksum that rounded positions coarsely
            // would miss them.
            case "aircraft moved": run.player.entity.position += new Vector3(0.001f, 0f, 0f); break;
            case "aircraft hurt": run.player.GetComponent<Aircraft>()!.HP -= 1f; break;
            case "a life lost": run.player.stock--; break;
            case "enemy moved": enemy.position += new Vector3(0f, 0.001f, 0f); break;
            case "enemy hurt": enemyBody.HP -= 0.5f; break;
            case "enemy bullet moved": bullet.position += new Vector3(0.001f, 0f, 0f); break;
            case "a bullet more": Body(scene, "Bullet 2", Layers.PlayerBullet, new Vector2(0f, 0f)); break;
            case "score": run.manager.Score += 10; break;
            case "multiplier": run.manager.ScoreMultiplier += 0.1f; break;
            // The number drawn is of no use; drawing it moves the generator on, and that is what
            // must show.
            case "item dice drawn": run.manager.dice_item.Range(0, 100); break;
            case "game generator drawn": GlobalRandom.Range(0, 100); break;
        }
        RunChecksum after = probe.Read(run.manager);
        var changed = new List<string>();
        if (after.player != before.player) changed.Add("player");
        if (after.enemies != before.enemies) changed.Add("enemies");
        if (after.bullets != before.bullets) changed.Add("bullets");
        if (after.run != before.run) changed.Add("run");
        if (after.dice != before.dice) changed.Add("dice");
        // The whole list is compared, so a change that spills into a second part fails just as one
        // that goes unseen.
        Assert.Equal([part], changed);
        Assert.NotEqual(before.value, after.value);
    }

    [Fact]
    public void TheSameBulletsMadeInAnotherOrderGiveTheSameChecksum()
    {
        // Each call has a fixture of its own, and no frame is played, so the bullets are read
        // exactly where they were put.
        RunChecksum Made(bool reversed)
        {
            using var run = new RunFixture();
            var at = new[] { new Vector2(1f, 2f), new Vector2(-3f, 1f), new Vector2(0.5f, -4f) };
            foreach (Vector2 p in reversed ? at.Reverse() : at) Body(run.scene, "Bullet", Layers.EnemyBullet, p);
            return new StateProbe().Read(run.manager);
        }
        RunChecksum forward = Made(false);
        // Guards the next check, which would also pass if the probe had seen no bullets in either
        // scene.
        Assert.NotEqual(0UL, forward.bullets);
        Assert.Equal(forward.bullets, Made(true).bullets);
    }

    /// <summary>
    /// Gives the entity a position, a layer and a collider, and no script. An enemy needs an
    /// Aircraft added by the caller to have HP.
    /// </summary>
    private static Entity Body(Scene scene, string name, int layer, Vector2 at)
    {
        Entity e = scene.CreateEntity(name);
        e.position = at;
        e.layer = layer;
        e.AddComponent<CircleCollider2D>().radius = 0.3f;
        return e;
    }
}
