namespace Tandrel.Services;

/// <summary>The outside services the host plugs into one running game; none by default.</summary>
public sealed class ServiceClients
{
    public IGameServicesClient? gameServices;
    public IRewardedAdService? rewardedAds;
    public IShareSheet? shareSheet;
}
