using Tandrel.Services;

namespace Tandrel.Runs;

/// <summary>The run's ad service, passed through, with each ad's outcome noted for the replay as it comes.</summary>
internal sealed class RecordingAds : IRewardedAdService
{
    public readonly IRewardedAdService inner;
    private readonly Action<AdResult> heard;

    public RecordingAds(IRewardedAdService inner, Action<AdResult> heard)
    {
        this.inner = inner;
        this.heard = heard;
    }

    public void Initialize(string gameId) => inner.Initialize(gameId);
    public bool IsInitialized => inner.IsInitialized;
    public bool IsReady() => inner.IsReady();

    public void Show(string placement, Action<AdResult> finished) => inner.Show(placement, result =>
    {
        heard(result);
        finished(result);
    });
}
