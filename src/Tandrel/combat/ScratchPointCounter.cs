using Tandrel.Flow;

namespace Tandrel.Combat;

/// <summary>
/// Rewards close passes: every 0.05 s, each enemy bullet within <see cref="range"/> of the player pays 10 points and
/// raises the multiplier by 0.05. One count a frame at most, so at long frames the count falls behind and catches up.
/// </summary>
public sealed class ScratchPointCounter : Behaviour
{
    public const float CountInterval = 0.05f;
    public const int PointsPerBullet = 10;
    public const float MultiplierPerBullet = 0.05f;
    private const int FoundRoom = 64;

    /// <summary>Radius of the counting circle, world units.</summary>
    [AtLeast(0)] public float range;
    [RuntimeState] public float timer;
    private GameManager? gameManager;
    /// <summary>Room for a crowd of bullets around the aircraft, made with it.</summary>
    private readonly List<Collider2D> found = new(FoundRoom);

    protected override void Start() => gameManager = GameManager.FindGameManagerInWorld();

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer <= CountInterval) return;
        timer -= CountInterval;
        gameManager ??= GameManager.FindGameManagerInWorld();
        if (gameManager is null || !(range >= 0f)) return;
        Physics2D.OverlapCircleAll(entity.position, range, found, Layers.EnemyBulletMask);
        // Counted per collider: a bullet with two in the circle counts twice.
        for (int i = 0; i < found.Count; i++)
        {
            if (!found[i].CompareTag(TagNames.Bullet) || found[i].GetComponent<Bullet>() is not { TargetTag: TagNames.Player }) continue;
            gameManager.AddScore(PointsPerBullet, false);
            gameManager.ScoreMultiplier += MultiplierPerBullet;
        }
        found.Clear();
    }
}
