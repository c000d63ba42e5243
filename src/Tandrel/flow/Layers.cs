namespace Tandrel.Flow;

/// <summary>
/// The physics layers of the aircraft and their bullets, their masks, and which of them touch. Gameplay queries
/// always pass a mask: a query over every layer costs 50 to 230 times a masked one with 5 000 bullets on screen.
/// </summary>
public static class Layers
{
    /// <summary>Walls, barriers and scenery stay on the default layer.</summary>
    public const int Default = 0;
    public const int Player = 9;
    public const int Enemy = 10;
    public const int PlayerBullet = 11;
    public const int EnemyBullet = 12;

    public const int DefaultMask = 1 << Default;
    public const int PlayerMask = 1 << Player;
    public const int EnemyMask = 1 << Enemy;
    public const int PlayerBulletMask = 1 << PlayerBullet;
    public const int EnemyBulletMask = 1 << EnemyBullet;
    public const int BulletMask = PlayerBulletMask | EnemyBulletMask;

    /// <summary>
    /// The layers the entities of a tag live on: the player's aircraft on <see cref="Player"/>, enemy bodies on
    /// <see cref="Enemy"/>, bullets on either bullet layer. Other tags have no layer of their own, so a query for
    /// them names its layers itself.
    /// </summary>
    public static int MaskOf(string tag) => tag switch
    {
        TagNames.Player => PlayerMask,
        TagNames.Enemy => EnemyMask,
        TagNames.Bullet => BulletMask,
        _ => throw new ArgumentException($"the tag \"{tag}\" has no layer of its own; name the layers to query", nameof(tag)),
    };

    /// <summary>
    /// The layers to look through for entities of a tag: its own (see <see cref="MaskOf"/>), or for any other tag the
    /// default layer, where walls, barriers and scenery sit. For queries whose tag comes from content or a gun mount.
    /// </summary>
    public static int SearchMaskOf(string? tag) => tag switch
    {
        TagNames.Player => PlayerMask,
        TagNames.Enemy => EnemyMask,
        TagNames.Bullet => BulletMask,
        _ => DefaultMask,
    };

    /// <summary>
    /// Which layers touch: bullets hit the other side only, and aircraft of one side never touch each other.
    /// Everything else touches as the physics' default has it.
    /// </summary>
    public static void ApplyCollisionMatrix(PhysicsWorld physics)
    {
        physics.IgnoreLayerCollision(Player, PlayerBullet);
        physics.IgnoreLayerCollision(Enemy, Enemy);
        physics.IgnoreLayerCollision(Enemy, EnemyBullet);
        physics.IgnoreLayerCollision(PlayerBullet, PlayerBullet);
        physics.IgnoreLayerCollision(PlayerBullet, EnemyBullet);
        physics.IgnoreLayerCollision(EnemyBullet, EnemyBullet);
    }
}
