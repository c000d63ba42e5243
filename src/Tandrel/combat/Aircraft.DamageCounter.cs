namespace Tandrel.Combat;

public sealed partial class Aircraft
{
    /// <summary>One accepted hit, for the Hard cap: what it took off the hit points and how long ago, in seconds of scaled time.</summary>
    public struct DamageCounter
    {
        public float dam;
        public float time;

        public DamageCounter(float d)
        {
            dam = d;
            time = 0f;
        }
    }
}
