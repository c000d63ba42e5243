using Tandrel.Flow;

namespace Tandrel.Combat;

/// <summary>
/// The hit points of a body that can be hurt: the player's aircraft, every enemy and boss, and their hurtable parts.
/// All harm passes through <see cref="Damage"/>: on Hard a marked body takes a tenth of each hit once it has taken more
/// than a twentieth of its hit points within the last second; a hit on an enemy pays the player score and special
/// gauge and shows the enemy on the HUD; a part hands its hits on to its main bodies. At zero the body dies with its
/// explosion, sound, death score and multiplier bonus. The entity's other components hear "OnDamaged" and "OnDied".
/// </summary>
public sealed partial class Aircraft : Behaviour
{
    /// <summary>How long a hit counts toward the Hard cap, in seconds.</summary>
    public const float CapWindow = 1f;
    /// <summary>A capped body that has taken more than this share of its hit points within the window is resisted.</summary>
    public const float CapShareOfMaxHP = 1f / 20f;
    public const float CappedResistance = 0.9f;
    /// <summary>Each full tenth of damage dealt pays ten points.</summary>
    public const float DamageTenths = 10f;
    public const int PointsPerTenth = 10;
    public const float ExplosionLifetime = 2f;

    /// <summary>At death the entity is switched off instead of destroyed (the player's aircraft comes back).</summary>
    public bool dontDestroyOnDied;
    /// <summary>Full hit points; the body starts each life with them.</summary>
    [AtLeast(0)] public float maxHP;
    /// <summary>Paid once at death.</summary>
    public int score;
    /// <summary>Added to the run's multiplier at death.</summary>
    public float multiplierBonus;
    public bool applyScoreMultiplier = true;
    /// <summary>Hits on this body pay no score.</summary>
    public bool noShootingPoint;
    /// <summary>The damage cap holds this body while the run is on Hard.</summary>
    public bool dpsCapOnHard;
    public Template? explosionEffectPref;
    /// <summary>Bodies that take the same damage whenever this one is hit: a part passes its hits to its main body.</summary>
    public Aircraft[] parentAircrafts = [];
    public AudioClip? damageSound;
    public AudioClip? dieSound;

    /// <summary>Current hit points; may go below 0.</summary>
    public float HP { get; set; }
    /// <summary>The share of each hit that is blocked; only the Hard cap sets it.</summary>
    public float DamageResistance { get; set; }
    public bool Alive { get; set; }
    /// <summary>Immune to all harm: a boss coming in or leaving, the player's stealth after a revive.</summary>
    public bool IsInvisible { get; set; }
    /// <summary>Immune to bullets only: the player's shield. Other harm still counts.</summary>
    public bool IsInvisibleToBullet { get; set; }

    /// <summary>The hits of the last second, kept while the cap is in force.</summary>
    [RuntimeState] public readonly List<DamageCounter> damageCounters = new();
    private GameManager? gameManager;

    protected override void OnEnable()
    {
        Alive = true;
        HP = maxHP;
    }

    protected override void Start() => gameManager = GameManager.FindGameManagerInWorld();

    protected override void Update()
    {
        if (damageCounters.Count == 0 || !CapInForce(Manager())) return;
        float step = Time.deltaTime;
        for (int i = damageCounters.Count - 1; i >= 0; i--)
        {
            DamageCounter counter = damageCounters[i];
            if (counter.time >= CapWindow)
            {
                damageCounters.RemoveAt(i);
                continue;
            }
            counter.time += step;
            damageCounters[i] = counter;
        }
    }

    /// <summary>
    /// Takes a hit of <paramref name="dam"/>. With <paramref name="damageParentToo"/> the hit also reaches the parent
    /// bodies (which pay nothing) and, on an enemy, pays the player; <paramref name="noPoint"/> keeps the score out.
    /// An immune or dead body takes nothing, but its components still hear "OnDamaged".
    /// </summary>
    public void Damage(float dam, bool noPoint, bool damageParentToo)
    {
        if (!IsInvisible && Alive)
        {
            GameManager? manager = Manager();
            bool capped = CapInForce(manager);
            if (capped)
            {
                // Decided before this hit is recorded, so the hit that crosses the line is taken in full.
                float recent = 0f;
                for (int i = 0; i < damageCounters.Count; i++) recent += damageCounters[i].dam;
                DamageResistance = recent > maxHP * CapShareOfMaxHP ? CappedResistance : 0f;
            }
            float taken = (1f - DamageResistance) * dam;
            HP -= taken;
            // Only read while the cap holds; outside it the list would only grow.
            if (capped) damageCounters.Add(new DamageCounter(taken));

            if (damageParentToo)
            {
                for (int i = 0; i < parentAircrafts.Length; i++)
                    if (parentAircrafts[i].Exists()) parentAircrafts[i].Damage(dam, true, false);
                if (CompareTag(TagNames.Enemy) && manager is not null) PayPlayer(manager, dam, noPoint);
            }
            manager?.audioManager?.PlaySE(damageSound);
        }
        SendMessage(Messages.OnDamaged);
        if (HP <= 0f && Alive) Die();
    }

    /// <summary>Score and special gauge come from the raw hit, an overkill counting only up to the hit points there were.</summary>
    private void PayPlayer(GameManager manager, float dam, bool noPoint)
    {
        manager.lastTarget = this;
        float dealt = dam + MathF.Min(HP, 0f);
        if (GameManager.gameMode != GameManager.GameMode.Endless && manager.player is { } player) player.SPGauge += dealt;
        if (!noShootingPoint && !noPoint) manager.AddScore((int)MathF.Truncate(dealt * DamageTenths) * PointsPerTenth, false);
    }

    /// <summary>The body's death: its explosion and sound, the death score, the multiplier bonus, "OnDied", then its removal.</summary>
    public void Die()
    {
        Alive = false;
        if (explosionEffectPref is not null)
        {
            Entity explosion = Instantiate(explosionEffectPref, entity.position, 0f);
            Destroy(explosion, ExplosionLifetime);
        }
        GameManager? manager = Manager();
        manager?.audioManager?.PlaySE(dieSound);
        if (manager is not null)
        {
            manager.AddScore(score, applyScoreMultiplier);
            // After the death score, so a kill's bonus does not multiply its own score.
            manager.ScoreMultiplier += multiplierBonus;
        }
        SendMessage(Messages.OnDied);
        if (dontDestroyOnDied) entity.SetActive(false);
        else Destroy(entity);
    }

    private bool CapInForce(GameManager? manager) => dpsCapOnHard && manager is { difficulty: GameManager.Difficulty.Hard };

    private GameManager? Manager() => gameManager ??= GameManager.FindGameManagerInWorld();
}
