namespace Tandrel.Combat;

/// <summary>
/// The query results of bullets, beams and homing heads, one set per running game: thousands of bullets share
/// them instead of each making its own. Each is filled by one query and emptied once its asker has read it; nothing
/// an asker calls while reading one makes a query into the same list (a splash hurting bodies makes no splash).
/// </summary>
internal sealed class CombatBuffers
{
    public readonly List<Collider2D> nearest = new();
    public readonly List<Collider2D> splash = new();
    public readonly List<RaycastHit2D> rays = new();

    public static CombatBuffers Current => GameRuntime.Current.Slot<CombatBuffers>();
}
