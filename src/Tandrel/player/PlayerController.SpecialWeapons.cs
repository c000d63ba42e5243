using System.Collections;
using Tandrel.Combat;
using Tandrel.Flow;

namespace Tandrel.Player;

public sealed partial class PlayerController
{
    public const float SpecialEffectLifetime = 3f;
    public const float BombDamage = 10f;
    /// <summary>The bomb sweeps the view twice, a frame apart, so an enemy coming into it just then is caught too.</summary>
    public const int BombPasses = 2;
    /// <summary>Degrees of homing-laser fan per laser.</summary>
    public const float HomingLaserSpreadPerShot = 5f;
    public const float SentryGunLifetime = 8f;
    /// <summary>The sentry gun's entity outlives its own "Die" by its sparks' moment.</summary>
    public const float SentryGunEntityLifetime = 8.5f;
    public const float BladeReach = 8.5f;
    /// <summary>The blade strikes three times, a spin between each two; the last strike is the lighter one.</summary>
    public const int BladeStrikeCount = 3;
    public const float BladeStrikeDamage = 10f;
    public const float BladeLastStrikeDamage = 5f;
    /// <summary>One clockwise turn of the blade, in physics steps of scaled time.</summary>
    public const float BladeSpinTime = 0.25f;
    public const float BladeLinger = 0.05f;
    /// <summary>The shield's last charge breaking leaves the aircraft untouchable this long.</summary>
    public const float ShieldBreakStealth = 0.333f;

    /// <summary>Bodies and enemy bullets the bomb and the blade reach.</summary>
    private const int SpecialWeaponMask = Layers.EnemyMask | Layers.EnemyBulletMask;

    /// <summary>The bomb's and the blade's query results, read at once and emptied.</summary>
    private readonly List<Collider2D> specialWeaponHits = new();
    private readonly WaitForFixedUpdate nextPhysicsStep = new();
    private readonly WaitForSeconds bladeLingerWait = new(BladeLinger);

    /// <summary>The charges a special weapon holds at most, and the gauge points that make one.</summary>
    private static (int stock, float gaugeValue) ChargesOf(SpecialWeaponType weapon) => weapon switch
    {
        SpecialWeaponType.Bomb => (3, 120f),
        SpecialWeaponType.HomingLaser => (12, 10f),
        SpecialWeaponType.SentryGun => (1, 100f),
        SpecialWeaponType.Blade => (1, 50f),
        SpecialWeaponType.Shield => (1, 180f),
        _ => (0, 0f),
    };

    /// <summary>
    /// A full gauge makes one charge a frame; the gauge then holds at most one charge's worth, and nothing while every
    /// charge is held (points earned then are lost).
    /// </summary>
    private void ChargeSpecialWeapon()
    {
        if (SPGauge >= spGaugeValue && SP < spStock)
        {
            SP++;
            SPGauge -= spGaugeValue;
            Manager()?.audioManager.PlaySE(spChargeSound);
        }
        SPGauge = Mathf.Clamp(SPGauge, 0f, SP >= spStock ? 0f : spGaugeValue);
    }

    private void UseSpecialWeapon()
    {
        if (SP < 1) return;
        switch (specialWeapon)
        {
            case SpecialWeaponType.Bomb:
                StartCoroutine(Bomb());
                SP--;
                break;
            case SpecialWeaponType.HomingLaser:
                // Every charge at once.
                ShotHomingLaser(SP);
                SP = 0;
                break;
            case SpecialWeaponType.SentryGun:
                DeploymentSentryGun();
                SP--;
                break;
            case SpecialWeaponType.Blade:
                StartCoroutine(Blade());
                SP--;
                break;
            // The shield is spent by the bullets that touch it.
        }
    }

    /// <summary>
    /// Every enemy bullet in view vanishes and every enemy in view takes the bomb's damage once; the view is the one
    /// at the moment of the bomb, swept again a frame later.
    /// </summary>
    public IEnumerator Bomb()
    {
        mainCamera ??= Camera.main;
        SpawnOnCamera(bombEffect, SpecialEffectLifetime);
        Manager()?.audioManager.PlaySE(bombSound);
        if (mainCamera is null) yield break;
        Vector2 upperRight = mainCamera.ViewportToWorldPoint(new Vector2(1f, 1f));
        Vector2 lowerLeft = mainCamera.ViewportToWorldPoint(new Vector2(0f, 0f));
        var bombed = new List<Entity>();
        for (int pass = 0; pass < BombPasses; pass++)
        {
            Physics2D.OverlapAreaAll(upperRight, lowerLeft, specialWeaponHits, SpecialWeaponMask);
            for (int i = 0; i < specialWeaponHits.Count; i++)
            {
                Collider2D c = specialWeaponHits[i];
                if (!c.Exists()) continue;
                if (c.CompareTag(TagNames.Bullet)) ClearEnemyBullet(c);
                else if (c.CompareTag(TagNames.Enemy) && !bombed.Contains(c.entity))
                {
                    c.GetComponent<Aircraft>()?.Damage(BombDamage, false, true);
                    bombed.Add(c.entity);
                }
            }
            specialWeaponHits.Clear();
            yield return null;
        }
    }

    /// <summary>A bullet aimed at the player shows its spark and goes; one with two colliders goes once.</summary>
    private static void ClearEnemyBullet(Collider2D c)
    {
        if (c.GetComponent<Bullet>() is not { } bullet || bullet.Ended || bullet.TargetTag != TagNames.Player) return;
        bullet.InstantiateEffect();
        bullet.DestroyBullet();
    }

    /// <summary>One homing laser per charge, fanned five degrees apart per laser; the mount shares them among the enemies in view.</summary>
    public void ShotHomingLaser(int shots)
    {
        if (shooters.homingLaserShooter is not { } mount) return;
        mount.numOfShots = shots;
        mount.spreadAngle = HomingLaserSpreadPerShot * shots;
        mount.Shot();
    }

    /// <summary>
    /// Puts a sentry gun where the aircraft is, in the world; it aims and fires by itself until its own "Die". A gun
    /// still standing from before sparks and goes at once: there is only ever one.
    /// </summary>
    public void DeploymentSentryGun()
    {
        SpawnOnCamera(deploymentEffect, SpecialEffectLifetime);
        for (int i = 0; i < sentryGuns.Count; i++)
        {
            if (!sentryGuns[i].TryGet(out Option? old)) continue;
            old.Die();
            Destroy(old, ReplacedSentryGunLifetime);
        }
        sentryGuns.Clear();

        if (optionPrefabs.sentryGunPrefab is { } template)
        {
            Entity placed = Instantiate(template, entity.position, 0f);
            if (placed.GetComponent<Option>() is { } gun)
            {
                gun.Invoke(nameof(Option.Die), SentryGunLifetime);
                sentryGuns.Add(gun);
            }
            Destroy(placed, SentryGunEntityLifetime);
        }
        Manager()?.audioManager.PlaySE(reviveSound);
    }

    /// <summary>
    /// The blade strikes everything around the aircraft three times, spinning once between strikes as it follows the
    /// aircraft: an enemy that stays in reach takes 10 + 10 + 5 in about half a second.
    /// </summary>
    public IEnumerator Blade()
    {
        bladeObject?.SetActive(true);
        bladeTrailEffect?.Play();
        Manager()?.audioManager.PlaySE(bombSound);
        for (int strike = 1; strike <= BladeStrikeCount; strike++)
        {
            bool last = strike == BladeStrikeCount;
            BladeStrike(last ? BladeLastStrikeDamage : BladeStrikeDamage);
            if (last) break;
            float t = BladeSpinTime;
            do
            {
                if (bladeObject is not null)
                {
                    bladeObject.position = entity.position;
                    bladeObject.rotation = Mathf.Lerp(360f, 0f, Mathf.InverseLerp(BladeSpinTime, 0f, t));
                }
                yield return nextPhysicsStep;
                t -= Time.fixedDeltaTime;
            } while (t > 0f);
        }
        yield return bladeLingerWait;
        bladeObject?.SetActive(false);
    }

    /// <summary>Every enemy collider in reach takes <paramref name="damage"/> (a body with two there takes it twice); enemy bullets there go.</summary>
    private void BladeStrike(float damage)
    {
        Physics2D.OverlapCircleAll(entity.position, BladeReach, specialWeaponHits, SpecialWeaponMask);
        for (int i = 0; i < specialWeaponHits.Count; i++)
        {
            Collider2D c = specialWeaponHits[i];
            if (!c.Exists()) continue;
            if (c.CompareTag(TagNames.Bullet)) ClearEnemyBullet(c);
            else if (c.CompareTag(TagNames.Enemy)) c.GetComponent<Aircraft>()?.Damage(damage, false, true);
        }
        specialWeaponHits.Clear();
    }

    /// <summary>
    /// An enemy bullet touched the aircraft. Under the shield it costs a charge and sets off a bomb instead; the last
    /// charge breaking leaves the aircraft untouchable for a third of a second.
    /// </summary>
    private void OnHitBullet()
    {
        if (specialWeapon != SpecialWeaponType.Shield || SP < 1) return;
        SP--;
        StartCoroutine(Bomb());
        if (SP <= 0) StartCoroutine(Stealth(ShieldBreakStealth));
    }

    /// <summary>An effect that rides with the screen, gone after a while.</summary>
    private void SpawnOnCamera(Template? effect, float lifetime)
    {
        mainCamera ??= Camera.main;
        if (effect is null || mainCamera is null) return;
        Destroy(Instantiate(effect, entity.position, 0f, mainCamera.entity), lifetime);
    }
}
