using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Player;

namespace Tandrel.Enemies;

/// <summary>
/// An ordinary enemy placed in a stage tip. It lies dormant, untagged and still, until it first comes into view
/// during play; then it rides with the screen (a ground turret stays on the ground), flies one of six programs timed
/// by <see cref="moveTime"/> and <see cref="waitTime"/>, fires its guns by that program's rules, and may turn to face
/// its course or the player. It hurts the player on contact, grows tougher stage by stage, and at death shows the item
/// it drew when it was set up and fires a last volley from its shoot-back guns. Leaving the view during play ends it.
/// </summary>
public sealed class NormalEnemy : Behaviour
{
    public enum AI
    {
        Homing = 0,
        MoveDown = 1,
        ReturnUp = 2,
        ReturnRight = 3,
        ReturnLeft = 4,
        Static = 5,
    }

    /// <summary>Each stage after the first adds a quarter of the template's hit points.</summary>
    public const float HPGrowthPerStage = 0.25f;
    /// <summary>Closer to the player than this, an enemy that spares the near player fires no shoot-back.</summary>
    public const float ShootBackSpareDistance = 10f;
    /// <summary>Slower than this the enemy counts as standing, and faces the player instead of its course.</summary>
    public const float StandingSpeed = 0.001f;
    /// <summary>Every physics step of a touch takes this off the player.</summary>
    public const float ContactDamage = 1f;
    /// <summary>A ground turret fires while it stands above this height of the view (or above the player).</summary>
    public const float MiddleOfView = 0.5f;

    public AI ai;
    /// <summary>World units per second.</summary>
    [AtLeast(0)] public float speed;
    /// <summary>Length of the program's first leg, seconds.</summary>
    [AtLeast(0)] public float moveTime;
    /// <summary>Length of the pause after the first leg, seconds.</summary>
    [AtLeast(0)] public float waitTime;
    /// <summary>The main guns, fired by the program's rules.</summary>
    public Shooter[] shooters = [];
    /// <summary>Fired once as the enemy wakes.</summary>
    public Shooter[] shooters_onVisible = [];
    /// <summary>Fired once as the enemy dies.</summary>
    public Shooter[] shooters_shootBack = [];
    /// <summary>A swinging part, held still until the enemy wakes.</summary>
    public RotateManager? rotateManager;
    /// <summary>Turn to face the course while moving.</summary>
    public bool lookMoveDir;
    /// <summary>Turn to face the player when not facing the course.</summary>
    public bool lookPlayer;
    /// <summary>Leaves a power-up where it dies.</summary>
    public bool dropItem;
    /// <summary>Keeps the template's hit points on every stage.</summary>
    public bool dontIncreaseHP;
    /// <summary>No shoot-back when the player is closer than <see cref="ShootBackSpareDistance"/>.</summary>
    public bool dontShotBackNearPlayer;

    private Rigidbody2D? rb2d;
    private Aircraft? aircraft;
    private GameManager? gameManager;
    private Camera? mainCamera;
    private PlayerController? player;
    /// <summary>The hidden item drawn for the drop.</summary>
    private Ref<Entity> item;
    /// <summary>For homing: toward where the player was as the enemy woke; not normalised.</summary>
    private Vector2 moveDir;
    /// <summary>Seconds since the enemy woke, counted while it is enabled.</summary>
    private float count;
    /// <summary>The dormant set-up has run; it runs once, whichever comes first of its first frame and its first sight.</summary>
    private bool isSetUp;
    // Awake and riding the camera, it left the view while a stage title showed: it goes as soon as play resumes.
    private bool leftViewDuringTitle;

    protected override void Start()
    {
        if (!isSetUp) SetUpDormant();
        leftViewDuringTitle = false;
    }

    /// <summary>
    /// Before the enemy's first frame: its guns aim at the player, its hit points grow with the stage, its item is
    /// drawn now (so it is used up even if the enemy is never shot down) and hidden, and it goes to sleep.
    /// </summary>
    private void SetUpDormant()
    {
        isSetUp = true;
        rb2d = GetComponent<Rigidbody2D>();
        aircraft = GetComponent<Aircraft>();
        gameManager = GameManager.FindGameManagerInWorld();
        mainCamera = Camera.main;
        player = gameManager?.player;

        AimAtPlayer(shooters);
        AimAtPlayer(shooters_onVisible);
        AimAtPlayer(shooters_shootBack);

        // The Unknown aircraft, flown without power-ups, meets every enemy at its first stage's strength.
        bool unknown = player.Exists() && player.aircraftType == PlayerController.AircraftType.Unknown;
        if (aircraft is not null && gameManager is not null && !dontIncreaseHP && !unknown)
        {
            aircraft.maxHP *= 1f + HPGrowthPerStage * (gameManager.stageCounter - 1);
            aircraft.HP = aircraft.maxHP;
        }

        if (dropItem && gameManager is not null)
        {
            Entity drawn = gameManager.itemPool.DropItem(entity.position);
            drawn.SetActive(false);
            item = drawn;
        }

        // Untagged, the player's bullets, homing and the search for enemies on screen pass it by.
        entity.tag = TagNames.Untagged;
        enabled = false;
        if (rotateManager is not null) rotateManager.enabled = false;
    }

    private static void AimAtPlayer(Shooter[] mounts)
    {
        for (int i = 0; i < mounts.Length; i++)
            if (mounts[i] is not null) mounts[i].targetTag = TagNames.Player;
    }

    protected override void OnBecameVisible()
    {
        // Seen before its first frame (made in view): it sets itself up first.
        if (!isSetUp) SetUpDormant();
        // Whatever shows during the stage title scrolls by asleep.
        if (gameManager is not null && gameManager.state == GameManager.State.StageTitle) return;

        // The screen carries it from now on; a ground turret stays with the ground.
        if (ai != AI.Static && mainCamera.Exists()) entity.SetParent(mainCamera.entity);
        entity.tag = TagNames.Enemy;
        for (int i = 0; i < shooters_onVisible.Length; i++)
            if (shooters_onVisible[i].Exists()) shooters_onVisible[i].Shot();
        enabled = true;
        SetUp();
    }

    /// <summary>The wake-up: the swinging part starts, and a homing enemy takes its line toward the player.</summary>
    public void SetUp()
    {
        if (rotateManager is not null) rotateManager.enabled = true;
        if (player.Exists() && ai == AI.Homing) moveDir = (Vector2)player.entity.position - (Vector2)entity.position;
    }

    protected override void Update()
    {
        if (leftViewDuringTitle && gameManager is not null && gameManager.state != GameManager.State.StageTitle)
        {
            Destroy(entity);
            return;
        }
        Face();
        float c = count, m = moveTime, w = waitTime;
        bool firstLeg = c < m, waiting = !firstLeg && c < m + w;
        switch (ai)
        {
            case AI.Homing:
                // A straight line toward where the player was; it never fires its main guns.
                Move(waiting ? Vector2.zero : moveDir.normalized);
                break;
            case AI.MoveDown:
                Move(waiting ? Vector2.zero : Vector2.down);
                Shot();
                break;
            case AI.ReturnUp:
                Return(firstLeg, waiting, Vector2.up);
                break;
            case AI.ReturnRight:
                Return(firstLeg, waiting, Vector2.right);
                break;
            case AI.ReturnLeft:
                Return(firstLeg, waiting, Vector2.left);
                break;
            case AI.Static:
                if (StaticMayFire()) Shot();
                break;
            default:
                // A program this game does not know, set from code: the enemy holds still and silent.
                Move(Vector2.zero);
                break;
        }
        count += Time.deltaTime;
    }

    /// <summary>Down, then a stand while firing, then away along <paramref name="away"/> without firing.</summary>
    private void Return(bool firstLeg, bool waiting, Vector2 away)
    {
        if (firstLeg) Move(Vector2.down);
        else if (waiting)
        {
            Move(Vector2.zero);
            Shot();
        }
        else Move(away);
    }

    /// <summary>
    /// A ground turret fires while it stands above the player or above the middle of the view, whichever is lower:
    /// one that has scrolled below the player in the lower half holds its fire.
    /// </summary>
    private bool StaticMayFire()
    {
        if (!player.Exists()) return false;
        float floor = player.entity.position.y;
        if (mainCamera.Exists()) floor = MathF.Min(floor, mainCamera.ViewportToWorldPoint(new Vector2(0f, MiddleOfView)).y);
        return entity.position.y > floor;
    }

    private void Face()
    {
        if (lookMoveDir && rb2d is not null && rb2d.velocity.sqrMagnitude > StandingSpeed * StandingSpeed)
        {
            entity.up = rb2d.velocity;
        }
        else if (lookPlayer && player.Exists())
        {
            Vector2 toPlayer = (Vector2)player.entity.position - (Vector2)entity.position;
            if (toPlayer.sqrMagnitude > 0f) entity.up = toPlayer;
        }
    }

    /// <summary>Flies along <paramref name="moveVector"/> at the enemy's speed, in world directions.</summary>
    public void Move(Vector2 moveVector)
    {
        if (rb2d is not null) rb2d.velocity = moveVector * speed;
    }

    /// <summary>Fires every main gun; a gun in the middle of its cycle lets the call pass.</summary>
    public void Shot()
    {
        for (int i = 0; i < shooters.Length; i++)
            if (shooters[i].Exists()) shooters[i].Shot();
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        // Touching hurts at every step, asleep or awake.
        if (!other.CompareTag(TagNames.Player)) return;
        other.GetComponent<Aircraft>()?.Damage(ContactDamage, false, true);
    }

    private void OnDied()
    {
        if (dropItem && gameManager is not null && !gameManager.noItem && item.TryGet(out Entity? drop))
        {
            drop.SetActive(true);
            // On the ground, so it scrolls with the stage.
            drop.SetParent(gameManager.GetMiddleStageTip());
            drop.position = entity.position;
        }

        if (dontShotBackNearPlayer && player.Exists()
            && Vector2.Distance((Vector2)entity.position, (Vector2)player.entity.position) < ShootBackSpareDistance)
        {
            CountKill();
            return;
        }
        // The first volley leaves now, before the body is removed.
        for (int i = 0; i < shooters_shootBack.Length; i++)
            if (shooters_shootBack[i].Exists()) shooters_shootBack[i].Shot();
        CountKill();
    }

    private void CountKill()
    {
        SaveDataManager? save = gameManager?.saveDataManager;
        if (save is not null) save.GetData().enemyKillTimes++;
    }

    protected override void OnBecameInvisible()
    {
        if (gameManager is not null && gameManager.state == GameManager.State.StageTitle)
        {
            leftViewDuringTitle = true;
            return;
        }
        if (!entity.IsDestroyed) Destroy(entity);
    }

    protected override void OnDestroy()
    {
        // An item drawn but never shown goes with its enemy instead of waiting hidden for the rest of the run.
        if (item.TryGet(out Entity? hidden) && !hidden.activeSelf) Destroy(hidden);
    }
}
