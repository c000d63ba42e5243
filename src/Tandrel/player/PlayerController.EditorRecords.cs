using Tandrel.Combat;

namespace Tandrel.Player;

public sealed partial class PlayerController
{
    /// <summary>The bullet template of each of the player's bullet types.</summary>
    public sealed class BulletPrefabs
    {
        [Carries(typeof(Bullet))] public Template? normalBullet;
        [Carries(typeof(Bullet))] public Template? missile;
        [Carries(typeof(Bullet))] public Template? laser;
        [Carries(typeof(Bullet))] public Template? bigBullet;
        [Carries(typeof(Bullet))] public Template? smallBullet;
        [Carries(typeof(Bullet))] public Template? sharpBullet;
        [Carries(typeof(Bullet))] public Template? wideBullet;
        [Carries(typeof(Bullet))] public Template? railgunBullet;
        [Carries(typeof(Bullet))] public Template? fire;
        [Carries(typeof(Bullet))] public Template? waveBullet;
        [Carries(typeof(Bullet))] public Template? thornyBullet;
        [Carries(typeof(Bullet))] public Template? bubble;
    }

    /// <summary>The option template each option item makes, and the special weapon's sentry gun.</summary>
    public sealed class OptionPrefabs
    {
        [Carries(typeof(Option))] public Template? normalShotOption;
        [Carries(typeof(Option))] public Template? autoTurretOption;
        [Carries(typeof(Option))] public Template? laserOption;
        [Carries(typeof(Option))] public Template? rapidShotOption;
        [Carries(typeof(Option))] public Template? missileOption;
        [Carries(typeof(Option))] public Template? twoWayShotOption;
        [Carries(typeof(Option))] public Template? sharpShotOption;
        [Carries(typeof(Option))] public Template? guidedBulletOption;
        [Carries(typeof(Option))] public Template? fourWayShotOption;
        [Carries(typeof(Option))] public Template? backShotOption;
        [Carries(typeof(Option))] public Template? parallelOption;
        [Carries(typeof(Option))] public Template? cloneOption;
        [Carries(typeof(Option))] public Template? sentryGunPrefab;
    }

    /// <summary>The muzzle beams of the three beam types.</summary>
    public sealed class LineEffects
    {
        [Carries(typeof(Laser))] public Template? laserEffect;
        [Carries(typeof(Laser))] public Template? lightningEffect;
        [Carries(typeof(Laser))] public Template? fireEffect;
    }

    /// <summary>The aircraft's gun mounts.</summary>
    public sealed class Shooters
    {
        public Shooter? forwardShooter;
        public Shooter? backShooter;
        public Shooter? leftShooter;
        public Shooter? rightShooter;
        /// <summary>Fires the chain reaction from where a player bullet ends.</summary>
        public Shooter? chainReactionShooter;
        public Shooter? homingLaserShooter;
        /// <summary>The only guns of the aircraft that flies without power-ups.</summary>
        public Shooter[] bulletHellShooters = [];
        /// <summary>One per enemy the damage field can hurt at once.</summary>
        public Shooter[] damageFieldShooters = [];
    }

    /// <summary>The aircraft's picture per type.</summary>
    public sealed class AircraftSprites
    {
        public Sprite? type_A;
        public Sprite? type_B;
        public Sprite? type_C;
        public Sprite? type_D;
        public Sprite? unknown;
        public Sprite? type_5;
        public Sprite? type_6;
        public Sprite? noShot;
    }
}
