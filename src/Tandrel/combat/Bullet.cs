using Tandrel.Flow;

namespace Tandrel.Combat;

/// <summary>
/// One projectile, configured by the gun mount that fires it. A normal bullet flies straight along its heading and
/// may steer toward targets; a homing laser flies a curve that brings it onto its one target in a set time; a laser
/// bullet is put at once on the first wall or enemy in its line. Touching a body of its target side it hurts it (or
/// splashes), may fire a chain mount from there, may pass through a few bodies, and shows a spark. It ends on a hit,
/// a wall or a barrier, by leaving the screen or at the end of its lifetime, leaving its trail to fade.
/// </summary>
public sealed class Bullet : Behaviour
{
    public enum BulletType
    {
        Normal = 0,
        HomingLaser = 1,
        Laser = 2,
    }

    public const float EffectLifetime = 2f;
    public const float TrailFadeTime = 2f;
    /// <summary>How far ahead a laser bullet with nothing in its line is put.</summary>
    public const float LaserReach = 100f;
    /// <summary>The player's homing lasers arrive this long after leaving the mount.</summary>
    public const float PlayerLaserPeriod = 0.333f;
    /// <summary>An enemy's homing laser curves for this long, then strikes along a ray.</summary>
    public const float EnemyLaserPeriod = 1f;
    /// <summary>An enemy's homing laser turns no harder than this, so the player can outfly its curve.</summary>
    public const float EnemyLaserMaxAcceleration = 250f;
    /// <summary>A steering bullet turns this many degrees a second for each unit of its steering rate.</summary>
    public const float SteeringDegreesPerRate = 45f;

    /// <summary>The bullet's own methods a mount or the bullet itself calls later by name.</summary>
    public static readonly IReadOnlyList<string> DelayedCalls = [nameof(ShotShooter), nameof(Explosion), nameof(DestroyBullet), nameof(EnableBullet)];

    /// <summary>Shown where the bullet hits or is cleared away.</summary>
    public Template? sparkEffect;
    /// <summary>The ribbon behind the bullet: made with it, following it, and left to fade where it ends.</summary>
    [Carries(typeof(TrailRenderer))] public Template? trail;
    /// <summary>The bullet's own chain mount, if its template has one; the firing mount may give it another.</summary>
    public Shooter? shooter;
    public AudioClip? hitSound;
    /// <summary>Leaving the screen does not end it.</summary>
    public bool dontDestroyOnInvisible;
    /// <summary>Steers toward targets (normal bullets only).</summary>
    public bool guided;
    /// <summary>Steering rate: the largest angle snapped onto in one go, and 45 times the degrees a second it turns.</summary>
    [AtLeast(0)] public float guidedSpeed = 20f;
    /// <summary>How far a steering bullet looks for a target.</summary>
    [AtLeast(0)] public float guidedRange;
    public BulletType bulletType = BulletType.Normal;

    /// <summary>The body a homing laser flies to, for the life it was given in.</summary>
    [RuntimeState] public Ref<Entity> homingTarget;
    [RuntimeState] public Vector2 homingVelocity;
    [RuntimeState] public Vector2 homingAcceleration;
    /// <summary>A homing laser's time left until it arrives.</summary>
    [RuntimeState] public float period = 0.3333f;
    /// <summary>While false the bullet ignores every contact.</summary>
    [RuntimeState] public bool bulletEnabled = true;

    private string targetTag = "";
    private int targetMask = Layers.DefaultMask;
    private Ref<Shooter> chainShooter;
    private Ref<Entity> trailEntity;
    private Rigidbody2D? rb2d;
    private Collider2D? body;
    private GameManager? gameManager;
    private bool ended;

    /// <summary>The tag of the bodies it hurts: "Enemy" or "Player".</summary>
    public string TargetTag
    {
        get => targetTag;
        set
        {
            targetTag = value ?? "";
            targetMask = Layers.SearchMaskOf(targetTag);
        }
    }

    public float Damage { get; set; }
    /// <summary>Above 0 a hit, and the end of the lifetime, explode with this radius instead of hurting one body.</summary>
    public float SplashRange { get; set; }
    /// <summary>World units per second.</summary>
    public float Speed { get; set; }
    /// <summary>How many more bodies it passes through after a hit.</summary>
    public int Penetration { get; set; }

    /// <summary>The chain mount fired where the bullet hits and where it expires.</summary>
    public Shooter? ChainShooter
    {
        get => chainShooter.Value;
        set => chainShooter = value;
    }

    /// <summary>Its end is under way: it hits nothing more and is gone at the end of the phase.</summary>
    public bool Ended => ended;

    protected override void Awake()
    {
        rb2d = GetComponent<Rigidbody2D>();
        body = GetComponent<Collider2D>();
        chainShooter = shooter;
    }

    protected override void Start()
    {
        if (trail is not null) trailEntity = Instantiate(trail, entity.position, entity.rotation, entity);
        if (bulletType == BulletType.Laser) PlaceOnFirstObstacle();
        else if (bulletType == BulletType.HomingLaser)
        {
            homingVelocity = entity.up * Speed;
            if (targetTag == TagNames.Player) period = EnemyLaserPeriod;
            else
            {
                // The player's lasers touch nothing on the way: they hit only by arriving.
                period = PlayerLaserPeriod;
                if (body is not null) body.enabled = false;
            }
        }
    }

    protected override void Update()
    {
        if (Time.timeScale <= 0f) return;
        if (bulletType == BulletType.HomingLaser)
        {
            if (homingTarget.TryGet(out Entity? target)) FlyCurve(target);
        }
        else if (bulletType == BulletType.Normal && guided) Steer();
    }

    protected override void FixedUpdate()
    {
        if (bulletType != BulletType.HomingLaser)
        {
            FlyAhead();
            return;
        }
        bool hasTarget = homingTarget.TryGet(out Entity? target);
        dontDestroyOnInvisible = hasTarget || targetTag == TagNames.Player;
        if (!hasTarget)
        {
            // Its target is gone: on it flies, and now it can be lost off the screen.
            FlyAhead();
            if (body is { enabled: false }) EndOffScreen();
        }
        else if (period <= 0f) Arrive(target!);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    protected override void OnTriggerExit2D(Collider2D other)
    {
        // The camera's area covers the screen. An exit heard while the bullet is being switched off is no leaving.
        if (other.CompareTag(TagNames.MainCamera) && !dontDestroyOnInvisible && entity.activeInHierarchy) DestroyBullet();
    }

    /// <summary>The bullet's end after <paramref name="delay"/> seconds: its chain mount fires and its splash goes off where it is then.</summary>
    public void InvokeDestroyBullet(float delay)
    {
        if (ChainShooter is not null) Invoke(nameof(ShotShooter), delay);
        if (SplashRange > 0f) Invoke(nameof(Explosion), delay);
        Invoke(nameof(DestroyBullet), delay);
    }

    /// <summary>Ends the bullet; its trail stays behind where it is and fades.</summary>
    public void DestroyBullet()
    {
        if (ended) return;
        ended = true;
        if (trailEntity.TryGet(out Entity? ribbon) && entity.activeInHierarchy)
        {
            ribbon.SetParent(null);
            if (ribbon.GetComponent<TrailRenderer>() is { } renderer) renderer.emitting = false;
            Destroy(ribbon, TrailFadeTime);
        }
        Destroy(entity);
    }

    /// <summary>Shows the spark where the bullet is.</summary>
    public void InstantiateEffect()
    {
        if (sparkEffect is null) return;
        Entity spark = Instantiate(sparkEffect, entity.position, 0f);
        Destroy(spark, EffectLifetime);
    }

    /// <summary>Fires the chain mount from where the bullet is now: the delayed call at the end of its lifetime.</summary>
    public void ShotShooter() => ShotShooter(entity.position);

    public void ShotShooter(Vector2 position) => ChainShooter?.ShotMultithreadAt(position);

    public void EnableBullet() => bulletEnabled = true;

    public void DisableBullet() => bulletEnabled = false;

    /// <summary>
    /// Hurts every body of the target side within <see cref="SplashRange"/>, once per collider in range. An immune body
    /// shields the rest: the pass stops at it. The spark shows where it goes off, on a hit as at the end of the
    /// bullet's lifetime, so a shell that bursts in mid-air is seen to.
    /// </summary>
    public void Explosion()
    {
        if (!(SplashRange >= 0f)) return;
        InstantiateEffect();
        List<Collider2D> found = CombatBuffers.Current.splash;
        Physics2D.OverlapCircleAll(entity.position, SplashRange, found, targetMask);
        for (int i = 0; i < found.Count; i++)
        {
            Collider2D c = found[i];
            if (!c.CompareTag(targetTag) || c.GetComponent<Aircraft>() is not { } victim) continue;
            if (victim.IsInvisible) break;
            victim.Damage(Damage, false, true);
        }
        found.Clear();
    }

    public Rigidbody2D? GetRigidbody() => rb2d;

    /// <summary>A contact begun, or a homing laser's arrival: walls and barriers stop it, a body of its target side takes the hit.</summary>
    private void Touch(Collider2D c)
    {
        if (!bulletEnabled || ended) return;
        if (!c.CompareTag(targetTag))
        {
            if (c.CompareTag(TagNames.Wall))
            {
                InstantiateEffect();
                DestroyBullet();
            }
            else if (c.CompareTag(TagNames.Barrier) && c.GetComponent<Barrier>() is { } barrier
                && barrier.targetBulletTag == targetTag && barrier.HP >= 1)
            {
                barrier.Damage(1);
                InstantiateEffect();
                DestroyBullet();
            }
            return;
        }

        // The shield hears of every touch, also of one it then refuses.
        if (c.CompareTag(TagNames.Player)) c.entity.SendMessage(Messages.OnHitBullet);
        if (c.GetComponent<Aircraft>() is not { } victim || victim.IsInvisible || victim.IsInvisibleToBullet) return;
        // A homing laser hurts only its own target.
        if (homingTarget.TryGet(out Entity? target) && c.entity != target) return;

        ChainShooter?.ShotMultithreadAt(entity.position);
        if (SplashRange > 0f) Explosion();
        else victim.Damage(Damage, false, true);
        Manager()?.audioManager?.PlaySE(hitSound);
        // A splash has shown its own spark.
        if (!(SplashRange > 0f)) InstantiateEffect();

        if (Penetration != 0)
        {
            guided = false;
            Penetration--;
        }
        else DestroyBullet();
    }

    /// <summary>Along its heading at its speed; a steered bullet flies its new heading from the next step.</summary>
    private void FlyAhead()
    {
        if (rb2d is null) return;
        Vector2 velocity = entity.up * Speed;
        if (rb2d.velocity != velocity) rb2d.velocity = velocity;
    }

    /// <summary>
    /// The constant acceleration that would bring the laser onto its target in exactly the time left, from its
    /// present velocity. Enemy lasers are held to a gentler curve; the player's are not.
    /// </summary>
    private void FlyCurve(Entity target)
    {
        float step = Time.deltaTime;
        Vector3 position = entity.position;
        Vector2 toTarget = (Vector2)target.position - (Vector2)position;
        if (period > 0f)
        {
            homingAcceleration = 2f * (toTarget - homingVelocity * period) / (period * period);
            if (targetTag == TagNames.Player && homingAcceleration.sqrMagnitude > EnemyLaserMaxAcceleration * EnemyLaserMaxAcceleration)
                homingAcceleration = homingAcceleration.normalized * EnemyLaserMaxAcceleration;
        }
        // Past its time it would divide by nothing: it flies on as it goes until the ray has struck.
        else homingAcceleration = Vector2.zero;
        period -= step;
        homingVelocity += homingAcceleration * step;
        if (homingVelocity.sqrMagnitude > 0f) entity.up = homingVelocity;
        entity.position = new Vector3(position.x + homingVelocity.x * step, position.y + homingVelocity.y * step, position.z);
    }

    /// <summary>Its time is up: a ray toward the target, walls or not, puts the laser on the target and the hit is made there.</summary>
    private void Arrive(Entity target)
    {
        List<RaycastHit2D> hits = CombatBuffers.Current.rays;
        Vector3 position = entity.position;
        Vector2 toward = (Vector2)target.position - (Vector2)position;
        Physics2D.RaycastAll(position, toward, hits, float.PositiveInfinity, 1 << target.layer);
        RaycastHit2D onTarget = default;
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].collider!.entity != target) continue;
            onTarget = hits[i];
            break;
        }
        hits.Clear();
        if (onTarget.collider is null) return;
        entity.position = new Vector3(onTarget.point.x, onTarget.point.y, position.z);
        Touch(onTarget.collider);
        // Arrived: no more flight or steering; only its lifetime is left, if the hit did not end it.
        enabled = false;
    }

    /// <summary>Turns toward the nearest body of the target side in range: snaps onto it when nearly on course, else turns at its rate.</summary>
    private void Steer()
    {
        if (!(guidedRange >= 0f)) return;
        List<Collider2D> found = CombatBuffers.Current.nearest;
        Vector2 position = entity.position;
        Physics2D.OverlapCircleNearest(position, guidedRange, found, targetMask);
        Collider2D? target = null;
        for (int i = 0; i < found.Count; i++)
        {
            if (!found[i].CompareTag(targetTag)) continue;
            target = found[i];
            break;
        }
        found.Clear();
        if (target is null) return;
        Vector2 toTarget = (Vector2)target.entity.position - position;
        if (toTarget.sqrMagnitude == 0f) return;
        Vector2 dir = toTarget.normalized;
        float ang = MathAssistant.AngleWithSign(entity.up, dir);
        if (MathF.Abs(ang) <= guidedSpeed) entity.up = dir;
        else entity.rotation += (ang > 0f ? 1f : -1f) * guidedSpeed * Time.deltaTime * SteeringDegreesPerRate;
    }

    /// <summary>A laser bullet starts on the first wall or enemy in its line, or far ahead when there is none.</summary>
    private void PlaceOnFirstObstacle()
    {
        List<RaycastHit2D> hits = CombatBuffers.Current.rays;
        Vector2 from = entity.position, up = entity.up;
        Vector2 to = from + up * LaserReach;
        Physics2D.RaycastAll(from, up, hits, float.PositiveInfinity, Layers.DefaultMask | Layers.EnemyMask);
        for (int i = 0; i < hits.Count; i++)
        {
            Collider2D c = hits[i].collider!;
            if (!c.CompareTag(TagNames.Wall) && !c.CompareTag(TagNames.Enemy)) continue;
            to = hits[i].point;
            break;
        }
        hits.Clear();
        if (rb2d is not null) rb2d.MovePosition(to);
        else entity.position = new Vector3(to.x, to.y, entity.position.z);
    }

    /// <summary>A laser whose collider is off cannot hear the camera's area: it sees for itself that it has left the view.</summary>
    private void EndOffScreen()
    {
        if (dontDestroyOnInvisible || body is null || Camera.main is not { } camera) return;
        if (!camera.WorldViewRect().Overlaps(body.bounds)) DestroyBullet();
    }

    private GameManager? Manager() => gameManager ??= GameManager.FindGameManagerInWorld();
}
