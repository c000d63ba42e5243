/*
 * Tests the seeded dice, MyRandom, and the vector helpers of MathAssistant. The dice tests compare
 * a plain sequence of rolls with one drawn under interference, in both directions, to show that
 * the dice and GlobalRandom keep separate state. The rest pin the exclusive upper bound of a roll
 * and the sign conventions of angle and cross product.
 */
using Tandrel.Flow;

namespace Tandrel.Tests.Flow;

public class DiceTests
{
    private static int[] Draw(MyRandom dice, int count, int max = 10)
    {
        var results = new int[count];
        for (int i = 0; i < count; i++) results[i] = dice.Range(0, max);
        return results;
    }

    [Fact]
    public void TwoDiceWithTheSameSeedRollTheSameNumbers()
    {
        using var host = new HeadlessHost();
        int[] first = Draw(new MyRandom(123456), 5);
        int[] second = Draw(new MyRandom(123456), 5);

        Assert.Equal(first, second);
        // Twenty rolls out of 1000 values make a chance match between two seeds practically
        // impossible; a few rolls out of ten could coincide.
        Assert.NotEqual(Draw(new MyRandom(123456), 20, 1000), Draw(new MyRandom(654321), 20, 1000));
    }

    [Fact]
    public void GlobalDrawsBetweenRollsDoNotChangeTheDice()
    {
        using var host = new HeadlessHost();
        int[] undisturbed = Draw(new MyRandom(77), 10, 1000);

        var dice = new MyRandom(77);
        var disturbed = new int[10];
        for (int i = 0; i < 10; i++)
        {
            for (int k = 0; k < 100; k++) GlobalRandom.Range(0, 1000);
            disturbed[i] = dice.Range(0, 1000);
        }

        Assert.Equal(undisturbed, disturbed);
    }

    [Fact]
    public void RollingTheDiceDoesNotChangeTheGlobalSequence()
    {
        using var host = new HeadlessHost();
        GlobalRandom.InitState(9);
        // ToArray makes the draws here; left lazy, they would run only after the second InitState
        // and spoil the comparison.
        int[] undisturbed = Enumerable.Range(0, 10).Select(_ => GlobalRandom.Range(0, 1000)).ToArray();

        GlobalRandom.InitState(9);
        var dice = new MyRandom(5);
        var disturbed = new int[10];
        for (int i = 0; i < 10; i++)
        {
            // Rolling and reseeding both come before each global draw, so a leak from either one
            // would shift the sequence.
            dice.Range(0, 1000);
            dice.SetSeed(i);
            disturbed[i] = GlobalRandom.Range(0, 1000);
        }

        Assert.Equal(undisturbed, disturbed);
    }

    [Fact]
    public void ARollNeverReachesItsMaximum()
    {
        using var host = new HeadlessHost();
        var dice = new MyRandom(31);
        // With a range of 0 to 1 only 0 is allowed; an inclusive maximum would soon show a 1 in
        // 200 rolls.
        for (int i = 0; i < 200; i++) Assert.Equal(0, dice.Range(0, 1));
        for (int i = 0; i < 1000; i++) Assert.InRange(dice.Range(3, 7), 3, 6);
    }

    /// <summary>
    /// The angle runs from the first vector to the second: from right to up is 90, from up to right
    /// is -90, and exact opposites give 180 rather than -180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 0f, 1f, 1f, 45f)]
    public void AngleWithSignIsPositiveCounterClockwise(float fx, float fy, float tx, float ty, float expected)
    {
        Assert.Equal(expected, MathAssistant.AngleWithSign(new Vector2(fx, fy), new Vector2(tx, ty)), 3);
    }

    [Fact]
    public void AnUndefinedDirectionGivesAnUndefinedAngleInsteadOfStoppingTheGame()
    {
        Assert.True(float.IsNaN(MathAssistant.AngleWithSign(new Vector2(float.NaN, 0f), new Vector2(0f, 1f))));
    }

    [Fact]
    public void CrossOfTwoVectors()
    {
        // 2 * 5 - 3 * 4 = -2; swapping the vectors would flip the sign.
        Assert.Equal(-2f, MathAssistant.Cross2D(new Vector2(2, 3), new Vector2(4, 5)));
    }
}
