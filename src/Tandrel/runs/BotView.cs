using Tandrel.Combat;
using Tandrel.Enemies;
using Tandrel.Flow;
using Tandrel.Persistence;
using Tandrel.Player;

namespace Tandrel.Runs;

/// <summary>
/// What the bot may know of a run: what its screen shows. The run's state as its panels show it, the aircraft, its
/// special-weapon charges as the HUD counts them, and the bullets, enemies and items in view, found by the physics
/// layers they fly on. Nothing here reaches the run's dice or the generators behind the game, so a bot that sees the
/// game only through this view plays the same whatever they hold until the screen differs.
/// </summary>
public sealed class BotView
{
    public enum Screen
    {
        /// <summary>Fading, paused, offering a continue, or the run is over: nothing for the bot to do.</summary>
        Waiting,
        /// <summary>The stage's title, waiting for the tap that starts it.</summary>
        StageTitle,
        Playing,
        /// <summary>The continue was granted and waits for a tap.</summary>
        TapToContinue,
    }

    /// <summary>How close the bot lets a bullet come, and a splash shell, whose burst reaches further.</summary>
    private const float BulletReach = 1.1f, ShellReach = 2.2f;

    /// <summary>The picture a hunter, the enemy that looses homing lasers, shows.</summary>
    public const string HunterPicture = "enemies/hunter";

    /// <summary>More bullets than a boss's heaviest volleys put near the aircraft, for lists made ahead.</summary>
    public const int ExpectedColliders = 2048;

    private readonly GameManager manager;
    private readonly List<Collider2D> found = new(ExpectedColliders);

    public BotView(GameManager manager) => this.manager = manager;

    public Screen screen { get; private set; }
    /// <summary>The aircraft is in play (not dead, not yet revived).</summary>
    public bool aircraftInPlay { get; private set; }
    public Vector2 aircraft { get; private set; }
    /// <summary>Charges of the special weapon, as the HUD shows them.</summary>
    public int specialCharges { get; private set; }
    /// <summary>The most charges the special weapon holds, as the HUD shows them beside the charges held.</summary>
    public int specialStock { get; private set; }
    /// <summary>
    /// Spent charges come back as the gauge fills with damage dealt. Not in Endless, as the player who chose it knows:
    /// there the gauge never fills and the charges the aircraft starts with are all the run gets.
    /// </summary>
    public bool chargesReturn { get; private set; }
    /// <summary>
    /// Enemy homing lasers in view, curving onto the aircraft. A player learns that they cannot be outflown: about a
    /// second after they leave their mount they strike wherever the aircraft has gone, unless something clears them.
    /// </summary>
    public int homingLasers { get; private set; }
    /// <summary>A boss's time limit is running: the HUD's boss bar and clock are up.</summary>
    public bool bossFight { get; private set; }
    /// <summary>The view in world units.</summary>
    public Rect field { get; private set; }
    /// <summary>How far the aircraft moves per unit the finger moves: the player's own option.</summary>
    public float dragSensitivity { get; private set; }
    public Vector2 screenSize { get; private set; }

    /// <summary>Reads the screen as it is after the last frame.</summary>
    public void Refresh()
    {
        screen = manager.state switch
        {
            GameManager.State.StageTitle => Screen.StageTitle,
            GameManager.State.Playing => Screen.Playing,
            GameManager.State.TapToContinue => Screen.TapToContinue,
            _ => Screen.Waiting,
        };
        PlayerController player = manager.player;
        aircraftInPlay = player.entity.activeInHierarchy;
        aircraft = player.entity.position;
        specialCharges = player.SP;
        specialStock = player.spStock;
        chargesReturn = GameManager.gameMode != GameManager.GameMode.Endless;
        dragSensitivity = GameOption.DragSensitivity(manager.saveDataManager.GetData().gameOption.touchSensitivity);
        if (Camera.main is { } camera)
        {
            Vector2 lowerLeft = camera.ViewportToWorldPoint(new Vector2(0f, 0f));
            Vector2 upperRight = camera.ViewportToWorldPoint(new Vector2(1f, 1f));
            field = Rect.MinMax(lowerLeft.x, lowerLeft.y, upperRight.x, upperRight.y);
            screenSize = new Vector2(camera.pixelWidth, camera.pixelHeight);
        }
        bossFight = false;
        Overlapping(field, Layers.EnemyMask);
        for (int i = 0; i < found.Count && !bossFight; i++)
            for (Entity? e = found[i].entity; e is not null && !bossFight; e = e.parent)
                if (e.GetComponent<BattleTimer>() is { enabled: true }) bossFight = true;
        homingLasers = 0;
        Overlapping(field, Layers.EnemyBulletMask);
        for (int i = 0; i < found.Count; i++)
            if (found[i].GetComponent<Bullet>() is { bulletType: Bullet.BulletType.HomingLaser, enabled: true }) homingLasers++;
        found.Clear();
    }

    /// <summary>World to screen pixels, where the finger goes.</summary>
    public Vector2 ToScreen(Vector2 world) => Camera.main is { } camera ? camera.WorldToScreenPoint(world) : world;

    /// <summary>The enemy bullets and beams within <paramref name="radius"/> of <paramref name="centre"/>, into <paramref name="into"/> (cleared first).</summary>
    public int Threats(Vector2 centre, float radius, List<BotThreat> into)
    {
        into.Clear();
        found.Clear();
        Physics2D.OverlapCircleAll(centre, radius, found, Layers.EnemyBulletMask);
        for (int i = 0; i < found.Count; i++)
        {
            Collider2D c = found[i];
            if (c.GetComponent<Bullet>() is { } b)
            {
                // Where a bullet heads is what a player sees of it over a few frames.
                Vector2 v = b.bulletType == Bullet.BulletType.HomingLaser ? b.homingVelocity : (Vector2)b.entity.up * b.Speed;
                into.Add(new BotThreat { position = b.entity.position, velocity = v, reach = b.SplashRange > 0f ? ShellReach : BulletReach });
            }
            else
            {
                Rect area = c.bounds;
                into.Add(new BotThreat { position = area.center, area = area, isArea = true, reach = BulletReach });
            }
        }
        found.Clear();
        return into.Count;
    }

    /// <summary>The enemy bodies overlapping <paramref name="area"/>, the areas they cover into <paramref name="into"/> (cleared first).</summary>
    public int Enemies(Rect area, List<Rect> into)
    {
        into.Clear();
        Overlapping(area, Layers.EnemyMask);
        for (int i = 0; i < found.Count; i++)
            if (found[i].CompareTag(TagNames.Enemy)) into.Add(found[i].bounds);
        found.Clear();
        return into.Count;
    }

    /// <summary>
    /// The hunters among the enemy bodies overlapping <paramref name="area"/>, told by their picture as a player tells
    /// them on sight; their positions into <paramref name="into"/> (cleared first).
    /// </summary>
    public int Hunters(Rect area, List<Vector2> into)
    {
        into.Clear();
        Overlapping(area, Layers.EnemyMask);
        for (int i = 0; i < found.Count; i++)
            if (found[i].CompareTag(TagNames.Enemy) && found[i].GetComponent<SpriteRenderer>() is { enabled: true, sprite.name: HunterPicture })
                into.Add(found[i].entity.position);
        found.Clear();
        return into.Count;
    }

    /// <summary>The items to pick up inside <paramref name="area"/>, their positions into <paramref name="into"/> (cleared first).</summary>
    public int Items(Rect area, List<Vector2> into)
    {
        into.Clear();
        Overlapping(area, Layers.DefaultMask);
        for (int i = 0; i < found.Count; i++)
            if (found[i].GetComponent<Item>() is not null) into.Add(found[i].entity.position);
        found.Clear();
        return into.Count;
    }

    /// <summary>The colliders on <paramref name="mask"/>'s layers overlapping <paramref name="area"/>, into the shared buffer.</summary>
    private void Overlapping(Rect area, int mask)
    {
        found.Clear();
        Physics2D.OverlapAreaAll(new Vector2(area.xMin, area.yMin), new Vector2(area.xMax, area.yMax), found, mask);
    }
}
