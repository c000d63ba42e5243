using Tandrel.Combat;

namespace Tandrel.Player;

public sealed partial class PlayerController
{
    /// <summary>Half the angle between neighbouring bullets of the plain forward fan, degrees.</summary>
    public const float FanHalfAngle = 6.125f;
    public const float MinMountDamage = 0.15f;
    public const float MaxMountDamage = 100f;
    public const float MinMountCycle = 0.025f;
    public const float MaxMountCycle = 100f;
    public const int MaxMountBurstTimes = 10;
    /// <summary>The wait between a mount's volleys once it fires more than one a cycle.</summary>
    public const float BurstVolleyGap = 0.025f;
    /// <summary>Chain bullets carry half a player bullet's damage.</summary>
    public const float ChainDamageShare = 0.5f;
    /// <summary>The bullets' lifetime in seconds for every kind but fire's short flames.</summary>
    public const float BulletLifetime = 30f;
    /// <summary>Passes through every body in its way.</summary>
    public const int Piercing = 999;

    /// <summary>What a bullet type puts on a mount; <see cref="Keep"/> leaves the mount's own value.</summary>
    private readonly record struct BulletSettings(float ShotPower, float SplashDamageRange, int Penetration, float Range,
        float GuidedRange, float GuidedSpeed);

    private const float Keep = float.NaN;

    private static BulletSettings SettingsOf(BulletType type) => type switch
    {
        BulletType.Normal => new(90f, 0f, 0, BulletLifetime, 12.5f, 12.5f),
        BulletType.Missile => new(50f, 4f, 0, BulletLifetime, 12.5f, 8f),
        BulletType.Laser => new(500f, 0f, Piercing, BulletLifetime, Keep, Keep),
        BulletType.Big => new(50f, 0f, 0, BulletLifetime, 12.5f, 8.5f),
        // Machine-gun bullets keep whatever lifetime the mount held.
        BulletType.Small => new(90f, 0f, 0, Keep, 12.5f, 12.5f),
        BulletType.Sharp => new(100f, 0f, Piercing, BulletLifetime, 14f, 14f),
        BulletType.Wide => new(85f, 0f, 0, BulletLifetime, 12.5f, 12f),
        BulletType.Railgun => new(150f, 0f, Piercing, BulletLifetime, 16f, 12f),
        BulletType.Lightning => new(500f, 0f, 0, BulletLifetime, Keep, Keep),
        BulletType.Fire => new(35f, 0f, Piercing, 0.75f, Keep, Keep),
        BulletType.Wave => new(60f, 0f, Piercing, BulletLifetime, 12.5f, 8f),
        BulletType.Thorny => new(90f, 0f, 0, BulletLifetime, 12.5f, 12.5f),
        BulletType.Bubble => new(50f, 0f, 0, BulletLifetime, 17.5f, 10f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no bullet settings for this type"),
    };

    private static bool IsKnown(BulletType type) => type is >= BulletType.Normal and <= BulletType.Bubble;

    private Template? BulletPrefabOf(BulletType type) => type switch
    {
        BulletType.Normal => bulletPrefabs.normalBullet,
        BulletType.Missile => bulletPrefabs.missile,
        // Laser and lightning fire the same fast bullet; only the beam shown with it differs.
        BulletType.Laser or BulletType.Lightning => bulletPrefabs.laser,
        BulletType.Big => bulletPrefabs.bigBullet,
        BulletType.Small => bulletPrefabs.smallBullet,
        BulletType.Sharp => bulletPrefabs.sharpBullet,
        BulletType.Wide => bulletPrefabs.wideBullet,
        BulletType.Railgun => bulletPrefabs.railgunBullet,
        BulletType.Fire => bulletPrefabs.fire,
        BulletType.Wave => bulletPrefabs.waveBullet,
        BulletType.Thorny => bulletPrefabs.thornyBullet,
        BulletType.Bubble => bulletPrefabs.bubble,
        _ => null,
    };

    /// <summary>Laser, lightning and fire: a rapid burst of bullets, each shown with its muzzle beam.</summary>
    private static bool IsBeam(BulletType type) => type is BulletType.Laser or BulletType.Lightning or BulletType.Fire;

    /// <summary>The mounts that follow the status, gathered anew at every write.</summary>
    private readonly List<Shooter> statusMounts = new();

    /// <summary>
    /// Writes the status into every mount that follows it: the aircraft's forward, back, side and chain mounts, and
    /// the mounts of each option that takes the player's status. Then the barrier takes the status's size (refilled
    /// only when the size changed) and the damage field's circle its radius. The homing-laser, bullet-hell and
    /// damage-field mounts, parallel options and sentry guns keep their own settings.
    /// </summary>
    public void SetStatus()
    {
        statusMounts.Clear();
        AddMount(shooters.forwardShooter);
        AddMount(shooters.backShooter);
        AddMount(shooters.rightShooter);
        AddMount(shooters.leftShooter);
        AddMount(shooters.chainReactionShooter);
        for (int i = 0; i < options.Count; i++)
        {
            Option option = options[i];
            if (!option.Exists() || !option.takeOverPlayerStatus) continue;
            for (int j = 0; j < option.shooters.Length; j++) AddMount(option.shooters[j]);
        }

        for (int i = 0; i < statusMounts.Count; i++)
        {
            Shooter mount = statusMounts[i];
            if (mount == shooters.chainReactionShooter) WriteChainSettings(mount);
            else WriteCommonSettings(mount);
            WriteBulletTypeSettings(mount);
        }
        statusMounts.Clear();

        barrier ??= barrierObject?.GetComponent<Combat.Barrier>();
        if (barrier is not null && barrier.maxHP != status.barrier)
        {
            barrier.maxHP = status.barrier;
            barrier.HP = barrier.maxHP;
        }

        damageFieldCircle ??= damageFieldObject?.GetComponent<SpriteRenderer>();
        if (status.damageFieldRange > 0f) damageFieldCircle?.SetFloat(DamageFieldRadiusProperty, status.damageFieldRange);
    }

    private void AddMount(Shooter? mount)
    {
        if (mount.Exists()) statusMounts.Add(mount!);
    }

    private void WriteChainSettings(Shooter mount)
    {
        Status s = status;
        mount.damage = Math.Clamp(s.damage * ChainDamageShare, MinMountDamage, MaxMountDamage);
        mount.cycle = Math.Clamp(s.shotDelay, MinMountCycle, MaxMountCycle);
        mount.burstTimes = 1;
        mount.burstCycle = Math.Clamp(s.burstDelay, MinMountCycle, MaxMountCycle);
        // Chain bullets start no chains of their own, and arm a moment after leaving the hit.
        mount.chainReaction = false;
        mount.guided = s.guided;
        mount.nagoyaAttack = true;
        mount.numOfShots = s.chainReactionShots;
        // n bullets spaced evenly all round; with none the angle is never used, so no infinity is written.
        mount.spreadAngle = s.chainReactionShots > 0 ? 180f - 180f / s.chainReactionShots : 0f;
        mount.line = 1;
    }

    private void WriteCommonSettings(Shooter mount)
    {
        Status s = status;
        mount.damage = Math.Clamp(s.damage, MinMountDamage, MaxMountDamage);
        mount.cycle = Math.Clamp(s.shotDelay, MinMountCycle, MaxMountCycle);
        mount.burstTimes = Math.Clamp(s.burstTimes, 1, MaxMountBurstTimes);
        mount.burstCycle = Math.Clamp(s.burstDelay, MinMountCycle, MaxMountCycle);
        mount.guided = s.guided;
        // Beams end where they hit: they carry no chain.
        mount.chainReaction = !IsBeam(s.bulletType) && s.chainReactionShots > 0;
        mount.chainReactionShooter = shooters.chainReactionShooter;
        mount.numOfShots = s.shotWay;
        mount.spreadAngle = (s.shotWay - 1) * FanHalfAngle;
        mount.line = s.shotLine;
    }

    private void WriteBulletTypeSettings(Shooter mount)
    {
        BulletType type = status.bulletType;
        // A type from beyond the known list has no settings: the mount keeps what it had.
        if (!IsKnown(type)) return;
        BulletSettings b = SettingsOf(type);

        mount.bulletPrefab = BulletPrefabOf(type);
        mount.shotPower = b.ShotPower;
        mount.splashDamageRange = b.SplashDamageRange;
        mount.penetration = b.Penetration;
        if (!float.IsNaN(b.Range)) mount.range = b.Range;
        if (!float.IsNaN(b.GuidedRange)) mount.guidedRange = b.GuidedRange;
        if (!float.IsNaN(b.GuidedSpeed)) mount.guidedSpeed = b.GuidedSpeed;

        switch (type)
        {
            case BulletType.Laser:
                WriteBeam(mount, lineEffects.laserEffect, status.burstTimes + 10, 0.02f);
                break;
            case BulletType.Lightning:
                WriteBeam(mount, lineEffects.lightningEffect, status.burstTimes + 10, 0.02f);
                break;
            case BulletType.Fire:
                WriteBeam(mount, lineEffects.fireEffect, status.burstTimes + 5, 0.0175f);
                break;
            default:
                mount.showLaser = false;
                mount.burstCycle = mount.burstTimes >= 2 ? BurstVolleyGap : 0f;
                break;
        }
    }

    /// <summary>A beam steers nowhere and fires its burst from the record's own count, past the cap of plain mounts.</summary>
    private static void WriteBeam(Shooter mount, Template? beam, int burstTimes, float burstCycle)
    {
        mount.guided = false;
        mount.showLaser = true;
        mount.laserPrefab = beam;
        mount.burstTimes = burstTimes;
        mount.burstCycle = burstCycle;
    }
}
