namespace Tandrel.Enemies;

/// <summary>
/// A boss fight's time limit. It stands still until the boss has come in and starts it, counts down in scaled time
/// (so a pause holds it), and stops at 0, which sends the boss away.
/// </summary>
public sealed class BattleTimer : Behaviour
{
    public const float DefaultTime = 100f;

    /// <summary>The time limit, seconds. The drain against the aircraft that cannot shoot divides by it.</summary>
    [Above(0)] public float time = DefaultTime;

    /// <summary>Seconds left; 0 once the limit is out.</summary>
    public float timeNow { get; set; }

    // Set up when the boss is placed, even if its template ships the timer switched off: the countdown is the
    // component's enabled state, and only the boss switches it on.
    protected override void Awake()
    {
        timeNow = time;
        enabled = false;
    }

    protected override void Update()
    {
        timeNow -= Time.deltaTime;
        if (timeNow < 0f)
        {
            timeNow = 0f;
            enabled = false;
        }
    }

    public void StartTimer() => enabled = true;

    public void StopTimer() => enabled = false;

    public void RestartTimer()
    {
        timeNow = time;
        enabled = true;
    }
}
