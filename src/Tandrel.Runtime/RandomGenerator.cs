namespace Tandrel.Runtime;

/// <summary>
/// One game's random generator (xorshift128), read through <see cref="GlobalRandom"/>. Its whole state can be
/// read and put back, which is how seeded dice borrow it without disturbing anyone else's sequence.
/// </summary>
public sealed class RandomGenerator
{
    private uint x = 123456789, y = 362436069, z = 521288629, w = 88675123;

    /// <summary>Seeds the generator; the same seed always gives the same state.</summary>
    public void InitState(int seed)
    {
        // Spread the seed over the four words with the Knuth multiplier so small seeds do not start near zero.
        x = (uint)seed;
        y = x * 1812433253u + 1u;
        z = y * 1812433253u + 1u;
        w = z * 1812433253u + 1u;
        if ((x | y | z | w) == 0) w = 1; // xorshift must never hold an all-zero state
    }

    public RandomState state
    {
        get => new(x, y, z, w);
        set
        {
            if ((value.s0 | value.s1 | value.s2 | value.s3) == 0) throw new ArgumentException("an all-zero state would only ever produce zeros");
            (x, y, z, w) = (value.s0, value.s1, value.s2, value.s3);
        }
    }

    private uint Next()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>An integer from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive; <paramref name="min"/> when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)((long)min + (long)(Next() % span));
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A float in [0, 1].</summary>
    public float value => (Next() & 0x7FFFFFu) / (float)0x7FFFFF;
}
