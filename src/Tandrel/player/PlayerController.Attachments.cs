using Tandrel.Combat;
using Tandrel.Flow;

namespace Tandrel.Player;

public sealed partial class PlayerController
{
    /// <summary>The lock-on takes only enemies within this many degrees of the aircraft's heading.</summary>
    public const float LockOnCone = 45f;
    /// <summary>World units of the damage field's reach per unit of its range.</summary>
    public const float DamageFieldReachPerRange = 25f;
    /// <summary>The barrier stands this far in front of the nose.</summary>
    public static readonly Vector2 BarrierOffset = new(0f, 1.15f);

    /// <summary>The lock-on's and the damage field's query results, read at once and emptied.</summary>
    private readonly List<Collider2D> attachmentHits = new();

    /// <summary>
    /// With the lock-on, the forward mount turns to the nearest enemy in view within the cone ahead, and the mark sits
    /// on it; with no such enemy the mount points straight up again.
    /// </summary>
    private void LockOn()
    {
        if (!status.lockOn)
        {
            aimingObject?.SetActive(false);
            return;
        }
        mainCamera ??= Camera.main;
        if (mainCamera is null) return;
        Vector2 at = entity.position;
        Vector2 heading = entity.up;
        Physics2D.OverlapAreaAll(mainCamera.ViewportToWorldPoint(new Vector2(0f, 0f)), mainCamera.ViewportToWorldPoint(new Vector2(1f, 1f)),
            attachmentHits, Layers.EnemyMask);
        // The nearest one in the cone: the first of them in order of distance.
        Entity? target = null;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < attachmentHits.Count; i++)
        {
            Collider2D c = attachmentHits[i];
            if (!c.Exists() || !c.CompareTag(TagNames.Enemy)) continue;
            Vector2 toEnemy = (Vector2)c.entity.position - at;
            float distance = toEnemy.magnitude;
            if (distance >= nearest || MathF.Abs(MathAssistant.AngleWithSign(heading, toEnemy)) > LockOnCone) continue;
            nearest = distance;
            target = c.entity;
        }
        attachmentHits.Clear();

        Shooter? forward = shooters.forwardShooter;
        if (target is null)
        {
            if (forward is not null) forward.entity.rotation = 0f;
            aimingObject?.SetActive(false);
            return;
        }
        if (forward is not null) TurnToward(forward, target.position, forward.entity.position);
        if (aimingObject is not null)
        {
            aimingObject.position = target.position;
            aimingObject.SetActive(true);
        }
    }

    /// <summary>Turns <paramref name="mount"/> so that its up direction points from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void TurnToward(Shooter mount, Vector2 to, Vector2 from) =>
        mount.entity.rotation = MathAssistant.AngleWithSign(Vector2.up, to - from);

    /// <summary>
    /// With the damage field, each enemy within its reach, in the order found, takes one of the field's mounts, which
    /// turns to it and fires; enemies beyond the number of mounts get none.
    /// </summary>
    private void DamageField()
    {
        if (status.damageFieldRange <= 0f)
        {
            damageFieldObject?.SetActive(false);
            return;
        }
        Vector2 at = entity.position;
        if (damageFieldObject is not null)
        {
            damageFieldObject.SetActive(true);
            damageFieldObject.position = entity.position;
        }
        Shooter[] mounts = shooters.damageFieldShooters;
        // The mounts are turned as if from the nose, where the forward gun sits.
        Vector2 from = shooters.forwardShooter is { } forward ? forward.entity.position : at;
        Physics2D.OverlapCircleAll(at, status.damageFieldRange * DamageFieldReachPerRange, attachmentHits, Layers.EnemyMask);
        int taken = 0;
        for (int i = 0; i < attachmentHits.Count && taken < mounts.Length; i++)
        {
            Collider2D c = attachmentHits[i];
            if (!c.Exists() || !c.CompareTag(TagNames.Enemy)) continue;
            Shooter mount = mounts[taken++];
            TurnToward(mount, c.entity.position, from);
            mount.Shot();
        }
        attachmentHits.Clear();
    }

    /// <summary>The barrier stands in front of the nose while the status has one.</summary>
    private void Barrier()
    {
        if (barrierObject is null) return;
        if (status.barrier <= 0)
        {
            barrierObject.SetActive(false);
            return;
        }
        barrierObject.SetActive(true);
        barrierObject.position = (Vector2)entity.position + BarrierOffset;
    }

    /// <summary>While a shield charge is held the shield is up and bullets do not hurt the aircraft.</summary>
    private void Shield()
    {
        bool up = specialWeapon == SpecialWeaponType.Shield && SP > 0;
        if (shieldObject is not null)
        {
            shieldObject.SetActive(up);
            if (up) shieldObject.position = entity.position;
        }
        if (aircraft is not null) aircraft.IsInvisibleToBullet = up;
    }
}
