namespace Tandrel.Runs;

/// <summary>What the host told the game between the previous frame and this one, apart from the devices.</summary>
[Flags]
public enum FrameEvents : byte
{
    None = 0,
    FocusLost = 1 << 0,
    FocusGained = 1 << 1,
    /// <summary>A rewarded ad was shown to pay for the continue and watched to the end.</summary>
    AdWatched = 1 << 2,
    /// <summary>A rewarded ad was shown and skipped or failed.</summary>
    AdNotWatched = 1 << 3,
}
