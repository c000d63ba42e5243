
namespace Tandrel.Flow;

/// <summary>
/// A seeded dice with a generator state of its own. Each draw borrows the global generator and puts its
/// state back, so the run's layout and item sequences and every other random draw never disturb each other.
/// </summary>
public sealed class MyRandom
{
    private RandomState state;

    /// <summary>Where the dice's sequence stands; the run's checksum follows it.</summary>
    public RandomState State => state;

    /// <summary>Seeded from the clock: the low 32 bits of the local time in 100-nanosecond ticks.</summary>
    public MyRandom() : this(ClockSeed())
    {
    }

    public MyRandom(int seed) => SetSeed(seed);

    public static int ClockSeed() => unchecked((int)DateTime.Now.Ticks);

    public void SetSeed(int seed)
    {
        RandomState saved = GlobalRandom.state;
        GlobalRandom.InitState(seed);
        state = GlobalRandom.state;
        GlobalRandom.state = saved;
    }

    /// <summary>An integer from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive.</summary>
    public int Range(int min, int max)
    {
        RandomState saved = GlobalRandom.state;
        GlobalRandom.state = state;
        int result = GlobalRandom.Range(min, max);
        state = GlobalRandom.state;
        GlobalRandom.state = saved;
        return result;
    }
}
