namespace Tandrel.Runtime.Audio.Synth;

/// <summary>
/// A voice's own xorshift32 noise source: the same seed always gives the same hiss, and drawing from it
/// never touches the game's global random generator.
/// </summary>
internal struct NoiseGenerator
{
    private uint state;

    public NoiseGenerator(uint seed)
    {
        // Mix the seed so neighbouring seeds do not start with similar values; zero would stick at zero.
        state = seed * 2654435761u ^ 0x9E3779B9u;
        if (state == 0) state = 0x6D2B79F5u;
    }

    /// <summary>A value in [-1, 1).</summary>
    public float NextSigned()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (int)state * (1f / 2147483648f);
    }
}
