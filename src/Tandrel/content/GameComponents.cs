namespace Tandrel.Content;

/// <summary>The component types the game's content may name: the runtime's and the game's own.</summary>
public static class GameComponents
{
    public static ComponentTypeRegistry Registry() => ComponentTypeRegistry.For(typeof(GameComponents).Assembly);
}
