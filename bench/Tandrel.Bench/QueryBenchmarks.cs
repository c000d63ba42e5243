/*
 * Times three physics queries over one 5,000-bullet field, which the setup builds afresh for each
 * value of the mask; each benchmark returns its hit count so the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;

namespace Tandrel.Bench;

/// <summary>The three queries over the 5 000-bullet field, on every layer and on the bodies' layers only.</summary>
[MemoryDiagnoser]
public class QueryBenchmarks
{
    [Params(LayerMask.Everything, (1 << BulletField.PlayerLayer) | (1 << BulletField.EnemyLayer))]
    public int Mask;

    private BulletField field = null!;
    /// <summary>
    /// Capacity above the bullet count keeps list growth out of the measured calls.
    /// </summary>
    private readonly List<Collider2D> found = new(6000);
    private readonly List<RaycastHit2D> hits = new(6000);
    private Vector2 at;

    [GlobalSetup]
    public void Setup()
    {
        // The field runs 60 frames before the player's position is taken, so the queries start
        // where the player then stands.
        field = new BulletField(5000);
        field.host.Tick(60);
        at = field.player.entity.position;
    }

    [Benchmark]
    public int OverlapCircle() => field.scene.physics.OverlapCircleAll(at, 2f, found, Mask);

    [Benchmark]
    public int OverlapArea() => field.scene.physics.OverlapAreaAll(new Vector2(-9, -16), new Vector2(9, 16), found, Mask);

    [Benchmark]
    public int Raycast() => field.scene.physics.RaycastAll(at, Vector2.up, hits, float.PositiveInfinity, Mask);
}
