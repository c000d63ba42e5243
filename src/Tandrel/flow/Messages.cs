namespace Tandrel.Flow;

/// <summary>
/// The named messages components send each other, in one place; each is received by a parameterless method of
/// the same name. Delayed calls and routines started by name are written with <c>nameof</c> of the method they
/// call (<c>nameof(GameManager.NextStage)</c>), so the compiler keeps those names right.
/// </summary>
public static class Messages
{
    /// <summary>A body's hit points reached zero; its controller, the player and the stage-clear marker react.</summary>
    public const string OnDied = "OnDied";
    /// <summary>To the player when an enemy bullet touches it, also when the hit is refused; the shield answers it.</summary>
    public const string OnHitBullet = "OnHitBullet";
    /// <summary>A body took damage.</summary>
    public const string OnDamaged = "OnDamaged";
    /// <summary>To the player as the stage title is tapped away; the player must have a receiver.</summary>
    public const string OnStageStarted = "OnStageStarted";
    /// <summary>To the player when a paused run goes on.</summary>
    public const string OnGameResumed = "OnGameResumed";

    /// <summary>Every message above, for looking their receivers up while a scene loads.</summary>
    public static readonly IReadOnlyList<string> All = [OnDied, OnHitBullet, OnDamaged, OnStageStarted, OnGameResumed];
}
