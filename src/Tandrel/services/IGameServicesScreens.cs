namespace Tandrel.Services;

/// <summary>
/// Where the local game services show their screens: the scene that can (the title) registers itself in
/// <see cref="ServiceClients.screens"/> while it runs. A phone's client draws its own screens; ours are panels of our own interface.
/// </summary>
public interface IGameServicesScreens
{
    void ShowLeaderboards(LocalGameServices services);
    void ShowAchievements(LocalGameServices services);
}
