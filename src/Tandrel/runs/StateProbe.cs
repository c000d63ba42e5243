using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Runs;

/// <summary>
/// Reads a run's checksum, cheaply enough for every frame and without making garbage: the enemies and bullets are read
/// straight off their physics layers and summed, so the order the layers hold them in does not count.
/// </summary>
public sealed class StateProbe
{
    public RunChecksum Read(GameManager manager)
    {
        ulong player = Hash64.Start;
        PlayerController p = manager.player;
        Entity aircraft = p.entity;
        player = Hash64.Mix(player, aircraft.activeInHierarchy ? 1UL : 0UL);
        player = Hash64.Mix(player, aircraft.position);
        if (aircraft.GetComponent<Aircraft>() is { } body) player = Hash64.Mix(player, body.HP);
        player = Hash64.Mix(player, (ulong)p.stock);
        player = Hash64.Mix(player, (ulong)p.SP);
        player = Hash64.Mix(player, p.SPGauge);

        PhysicsWorld world = manager.entity.Scene!.physics;
        ulong enemies = 0;
        foreach (Collider2D c in world.CollidersOn(Layers.Enemy))
        {
            ulong h = Hash64.Mix(Hash64.Start, c.entity.position);
            if (c.GetComponent<Aircraft>() is { } enemy) h = Hash64.Mix(h, enemy.HP);
            enemies += h;
        }
        ulong bullets = 0;
        foreach (Collider2D c in world.CollidersOn(Layers.PlayerBullet)) bullets += Hash64.Mix(Hash64.Mix(Hash64.Start, 1UL), c.entity.position);
        foreach (Collider2D c in world.CollidersOn(Layers.EnemyBullet)) bullets += Hash64.Mix(Hash64.Mix(Hash64.Start, 2UL), c.entity.position);

        ulong run = Hash64.Start;
        run = Hash64.Mix(run, (ulong)Time.frameCount);
        run = Hash64.Mix(run, (ulong)manager.state);
        run = Hash64.Mix(run, (ulong)manager.playingStage);
        run = Hash64.Mix(run, (ulong)manager.Score);
        run = Hash64.Mix(run, manager.ScoreMultiplier);

        ulong dice = Hash64.Mix(Dice(Hash64.Start, manager.dice_stage.State), Dice(Hash64.Start, manager.dice_item.State));
        dice = Dice(dice, GlobalRandom.state);
        return new RunChecksum(player, enemies, bullets, run, dice);
    }

    /// <summary>The run's state in words, for a report of where a replay went another way.</summary>
    public static string Summary(GameManager manager)
    {
        PlayerController p = manager.player;
        Vector3 at = p.entity.position;
        float hp = p.GetComponent<Aircraft>()?.HP ?? 0f;
        return FormattableString.Invariant(
            $"{manager.state} in stage {manager.playingStage}, score {manager.Score}, multiplier {manager.ScoreMultiplier:0.###}; ")
            + FormattableString.Invariant($"aircraft at ({at.x:0.###}, {at.y:0.###}) with {hp:0.#} HP, {p.stock} in stock, SP {p.SP}");
    }

    private static ulong Dice(ulong hash, RandomState s) =>
        Hash64.Mix(Hash64.Mix(Hash64.Mix(Hash64.Mix(hash, (ulong)s.s0), (ulong)s.s1), (ulong)s.s2), (ulong)s.s3);
}
