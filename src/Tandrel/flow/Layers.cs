namespace Tandrel.Flow;

/// <summary>The physics layers of the aircraft and their bullets; which of them touch is set by the scene.</summary>
public static class Layers
{
    public static readonly int Player = 9;
    public static readonly int Enemy = 10;
    public static readonly int PlayerBullet = 11;
    public static readonly int EnemyBullet = 12;
}
