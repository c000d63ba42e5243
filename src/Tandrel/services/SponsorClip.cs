namespace Tandrel.Services;

/// <summary>
/// The clock of one showing of the sponsor clip, in real seconds: it counts down to the reward, lets the player skip
/// once the first moments have passed (so the press that asked for the clip cannot also skip it), and ends once,
/// finished or skipped.
/// </summary>
public sealed class SponsorClip
{
    /// <summary>How long the clip runs before it has been watched to the end.</summary>
    public const float Length = 6f;
    /// <summary>The skip control wakes after this long.</summary>
    public const float SkipDelay = 1.5f;

    public float elapsed { get; private set; }
    /// <summary>How the clip ended, or null while it plays.</summary>
    public AdResult? result { get; private set; }

    public bool ended => result is not null;
    public bool canSkip => !ended && elapsed >= SkipDelay;
    /// <summary>Whole seconds left on the countdown, as shown: 6 at the start, 1 in its last second, 0 once ended.</summary>
    public int secondsLeft => ended ? 0 : Math.Max(1, (int)MathF.Ceiling(Length - elapsed - 1e-4f));
    /// <summary>Whole seconds until the skip control wakes; 0 once it has.</summary>
    public int secondsToSkip => elapsed >= SkipDelay ? 0 : (int)MathF.Ceiling(SkipDelay - elapsed - 1e-4f);
    /// <summary>0 at the start, 1 at the end of the countdown.</summary>
    public float progress => Math.Clamp(elapsed / Length, 0f, 1f);

    /// <summary>Moves the clock on; the countdown reaching its end finishes the clip.</summary>
    public void Advance(float seconds)
    {
        if (ended || !(seconds > 0f)) return;
        elapsed = Math.Min(Length, elapsed + seconds);
        if (elapsed >= Length) result = AdResult.Finished;
    }

    /// <summary>Skips the clip if the skip control is awake; false (and nothing changes) if it is not.</summary>
    public bool Skip()
    {
        if (!canSkip) return false;
        result = AdResult.Skipped;
        return true;
    }

    /// <summary>The clip could not go on (its screen went away): it ends without a reward.</summary>
    public void Fail()
    {
        if (!ended) result = AdResult.Failed;
    }
}
