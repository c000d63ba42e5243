using System.Collections;
using Tandrel.Flow;

namespace Tandrel.Combat;

/// <summary>
/// The drawn beam of the beam weapons, shown at a gun mount with every bullet it fires: a line from the mount along
/// its heading to the first wall, or to the first enemy unless it runs through them, shrinking to nothing in a tenth
/// of a second while it follows the mount. A lightning beam also flips its picture. The beam hurts nothing; its
/// bullet does.
/// </summary>
public sealed partial class Laser : Behaviour
{
    public const float BeamTime = 0.1f;
    /// <summary>How far a beam with nothing in front of it reaches.</summary>
    public const float Reach = 100f;
    /// <summary>The lightning flips with sin(5 × time): every π / 5 ≈ 0.63 s.</summary>
    public const float LightningRate = 5f;
    public const float TextureRepeat = 0.33f;

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public LineRenderer? lineRenderer;
    /// <summary>Full width at the start, world units.</summary>
    [AtLeast(0)] public float width;
    /// <summary>Carried by the beam templates; the beam always lasts <see cref="BeamTime"/>.</summary>
    public float time;
    /// <summary>Runs through enemies, stopping only at walls.</summary>
    public bool penetrateEnemy;
    public bool lightningEffect;

    // Kept from life to life: beams come with every shot of the beam weapons.
    [KeepWhenRecycled] private Shrinking? shrinking;

    protected override void Start() => StartCoroutine(LaserEffect(BeamTime));

    protected override void Update()
    {
        if (!lightningEffect || Time.timeScale <= 0f || lineRenderer is null) return;
        lineRenderer.textureScale = new Vector2(TextureRepeat, MathF.Sin(LightningRate * Time.time) > 0f ? 1f : -1f);
    }

    // Switched off with its mount, it goes at once.
    protected override void OnDisable() => Destroy(entity);

    /// <summary>Routine: draws the beam and shrinks it linearly to nothing over <paramref name="duration"/> seconds, then removes it.</summary>
    public IEnumerator LaserEffect(float duration)
    {
        shrinking ??= new Shrinking(this);
        shrinking.Begin(duration);
        return shrinking;
    }

    /// <summary>Routine: flips the picture up and down every <paramref name="interval"/> seconds until stopped. For content to start.</summary>
    public IEnumerator LightningEffect(float interval)
    {
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            if (lineRenderer is not null) lineRenderer.textureScale = new Vector2(TextureRepeat, -lineRenderer.textureScale.y);
            yield return wait;
        }
    }

    /// <summary>The beam at <paramref name="elapsed"/> of <paramref name="duration"/>: its width, and its line from the mount to what stops it.</summary>
    private void Draw(float elapsed, float duration)
    {
        if (lineRenderer is null) return;
        float k = Mathf.Clamp01(1f - elapsed / duration);
        lineRenderer.startWidth = lineRenderer.endWidth = k * width;

        Vector3 from = entity.position;
        Vector2 up = entity.up;
        Vector2 end = (Vector2)from + up * Reach;
        List<RaycastHit2D> hits = CombatBuffers.Current.rays;
        Physics2D.RaycastAll(from, up, hits, float.PositiveInfinity, Layers.DefaultMask | Layers.EnemyMask);
        for (int i = 0; i < hits.Count; i++)
        {
            Collider2D c = hits[i].collider!;
            if (!c.CompareTag(TagNames.Wall) && (penetrateEnemy || !c.CompareTag(TagNames.Enemy))) continue;
            end = hits[i].point;
            break;
        }
        hits.Clear();

        lineRenderer.useWorldSpace = true;
        if (lineRenderer.positionCount != 2) lineRenderer.positionCount = 2;
        lineRenderer.SetPosition(0, from);
        lineRenderer.SetPosition(1, new Vector3(end.x, end.y, 0f));
    }
}
