namespace Tandrel.Services;

/// <summary>The outside services the host plugs into one running game; none by default.</summary>
public sealed class ServiceClients
{
    public IGameServicesClient? gameServices;
    public IRewardedAdService? rewardedAds;
    /// <summary>The scene showing the local game services' screens, while it runs; the title registers itself.</summary>
    public IGameServicesScreens? screens;
    public IShareSheet? shareSheet;
}
