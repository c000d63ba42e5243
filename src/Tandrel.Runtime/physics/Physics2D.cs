/*
 * Forwards static calls for layer rules, overlap queries and raycasts to the physics world of the
 * active scene. It holds no state: each call looks the world up again through the World property,
 * so after a scene change the same call reaches the new scene's world. The overlap and ray queries
 * come in forms that return an array and forms that take the caller's list or array.
 */
namespace Tandrel.Runtime.Physics;

/// <summary>
/// The physics of the active scene of the running game; see <see cref="PhysicsWorld"/>. Gameplay queries always pass
/// a layer mask (<see cref="LayerMask.GetMask"/>; content/README.md, "For gameplay code"): it names what the query
/// looks for, keeps it from finding the player's own shots or the camera's view, and spares it the look through
/// thousands of bullets on other layers.
/// </summary>
public static class Physics2D
{
    /// <summary>
    /// Every bit is set, so each of the 32 layers matches.
    /// </summary>
    public const int AllLayers = LayerMask.Everything;

    /// <summary>
    /// With no active scene this throws InvalidOperationException, so every member here needs one.
    /// Don't cache the result across scene changes.
    /// </summary>
    private static PhysicsWorld World => (GameRuntime.Current.activeScene ?? throw new InvalidOperationException("No scene is active")).physics;

    /// <summary>
    /// Reaches only the world of the scene active at the time of the call.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    public static Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int layerMask = AllLayers) => World.OverlapCircleAll(centre, radius, layerMask);
    public static int OverlapCircleAll(Vector2 centre, float radius, List<Collider2D> results, int layerMask = AllLayers) => World.OverlapCircleAll(centre, radius, results, layerMask);
    public static int OverlapCircleNonAlloc(Vector2 centre, float radius, Collider2D[] results, int layerMask = AllLayers) => World.OverlapCircleNonAlloc(centre, radius, results, layerMask);

    /// <summary>
    /// Unlike the other overlap queries, the nearest ones have no default mask, so the caller must
    /// choose layers.
    /// </summary>
    public static int OverlapCircleNearest(Vector2 centre, float radius, List<Collider2D> results, int layerMask) => World.OverlapCircleNearest(centre, radius, results, layerMask);
    public static int OverlapCircleNearest(Vector2 centre, float radius, Collider2D[] results, int layerMask) => World.OverlapCircleNearest(centre, radius, results, layerMask);
    public static Collider2D[] OverlapCircleNearest(Vector2 centre, float radius, int layerMask) => World.OverlapCircleNearest(centre, radius, layerMask);

    public static Collider2D[] OverlapAreaAll(Vector2 cornerA, Vector2 cornerB, int layerMask = AllLayers) => World.OverlapAreaAll(cornerA, cornerB, layerMask);
    public static int OverlapAreaAll(Vector2 cornerA, Vector2 cornerB, List<Collider2D> results, int layerMask = AllLayers) => World.OverlapAreaAll(cornerA, cornerB, results, layerMask);
    public static int OverlapAreaNonAlloc(Vector2 cornerA, Vector2 cornerB, Collider2D[] results, int layerMask = AllLayers) => World.OverlapAreaNonAlloc(cornerA, cornerB, results, layerMask);

    /// <summary>
    /// Distance comes before layerMask, and an int converts silently to float: RaycastAll(origin,
    /// direction, 40) means distance 40 on all layers, not mask 40. Name the argument when passing
    /// only a mask.
    /// </summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) => World.RaycastAll(origin, direction, distance, layerMask);
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers) => World.RaycastAll(origin, direction, results, distance, layerMask);
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = AllLayers) => World.RaycastNonAlloc(origin, direction, results, distance, layerMask);
    /// <summary>
    /// The same argument order applies here, so a mask given third is taken as the distance.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) => World.Raycast(origin, direction, distance, layerMask);
}
