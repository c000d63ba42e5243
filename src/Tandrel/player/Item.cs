using Tandrel.Flow;

namespace Tandrel.Player;

/// <summary>
/// A power-up pickup: the player's aircraft touching it takes its power-up, and the run records it. Its picture is
/// the item's picture in the run's item list and in the collection of found items.
/// </summary>
public sealed class Item : Behaviour
{
    /// <summary>The forty power-ups; run records and the found-item flags keep them as their numbers.</summary>
    public enum ItemID
    {
        ThreeWayShot = 0,
        Line = 1,
        BigBullet = 2,
        GuidedBullet = 3,
        SharpBullet = 4,
        SideShot = 5,
        BackShot = 6,
        FourWayShot = 7,
        RapidFire = 8,
        Beam = 9,
        Missile = 10,
        MachineGun = 11,
        Option_Normal = 12,
        Option_AutoTurret = 13,
        Option_Laser = 14,
        Option_RapidShot = 15,
        Option_Missile = 16,
        Option_TwoWayShot = 17,
        Option_SharpShot = 18,
        Option_GuidedBullet = 19,
        LockOn = 20,
        WideShot = 21,
        DamageField = 22,
        Railgun = 23,
        Option_FourWayShot = 24,
        Option_BackShot = 25,
        Lightning = 26,
        DamageUp = 27,
        Fire = 28,
        ThreeRoundBurst = 29,
        Wave = 30,
        Option_Parallel = 31,
        ChainReaction_4way = 32,
        ChainReaction_Side = 33,
        VariableShot = 34,
        Barrier = 35,
        TwoRoundBurst = 36,
        ThornyBullet = 37,
        Option_Clone = 38,
        Bubble = 39,
    }

    public const int ItemCount = 40;
    public const float GetEffectLifetime = 3f;

    /// <summary>Spawned where the item is picked up.</summary>
    public Template? getEffect;
    public AudioClip? getSound;
    public ItemID itemID;
    /// <summary>The item's name in the collection of found items.</summary>
    public string displayName = "";
    /// <summary>One line on what the item does, shown with its name.</summary>
    public string description = "";

    private SpriteRenderer? spriteRenderer;
    /// <summary>Taken already: a second collider of the aircraft touching in the same step takes nothing more.</summary>
    private bool taken;

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    // Bullets, enemies and options touch pickups too; only the player's aircraft takes them.
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (taken || !other.CompareTag(TagNames.Player) || other.GetComponent<PlayerController>() is not { } player) return;
        taken = true;
        player.GetItem(itemID);
        if (getEffect is not null) Destroy(Instantiate(getEffect, entity.position, 0f), GetEffectLifetime);
        GameManager? gameManager = GameManager.FindGameManagerInWorld();
        if (gameManager is not null)
        {
            gameManager.audioManager.PlaySE(getSound);
            if (spriteRenderer?.sprite is { } picture) gameManager.AddItemList((int)itemID, picture);
        }
        Destroy(entity);
    }
}
