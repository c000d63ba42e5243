/*
 * Forwards each read and write to the current runtime's TimeState, looked up afresh on every
 * access, so no clock value is held here.
 */
namespace Tandrel.Runtime;

/// <summary>The current runtime's clock.</summary>
public static class Time
{
    private static TimeState State => GameRuntime.Current.time;

    public static float deltaTime => State.deltaTime;
    public static float unscaledDeltaTime => State.unscaledDeltaTime;
    /// <summary>
    /// Setting zero, a negative, NaN or infinity throws.
    /// </summary>
    public static float fixedDeltaTime { get => State.fixedDeltaTime; set => State.fixedDeltaTime = value; }
    public static float time => State.time;
    public static float unscaledTime => State.unscaledTime;
    /// <summary>
    /// A new scale reaches deltaTime at the next BeginFrame, which multiplies it in once per frame.
    /// </summary>
    public static float timeScale { get => State.timeScale; set => State.timeScale = value; }
    public static int frameCount => State.frameCount;
}
