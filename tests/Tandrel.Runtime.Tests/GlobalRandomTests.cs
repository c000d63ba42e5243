
/*
 * Checks the static random generator of the running game: seeding and restoring a state repeat its
 * numbers, and ranges keep to their bounds. The host field makes a game current first, since
 * GlobalRandom works on that game's generator.
 */
namespace Tandrel.Runtime.Tests;

public class GlobalRandomTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void StateSavedAndRestoredRepeatsTheSequence()
    {
        GlobalRandom.InitState(42);
        // One draw moves the generator off its seed, so the state saved next lies in the middle of
        // a sequence.
        GlobalRandom.Range(0, 100);
        RandomState saved = GlobalRandom.state;
        int[] first = Enumerable.Range(0, 8).Select(_ => GlobalRandom.Range(0, 1000)).ToArray();
        GlobalRandom.state = saved;
        int[] again = Enumerable.Range(0, 8).Select(_ => GlobalRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, again);
    }

    [Fact]
    public void SameSeedSameStateAndRangesStayInBounds()
    {
        GlobalRandom.InitState(123456);
        RandomState a = GlobalRandom.state;
        GlobalRandom.InitState(123456);
        Assert.Equal(a, GlobalRandom.state);

        for (int i = 0; i < 2000; i++)
        {
            // The upper bound of an integer range is excluded: 4 never comes, 3 may. An empty
            // range such as (5, 5) gives its lower bound.
            int n = GlobalRandom.Range(-3, 4);
            Assert.InRange(n, -3, 3);
            float f = GlobalRandom.Range(1.5f, 2.5f);
            Assert.InRange(f, 1.5f, 2.5f);
            Assert.InRange(GlobalRandom.value, 0f, 1f);
        }
        Assert.Equal(0, GlobalRandom.Range(0, 1));
        Assert.Equal(5, GlobalRandom.Range(5, 5));
    }

    [Fact]
    public void ZeroSeedStillProducesNumbers()
    {
        GlobalRandom.InitState(0);
        var seen = new HashSet<int>(Enumerable.Range(0, 50).Select(_ => GlobalRandom.Range(0, 1000)));
        Assert.True(seen.Count > 10);
        // Zero is fine as a seed, but a state of four zeros is refused.
        Assert.Throws<ArgumentException>(() => GlobalRandom.state = new RandomState(0, 0, 0, 0));
    }
}
