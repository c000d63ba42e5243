using System.Collections;
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Persistence;

namespace Tandrel.Player;

/// <summary>
/// The player's aircraft: its set-up for the run's mode and aircraft type, the finger's drag, firing, the special
/// weapon and the attachments the status switches on, death with the stock of lives, and the return to play after a
/// death, a continue or a stage title. Each frame the gauge comes first, then the finger, then, only during play, the
/// attachments, the guns and the special weapon; each physics step drags the aircraft and widens or narrows its fan.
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
    public const float ReviveStealthTime = 2f;
    /// <summary>Physics steps for which a revived aircraft is held where it comes back, whatever the finger does.</summary>
    public const int ReviveHeldSteps = 5;
    public const float StealthOpacity = 0.5f;
    /// <summary>The damage field's picture takes its radius from this material property.</summary>
    public const string DamageFieldRadiusProperty = "_Radius";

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

    /// <summary>Physics steps for which the aircraft is still held where it came back.</summary>
    private int revivedFixedFrameCounter;
    private GameManager? gameManager;
    private Camera? mainCamera;
    private Aircraft? aircraft;
    private SpriteRenderer? spriteRenderer;
    private Rigidbody2D? rb2d;
    private SpriteRenderer? damageFieldCircle;
    private Combat.Barrier? barrier;

    protected override void Awake()
    {
        aircraft = GetComponent<Aircraft>();
        spriteRenderer = GetComponent<SpriteRenderer>();
        rb2d = GetComponent<Rigidbody2D>();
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
        AimMountsAtEnemies();
        damageFieldCircle = damageFieldObject?.GetComponent<SpriteRenderer>();
        barrier = barrierObject?.GetComponent<Combat.Barrier>();

        if (GameManager.gameMode == GameManager.GameMode.Endless)
        {
            // Endless is one life on the first aircraft, whatever the title screen chose.
            aircraftType = AircraftType.Type_A;
            stock = EndlessStock;
        }
        else
        {
            stock = NormalStock;
        }
        if (!Enum.IsDefined(aircraftType))
        {
            Debug.LogWarning($"Unknown aircraft type {(int)aircraftType}; flying {AircraftType.Type_A} instead");
            aircraftType = AircraftType.Type_A;
            // The run is filed and shown as the aircraft it was flown with.
            GameManager.aircraftType = aircraftType;
        }
        if (gameManager is not null) gameManager.noItem = false;

        (Sprite? sprite, SpecialWeaponType weapon, Item.ItemID? startingItem) = aircraftType switch
        {
            AircraftType.Type_B => (aircraftSprites.type_B, SpecialWeaponType.HomingLaser, Item.ItemID.DamageUp),
            AircraftType.Type_C => (aircraftSprites.type_C, SpecialWeaponType.Shield, (Item.ItemID?)null),
            AircraftType.Type_D => (aircraftSprites.type_D, SpecialWeaponType.Blade, Item.ItemID.DamageField),
            AircraftType.Unknown => (aircraftSprites.unknown, SpecialWeaponType.None, null),
            AircraftType.Type_5 => (aircraftSprites.type_5, SpecialWeaponType.None, Item.ItemID.Option_Clone),
            AircraftType.Type_6 => (aircraftSprites.type_6, SpecialWeaponType.SentryGun, Item.ItemID.MachineGun),
            AircraftType.NoShot => (aircraftSprites.noShot, SpecialWeaponType.None, null),
            _ => (aircraftSprites.type_A, SpecialWeaponType.Bomb, null),
        };
        if (sprite is not null && spriteRenderer is not null) spriteRenderer.sprite = sprite;
        specialWeapon = weapon;
        if (startingItem is { } id) gameManager?.itemPool.GetItem(id);
        // The two aircraft that fly without power-ups: no enemy drops an item in their runs.
        if (gameManager is not null && aircraftType is AircraftType.Unknown or AircraftType.NoShot) gameManager.noItem = true;

        (spStock, spGaugeValue) = ChargesOf(specialWeapon);
        // Every special weapon starts fully charged.
        SP = spStock;
        SetStatus();
    }

    /// <summary>The aircraft's own guns hurt enemies; the options' and the sentry gun's are set in their templates.</summary>
    private void AimMountsAtEnemies()
    {
        SetTarget(shooters.forwardShooter);
        SetTarget(shooters.backShooter);
        SetTarget(shooters.leftShooter);
        SetTarget(shooters.rightShooter);
        SetTarget(shooters.chainReactionShooter);
        SetTarget(shooters.homingLaserShooter);
        for (int i = 0; i < shooters.bulletHellShooters.Length; i++) SetTarget(shooters.bulletHellShooters[i]);
        for (int i = 0; i < shooters.damageFieldShooters.Length; i++) SetTarget(shooters.damageFieldShooters[i]);
    }

    private static void SetTarget(Shooter? mount)
    {
        if (mount.Exists()) mount.targetTag = TagNames.Enemy;
    }

    private bool IsPlaying => Manager() is { state: GameManager.State.Playing };

    private GameManager? Manager() => gameManager ??= GameManager.FindGameManagerInWorld();

    protected override void Update()
    {
        ChargeSpecialWeapon();
        ReadTouchesOncePerFrame();
        if (!IsPlaying) return;

        LockOn();
        DamageField();
        Barrier();
        Shield();
        if (Input.GetMouseButton(0) || Input.GetKey(KeyCode.Space)) Fire();
        if (Input.GetMouseButtonDown(1) || Input.GetKeyDown(KeyCode.LeftShift) || Input.GetKeyDown(KeyCode.RightShift)) UseSpecialWeapon();
    }

    protected override void FixedUpdate()
    {
        // Read before the drag, so a finger's move moves the aircraft in the same frame.
        ReadTouchesOncePerFrame();
        if (revivedFixedFrameCounter > 0)
        {
            rb2d?.MovePosition(revivePosition);
            revivedFixedFrameCounter--;
            return;
        }
        if (!IsPlaying) return;
        Drag();
        AdjustFan();
    }

    /// <summary>Holding the fire input fires every gun the aircraft has; each mount keeps its own rate.</summary>
    private void Fire()
    {
        switch (aircraftType)
        {
            case AircraftType.NoShot:
                return;
            case AircraftType.Unknown:
                // Its bullet-hell guns alone: no side, back or option guns.
                for (int i = 0; i < shooters.bulletHellShooters.Length; i++) shooters.bulletHellShooters[i].Shot();
                return;
        }
        shooters.forwardShooter?.Shot();
        if (status.sideShot)
        {
            shooters.leftShooter?.Shot();
            shooters.rightShooter?.Shot();
        }
        if (status.backShot) shooters.backShooter?.Shot();
        for (int i = 0; i < options.Count; i++)
            if (options[i].optionType == Option.OptionType.ShotWithPlayer) options[i].Shot();
        for (int i = 0; i < parallelOptions.Count; i++) parallelOptions[i].Shot();
    }

    public void DisableAllAttachedObjects()
    {
        aimingObject?.SetActive(false);
        damageFieldObject?.SetActive(false);
        barrierObject?.SetActive(false);
        shieldObject?.SetActive(false);
        bladeObject?.SetActive(false);
    }

    /// <summary>
    /// Puts the aircraft back into play, immune for a moment, with every enemy bullet in view gone; also the delayed
    /// call "Revive", which comes while the entity is off.
    /// </summary>
    public void Revive()
    {
        GameManager? manager = Manager();
        if (manager is not null) manager.ScoreMultiplier = 1f;
        revivedFixedFrameCounter = ReviveHeldSteps;
        entity.position = new Vector3(revivePosition.x, revivePosition.y, 0f);
        // A finger already down drags on from where it is, without a jump.
        mainCamera ??= Camera.main;
        if (TryGetFirstFinger(out Touch finger) && mainCamera is not null) beforeMousePos = mainCamera.ScreenToWorldPoint(finger.position);
        beforeMoveVector = Vector2.zero;
        for (int i = 0; i < options.Count; i++) BringBack(options[i]);
        for (int i = 0; i < parallelOptions.Count; i++) BringBack(parallelOptions[i]);
        entity.SetActive(true);
        StartCoroutine(Stealth(ReviveStealthTime));

        SpawnOnCamera(reviveEffect, ReviveEffectLifetime);
        GameManager.DestroyAllBulletsOnScreen(TagNames.Player, true);
        manager?.audioManager.PlaySE(reviveSound);
    }

    private static void BringBack(Option option)
    {
        if (!option.Exists()) return;
        option.ResetPosition();
        option.entity.SetActive(true);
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

    /// <summary>The aircraft's hit points ran out; its own body switches the entity off right after.</summary>
    private void OnDied()
    {
        DisableAllAttachedObjects();
        KillAllOptions();
        DestroyAllSentryGuns();
        barrier ??= barrierObject?.GetComponent<Combat.Barrier>();
        if (barrier is not null) barrier.HP = barrier.maxHP;

        GameManager? manager = Manager();
        if (stock < 2)
        {
            // The last life: the manager offers the continue, or ends the run if it was used.
            manager?.Invoke(manager.continued ? nameof(GameManager.GameOver) : nameof(GameManager.AskContinue), LastLifeDecisionDelay);
            return;
        }
        stock--;
        Invoke(nameof(Revive), ReviveDelay);
    }

    // Hits are the hit points' business; the aircraft itself does nothing more.
    private void OnDamaged()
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
