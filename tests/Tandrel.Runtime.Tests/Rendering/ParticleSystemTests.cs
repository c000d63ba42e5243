
/*
 * Checks how a particle system emits, ages and ends its particles by stepping a headless host
 * frame by frame and reading the particles afterwards. Each test calls Make, which loads a scene
 * with one configured system, then advances the host and asserts. xUnit builds a new instance of
 * the class for each test case and disposes it afterwards, so cases share no host or clock. Counts
 * that depend on a rate are checked as a range, which leaves room for rounding at a frame's edge.
 */
namespace Tandrel.Runtime.Tests.Rendering;

public class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The callback sets the system up during the load, after AddComponent but before the first
    /// tick, and a playOnAwake of false set there still counts. It has run by the time Load
    /// returns, so ps is set by then.
    /// </summary>
    private ParticleSystem Make(Action<ParticleSystem> set)
    {
        ParticleSystem? ps = null;
        host.Load(s =>
        {
            ps = s.CreateEntity("sparks").AddComponent<ParticleSystem>();
            set(ps);
        });
        return ps!;
    }

    [Fact]
    public void AOneShotBurstFliesDiesAndEnds()
    {
        ParticleSystem ps = Make(p =>
        {
            p.loop = false;
            p.duration = 0.5f;
            p.rateOverTime = 0f;
            p.bursts = new[] { new ParticleBurst(0f, 12) };
            p.startLifetime = 0.25f;
            p.startSpeed = 6f;
            p.spreadAngle = 0f; // straight along the entity's up
            p.startSize = 1f;
            p.endSizeScale = 0f;
            p.startColor = new Color(1, 1, 1, 1);
            p.endColor = new Color(1, 0, 0, 0);
        });
        host.Tick();
        Assert.True(ps.isPlaying);
        Assert.Equal(12, ps.particleCount);

        // The frame of the burst adds no age, so six more frames make 0.1 s, and 6 units a second
        // give a height of 0.6.
        host.Tick(6); // 0.1 s of flight
        Particle first = ps.particles[0];
        Assert.Equal(0.6f, first.position.y, 3);
        Assert.Equal(0f, first.position.x, 3);
        Assert.Equal(0.6f, first.size, 3);      // 0.1 of 0.25 s: 40 % of the way from 1 to 0
        Assert.Equal(0.6f, first.color.a, 3);
        Assert.True(ps.TryGetWorldBounds(out Rect b));
        // The bounds reach half the particle's present size, 0.6 / 2, beyond its centre.
        Assert.Equal(0.6f - 0.3f, b.yMin, 3);

        // The particles would now be 0.3 s old, past their 0.25 s, while the system has run only
        // about 0.32 s.
        host.RunSeconds(0.2f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying, "the cycle of 0.5 s is not over yet");
        host.RunSeconds(0.3f);
        Assert.False(ps.isPlaying);
        Assert.False(ps.TryGetWorldBounds(out _));
    }

    [Fact]
    public void ContinuousEmissionReachesASteadyCountAndStopLetsTheLastOnesLiveOut()
    {
        ParticleSystem ps = Make(p =>
        {
            p.loop = true;
            p.duration = 1f;
            p.rateOverTime = 60f;
            p.startLifetime = 0.5f;
        });
        host.RunSeconds(2f);
        // One a frame, each living 30 frames.
        Assert.InRange(ps.particleCount, 29, 31);

        // Stopping ends emission at once but leaves the living particles to age; 0.6 s outlasts
        // their lifetime of 0.5 s.
        ps.Stop();
        Assert.False(ps.isPlaying);
        host.Tick();
        int afterStop = ps.particleCount;
        Assert.InRange(afterStop, 28, 31);
        host.RunSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        host.Tick(10);
        Assert.InRange(ps.particleCount, 9, 11);
    }

    [Fact]
    public void NeverHoldsMoreThanItsCapacityAndLoopingRepeatsItsBursts()
    {
        ParticleSystem ps = Make(p =>
        {
            p.loop = true;
            p.duration = 0.5f;
            p.rateOverTime = 0f;
            p.maxParticles = 16;
            p.bursts = new[] { new ParticleBurst(0f, 100) };
            p.startLifetime = 0.2f;
        });
        host.Tick();
        Assert.Equal(16, ps.particleCount);
        host.RunSeconds(0.3f);
        Assert.Equal(0, ps.particleCount);
        // This is about 0.57 s in: the second burst came at 0.5 s and its particles, some 0.07 s
        // old, are still within their 0.2 s.
        host.RunSeconds(0.25f); // past the start of the second cycle
        Assert.Equal(16, ps.particleCount);
    }

    [Fact]
    public void ANonPlayingSystemMakesNothingUntilPlayed()
    {
        ParticleSystem ps = Make(p =>
        {
            p.playOnAwake = false;
            p.rateOverTime = 60f;
        });
        host.Tick(10);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        host.Tick(5);
        Assert.True(ps.isPlaying);
        Assert.InRange(ps.particleCount, 4, 6);
    }

    [Fact]
    public void ACapacityOfNoneMakesNoParticlesEvenFromABurst()
    {
        ParticleSystem ps = Make(p =>
        {
            p.maxParticles = 0;
            p.rateOverTime = 100f;
            p.bursts = new[] { new ParticleBurst(0f, 50) };
            // No particle can die of age within ten frames, so a count of zero means none was
            // made.
            p.startLifetime = 5f;
        });
        host.Tick(10);
        ps.Emit(3);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void ABurstListLeftOutEmitsAtTheRateAlone()
    {
        ParticleSystem ps = Make(p =>
        {
            p.bursts = null;
            p.rateOverTime = 60f;
            p.startLifetime = 5f;
        });
        host.Tick(10);
        Assert.InRange(ps.particleCount, 9, 11);
    }

    /// <summary>
    /// The bad rate must leave nothing behind: 30 frames at -100 a second, if summed up, would be a
    /// debt of 50 particles and hold back the good rate for 50 frames.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-100f)]
    public void ABadRateEmitsNothingAndARateSetRightAfterwardsEmitsAsUsual(float bad)
    {
        ParticleSystem ps = Make(p =>
        {
            p.rateOverTime = bad;
            p.startLifetime = 5f;
        });
        host.Tick(30);
        Assert.Equal(0, ps.particleCount);
        ps.rateOverTime = 60f; // one a frame at 60 frames a second
        host.Tick(10);
        Assert.InRange(ps.particleCount, 9, 11);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void ALoopingSystemWithoutAUsableDurationKeepsEmittingAtItsRate(float duration)
    {
        ParticleSystem ps = Make(p =>
        {
            p.duration = duration;
            p.rateOverTime = 60f; // one a frame at 60 frames a second
            p.startLifetime = 5f;
        });
        host.Tick(10);
        Assert.True(ps.isEmitting);
        Assert.InRange(ps.particleCount, 9, 11);
    }
}
