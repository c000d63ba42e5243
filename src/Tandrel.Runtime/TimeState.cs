namespace Tandrel.Runtime;

/// <summary>The clock of one runtime; <see cref="Time"/> reads the current runtime's.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 1f / 60f;

    private float timeScaleValue = 1f;
    internal float frameDelta;
    internal float unscaledDelta;
    internal double timeAsDouble;
    internal double unscaledTimeAsDouble;
    internal int frameCount;
    internal bool inFixedStep;
    internal double fixedAccumulator;

    private float fixedDeltaTimeValue = DefaultFixedDeltaTime;

    /// <summary>The physics step's length; it must be positive, or the frame would never run out of steps.</summary>
    public float fixedDeltaTime
    {
        get => fixedDeltaTimeValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the physics step must be a positive length of time");
            fixedDeltaTimeValue = value;
        }
    }

    /// <summary>0 stands the game still: no physics step, scaled waits and delayed calls do not advance.</summary>
    public float timeScale
    {
        get => timeScaleValue;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            timeScaleValue = value;
        }
    }

    /// <summary>Scaled seconds of this frame; inside a physics step, the step's length.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    public float unscaledDeltaTime => unscaledDelta;
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public int FrameCount => frameCount;

    /// <summary>
    /// The clock between two frames: frames and seconds so far, the time scale and the physics step's remainder. A run
    /// started at another point of the clock rounds its times differently, so a replay starts from the reading it was
    /// recorded at.
    /// </summary>
    public readonly record struct Reading(int frameCount, double time, double unscaledTime, double fixedAccumulator, float timeScale, float fixedDeltaTime);

    public Reading Read() => new(frameCount, timeAsDouble, unscaledTimeAsDouble, fixedAccumulator, timeScaleValue, fixedDeltaTimeValue);

    /// <summary>Puts the clock back to <paramref name="reading"/>; between frames only.</summary>
    public void Set(Reading reading)
    {
        if (inFixedStep) throw new InvalidOperationException("the clock is set between frames, not inside a physics step");
        fixedDeltaTime = reading.fixedDeltaTime;
        timeScale = reading.timeScale;
        frameCount = reading.frameCount;
        timeAsDouble = reading.time;
        unscaledTimeAsDouble = reading.unscaledTime;
        fixedAccumulator = reading.fixedAccumulator;
    }

    internal void BeginFrame(float dt)
    {
        unscaledDelta = dt;
        frameDelta = dt * timeScaleValue;
        timeAsDouble += frameDelta;
        unscaledTimeAsDouble += dt;
        frameCount++;
        fixedAccumulator += frameDelta;
    }

    /// <summary>Takes one physics step's worth from the accumulator when there is one.</summary>
    internal bool TakeFixedStep()
    {
        if (fixedAccumulator + 1e-7 < fixedDeltaTime) return false;
        fixedAccumulator -= fixedDeltaTime;
        if (fixedAccumulator < 0) fixedAccumulator = 0;
        return true;
    }
}
