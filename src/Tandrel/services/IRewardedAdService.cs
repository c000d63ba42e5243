namespace Tandrel.Services;

/// <summary>The rewarded-video service a continue is paid with.</summary>
public interface IRewardedAdService
{
    /// <summary>May be called again; later calls are harmless.</summary>
    void Initialize(string gameId);
    bool IsInitialized { get; }
    bool IsReady();
    /// <summary>Shows the ad over the game; <paramref name="finished"/> comes on the main loop once it has ended one way or another.</summary>
    void Show(string placement, Action<AdResult> finished);
}
