/*
 * Checks small functions of the race with plain inputs and expected results, without a scene or a
 * game loop.
 */
namespace Drift.Game.Tests;

public class RaceTextTests
{
    /// <summary>
    /// Minutes, seconds and hundredths, cut and not rounded: 83.456 is 1 minute, 23 seconds and 45
    /// hundredths. A value of -1 gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(83.456f, "01:23:45")]
    [InlineData(5.5f, "00:05:50")]
    [InlineData(0f, "00:00:00")]
    [InlineData(100f, "01:40:00")]
    [InlineData(-1f, "")]
    [InlineData(-0.013f, "00:00:00")] // a timed finish a little below zero
    public void ClockFormat(float seconds, string expected) => Assert.Equal(expected, KX_RaceClock.Format(seconds));

    [Fact]
    public void StandingsOrderIsTotalEvenWithBadValues()
    {
        // The expected order is descending with NaN last. NaN compares false with everything, so a
        // comparer built on < and > alone would leave the sort without a consistent order.
        float[] totals = { 10f, float.NaN, 300f, float.PositiveInfinity, -5f, 300f, float.NaN };
        Array.Sort(totals, KX_Standings.CompareTotals);
        Assert.Equal(float.PositiveInfinity, totals[0]);
        Assert.Equal(300f, totals[1]);
        Assert.Equal(300f, totals[2]);
        Assert.Equal(10f, totals[3]);
        Assert.Equal(-5f, totals[4]);
        Assert.True(float.IsNaN(totals[5]) && float.IsNaN(totals[6]));
    }

    /// <summary>
    /// Control characters are dropped, null becomes empty, and 30 characters are cut to 24.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("Ana", "Ana")]
    [InlineData("A\u0000b\nc", "Abc")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwx")]
    public void ReceivedNickNameIsCleanedAndCapped(string? received, string expected) =>
        Assert.Equal(expected, KX_CarStateBlock.CleanNickName(received));

    [Theory]
    [InlineData(12.5f, 12.5f)]
    [InlineData(-1f, 7f)]
    [InlineData(float.NaN, 7f)]
    [InlineData(float.PositiveInfinity, 7f)]
    public void ReceivedPointsOutsideRangeAreDropped(float received, float expected)
    {
        float stored = 7f;
        // A rejected value leaves the stored 7 as it was.
        KX_CarStateBlock.TakePoints(ref stored, received);
        Assert.Equal(expected, stored);
    }
}
