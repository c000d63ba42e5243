using System.Collections;
using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Enemies;

/// <summary>
/// What every boss does, told once: it waits in its boss tip switched off and untagged; the moment it comes into view
/// it rides with the camera, flies down for a second immune to harm, holds still half a second, and the fight begins.
/// Each frame of the fight it first looks at its time limit (out: it escapes upward, untouchable, and is gone once it
/// has left the view), drains itself against the aircraft that cannot shoot, fires by its own rules and moves. Touching
/// the player hurts the player in every phase. At death its gun mounts' bullets vanish, its reward item (drawn from the
/// pool when it was placed) is shown where it died, and the kill is counted in the save record. Each boss names its
/// gun groups, its firing states and how they change; the stage-clear marker beside it ends the stage.
/// </summary>
public abstract class BossController : Behaviour
{
    /// <summary>The entry: flying down this long, then holding still <see cref="EntryHold"/> before the fight.</summary>
    public const float EntryFlight = 1f;
    public const float EntryHold = 0.5f;
    /// <summary>The escape routine lasts this long; the boss keeps flying up after it until it has left the view.</summary>
    public const float EscapeTime = 2f;
    /// <summary>The vertical bob's speed: the boss rises and falls 1 unit above where it stopped, 2π s a round trip.</summary>
    public const float BobSpeed = 0.5f;
    /// <summary>Endless adds <see cref="EndlessBonusHP"/> for every five stages played, from the sixth on.</summary>
    public const int EndlessStagesPerBonus = 5;
    public const float EndlessBonusHP = 500f;
    /// <summary>The aircraft that takes no power-ups faces bosses of fixed hit points.</summary>
    public const float UnknownAircraftHP = 300f;
    /// <summary>Hit points taken from the player at each physics step of a touch.</summary>
    public const float ContactDamage = 1f;

    /// <summary>Speed of the entry and escape flights, world units per second.</summary>
    [AtLeast(0)] public float speed;
    /// <summary>Seconds of fighting so far (only while the boss is switched on); drives its movement.</summary>
    [RuntimeState] public float counter1;

    protected BattleTimer? battleTimer;
    protected Rigidbody2D? rb2d;
    protected Aircraft? aircraft;
    protected GameManager? gameManager;
    private Ref<Entity> item;
    private bool hasAppeared;
    private WaitForSeconds? entryFlight, entryHold, escapeFlight;

    /// <summary>The reward item, hidden until the boss dies; none once it has gone or when there was no pool.</summary>
    public Entity? RewardItem => item.Value;

    /// <summary>The boss's gun groups, in the order <see cref="DestroyAllBullets()"/> clears them.</summary>
    protected abstract int GroupCount { get; }
    protected abstract Shooter[] Group(int index);

    /// <summary>The last step of the entry, once the boss is open to harm and switched on: its firing begins.</summary>
    protected abstract void BeginFight();

    /// <summary>Each frame of the fight, after the drain: asks its groups to fire by its state.</summary>
    protected abstract void Fire();

    /// <summary>At the start of the escape, with the boss already switched off.</summary>
    protected virtual void EndFight() { }

    /// <summary>Where the entry stops, before the half second of holding still.</summary>
    protected virtual void Stopped() { }

    /// <summary>Each frame of the fight, after firing and before the fight's clock moves on.</summary>
    protected virtual void Fly() => SetVelocity(new Vector2(0f, BobSpeed * MathF.Sin(counter1)));

    /// <summary>What the aircraft that takes no power-ups faces.</summary>
    protected virtual float UnknownHitPoints => UnknownAircraftHP;

    /// <summary>Whether the boss drops its item where it dies (unless the run hands out none).</summary>
    protected virtual bool LeavesItem => true;

    /// <summary>One boss keeps its template's tag while placed and takes its tag off only as it comes in.</summary>
    protected virtual bool UntagsAsItComesIn => false;

    protected override void Awake()
    {
        battleTimer = GetComponent<BattleTimer>();
        rb2d = GetComponent<Rigidbody2D>();
        aircraft = GetComponent<Aircraft>();
    }

    /// <summary>Set-up before the first frame: aim the guns at the player, draw the item, fix the hit points, wait.</summary>
    protected override void Start()
    {
        for (int g = 0; g < GroupCount; g++)
        {
            Shooter[] group = Group(g);
            for (int i = 0; i < group.Length; i++)
                if (group[i].Exists()) group[i].targetTag = TagNames.Player;
        }
        gameManager = GameManager.FindGameManagerInWorld();
        DrawRewardItem();
        SetHitPoints();
        if (!UntagsAsItComesIn) entity.tag = TagNames.Untagged;
        enabled = false;
    }

    /// <summary>The item is drawn now, with the run's item dice, and leaves the pool whether or not the boss is beaten.</summary>
    private void DrawRewardItem()
    {
        if (gameManager?.itemPool is not { } pool) return;
        Entity drawn = pool.DropItem(entity.position);
        drawn.SetActive(false);
        item = drawn;
    }

    private void SetHitPoints()
    {
        if (aircraft is null || gameManager is null) return;
        if (gameManager.stageCounter > EndlessStagesPerBonus && GameManager.gameMode == GameManager.GameMode.Endless)
        {
            aircraft.maxHP += gameManager.stageCounter / EndlessStagesPerBonus * EndlessBonusHP;
            aircraft.HP = aircraft.maxHP;
        }
        else if (PlayerAircraft == PlayerController.AircraftType.Unknown)
        {
            aircraft.maxHP = UnknownHitPoints;
            aircraft.HP = UnknownHitPoints;
        }
    }

    private PlayerController.AircraftType? PlayerAircraft => gameManager?.player is { } player && player.Exists() ? player.aircraftType : null;

    protected override void OnBecameVisible()
    {
        if (hasAppeared || !entity.activeInHierarchy) return;
        hasAppeared = true;
        // From now on it keeps its place on screen instead of scrolling away with its tip.
        if (Camera.main is { } camera) entity.SetParent(camera.entity, keepWorldPose: true);
        StartCoroutine(Appear());
    }

    /// <summary>The entry: down at <see cref="speed"/> for a second, immune, then still for half a second, then the fight.</summary>
    public IEnumerator Appear()
    {
        if (aircraft is not null) aircraft.IsInvisible = true;
        if (UntagsAsItComesIn) entity.tag = TagNames.Untagged;
        Move(Vector2.down);
        yield return entryFlight ??= new WaitForSeconds(EntryFlight);

        Move(Vector2.zero);
        Stopped();
        yield return entryHold ??= new WaitForSeconds(EntryHold);

        if (aircraft is not null) aircraft.IsInvisible = false;
        entity.tag = TagNames.Enemy;
        enabled = true;
        BeginFight();
        battleTimer?.StartTimer();
    }

    protected override void Update()
    {
        if (battleTimer is not null && battleTimer.timeNow <= 0f)
        {
            StartCoroutine(Escape());
            enabled = false;
            return;
        }
        DrainAgainstNoShot();
        // Drained to death this frame: its bullets are already cleared, and no new volley may follow them.
        if (aircraft is not null && !aircraft.Alive) return;
        Fire();
        Fly();
        counter1 += Time.deltaTime;
    }

    /// <summary>Against the aircraft that cannot shoot, the boss loses its hit points over its time limit, for no score.</summary>
    private void DrainAgainstNoShot()
    {
        if (aircraft is null || battleTimer is null || PlayerAircraft != PlayerController.AircraftType.NoShot) return;
        aircraft.Damage(aircraft.maxHP / battleTimer.time * Time.deltaTime, true, true);
    }

    /// <summary>The exit when time runs out: untouchable and untagged, it flies up and keeps going until out of view.</summary>
    public IEnumerator Escape()
    {
        if (aircraft is not null) aircraft.IsInvisible = true;
        entity.tag = TagNames.Untagged;
        enabled = false;
        EndFight();
        Move(Vector2.up);
        yield return escapeFlight ??= new WaitForSeconds(EscapeTime);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!other.CompareTag(TagNames.Player)) return;
        other.entity.GetComponent<Aircraft>()?.Damage(ContactDamage, false, true);
    }

    // Its hit points have already paid the kill and will remove the entity.
    private void OnDied()
    {
        if (LeavesItem && gameManager is { noItem: false }) ShowRewardItem();
        DestroyAllBullets();
        if (gameManager?.saveDataManager is { } save) save.GetData().bossKillTimes++;
    }

    /// <summary>The item appears where the boss died, riding on the stage's middle tip so that it scrolls down with it.</summary>
    private void ShowRewardItem()
    {
        if (!item.TryGet(out Entity? reward)) return;
        reward.SetActive(true);
        if (gameManager?.GetMiddleStageTip() is { } tip && tip.Exists()) reward.SetParent(tip, keepWorldPose: true);
        reward.position = entity.position;
    }

    // Gone out of view: after an escape this is the boss's end. Switched off or taken down with its stage is no leaving.
    protected override void OnBecameInvisible()
    {
        if (!hasAppeared || !entity.activeInHierarchy) return;
        Destroy(entity);
    }

    /// <summary>Asks every mount of <paramref name="shooters"/> to fire, in order; a mount in the middle of its cycle lets it pass.</summary>
    public void ShotShooters(Shooter[] shooters)
    {
        for (int i = 0; i < shooters.Length; i++)
            if (shooters[i].Exists()) shooters[i].Shot();
    }

    public void DestroyAllBullets(Shooter[] shooters)
    {
        for (int i = 0; i < shooters.Length; i++)
            if (shooters[i].Exists()) shooters[i].DestroyShotBullets();
    }

    /// <summary>Every bullet still in flight from any of the boss's mounts vanishes.</summary>
    public void DestroyAllBullets()
    {
        for (int g = 0; g < GroupCount; g++) DestroyAllBullets(Group(g));
    }

    /// <summary>Flies along <paramref name="moveVector"/> at <see cref="speed"/>.</summary>
    public void Move(Vector2 moveVector) => SetVelocity(moveVector * speed);

    protected void SetVelocity(Vector2 velocity)
    {
        if (rb2d is not null) rb2d.velocity = velocity;
    }
}
