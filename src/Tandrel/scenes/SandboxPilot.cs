using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Scenes;

/// <summary>
/// The sandbox's hand on the player's aircraft: drags it with the first finger the way play does (it follows the
/// finger's movement, not its position, and stays inside the view), so the mouse, the keys and the pad steer it as
/// they steer the aircraft in a run; fires its gun while the primary button or Space is held; and switches between
/// its guns, one per bullet kind. It keeps the barrier up, counts the hits the aircraft takes (it cannot die here),
/// and can fly by itself, weaving along the bottom of the view and firing, for the benchmarks, or until the player takes over.
/// </summary>
public sealed class SandboxPilot : Behaviour
{
    /// <summary>The aircraft may come this close to the left, right and bottom edges of the view, and up to its top.</summary>
    public const float EdgeMargin = 0.02f;
    /// <summary>Hit points the sandbox gives the aircraft, so that it takes every hit and lives.</summary>
    public const float SandboxHP = 1e9f;
    public const float WeaveWidth = 6f;
    public const float WeavePeriod = 6f;
    public const float WeaveHeight = -11f;

    /// <summary>One gun per bullet kind, the chosen one switched on; set by the sandbox's builder.</summary>
    internal Shooter[] guns = [];
    internal bool autopilot;
    /// <summary>The autopilot gives way for good the moment the player touches, clicks, steers or fires.</summary>
    internal bool handsOverOnTouch;

    private Rigidbody2D body = null!;
    private Aircraft? aircraft;
    private PlayerController? controller;
    private GameManager? gameManager;
    private Camera? mainCamera;
    private bool isTouching, isFingerMoved;
    private Vector2 touchPosition, beforeTouchPosition;

    public IReadOnlyList<Shooter> Guns => guns;
    public int GunIndex { get; private set; }
    public string GunName => guns.Length > 0 ? guns[GunIndex].entity.name : "";
    public int HitsTaken { get; private set; }
    public bool IsPlaying => gameManager is not null && gameManager.state == GameManager.State.Playing;

    /// <summary>The options' sensitivity, as the player set it: world units the aircraft moves per unit the finger moves.</summary>
    private float TouchSensitivity => gameManager?.saveDataManager.GetData().gameOption.touchSensitivity ?? 1f;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>() ?? throw new InvalidOperationException("the sandbox's aircraft has no Rigidbody2D");
        aircraft = GetComponent<Aircraft>();
        controller = GetComponent<PlayerController>();
        if (aircraft is not null) aircraft.maxHP = aircraft.HP = SandboxHP;
    }

    protected override void Start()
    {
        gameManager = GameManager.FindGameManagerInWorld();
        mainCamera = Camera.main;
        ChooseGun(GunIndex);
    }

    protected override void Update()
    {
        ReadFinger();
        if (!IsPlaying) return;
        if (autopilot && handsOverOnTouch && (isTouching || Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space))) autopilot = false;
        ReadGunKeys();
        if (autopilot || Input.GetMouseButton(0) || Input.GetKey(KeyCode.Space))
        {
            Shooter gun = guns[GunIndex];
            if (gun.entity.activeInHierarchy) gun.Shot();
        }
    }

    protected override void FixedUpdate()
    {
        if (!IsPlaying) return;
        if (autopilot) Weave();
        else Drag();
    }

    /// <summary>Switches to gun <paramref name="index"/> (counted round), the others off.</summary>
    public void ChooseGun(int index)
    {
        if (guns.Length == 0) return;
        GunIndex = ((index % guns.Length) + guns.Length) % guns.Length;
        for (int i = 0; i < guns.Length; i++) guns[i].entity.SetActive(i == GunIndex);
    }

    private void ReadGunKeys()
    {
        if (Input.GetKeyDown(KeyCode.E) || Input.GetMouseButtonDown(1)) ChooseGun(GunIndex + 1);
        if (Input.GetKeyDown(KeyCode.Q)) ChooseGun(GunIndex - 1);
        // 1 to 9 and then 0 choose the first ten kinds.
        for (int k = 0; k < 10; k++)
            if (Input.GetKeyDown(KeyCode.Alpha0 + k)) ChooseGun(k == 0 ? 9 : k - 1);
    }

    private void ReadFinger()
    {
        if (mainCamera is null) return;
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (touch.fingerId != 0) continue;
            isTouching = touch.phase is TouchPhase.Moved or TouchPhase.Stationary;
            isFingerMoved = touch.phase == TouchPhase.Moved;
            touchPosition = (Vector2)mainCamera.ScreenToWorldPoint(touch.position);
            // A finger put down drags from where it is, without a jump.
            if (touch.phase == TouchPhase.Began) beforeTouchPosition = touchPosition;
        }
    }

    private void Drag()
    {
        if (!isTouching || mainCamera is null) return;
        Vector2 upperRight = mainCamera.ViewportToWorldPoint(new Vector2(1f - EdgeMargin, 1f));
        Vector2 lowerLeft = mainCamera.ViewportToWorldPoint(new Vector2(EdgeMargin, EdgeMargin));
        Vector2 target = (Vector2)entity.position + (touchPosition - beforeTouchPosition) * TouchSensitivity;
        target = new Vector2(Math.Clamp(target.x, lowerLeft.x, upperRight.x), Math.Clamp(target.y, lowerLeft.y, upperRight.y));
        if (isFingerMoved) body.MovePosition(target);
        beforeTouchPosition = touchPosition;
    }

    /// <summary>Flying by itself: side to side along the bottom of the view, on the game clock.</summary>
    private void Weave()
    {
        float x = WeaveWidth * MathF.Sin(2f * MathF.PI * Time.time / WeavePeriod);
        body.MovePosition(new Vector2(x, WeaveHeight));
    }

    // The stage starts: up goes the barrier, as a player who has picked it up would have it.
    private void OnStageStarted() => controller?.barrierObject?.SetActive(true);

    private void OnDamaged() => HitsTaken++;
}
