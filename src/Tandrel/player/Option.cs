using Tandrel.Combat;
using Tandrel.Flow;

namespace Tandrel.Player;

/// <summary>
/// A small gun that goes with the player's aircraft: it trails the aircraft along its flight path, holds a sideways
/// offset from it, or stands as a turret that aims by itself. Option items make them; the sentry gun is one too.
/// </summary>
public sealed partial class Option : Behaviour
{
    public enum OptionType
    {
        /// <summary>Follows the flight path; fires when the player fires.</summary>
        ShotWithPlayer = 0,
        /// <summary>Follows the flight path; fires by itself at an enemy in view.</summary>
        SentryGun_Mobile = 1,
        /// <summary>Holds a sideways offset; fires when the player fires.</summary>
        MoveInParallel = 2,
        /// <summary>Stays where it was put; fires by itself at an enemy in view.</summary>
        SentryGun_Static = 3,
    }

    public const float SparkEffectLifetime = 3f;
    /// <summary>The aircraft moving this little in a physics step leaves no trail.</summary>
    public const float MinRecordedMove = 0.01f;
    /// <summary>The spacing of the trail's points; a shorter move is recorded as one point.</summary>
    public const float SampleSpacing = 0.1f;
    /// <summary>An option walks its trail only while it holds this many points, so it never catches up with the aircraft.</summary>
    public const int MinWalkedTrail = 3;
    /// <summary>How far an option below the view is lifted along its heading in a step.</summary>
    public const float BottomLift = 0.4f;
    /// <summary>Sentry guns look for enemies this far (as a fraction of the view) inside its left, right and bottom edges.</summary>
    public const float SentryViewInset = 0.02f;
    /// <summary>The options' lock-on takes enemies this many degrees either side of the option's heading.</summary>
    public const float LockOnHalfAngle = 45f;

    public OptionType optionType;
    public Shooter[] shooters = [];
    /// <summary>The mounts take the player's status and aim with the player's lock-on.</summary>
    public bool takeOverPlayerStatus;
    public Template? sparkEffectPrefab;
    public AudioClip? sparkSound;

    /// <summary>Trailing kinds: the length of flight path kept between the aircraft and the option; parallel: its sideways offset.</summary>
    [RuntimeState] public float interval;
    /// <summary>Flight path recorded since the option's last trail point.</summary>
    [RuntimeState] public float intervalCounter;
    [RuntimeState] public Vector2 beforePlayerPosition;
    /// <summary>Where the option rests: its last trail point.</summary>
    [RuntimeState] public Vector2 beforePosition;
    /// <summary>The recorded positions of the aircraft, oldest first.</summary>
    [RuntimeState] public readonly Trail playerPositions = new();

    private Rigidbody2D? rb2d;
    private GameManager? gameManager;
    private Camera? mainCamera;
    private PlayerController? player;

    protected override void Start()
    {
        gameManager = GameManager.FindGameManagerInWorld();
        mainCamera = Camera.main;
        player = gameManager?.player;
        rb2d = GetComponent<Rigidbody2D>();
        for (int i = 0; i < shooters.Length; i++) shooters[i].targetTag = TagNames.Enemy;
        ResetPosition();
    }

    protected override void FixedUpdate()
    {
        if (player is null || rb2d is null) return;
        switch (optionType)
        {
            case OptionType.ShotWithPlayer:
            case OptionType.SentryGun_Mobile:
                FollowTrail();
                break;
            case OptionType.MoveInParallel:
                rb2d.MovePosition((Vector2)player.entity.position + new Vector2(interval, 0f));
                break;
        }
    }

    protected override void Update()
    {
        // While the game stands still (paused, the continue offer) a gun would start a cycle and fire its first volley.
        if (Time.timeScale <= 0f) return;
        if (optionType is OptionType.SentryGun_Mobile or OptionType.SentryGun_Static) AimAndFire();
        if (takeOverPlayerStatus && player is not null && player.status.lockOn) LockOn();
    }

    /// <summary>Fires each of its mounts, in order.</summary>
    public void Shot()
    {
        for (int i = 0; i < shooters.Length; i++) shooters[i].Shot();
    }

    /// <summary>Sparks, its sound, and the option's entity off; also the sentry gun's delayed call "Die".</summary>
    public void Die()
    {
        if (sparkEffectPrefab is not null)
            Destroy(Instantiate(sparkEffectPrefab, entity.position, 0f), SparkEffectLifetime);
        gameManager ??= GameManager.FindGameManagerInWorld();
        // Options dying together (the aircraft's death) sound once.
        gameManager?.audioManager.PlaySE(sparkSound);
        entity.SetActive(false);
    }

    /// <summary>Starts resting where the aircraft is now, with an empty trail.</summary>
    public void ResetPosition()
    {
        playerPositions.Clear();
        intervalCounter = 0f;
        gameManager ??= GameManager.FindGameManagerInWorld();
        player ??= gameManager?.player;
        Vector2 at = player is not null ? (Vector2)player.entity.position : (Vector2)entity.position;
        beforePlayerPosition = at;
        beforePosition = at;
    }

    public void SetInterval(float value) => interval = value;

    /// <summary>The trail becomes a copy of <paramref name="positions"/>, with <paramref name="distance"/> of path recorded since its last point.</summary>
    public void SetPositions(Vector2[] positions, float distance)
    {
        playerPositions.CopyFrom(positions);
        intervalCounter = distance;
    }

    public Vector2[] GetPositionData() => playerPositions.ToArray();

    public float GetPDDistance() => intervalCounter;

    /// <summary>The length of the recorded trail.</summary>
    public float GetTrailLength() => playerPositions.PathLength();

    /// <summary>
    /// Records the aircraft's path in steps of about <see cref="SampleSpacing"/>, rests until <see cref="interval"/>
    /// of it lies between the aircraft and the option, then walks it point by point, keeping that far behind.
    /// </summary>
    private void FollowTrail()
    {
        Vector2 p = player!.entity.position;
        float d = Vector2.Distance(p, beforePlayerPosition);
        if (d > MinRecordedMove)
        {
            if (d < SampleSpacing) playerPositions.Add(p);
            else
            {
                // A long move is cut into even pieces, so the option walks it as smoothly as a short one.
                int n = Mathf.RoundToInt(d / SampleSpacing);
                for (int k = 1; k <= n; k++) playerPositions.Add(Vector2.Lerp(beforePlayerPosition, p, (float)k / n));
            }
            intervalCounter += d;
        }

        Vector2 to = beforePosition;
        while (intervalCounter > interval && playerPositions.Count >= MinWalkedTrail)
        {
            Vector2 next = playerPositions[0];
            intervalCounter -= Vector2.Distance(next, playerPositions[1]);
            beforePosition = next;
            to = next;
            playerPositions.RemoveOldest();
        }
        beforePlayerPosition = p;
        rb2d!.MovePosition(KeptOnScreen(to));
    }

    /// <summary>
    /// Where the option may stand in the view, for a step that takes it to <paramref name="to"/>: below the bottom
    /// edge it is lifted along its own heading, then held inside the view's rectangle. The step's move decides where
    /// the option ends up, so the view's edges apply to it.
    /// </summary>
    private Vector2 KeptOnScreen(Vector2 to)
    {
        if (mainCamera is null) return to;
        Vector2 lowerLeft = mainCamera.ViewportToWorldPoint(new Vector2(0f, 0f));
        Vector2 upperRight = mainCamera.ViewportToWorldPoint(new Vector2(1f, 1f));
        if (to.y < lowerLeft.y) to += entity.up * BottomLift;
        return new Vector2(Mathf.Clamp(to.x, lowerLeft.x, upperRight.x), Mathf.Clamp(to.y, lowerLeft.y, upperRight.y));
    }

    /// <summary>A sentry gun turns to the enemy nearest to it inside the view, short of the view's edges, and fires.</summary>
    private void AimAndFire()
    {
        if (mainCamera is null) return;
        Vector2 lowerLeft = mainCamera.ViewportToWorldPoint(new Vector2(SentryViewInset, SentryViewInset));
        Vector2 upperRight = mainCamera.ViewportToWorldPoint(new Vector2(1f - SentryViewInset, 1f));
        Vector2 at = entity.position;
        List<Collider2D> found = Buffers.colliders;
        Physics2D.OverlapAreaAll(lowerLeft, upperRight, found, Layers.EnemyMask);
        Collider2D? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < found.Count; i++)
        {
            Collider2D c = found[i];
            if (!c.CompareTag(TagNames.Enemy)) continue;
            float distance = ((Vector2)c.entity.position - at).sqrMagnitude;
            if (distance < best)
            {
                best = distance;
                nearest = c;
            }
        }
        Vector2 enemy = nearest is null ? default : nearest.entity.position;
        found.Clear();
        if (nearest is null) return;
        entity.up = enemy - at;
        Shot();
    }

    /// <summary>
    /// With the player's lock-on, the mounts turn to the enemy nearest to the aircraft that lies within the cone ahead
    /// of this option; with none there they point straight up.
    /// </summary>
    private void LockOn()
    {
        if (mainCamera is null) return;
        Vector2 lowerLeft = mainCamera.ViewportToWorldPoint(new Vector2(0f, 0f));
        Vector2 upperRight = mainCamera.ViewportToWorldPoint(new Vector2(1f, 1f));
        Vector2 aircraft = player!.entity.position, at = entity.position, heading = entity.up;
        List<Collider2D> found = Buffers.colliders;
        Physics2D.OverlapAreaAll(lowerLeft, upperRight, found, Layers.EnemyMask);
        bool locked = false;
        Vector2 target = default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < found.Count; i++)
        {
            Collider2D c = found[i];
            if (!c.CompareTag(TagNames.Enemy)) continue;
            Vector2 enemy = c.entity.position;
            float distance = (enemy - aircraft).sqrMagnitude;
            if (distance >= best || MathF.Abs(MathAssistant.AngleWithSign(heading, enemy - at)) > LockOnHalfAngle) continue;
            best = distance;
            target = enemy;
            locked = true;
        }
        found.Clear();
        for (int i = 0; i < shooters.Length; i++)
        {
            Entity mount = shooters[i].entity;
            if (locked) mount.up = target - (Vector2)mount.position;
            else mount.rotation = 0f;
        }
    }

    private static OptionQuery Buffers => GameRuntime.Current.Slot<OptionQuery>();

    /// <summary>The options' view queries, one list per running game; each query reads it through before anything else runs.</summary>
    private sealed class OptionQuery
    {
        public readonly List<Collider2D> colliders = new();
    }
}
