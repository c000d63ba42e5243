namespace Tandrel.Flow;

/// <summary>
/// The tags entities carry, as constants so they serve in a <c>switch</c> and in other constants. Content
/// writes the same strings; both must stay equal.
/// </summary>
public static class TagNames
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Wall = "Wall";
    public const string MainCamera = "MainCamera";
    public const string GameController = "GameController";
    public const string Default = "Default";
    public const string Untagged = "Untagged";
    public const string Barrier = "Barrier";
    public const string Bullet = "Bullet";
}
