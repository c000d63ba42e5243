
/*
 * Checks how frames turn into clock time and physics steps as the time scale changes, and which
 * physics step lengths are refused. The host is ticked by hand, so a count of ticks stands for an
 * exact stretch of time, while a StepCounter counts the FixedUpdate calls.
 */
namespace Tandrel.Runtime.Tests;

public class FrameTimingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f, 600)]
    [InlineData(0.5f, 300)]
    [InlineData(2f, 1200)]
    [InlineData(0f, 0)]
    public void PhysicsStepsFollowScaledTime(float scale, int expectedSteps)
    {
        int steps = 0;
        host.Load(s => s.CreateEntity("f").AddComponent<StepCounter>().onStep = () => steps++);
        host.time.timeScale = scale;
        // At scale 1 a frame is worth one physics step, so 600 frames at 0.5 make 300 steps and at
        // 0 none.
        host.Tick(600);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void ATimeScaleSetDuringAFrameTakesEffectFromTheNextFrame()
    {
        int steps = 0;
        float lateDelta = -1f;
        host.Load(s =>
        {
            s.CreateEntity("f").AddComponent<StepCounter>().onStep = () => steps++;
            s.CreateEntity("setter").AddComponent<Spawner>().onUpdate = _ =>
            {
                host.time.timeScale = 2f;
                lateDelta = Time.deltaTime;
            };
        });
        host.Tick();
        Assert.Equal(1, steps);
        Assert.Equal(HeadlessHost.FrameTime, lateDelta, 6);

        host.Tick();
        // The second frame runs at scale 2: its two steps on top of the first make 3, and the
        // clock stands at 1 + 2 = 3 frame lengths.
        Assert.Equal(3, steps);
        Assert.Equal(2f * HeadlessHost.FrameTime, lateDelta, 6);
        Assert.Equal(3f * HeadlessHost.FrameTime, Time.time, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void APhysicsStepThatIsNotAPositiveLengthIsRefused(float step)
    {
        host.Load(_ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = step);
        // A refused value must leave the earlier step in place.
        Assert.Equal(TimeState.DefaultFixedDeltaTime, Time.fixedDeltaTime);
        host.Tick(); // a zero step would never let this frame end
    }

    private sealed class StepCounter : Behaviour
    {
        public Action? onStep;
        protected override void FixedUpdate() => onStep?.Invoke();
    }
}
