using Tandrel.Player;

namespace Tandrel.Tests.Content;

/// <summary>The loader tests' stand-in components, and the player's controller the game's content must have.</summary>
public static class CheckParts
{
    public static ComponentTypeRegistry Registry()
    {
        ComponentTypeRegistry r = Parts.Registry();
        r.Register<PlayerController>();
        return r;
    }
}
