using System.Collections;
using Tandrel.Flow;
using Tandrel.Stage;

namespace Tandrel.Combat;

/// <summary>
/// A gun mount: fires its bullet as a grid of <see cref="line"/> rows side by side, each row a fan of
/// <see cref="numOfShots"/> spread regularly or at random, <see cref="burstTimes"/> volleys a cycle. It gives homing
/// lasers their targets, puts bullets on its side's layer, lets them ride with the screen or with the ground, can arm
/// them late and show a muzzle beam with each, and keeps its live bullets so that a boss can clear them at once.
/// One type serves every gun of the game; the player's status and the enemy controllers set it up.
/// </summary>
public sealed partial class Shooter : Behaviour
{
    public enum SpreadType
    {
        Random = 0,
        Regular = 1,
    }

    /// <summary>A late-armed bullet is harmless for its first 1 / 2.66 world units, whatever its speed.</summary>
    public const float NagoyaArmingDistance = 1f / 2.66f;
    /// <summary>The beam ends itself far sooner; this only makes sure it goes.</summary>
    public const float MuzzleBeamLifetime = 3f;

    [Carries(typeof(Bullet))] public Template? bulletPrefab;
    /// <summary>The beam shown with every bullet while <see cref="showLaser"/> is set.</summary>
    [Carries(typeof(Laser))] public Template? laserPrefab;
    /// <summary>Bullets ride with the screen; otherwise they stay with the ground, on the stage's middle tip.</summary>
    public bool moveWithCamera = true;
    public Bullet.BulletType bulletType = Bullet.BulletType.Normal;
    /// <summary>Bullet speed, world units per second.</summary>
    [AtLeast(0)] public float shotPower;
    [AtLeast(0)] public float damage;
    /// <summary>Above 0 the bullets explode with this radius instead of hitting one body.</summary>
    [AtLeast(0)] public float splashDamageRange;
    /// <summary>Pause after a cycle's last volley, seconds.</summary>
    [AtLeast(0)] public float cycle;
    public SpreadType spreadType = SpreadType.Random;
    /// <summary>Bullets per row.</summary>
    [AtLeast(0)] public int numOfShots = 1;
    /// <summary>Regular: half the fan's width; random: the largest turn either way. Degrees.</summary>
    public float spreadAngle;
    /// <summary>Extra turn of every bullet, degrees counter-clockwise.</summary>
    public float angleOffset;
    /// <summary>Each bullet's lifetime in seconds (a time, not a distance).</summary>
    [AtLeast(0)] public float range = 30f;
    /// <summary>Volleys a cycle.</summary>
    [AtLeast(0)] public int burstTimes = 1;
    /// <summary>Wait after each volley, seconds.</summary>
    [AtLeast(0)] public float burstCycle;
    /// <summary>Rows side by side.</summary>
    [AtLeast(0)] public int line = 1;
    /// <summary>Distance between neighbouring rows, world units.</summary>
    public float lineSpace = 0.75f;
    /// <summary>How many more bodies a bullet passes through after its first.</summary>
    [AtLeast(0)] public int penetration;
    public bool guided;
    [AtLeast(0)] public float guidedRange;
    [AtLeast(0)] public float guidedSpeed;
    public bool chainReaction;
    /// <summary>The mount a bullet fires from where it hits and where it expires.</summary>
    public Shooter? chainReactionShooter;
    public bool showLaser;
    /// <summary>Bullets are harmless for their first stretch of flight.</summary>
    public bool nagoyaAttack;
    /// <summary>Played once a volley.</summary>
    public AudioClip? shotSound;
    /// <summary>Whom the bullets hurt: "Player" for enemy guns, "Enemy" for the player's; the owners set it up.</summary>
    public string targetTag = "";

    /// <summary>A cycle started by <see cref="Shot()"/> is running.</summary>
    public bool IsShooting { get; set; }
    /// <summary>While set, <see cref="Shot()"/> does nothing.</summary>
    public bool CantShot { get; set; }

    /// <summary>The bullets this mount fired that may still fly, each for the one life it was fired in.</summary>
    [RuntimeState] public readonly List<Ref<Bullet>> shotBullets = new();
    private GameManager? gameManager;

    private readonly List<FiringCycle> cycles = new();
    private readonly List<Aircraft> targets = new();
    private readonly List<float> targetDistances = new();
    // Waits are read by the routine when yielded and never change, so one of each serves every cycle until the time is set anew.
    private WaitForSeconds? burstWait, cycleWait;

    /// <summary>Room is kept for at least this many cycles of the mount's bullets in flight at once, before its list grows.</summary>
    public const int CyclesInFlight = 4;
    /// <summary>A mount that pauses between cycles gets room for the cycles it fires in this long, up to <see cref="MostCyclesInFlight"/>.</summary>
    public const float SecondsInFlight = 4f;
    public const int MostCyclesInFlight = 32;

    /// <summary>
    /// The mount's first cycle, its waits and room for its bullets are made with it, while its tip is laid, so its
    /// first volley in play makes nothing new.
    /// </summary>
    protected override void Awake()
    {
        if (cycles.Count == 0) cycles.Add(new FiringCycle(this));
        Wait(ref burstWait, burstCycle);
        Wait(ref cycleWait, cycle);
        shotBullets.EnsureCapacity(Math.Max(1, line) * Math.Max(1, numOfShots) * Math.Max(1, burstTimes) * CyclesRoomed());
    }

    /// <summary>How many cycles' bullets may fly at once: a fast gun's bullets of a few seconds, any gun's of a few cycles.</summary>
    private int CyclesRoomed()
    {
        float cycleTime = cycle + burstTimes * burstCycle;
        if (!(cycleTime > 0f)) return CyclesInFlight;
        float cycles = MathF.Ceiling(MathF.Min(range, SecondsInFlight) / cycleTime);
        return (int)Math.Clamp(cycles, CyclesInFlight, MostCyclesInFlight);
    }

    protected override void OnEnable() => IsShooting = false;

    protected override void Start() => gameManager = GameManager.FindGameManagerInWorld();

    protected override void Update()
    {
        int kept = 0;
        for (int i = 0; i < shotBullets.Count; i++)
            if (shotBullets[i].Exists()) shotBullets[kept++] = shotBullets[i];
        if (kept < shotBullets.Count) shotBullets.RemoveRange(kept, shotBullets.Count - kept);
    }

    /// <summary>
    /// Fires a cycle from where the mount is now, unless one is still running: controllers call it every frame. All
    /// the cycle's volleys leave from this point, even if the mount moves meanwhile.
    /// </summary>
    public void Shot()
    {
        if (IsShooting || CantShot || !entity.activeInHierarchy) return;
        Run(TakeCycle(entity.position, guarded: true));
    }

    /// <summary>One guarded cycle from <paramref name="position"/>, as a routine to start.</summary>
    public IEnumerator Shot(Vector2 position) => TakeCycle(position, guarded: true);

    /// <summary>Fires a cycle from <paramref name="position"/> beside any other: chain reactions start one at every hit.</summary>
    public void ShotMultithreadAt(Vector2 position)
    {
        // A chain mount on an aircraft that is down has nothing to fire from.
        if (!entity.activeInHierarchy) return;
        Run(TakeCycle(position, guarded: false));
    }

    /// <summary>An unguarded cycle from <paramref name="position"/>, as a routine to start; it leaves <see cref="IsShooting"/> alone.</summary>
    public IEnumerator ShotMultithread(Vector2 position) => TakeCycle(position, guarded: false);

    /// <summary>One volley from the mount's own position, without a cycle or sound.</summary>
    public void Fire() => Fire(entity.position);

    /// <summary>One volley from <paramref name="position"/>: rows outer, bullets inner, the first bullet of a row the most clockwise.</summary>
    public void Fire(Vector2 position)
    {
        if (bulletPrefab is null || line < 1) return;
        bool homing = bulletType == Bullet.BulletType.HomingLaser;
        bool atPlayer = targetTag == TagNames.Player;
        if (homing && !atPlayer) CollectTargets();
        // Lasers given to the present target in this volley.
        int onTarget = 0;
        Entity? parent = BulletParent();
        float mountAngle = entity.rotation;
        Vector3 mountPosition = entity.position;

        for (int i = 1; i <= line; i++)
        {
            float rowOffset = lineSpace * (i - (line + 1) * 0.5f);
            for (int j = 0; j < numOfShots; j++)
            {
                float angle = mountAngle + Spread(j) + angleOffset;
                // Each row is offset along the bullet's own right, so in a fan it lies across the bullet's own course.
                Vector2 right = Vector2.FromAngle(angle);
                Vector2 at = position + right * rowOffset;
                Entity shot = Instantiate(bulletPrefab, new Vector3(at.x, at.y, 0f), angle, parent);
                if (shot.GetComponent<Bullet>() is not { } bullet)
                {
                    // A template set from code without a bullet on it: nothing to fly.
                    Destroy(shot);
                    return;
                }
                bullet.bulletType = bulletType;
                if (homing) onTarget = AimHomingLaser(bullet, atPlayer, onTarget);
                bullet.TargetTag = targetTag;
                shot.layer = atPlayer ? Layers.EnemyBullet : Layers.PlayerBullet;
                bullet.Speed = shotPower;
                bullet.Damage = damage;
                bullet.SplashRange = splashDamageRange;
                bullet.Penetration = penetration;
                if (guided)
                {
                    bullet.guided = true;
                    bullet.guidedRange = guidedRange;
                    bullet.guidedSpeed = guidedSpeed;
                }
                if (chainReaction) bullet.ChainShooter = chainReactionShooter;
                bullet.InvokeDestroyBullet(range);
                if (nagoyaAttack)
                {
                    bullet.DisableBullet();
                    bullet.Invoke(nameof(Bullet.EnableBullet), NagoyaArmingDistance / shotPower);
                }
                if (showLaser && laserPrefab is not null)
                {
                    Vector2 beamAt = (Vector2)mountPosition + right * rowOffset;
                    Entity beam = Instantiate(laserPrefab, new Vector3(beamAt.x, beamAt.y, mountPosition.z), angle, entity);
                    Destroy(beam, MuzzleBeamLifetime);
                }
                shotBullets.Add(bullet);
            }
        }
        targets.Clear();
    }

    /// <summary>Every bullet of this mount still flying shows its spark and goes; a boss clears its own this way at death.</summary>
    public void DestroyShotBullets()
    {
        for (int i = 0; i < shotBullets.Count; i++)
        {
            if (!shotBullets[i].TryGet(out Bullet? bullet) || bullet.Ended) continue;
            bullet.InstantiateEffect();
            bullet.DestroyBullet();
        }
        shotBullets.Clear();
    }

    /// <summary>The turn of bullet <paramref name="j"/> of a row away from the mount's heading, degrees.</summary>
    private float Spread(int j)
    {
        switch (spreadType)
        {
            case SpreadType.Regular:
                return numOfShots == 1 ? -spreadAngle : -spreadAngle + 2f * spreadAngle * j / (numOfShots - 1);
            case SpreadType.Random:
                return GlobalRandom.Range(-spreadAngle, spreadAngle);
            default:
                return 0f;
        }
    }

    /// <summary>
    /// Gives a homing laser its target. Lasers aimed at the player all go for the player. The player's go to the enemies
    /// in view nearest first, each enemy drawing as many as its hit points need, and the last one left takes the rest.
    /// </summary>
    private int AimHomingLaser(Bullet bullet, bool atPlayer, int onTarget)
    {
        if (atPlayer)
        {
            if (Manager()?.player is { } player) bullet.homingTarget = player.entity;
            return onTarget;
        }
        if (targets.Count == 0) return onTarget;
        Aircraft first = targets[0];
        bullet.homingTarget = first.entity;
        onTarget++;
        if (first.HP <= damage * onTarget && targets.Count > 1)
        {
            targets.RemoveAt(0);
            targetDistances.RemoveAt(0);
            onTarget = 0;
        }
        return onTarget;
    }

    /// <summary>The enemies in view, nearest to the mount first.</summary>
    private void CollectTargets()
    {
        GameManager.GetAllEnemiesOnScreen(targets);
        targetDistances.Clear();
        Vector2 from = entity.position;
        // Insertion sort by distance: a handful of enemies, and no comparer to make.
        for (int i = 0; i < targets.Count; i++)
        {
            Aircraft body = targets[i];
            float d = ((Vector2)body.entity.position - from).sqrMagnitude;
            int k = i;
            targetDistances.Add(d);
            while (k > 0 && targetDistances[k - 1] > d)
            {
                targetDistances[k] = targetDistances[k - 1];
                targets[k] = targets[k - 1];
                k--;
            }
            targetDistances[k] = d;
            targets[k] = body;
        }
    }

    /// <summary>The camera's entity, or the middle tip of the stage on screen; none when neither is there.</summary>
    private Entity? BulletParent()
    {
        if (moveWithCamera) return Camera.main?.entity;
        StageGenerator? stage = Manager()?.CurrentStageGenerator;
        // The middle tip is looked up among at least two live ones.
        if (stage is null || stage.generatedStageList.Count < 2) return null;
        Entity tip = stage.GetMiddleOfStageTip();
        return tip.Exists() && tip.activeInHierarchy ? tip : null;
    }

    private void PlayShotSound() => Manager()?.audioManager?.PlaySE(shotSound);

    private GameManager? Manager() => gameManager ??= GameManager.FindGameManagerInWorld();
}
