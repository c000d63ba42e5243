namespace Tandrel.Runs;

/// <summary>
/// A 64-bit hash over the run's numbers, the same in every process and on every machine (the bits of each value,
/// not the runtime's randomised string and object hashes).
/// </summary>
public static class Hash64
{
    public const ulong Start = 0xcbf29ce484222325UL;

    /// <summary>Folds one value into the hash; the order of the values counts.</summary>
    public static ulong Mix(ulong hash, ulong value) => Finish((hash ^ value) * 0x100000001b3UL + 0x9e3779b97f4a7c15UL);

    public static ulong Mix(ulong hash, float value) => Mix(hash, (ulong)BitConverter.SingleToUInt32Bits(value));

    public static ulong Mix(ulong hash, Vector3 v) => Mix(Mix(Mix(hash, v.x), v.y), v.z);

    /// <summary>The mixer's last step (splitmix64), so that summing hashes of a set's members keeps its bits spread.</summary>
    public static ulong Finish(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xbf58476d1ce4e5b9UL;
        z = (z ^ (z >> 27)) * 0x94d049bb133111ebUL;
        return z ^ (z >> 31);
    }
}
