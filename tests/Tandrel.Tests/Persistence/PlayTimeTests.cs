/*
 * Pins down how PlayTime adds seconds, carries them into minutes and hours, and prints itself, and
 * that the play time inside a SaveData is changed in place.
 */
using Tandrel.Persistence;

namespace Tandrel.Tests.Persistence;

public class PlayTimeTests
{
    /// <summary>
    /// First row: 59m50s is 3590 s, plus 3725 gives 7315 s, or 2h1m55s. Zero and negative amounts
    /// leave the time as it was.
    /// </summary>
    [Theory]
    [InlineData(0, 59, 50, 3725, "2h1m55s")]
    [InlineData(0, 59, 59, 1, "1h0m0s")]
    [InlineData(3, 0, 0, 59, "3h0m59s")]
    [InlineData(1, 2, 3, 0, "1h2m3s")]
    [InlineData(1, 2, 3, -5, "1h2m3s")]
    [InlineData(0, 0, 59, int.MaxValue, "596523h15m6s")] // no overflow on the way
    public void AddSecondsCarriesIntoMinutesAndHours(int h, int m, int s, int added, string expected)
    {
        var time = new PlayTime(h, m, s);
        time.AddSeconds(added);
        Assert.Equal(expected, time.ToString());
    }

    /// <summary>
    /// This would fail if playTime handed out a copy, since the additions would be lost. 59 + 2 =
    /// 61 s carries to 1m1s.
    /// </summary>
    [Fact]
    public void AddingToTheRecordsPlayTimeChangesTheRecord()
    {
        var data = new SaveData();
        data.playTime.AddSeconds(59);
        data.playTime.AddSeconds(2);
        Assert.Equal((0, 1, 1), (data.playTime.hours, data.playTime.minutes, data.playTime.seconds));
    }

    [Theory]
    [InlineData(12, 3, 45, "12h3m45s")]
    [InlineData(0, 0, 0, "0h0m0s")]
    [InlineData(100, 59, 9, "100h59m9s")]
    public void ToStringHasNoLeadingZerosOrSpaces(int h, int m, int s, string expected) =>
        Assert.Equal(expected, new PlayTime(h, m, s).ToString());
}
