using Xunit;

namespace Branchline.Game.Tests.Core;

public class PlayedLineTests
{
    /// <summary>
    /// A day's line is drawn from its date alone, the same in every process on every machine:
    /// these are the draws of one day as any copy of the game makes them.
    /// </summary>
    [Fact]
    public void A_day_s_draws_are_the_same_in_every_process()
    {
        var line = PlayedLine.OfDay(new DateOnly(2026, 12, 25));
        Assert.Equal((28, 6, 1622125886), (line.Level, line.Entry, line.Draw));
        Assert.Equal(new LinePlan(28, -112295263, 1152513454), line.Plan);
    }

    [Theory]
    [InlineData(2028, 2, 29, 20280229)]
    [InlineData(2026, 12, 31, 20261231)]
    [InlineData(2027, 1, 1, 20270101)]
    public void A_day_is_kept_under_a_key_that_reads_back_as_the_day_and_no_level_reaches(int year, int month, int date, int key)
    {
        var day = new DateOnly(year, month, date);
        Assert.Equal(key, PlayedLine.KeyOf(day));
        Assert.Equal(key, PlayedLine.OfDay(day).Key);
        Assert.Equal(day, PlayedLine.DayOf(key));
        Assert.Equal(7, PlayedLine.OfLevel(7).Key);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(PlayedLevel.Count)]
    [InlineData(20270229)]
    [InlineData(20261301)]
    [InlineData(-20261225)]
    public void A_key_that_is_a_level_s_number_or_no_date_is_no_day(int key) => Assert.Null(PlayedLine.DayOf(key));
}
