namespace Tandrel.Runtime;

/// <summary>Yielded from a routine: resume after this many seconds of scaled time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}
