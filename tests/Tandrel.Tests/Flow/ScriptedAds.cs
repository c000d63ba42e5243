/*
 * Stands in for the rewarded-ad service in tests: a test sets readiness and outcome beforehand,
 * and Show counts the call and reports that outcome at once.
 */
using Tandrel.Services;

namespace Tandrel.Tests.Flow;

/// <summary>An ad service whose readiness and outcome the test sets.</summary>
public sealed class ScriptedAds : IRewardedAdService
{
    public bool ready = true;
    public AdResult outcome = AdResult.Finished;
    public int shown;

    public void Initialize(string gameId) => IsInitialized = true;
    public bool IsInitialized { get; private set; }
    public bool IsReady() => ready;

    public void Show(string placement, Action<AdResult> finished)
    {
        // The callback runs before Show returns, so callers see the result without ticking.
        Assert.Equal("rewardedVideo", placement);
        shown++;
        finished(outcome);
    }
}
