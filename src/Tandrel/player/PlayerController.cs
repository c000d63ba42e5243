using Tandrel.Flow;

namespace Tandrel.Player;

/// <summary>
/// The player's aircraft: its lives, its set-up for the run's mode, death with the stock of lives, and the
/// return to play after a death, a continue or a stage title.
/// </summary>
public sealed class PlayerController : Behaviour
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

    public const int NormalStock = 3;
    public const int EndlessStock = 1;
    public const float ReviveDelay = 1.5f;
    public const float LastLifeDecisionDelay = 1.2f;
    public const float ReviveEffectLifetime = 3f;

    /// <summary>The aircraft flown; the game manager writes the run's choice into it when the main scene starts.</summary>
    public AircraftType aircraftType;
    public Template? reviveEffect;
    public Entity? aimingObject;
    public Entity? damageFieldObject;
    public Entity? barrierObject;
    public Entity? shieldObject;
    public Entity? bladeObject;
    /// <summary>Where the aircraft comes back into play.</summary>
    public Vector2 revivePosition;
    public AudioClip? reviveSound;
    /// <summary>Lives left, the one in play included.</summary>
    [RuntimeState] public int stock = NormalStock;
    /// <summary>Points toward the next special-weapon charge; the damage the player deals to enemies fills it.</summary>
    public float SPGauge { get; set; }
    private GameManager? gameManager;
    private Camera? mainCamera;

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
