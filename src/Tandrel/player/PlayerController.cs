using System.Collections;
using Tandrel.Combat;
using Tandrel.Flow;

namespace Tandrel.Player;

/// <summary>
/// The player's aircraft: its lives, its set-up for the run's mode, death with the stock of lives, and the
/// return to play after a death, a continue or a stage title.
/// </summary>
public sealed partial class PlayerController : Behaviour
{
    public enum AircraftType
    {
        Type_A = 0,
        Type_B = 1,
        Type_C = 2,
        Type_D = 3,
        Unknown = 4,
        Type_5 = 5,
        Type_6 = 6,
        NoShot = 7,
    }

    public enum SpecialWeaponType
    {
        None = 0,
        Bomb = 1,
        HomingLaser = 2,
        SentryGun = 3,
        Blade = 4,
        Shield = 5,
    }

    /// <summary>What the player's mounts fire; the bullets' own kind is another list.</summary>
    public enum BulletType
    {
        Normal = 0,
        Missile = 1,
        Laser = 2,
        Big = 3,
        Small = 4,
        Sharp = 5,
        Wide = 6,
        Railgun = 7,
        Lightning = 8,
        Fire = 9,
        Wave = 10,
        Thorny = 11,
        Bubble = 12,
    }

    public const int NormalStock = 3;
    public const int EndlessStock = 1;
    public const float ReviveDelay = 1.5f;
    public const float LastLifeDecisionDelay = 1.2f;
    public const float ReviveEffectLifetime = 3f;
    public const float StealthOpacity = 0.5f;

    /// <summary>The aircraft flown; the game manager writes the run's choice into it when the main scene starts.</summary>
    public AircraftType aircraftType;
    public Template? reviveEffect;
    public Template? bombEffect;
    public Template? deploymentEffect;
    /// <summary>The lock-on mark.</summary>
    public Entity? aimingObject;
    /// <summary>The damage field's circle; its picture's "_Radius" follows the status.</summary>
    public Entity? damageFieldObject;
    /// <summary>Carries the barrier the status feeds.</summary>
    public Entity? barrierObject;
    public Entity? shieldObject;
    public Entity? bladeObject;
    /// <summary>Played when the blade starts.</summary>
    public ParticleSystem? bladeTrailEffect;
    /// <summary>Where the aircraft comes back into play.</summary>
    public Vector2 revivePosition;
    /// <summary>Played at every revival and at a sentry gun's deployment.</summary>
    public AudioClip? reviveSound;
    /// <summary>Played by the bomb and the blade.</summary>
    public AudioClip? bombSound;
    /// <summary>Played when the gauge turns into a special-weapon charge.</summary>
    public AudioClip? spChargeSound;
    public Shooters shooters = new();
    public BulletPrefabs bulletPrefabs = new();
    public OptionPrefabs optionPrefabs = new();
    public LineEffects lineEffects = new();
    public AircraftSprites aircraftSprites = new();

    [RuntimeState] public SpecialWeaponType specialWeapon;
    /// <summary>Gauge points that make one special-weapon charge.</summary>
    [RuntimeState] public float spGaugeValue;
    /// <summary>The most special-weapon charges held.</summary>
    [RuntimeState] public int spStock;
    /// <summary>Lives left, the one in play included.</summary>
    [RuntimeState] public int stock = NormalStock;
    /// <summary>Special-weapon charges held.</summary>
    public int SP { get; set; }
    /// <summary>Points toward the next special-weapon charge; the damage the player deals to enemies fills it.</summary>
    public float SPGauge { get; set; }
    [RuntimeState] public Status status = new();
    /// <summary>Options that trail the aircraft or aim by themselves, in the order they came.</summary>
    [RuntimeState] public readonly List<Option> options = new();
    /// <summary>Options that hold a sideways offset from the aircraft.</summary>
    [RuntimeState] public readonly List<Option> parallelOptions = new();
    /// <summary>The deployed sentry gun, at most one.</summary>
    [RuntimeState] public readonly List<Ref<Option>> sentryGuns = new();
    private GameManager? gameManager;
    private Camera? mainCamera;
    private Aircraft? aircraft;
    private SpriteRenderer? spriteRenderer;

    protected override void Awake()
    {
        aircraft = GetComponent<Aircraft>();
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    /// <summary>
    /// The aircraft's set-up for the run's mode and aircraft type. The game manager runs it once, before the
    /// run's first frame: after it has written the aircraft type and laid out the first stage, whose title keeps
    /// this entity switched off (so the runtime would start it only at the tap).
    /// </summary>
    public void SetUp()
    {
        gameManager = GameManager.FindGameManagerInWorld();
        mainCamera = Camera.main;
        if (GameManager.gameMode == GameManager.GameMode.Endless)
        {
            aircraftType = AircraftType.Type_A;
            stock = EndlessStock;
        }
        else
        {
            stock = NormalStock;
        }
        // Two aircraft fly without power-ups: no enemy drops an item in their runs.
        if (gameManager is not null)
            gameManager.noItem = aircraftType is AircraftType.Unknown or AircraftType.NoShot;
    }

    public void DisableAllAttachedObjects()
    {
        aimingObject?.SetActive(false);
        damageFieldObject?.SetActive(false);
        barrierObject?.SetActive(false);
        shieldObject?.SetActive(false);
        bladeObject?.SetActive(false);
    }

    /// <summary>Puts the aircraft back into play; also the delayed call "Revive", which comes while the entity is off.</summary>
    public void Revive()
    {
        gameManager ??= GameManager.FindGameManagerInWorld();
        if (gameManager is not null) gameManager.ScoreMultiplier = 1f;
        entity.position = new Vector3(revivePosition.x, revivePosition.y, 0f);
        entity.SetActive(true);

        mainCamera ??= Camera.main;
        if (reviveEffect is not null && mainCamera is not null)
        {
            Entity effect = Instantiate(reviveEffect, entity.position, 0f, mainCamera.entity);
            Destroy(effect, ReviveEffectLifetime);
        }
        gameManager?.audioManager.audioSource_SE.PlayOneShot(reviveSound);
    }

    /// <summary>Half-transparent and immune to every kind of damage for <paramref name="time"/> seconds.</summary>
    public IEnumerator Stealth(float time)
    {
        SetOpacity(StealthOpacity);
        if (aircraft is not null) aircraft.IsInvisible = true;
        yield return new WaitForSeconds(time);
        SetOpacity(1f);
        if (aircraft is not null) aircraft.IsInvisible = false;
    }

    private void SetOpacity(float alpha)
    {
        if (spriteRenderer is null) return;
        Color c = spriteRenderer.color;
        spriteRenderer.color = new Color(c.r, c.g, c.b, alpha);
    }

    private void OnDied()
    {
        DisableAllAttachedObjects();
        gameManager ??= GameManager.FindGameManagerInWorld();
        if (stock < 2)
        {
            if (gameManager is not null)
                gameManager.Invoke(gameManager.continued ? nameof(GameManager.GameOver) : nameof(GameManager.AskContinue), LastLifeDecisionDelay);
            return;
        }
        stock--;
        Invoke(nameof(Revive), ReviveDelay);
    }

    // Hits are the hit points' business; the aircraft itself does nothing more.
    private void OnDamaged()
    {
    }

    // An enemy bullet touched the aircraft; the special weapon's shield answers it, the hit points do the rest.
    private void OnHitBullet()
    {
    }

    // The game manager requires a receiver for the stage start; the aircraft needs nothing more than its revive.
    private void OnStageStarted()
    {
    }

    private void OnGameResumed()
    {
    }
}
