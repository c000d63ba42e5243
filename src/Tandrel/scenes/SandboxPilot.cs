using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Scenes;

/// <summary>
/// The sandboxes' hand on the player's aircraft, which the player's own controller flies, fires and uses the special
/// weapon of as in play. This keeps the aircraft alive (it counts the hits it takes instead) and, where the sandbox
/// asks: switches its bullet kind, each as a fresh aircraft gets it with the three-way shot and the kind's own item
/// picked up, with the barrier up; and flies it by itself, weaving along the bottom of the view and firing its forward
/// gun, for the benchmarks, or until the player takes it over.
/// </summary>
public sealed class SandboxPilot : Behaviour
{
    /// <summary>Hit points the sandbox gives the aircraft, so that it takes every hit and lives.</summary>
    public const float SandboxHP = 1e9f;
    /// <summary>The barrier the sandbox's kinds come with: one pick-up's worth.</summary>
    public const int BarrierPoints = 3;
    public const float WeaveWidth = 6f;
    public const float WeavePeriod = 6f;
    public const float WeaveHeight = -11f;

    /// <summary>The bullet kinds, in the order the keys go through them.</summary>
    public static readonly PlayerController.BulletType[] Kinds = Enum.GetValues<PlayerController.BulletType>();

    /// <summary>The sandbox switches the aircraft's bullet kind; set by the sandbox's builder.</summary>
    internal bool choosesKinds;
    internal bool autopilot;
    /// <summary>The autopilot gives way for good the moment the player touches, clicks, steers or fires.</summary>
    internal bool handsOverOnTouch;
    /// <summary>The autopilot fires the forward gun as it weaves; without, it only flies, and the enemy can be watched.</summary>
    internal bool autopilotFires = true;

    private Rigidbody2D body = null!;
    private PlayerController controller = null!;
    private GameManager? gameManager;

    /// <summary>The kind the aircraft has, or is given at the stage's start.</summary>
    public int KindIndex { get; internal set; }
    public PlayerController.BulletType Kind => Kinds[KindIndex];
    public int HitsTaken { get; private set; }
    public bool IsPlaying => gameManager is not null && gameManager.state == GameManager.State.Playing;
    public PlayerController Controller => controller;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>() ?? throw new InvalidOperationException("the sandbox's aircraft has no Rigidbody2D");
        controller = GetComponent<PlayerController>() ?? throw new InvalidOperationException("the sandbox's aircraft has no PlayerController");
        if (GetComponent<Aircraft>() is { } aircraft) aircraft.maxHP = aircraft.HP = SandboxHP;
    }

    protected override void Start() => gameManager = GameManager.FindGameManagerInWorld();

    protected override void Update()
    {
        if (!IsPlaying) return;
        if (autopilot && handsOverOnTouch && (Input.touchCount > 0 || Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space))) autopilot = false;
        if (choosesKinds) ReadKindKeys();
        if (autopilot && autopilotFires) controller.shooters.forwardShooter?.Shot();
    }

    protected override void FixedUpdate()
    {
        if (autopilot && IsPlaying) Weave();
    }

    /// <summary>
    /// Gives the aircraft kind <paramref name="index"/> (counted round): a fresh status, the three-way shot and the
    /// kind's own item, and the barrier.
    /// </summary>
    public void ChooseKind(int index)
    {
        KindIndex = ((index % Kinds.Length) + Kinds.Length) % Kinds.Length;
        controller.status = new PlayerController.Status();
        controller.GetItem(Item.ItemID.ThreeWayShot);
        if (ItemOf(Kind) is { } item) controller.GetItem(item);
        controller.status.barrier = BarrierPoints;
        controller.SetStatus();
    }

    /// <summary>The item that brings a bullet kind; the plain kind needs none.</summary>
    public static Item.ItemID? ItemOf(PlayerController.BulletType kind) => kind switch
    {
        PlayerController.BulletType.Missile => Item.ItemID.Missile,
        PlayerController.BulletType.Laser => Item.ItemID.Beam,
        PlayerController.BulletType.Big => Item.ItemID.BigBullet,
        PlayerController.BulletType.Small => Item.ItemID.MachineGun,
        PlayerController.BulletType.Sharp => Item.ItemID.SharpBullet,
        PlayerController.BulletType.Wide => Item.ItemID.WideShot,
        PlayerController.BulletType.Railgun => Item.ItemID.Railgun,
        PlayerController.BulletType.Lightning => Item.ItemID.Lightning,
        PlayerController.BulletType.Fire => Item.ItemID.Fire,
        PlayerController.BulletType.Wave => Item.ItemID.Wave,
        PlayerController.BulletType.Thorny => Item.ItemID.ThornyBullet,
        PlayerController.BulletType.Bubble => Item.ItemID.Bubble,
        _ => null,
    };

    private void ReadKindKeys()
    {
        if (Input.GetKeyDown(KeyCode.E)) ChooseKind(KindIndex + 1);
        if (Input.GetKeyDown(KeyCode.Q)) ChooseKind(KindIndex - 1);
        // 1 to 9 and then 0 choose the first ten kinds.
        for (int k = 0; k < 10; k++)
            if (Input.GetKeyDown(KeyCode.Alpha0 + k)) ChooseKind(k == 0 ? 9 : k - 1);
    }

    /// <summary>Flying by itself: side to side along the bottom of the view, on the game clock.</summary>
    private void Weave()
    {
        float x = WeaveWidth * MathF.Sin(2f * MathF.PI * Time.time / WeavePeriod);
        body.MovePosition(new Vector2(x, WeaveHeight));
    }

    // The stage starts: the chosen kind is put on, with its barrier up, as a player who has picked them up would have it.
    private void OnStageStarted()
    {
        if (choosesKinds) ChooseKind(KindIndex);
    }

    private void OnDamaged() => HitsTaken++;
}
