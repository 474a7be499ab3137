/*
 * Calls SceneMain's date helpers directly, with no scene running. RankingDay reduces a UTC moment
 * to the date of the last 15:00 UTC at or before it, and DateCode and ParseDateCode carry a moment
 * into saved text and back.
 */
using Zelvaro.Game.Bout;

namespace Zelvaro.Tests.Bout;

/// <summary>Today's best counts over a day that runs from 15:00 UTC to 15:00 UTC.</summary>
public class EndingsRankingDayTests
{
    [Theory]
    [InlineData("2026-12-23T14:59:59Z", "2026-12-22")]
    [InlineData("2026-12-23T15:00:00Z", "2026-12-23")]
    [InlineData("2026-12-23T00:00:00Z", "2026-12-22")]
    [InlineData("2026-12-23T23:59:59Z", "2026-12-23")]
    [InlineData("2027-01-01T10:00:00Z", "2026-12-31")]
    public void A_moment_falls_on_the_day_that_began_at_the_last_15_utc(string utc, string day)
    {
        // AdjustToUniversal keeps the moment in UTC; a plain Parse would turn the "Z" time into
        // the machine's local time and tie the result to its time zone.
        var moment = DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(DateTime.Parse(day), SceneMain.RankingDay(moment));
    }

    [Fact]
    public void The_same_calendar_date_at_1459_and_1500_lies_on_two_ranking_days()
    {
        var before = new DateTime(2026, 12, 23, 14, 59, 0, DateTimeKind.Utc);
        var after = new DateTime(2026, 12, 23, 15, 0, 0, DateTimeKind.Utc);
        Assert.NotEqual(SceneMain.RankingDay(before), SceneMain.RankingDay(after));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a number")]
    [InlineData("-1")]
    public void A_malformed_saved_date_reads_as_an_earlier_day(string code)
    {
        // 16:00 is past the boundary, so today is 23 December.
        var today = SceneMain.RankingDay(new DateTime(2026, 12, 23, 16, 0, 0, DateTimeKind.Utc));
        Assert.True(SceneMain.RankingDay(SceneMain.ParseDateCode(code)) < today);
    }

    [Fact]
    public void A_saved_utc_date_code_reads_back_as_the_same_moment()
    {
        var moment = new DateTime(2026, 12, 23, 15, 0, 1, DateTimeKind.Utc);
        var back = SceneMain.ParseDateCode(SceneMain.DateCode(moment));
        Assert.Equal(moment, back);
        // DateTime equality compares the ticks alone, so the Kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.Kind);
    }
}
