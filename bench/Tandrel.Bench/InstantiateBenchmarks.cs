/*
 * Times creating and destroying a batch of bullets by calling the scene directly inside an entered
 * runtime, without ticking a frame.
 */
using BenchmarkDotNet.Attributes;

namespace Tandrel.Bench;

/// <summary>Instantiating and destroying the four-component bullet, a thousand at a time as a gun volley does.</summary>
[MemoryDiagnoser]
public class InstantiateBenchmarks
{
    private const int Batch = 1000;
    private BulletField field = null!;
    private readonly Entity[] made = new Entity[Batch];

    [GlobalSetup]
    public void Setup() => field = new BulletField(0);

    [Benchmark(OperationsPerInvoke = Batch)]
    public void InstantiateAndDestroy()
    {
        Scene scene = field.scene;
        using GameRuntime.Scope running = field.host.Enter();
        for (int i = 0; i < Batch; i++) made[i] = scene.Instantiate(field.bulletTemplate, new Vector3(i * 0.01f, 0), 0f);
        for (int i = 0; i < Batch; i++) scene.Destroy(made[i]);
        // Both queues are worked off within the measured call, so their cost is counted and
        // nothing is carried into the next batch.
        scene.FlushDestroys();
        scene.ProcessPendingStarts();
    }
}
