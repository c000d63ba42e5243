using Tandrel.Services;

namespace Tandrel.Runs;

/// <summary>
/// The ad service of a replayed run: ready as it was when the run was recorded, and each ad shown ends as the
/// recording says, at the frame it ended then.
/// </summary>
internal sealed class ReplayAds : IRewardedAdService
{
    private readonly bool ready;
    private Action<AdResult>? showing;

    public ReplayAds(bool ready) => this.ready = ready;

    public void Initialize(string gameId) => IsInitialized = true;
    public bool IsInitialized { get; private set; }
    public bool IsReady() => ready;
    public void Show(string placement, Action<AdResult> finished) => showing = finished;

    /// <summary>The ad the run is showing ends with <paramref name="result"/>; false when none is showing.</summary>
    public bool End(AdResult result)
    {
        if (showing is not { } finished) return false;
        showing = null;
        finished(result);
        return true;
    }
}
