using Tandrel.Flow;

namespace Tandrel.Services;

/// <summary>The run's one continue: an ad watched to the end lets the player tap to fly on.</summary>
public sealed class AdsManager : Behaviour
{
    public const string Placement = "rewardedVideo";

    /// <summary>The running game's service, plugged in by the host; with none, no ad is ever ready and a lost last life ends the run.</summary>
    public static IRewardedAdService? service
    {
        get => GameRuntime.Current.Slot<ServiceClients>().rewardedAds;
        set => GameRuntime.Current.Slot<ServiceClients>().rewardedAds = value;
    }

    /// <summary>The game's identifier at the ad service.</summary>
    public const string GameID = "tandrel-desktop";

    private readonly string gameID = GameID;
    private GameManager? gameManager;

    protected override void Start()
    {
        gameManager = GameManager.FindGameManagerInWorld();
        service?.Initialize(gameID);
    }

    /// <summary>An ad asked for has not reported its end yet: the continue offer stays out of its way meanwhile.</summary>
    public bool isShowing { get; private set; }

    public bool IsReadyAds() => service is not null && service.IsReady();

    public void WatchAdAndContinue()
    {
        if (service is null || isShowing) return;
        service.Initialize(gameID);
        if (!service.IsInitialized || !service.IsReady()) return;
        // Before the call: a service may report at once.
        isShowing = true;
        service.Show(Placement, OnAdFinished);
    }

    private void OnAdFinished(AdResult result)
    {
        // The main scene may have closed while the ad played.
        if (IsDestroyed) return;
        isShowing = false;
        switch (result)
        {
            case AdResult.Failed:
                Debug.LogWarning("The ad did not finish due to an error.");
                break;
            case AdResult.Skipped:
                Debug.Log("The ad was skipped.");
                break;
            case AdResult.Finished:
                if (gameManager is not null) gameManager.state = GameManager.State.TapToContinue;
                break;
        }
    }
}
