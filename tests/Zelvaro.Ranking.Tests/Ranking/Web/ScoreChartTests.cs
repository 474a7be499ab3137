/*
 * Tests the score chart of the web pages in two stages and then the text helpers beside it.
 * Hand-made distributions go straight into ScoreChart.Build, and the bars that come back are
 * checked for counts, order and position. Separately, records written to a temporary SQLite store
 * are read through SharedDistribution.ReadAsync, to see where the far-out scores are split off.
 * Data rows carry only the name of a set, which a switch turns into numbers; a misspelt name lands
 * in the default arm instead of failing.
 */
using System.Globalization;
using Zelvaro.Game.Ranking;
using Zelvaro.Ranking.Sql;
using Zelvaro.RankingServer.Web;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking.Web;

/// <summary>The picture's geometry, where it cuts off far-out scores, and the words the pages are written in.</summary>
public class ScoreChartTests
{
    /// <summary>
    /// Scores sit on edges on purpose: with buckets of 1024 starting at -1, the first ends at 1022,
    /// so 1023 opens the second, and 250,000 falls in the last of the 245.
    /// </summary>
    public static TheoryData<string, long> Charts => new()
    {
        // distribution, the player's score
        { "ones", 0 },
        { "ones", 57 },
        { "ones", 99 },
        { "wide", 1023 },
        { "wide", 250_000 },
        { "far", 5 },
        { "far", int.MaxValue },
        { "stale-high", 9_000 },  // a score the distribution read before it was reached
        { "stale-low", 0 },
        { "empty", 12 },
    };

    /// <summary>
    /// The arguments are the lowest score of the first bucket, the bucket width, the counts, and
    /// the records above the last bucket. In "ones" the bucket for -1 is empty and the scores 0 to
    /// 99 hold one record each.
    /// </summary>
    private static ScoreDistribution Distribution(string name) => name switch
    {
        "ones" => new(-1, 1, [0, .. Enumerable.Repeat(1L, 100)], 0),
        "wide" => new(-1, 1024, [.. Enumerable.Range(0, 245).Select(i => (long)(i % 7 + 1))], 0),
        "far" => new(-1, 1, [.. Enumerable.Range(0, 3000).Select(i => (long)(i % 3))], 2),
        "stale-high" => new(-1, 1, [0, 4, 4, 4], 0),
        "stale-low" => new(99, 1, [3, 3, 3], 0),
        _ => ScoreDistribution.Empty,
    };

    [Theory]
    [MemberData(nameof(Charts))]
    public void The_bars_hold_every_player_once_and_the_own_bar_holds_the_score(string name, long score)
    {
        var d = Distribution(name);
        // Ranks start at 1, so the empty distribution, whose half is 0, needs the lower limit.
        var rank = Math.Max(1, d.Total / 2);
        var chart = ScoreChart.Build(d, score, rank);

        Assert.InRange(chart.Bars.Count, 1, ScoreChart.MaxBars + 1);
        // For "empty" the sum is 0, yet the next check still demands a bar for the player.
        Assert.Equal(d.Total, chart.Bars.Sum(b => b.Count));
        var own = Assert.Single(chart.Bars, b => b.Side == BarSide.Own);
        Assert.InRange(score, own.Low, own.High);
        Assert.InRange(chart.MarkerX, own.X, own.X + own.Width);
        var index = chart.Bars.ToList().IndexOf(own);
        Assert.All(chart.Bars.Take(index), b => Assert.Equal(BarSide.Beaten, b.Side));
        Assert.All(chart.Bars.Skip(index + 1), b => Assert.Equal(BarSide.Ahead, b.Side));
        for (var i = 1; i < chart.Bars.Count; i++)
        {
            // Low and High are both inclusive, so neighbours must differ by exactly 1: a gap would
            // lose scores and an overlap would count them twice.
            Assert.True(chart.Bars[i].Low == chart.Bars[i - 1].High + 1, $"bar {i} does not follow bar {i - 1}");
            // The 1e-9 allows for floating-point rounding where bars touch.
            Assert.True(chart.Bars[i].X >= chart.Bars[i - 1].X + chart.Bars[i - 1].Width - 1e-9, $"bar {i} overlaps bar {i - 1}");
        }
        Assert.All(chart.Bars, b => Assert.InRange(b.X, ScoreChart.Left, ScoreChart.Right - b.Width + 1e-9));
        Assert.All(chart.Bars, b => Assert.InRange(b.Y, ScoreChart.Top - 1e-9, ScoreChart.Bottom));
        Assert.Equal(chart.Players - rank, chart.Beaten);
    }

    public static TheoryData<string, long, long> FarScores => new()
    {
        // the records' scores; the most records the far bar may hold; the finest width it may be drawn at
        { "spread", 0, 1024 },
        { "spread+far", 2, 1024 },
        { "zeros+far", 2, 1 },
        { "narrow+far", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(FarScores))]
    public async Task A_few_far_out_scores_are_counted_apart_and_the_rest_drawn_fine(string set, long most, long width)
    {
        var folder = Directory.CreateTempSubdirectory("zelvaro-chart-").FullName;
        try
        {
            using var store = await SqlRankingStore.OpenSqliteAsync(Path.Combine(folder, "ranking.db"));
            // The cube crowds the scores near zero: i = 200 gives 25,000, while i = 399 gives
            // about 198,500.
            IEnumerable<long> scores = set switch
            {
                "spread" => Enumerable.Range(0, 400).Select(i => (long)(Math.Pow(i / 400.0, 3) * 200_000)),
                "spread+far" => Enumerable.Range(0, 400).Select(i => (long)(Math.Pow(i / 400.0, 3) * 200_000)).Concat([int.MaxValue, 1_900_000_000]),
                "zeros+far" => Enumerable.Repeat(0L, 300).Concat(Enumerable.Range(1, 200).Select(i => (long)i * 7)).Concat([int.MaxValue, 5_000_000]),
                _ => Enumerable.Range(0, 59).Select(i => 1000L + i % 11 * 250).Append(int.MaxValue),
            };
            var list = scores.ToList();
            for (var i = 0; i < list.Count; i++) await store.CreateAsync(Fields($"F{i}", list[i], At(i % 5)));

            var d = await SharedDistribution.ReadAsync(store);
            Assert.Equal(list.Count, d.Total);
            Assert.InRange(d.Above, 0, most);
            Assert.InRange(d.Width, 1, width);
            // End is exclusive: a score equal to it counts as above.
            Assert.Equal(list.Count(s => s >= d.End), d.Above);
            Assert.True(list.Count(s => s < d.End) >= list.Count - most);
        }
        finally
        {
            // Pooled connections can keep the database file open after the store is disposed,
            // which would make the delete fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Ranks_read_as_the_games_board_writes_them()
    {
        // The range takes in the irregular endings of 11 to 13 and their repeats, such as 111 and
        // 2012.
        for (var n = 1; n <= 2500; n++)
            Assert.Equal(SceneRanking.GetOrdinal(n.ToString(CultureInfo.InvariantCulture)), WebText.Ordinal(n));
        Assert.Equal("1000001ST", WebText.Ordinal(1_000_001));
    }

    public static TheoryData<long, string> PlayTimes => new()
    {
        { 0, "0 s" }, { 59, "59 s" }, { 60, "1 min 0 s" }, { 95, "1 min 35 s" }, { 3600, "1 h 0 min 0 s" }, { int.MaxValue, "596523 h 14 min 7 s" },
    };

    [Theory]
    [MemberData(nameof(PlayTimes))]
    public void Play_times_read_in_hours_minutes_and_seconds(long seconds, string text) => Assert.Equal(text, WebText.PlayTime(seconds));

    /// <summary>
    /// 999,999 of 1,000,000 is 99.9999 percent, which ordinary rounding would show as 100.0. A
    /// whole of 0 gives a plain "0".
    /// </summary>
    [Theory]
    [InlineData(0, 1, "0.0")]
    [InlineData(1, 3, "33.3")]
    [InlineData(999_999, 1_000_000, "99.9")]
    [InlineData(5, 0, "0")]
    public void Shares_are_rounded_down_so_that_only_everyone_is_100(long part, long whole, string text) =>
        Assert.Equal(text, WebText.Percent(part, whole));
}
