namespace Tandrel.Player;

public sealed partial class PlayerController
{
    /// <summary>
    /// The weapon the items have grown: every pickup changes it, and the whole record is then written again into
    /// every gun mount that follows it. It is never reset during a run.
    /// </summary>
    public sealed class Status
    {
        public BulletType bulletType = BulletType.Normal;
        public float damage = 1f;
        /// <summary>The mounts' cycle, in seconds.</summary>
        public float shotDelay = 0.08f;
        /// <summary>Copied into the mounts' burst cycle, which the bullet type then decides; no item changes it.</summary>
        public float burstDelay;
        /// <summary>Bullets per row: the fan's width.</summary>
        public int shotWay = 1;
        /// <summary>Rows side by side.</summary>
        public int shotLine = 1;
        /// <summary>Volleys per cycle.</summary>
        public int burstTimes = 1;
        /// <summary>The damage field's radius factor; 0 = no field.</summary>
        public float damageFieldRange;
        /// <summary>Bullets fired from where a player bullet ends.</summary>
        public int chainReactionShots;
        public bool sideShot;
        public bool backShot;
        public bool guided;
        public bool lockOn;
        /// <summary>The finger's vertical movement widens or narrows the forward fan.</summary>
        public bool variableShot;
        /// <summary>The barrier's hit points; 0 = no barrier.</summary>
        public int barrier;
    }
}
