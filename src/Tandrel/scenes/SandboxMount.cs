using Tandrel.Combat;

namespace Tandrel.Scenes;

/// <summary>
/// An enemy gun mount of the sandboxes: it fires its guns whenever the game runs, as an enemy's controller does in a
/// stage (each gun keeps to its own cycle), may hold its fire while its guns have enough bullets in flight, and
/// comes back a while after it has been shot down.
/// </summary>
public sealed class SandboxMount : Behaviour
{
    public const float DefaultReturnDelay = 3f;

    public Shooter[] shooters = [];
    /// <summary>What the sandbox's HUD calls it.</summary>
    public string label = "";
    /// <summary>Seconds from being shot down to coming back with full hit points.</summary>
    [AtLeast(0)] public float returnDelay = DefaultReturnDelay;
    /// <summary>It fires only while its guns have fewer bullets than this in flight; 0: no limit.</summary>
    [AtLeast(0)] public int maxLiveBullets;

    /// <summary>The bullets its guns have in flight.</summary>
    public int LiveBullets
    {
        get
        {
            int live = 0;
            for (int i = 0; i < shooters.Length; i++)
            {
                List<Ref<Bullet>> shot = shooters[i].shotBullets;
                for (int j = 0; j < shot.Count; j++)
                    if (shot[j].TryGet(out Bullet? b) && !b.Ended) live++;
            }
            return live;
        }
    }

    protected override void Update()
    {
        // A cycle begun while the game stands still would fire its first volley at once.
        if (Time.timeScale <= 0f) return;
        if (maxLiveBullets > 0 && Fired() >= maxLiveBullets) return;
        for (int i = 0; i < shooters.Length; i++) shooters[i].Shot();
    }

    /// <summary>The guns' lists of fired bullets, which each gun clears of ended ones every frame: a frame's ends behind at most.</summary>
    private int Fired()
    {
        int fired = 0;
        for (int i = 0; i < shooters.Length; i++) fired += shooters[i].shotBullets.Count;
        return fired;
    }

    // The hit points switch the mount off at death (it does not go); the delayed call comes while it is off.
    private void OnDied() => Invoke(nameof(ComeBack), returnDelay);

    public void ComeBack() => entity.SetActive(true);
}
