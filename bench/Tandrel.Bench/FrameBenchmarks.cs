/*
 * Times the struct floor, a whole headless frame and the physics step alone for each bullet count;
 * Setup creates the field first because the floor is built from it.
 */
using BenchmarkDotNet.Attributes;

namespace Tandrel.Bench;

/// <summary>The bullet-heavy frame and its physics step under BenchmarkDotNet, beside the struct-array floor.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    [Params(1000, 2000, 5000, 10000)]
    public int Bullets;

    private BulletField field = null!;
    private StructFloor floor = null!;

    [GlobalSetup]
    public void Setup()
    {
        field = new BulletField(Bullets);
        floor = new StructFloor(field);
        field.host.Tick(120);
    }

    [Benchmark(Baseline = true)]
    public void Floor() => floor.Frame(HeadlessHost.FrameTime);

    [Benchmark]
    public void WholeFrame() => field.host.Tick();

    [Benchmark]
    public void PhysicsStep()
    {
        using GameRuntime.Scope running = field.host.Enter();
        // Steps physics without Update or the other phases, so the field moves on by physics
        // alone.
        field.scene.physics.Step(HeadlessHost.FrameTime);
    }
}
