namespace Tandrel.Runtime;

/// <summary>The running game's random generator, as gameplay calls it; see <see cref="RandomGenerator"/>.</summary>
public static class GlobalRandom
{
    private static RandomGenerator Generator => GameRuntime.Current.random;

    /// <summary>Seeds the generator; the same seed always gives the same state.</summary>
    public static void InitState(int seed) => Generator.InitState(seed);

    public static RandomState state { get => Generator.state; set => Generator.state = value; }

    /// <summary>An integer from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive; <paramref name="min"/> when max ≤ min.</summary>
    public static int Range(int min, int max) => Generator.Range(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public static float Range(float min, float max) => Generator.Range(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float value => Generator.value;
}
