using Tandrel.Combat;
using Tandrel.Flow;
using Tandrel.Player;

namespace Tandrel.Scenes;

/// <summary>
/// The sandbox's hand on the player's aircraft, which its own controller steers as in a run: fires the sandbox's gun
/// while the primary button or Space is held, and switches between its guns, one per bullet kind. It gives the
/// aircraft its barrier, counts the hits the aircraft takes (it cannot die here), and can fly by itself, weaving
/// along the bottom of the view and firing, for the benchmarks.
/// </summary>
public sealed class SandboxPilot : Behaviour
{
    /// <summary>Hit points the sandbox gives the aircraft, so that it takes every hit and lives.</summary>
    public const float SandboxHP = 1e9f;
    public const float WeaveWidth = 6f;
    public const float WeavePeriod = 6f;
    public const float WeaveHeight = -11f;

    /// <summary>One gun per bullet kind, the chosen one switched on; set by the sandbox's builder.</summary>
    internal Shooter[] guns = [];
    internal bool autopilot;

    private Rigidbody2D body = null!;
    private Aircraft? aircraft;
    private PlayerController? controller;
    private GameManager? gameManager;

    public IReadOnlyList<Shooter> Guns => guns;
    public int GunIndex { get; private set; }
    public string GunName => guns.Length > 0 ? guns[GunIndex].entity.name : "";
    public int HitsTaken { get; private set; }
    public bool IsPlaying => gameManager is not null && gameManager.state == GameManager.State.Playing;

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
        ChooseGun(GunIndex);
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        ReadGunKeys();
        if (autopilot || Input.GetMouseButton(0) || Input.GetKey(KeyCode.Space))
        {
            Shooter gun = guns[GunIndex];
            if (gun.entity.activeInHierarchy) gun.Shot();
        }
    }

    protected override void FixedUpdate()
    {
        if (IsPlaying && autopilot) Weave();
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

    /// <summary>Flying by itself: side to side along the bottom of the view, on the game clock.</summary>
    private void Weave()
    {
        float x = WeaveWidth * MathF.Sin(2f * MathF.PI * Time.time / WeavePeriod);
        body.MovePosition(new Vector2(x, WeaveHeight));
    }

    // The stage starts: up goes the barrier, as a player who has picked it up would have it.
    private void OnStageStarted() => controller?.GetItem(Item.ItemID.Barrier);

    private void OnDamaged() => HitsTaken++;
}
