using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.Tests.Ranking;

/// <summary>What the count table must hold for a set of records, and every record, read back page by page.</summary>
internal static class TallyKit
{
    public static async Task<List<RankingRow>> AllRecordsAsync(IRankingStore store)
    {
        var rows = new List<RankingRow>();
        for (var skip = 0; ; skip += 50)
        {
            var page = await store.QueryAsync(new([], [new("name", false)], 50, skip));
            rows.AddRange(page);
            if (page.Count < 50) return rows;
        }
    }

    /// <summary>The tally counted from the records: each board's key of each record, at every level.</summary>
    public static List<(int Board, int Level, long Bucket, long N)> Expected(IEnumerable<RankingRow> rows)
    {
        var moves = rows.SelectMany(r => new[]
        {
            (SqlSchema.BoardAll, SqlTally.AllKey(r.Hiscore, SqlTally.DayOf(SqlTally.Code(r.Hiscoredate))), 1),
            (SqlSchema.BoardToday, SqlTally.TodayKey(r.Score, RankingDays.DayOf(r.Scoredate) + 1), 1),
        });
        return [.. SqlTally.Net(moves).Select(e => (e.Key.Board, e.Key.Level, e.Key.Bucket, e.Value))];
    }

    public static async Task AssertTallyMatchesAsync(SqlRankingStore store)
    {
        var expected = Expected(await AllRecordsAsync(store));
        var actual = await store.TallyAsync();
        Assert.Equal(expected.Count, actual.Count);
        Assert.Equal(expected, actual);
    }
}
