using Tandrel.Flow;

namespace Tandrel.Combat;

/// <summary>
/// A homing head: turns its entity, frame by frame, toward the nearest body with <see cref="targetTag"/> in range, by
/// at most <see cref="speed"/> degrees a frame. It only turns; whatever flies along the entity's heading follows.
/// </summary>
public sealed class InductionManager : Behaviour
{
    /// <summary>The tag of the bodies it turns toward, set by the template.</summary>
    public string targetTag = "";
    /// <summary>Largest turn in one frame, degrees, and the angle within which it snaps straight on. Per frame, not per second.</summary>
    [AtLeast(0)] public float speed = 20f;
    /// <summary>Search radius, world units.</summary>
    [AtLeast(0)] public float range;

    protected override void Update()
    {
        if (Time.timeScale <= 0f || !(range >= 0f) || !float.IsFinite(speed)) return;
        List<Collider2D> found = CombatBuffers.Current.nearest;
        Vector2 position = entity.position;
        Physics2D.OverlapCircleNearest(position, range, found, Layers.SearchMaskOf(targetTag));
        Entity? target = null;
        for (int i = 0; i < found.Count; i++)
        {
            if (!found[i].CompareTag(targetTag)) continue;
            target = found[i].entity;
            break;
        }
        found.Clear();
        if (target is null) return;

        Vector2 toTarget = (Vector2)target.position - position;
        if (toTarget.sqrMagnitude == 0f) return;
        Vector2 dir = toTarget.normalized;
        float ang = MathAssistant.AngleWithSign(entity.up, dir);
        if (MathF.Abs(ang) <= speed) entity.up = dir;
        else entity.rotation += ang > 0f ? speed : -speed;
    }
}
