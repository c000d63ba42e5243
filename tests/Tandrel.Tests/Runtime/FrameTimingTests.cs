/*
 * Checks that physics steps follow scaled time: StepCounter reports its FixedUpdate calls over 600
 * frames, which come to one a frame at scale 1, one every second frame at 0.5 and none at 0.
 */
using Tandrel.Runtime;

namespace Tandrel.Tests.Runtime;

public class FrameTimingTests
{
    private readonly HeadlessHost host = new();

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
        host.Tick(600);
        Assert.Equal(expectedSteps, steps);
    }

    private sealed class StepCounter : Behaviour
    {
        public Action? onStep;
        protected override void FixedUpdate() => onStep?.Invoke();
    }
}
