using System.Text;
using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Stage;

namespace Tandrel.Scenes;

/// <summary>
/// Keeps a boss in the boss fight sandbox: takes the boss out of its boss tip and places it at the top of the view, as
/// the stage would bring it there, without its stage-clear marker (the sandbox has no next stage); once it has been
/// beaten or has left, places another a few seconds later. K takes a sixth of the boss's hit points away (for no score),
/// so that its later states can be looked at without fighting through the earlier ones. Writes the sandbox's line: the
/// boss, its firing state, its hit points, the time it has left and who flies the aircraft.
/// </summary>
public sealed class SandboxBossKeeper : Behaviour
{
    public const float ReturnDelay = 3f;
    public const KeyCode CutKey = KeyCode.K;
    /// <summary>The share of its hit points the boss loses at each press of <see cref="CutKey"/>.</summary>
    public const float CutShare = 1f / 6f;
    public const float BenchToughness = 100f;
    /// <summary>How far into the view the boss's own picture reaches when it is placed, so that it is seen at once.</summary>
    public const float PlacedIntoView = 0.05f;
    /// <summary>Where the boss tip is made before the boss is taken out of it: far from the view.</summary>
    public static readonly Vector3 TipAside = new(0f, 10_000f, 0f);

    internal int number;
    internal Template? bossTip;
    internal SandboxPilot? pilot;
    internal Text? hud;
    /// <summary>
    /// For the window's benchmark: as each boss begins to fight it is made a hundred times tougher and put at this share
    /// of its hit points, so that it holds its heaviest state for as long as it is measured. Below 0: a real fight.
    /// </summary>
    internal float holdAtShare = -1f;

    private Ref<BossController> boss;
    private Shooter[] guns = [];
    private bool held;
    private float placeIn;
    private readonly StringBuilder line = new(160);
    private (BossController? boss, string state, int hp, int time, bool autopilot) shown;

    /// <summary>The boss now in the sandbox, if any.</summary>
    public BossController? Boss => boss.Value;

    /// <summary>Bosses placed so far.</summary>
    public int Placed { get; private set; }

    /// <summary>The bullets the boss's guns have in flight; none once it is gone.</summary>
    public int LiveBullets
    {
        get
        {
            if (!boss.Exists()) return 0;
            int live = 0;
            for (int i = 0; i < guns.Length; i++)
            {
                List<Ref<Bullet>> shot = guns[i].shotBullets;
                for (int j = 0; j < shot.Count; j++)
                    if (shot[j].TryGet(out Bullet? b) && !b.Ended) live++;
            }
            return live;
        }
    }

    protected override void Start() => Place();

    protected override void Update()
    {
        if (Input.GetKeyDown(CutKey) && boss.Value?.GetComponent<Aircraft>() is { } body) body.Damage(body.maxHP * CutShare, true, true);
        if (holdAtShare >= 0f && !held && boss.Value is { enabled: true } fighting && fighting.GetComponent<Aircraft>() is { } tough)
        {
            held = true;
            tough.maxHP *= BenchToughness;
            tough.HP = tough.maxHP * holdAtShare;
        }
        if (!boss.Exists())
        {
            placeIn -= Time.deltaTime;
            if (placeIn <= 0f) Place();
        }
        WriteHud();
    }

    /// <summary>A new boss at the top of the view, its picture just reaching into it.</summary>
    public BossController? Place()
    {
        placeIn = ReturnDelay;
        if (bossTip is null) return null;
        Entity tip = Instantiate(bossTip, TipAside, 0f);
        BossController? placed = tip.GetComponentInChildren<BossController>(includeInactive: true);
        if (placed is null)
        {
            Destroy(tip);
            return null;
        }
        Entity body = placed.entity;
        body.SetParent(null, keepWorldPose: true);
        Destroy(tip);
        if (body.GetComponent<ClearFlag>() is { } flag) Destroy(flag);

        float top = Camera.main is { } camera ? camera.ViewportToWorldPoint(new Vector2(0.5f, 1f)).y : MainScene.ViewHeight / 2f;
        body.position = new Vector3(0f, top, 0f);
        if (body.GetComponent<Renderer>() is { } picture && picture.TryGetWorldBounds(out Rect bounds))
            body.position = new Vector3(0f, top + (body.position.y - bounds.yMin) - PlacedIntoView, 0f);
        boss = placed;
        guns = body.GetComponentsInChildren<Shooter>(includeInactive: true);
        held = false;
        Placed++;
        return placed;
    }

    private void WriteHud()
    {
        if (hud is null) return;
        BossController? b = boss.Value;
        Aircraft? body = b?.GetComponent<Aircraft>();
        BattleTimer? timer = b?.GetComponent<BattleTimer>();
        var now = (b, b is null ? "" : BossFightSandbox.StateOf(b), (int)MathF.Ceiling(body?.HP ?? 0f), (int)MathF.Ceiling(timer?.timeNow ?? 0f),
            pilot is { autopilot: true });
        if (now == shown) return;
        shown = now;
        line.Clear();
        line.Append("boss ").Append(number);
        if (b is null) line.Append(" comes back in a moment");
        else
        {
            line.Append(' ').Append(b.entity.name).Append("  ").Append(now.Item2.Length == 0 ? "-" : now.Item2);
            if (body is not null) line.Append("  HP ").Append(now.Item3).Append('/').Append((int)MathF.Ceiling(body.maxHP));
            if (timer is not null) line.Append("  ").Append(now.Item4).Append(" s");
        }
        line.Append('\n').Append(now.Item5 ? "flying itself: touch, click or Space takes over" : "you fly it").Append("  [K] cut HP");
        hud.text = line.ToString();
    }
}
