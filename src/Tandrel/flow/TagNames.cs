namespace Tandrel.Flow;

/// <summary>The tags entities carry. Some code writes the same strings as literals; both must stay equal.</summary>
public static class TagNames
{
    public static readonly string Player = "Player";
    public static readonly string Enemy = "Enemy";
    public static readonly string Wall = "Wall";
    public static readonly string MainCamera = "MainCamera";
    public static readonly string GameController = "GameController";
    public static readonly string Default = "Default";
    public static readonly string Untagged = "Untagged";
    public static readonly string Barrier = "Barrier";
    public static readonly string Bullet = "Bullet";
}
