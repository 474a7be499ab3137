using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// The boards' counts and deep pages with the most extreme records a store may hold among ordinary ones: dates at
/// both ends of the calendar and a day ahead, below the all-time board's bound and in later days than today's,
/// the highest score, a score of the day above its best, -1. They are filled in directly, as a database made
/// before today's rules may hold them; the answers must be those of the records sorted.
/// </summary>
public class OutlierTests
{
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Counts_and_pages_of_both_boards_stay_right_with_extreme_records(string engine)
    {
        await using var db = await TestDatabase.OpenAsync(engine, instances: 1);
        var store = db.Stores[0];
        var rows = new List<RankingRow>();
        for (var i = 0; i < 400; i++)
        {
            // Most played today, many on the same few scores; the others on earlier days.
            var today = i % 4 != 0;
            var hiscore = (long)(i * 7 % 29) * 997 + (i % 5 == 0 ? 0 : 1);
            var date = today ? At(i % 600) : At(-(i % 900) - 1);
            rows.Add(new($"R{i}", hiscore, today ? i % 37 : -1, date, date, i));
        }
        string Code(DateTime d) => Records.Code(d);
        rows.AddRange(
        [
            new("XTOP", int.MaxValue, -1, Code(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc)), At(3), 1),
            new("XAHEAD", 5_000, int.MaxValue, At(24 * 60 + 30), At(24 * 60 + 30), 1),
            new("XAHEAD2", 20, 20, At(24 * 60 + 31), At(24 * 60 + 31), 1),
            new("XOLDEST", 1, 1, Code(DateTime.MinValue), Code(DateTime.MinValue), 1),
            new("XNEWEST", 7, 7, Code(DateTime.MaxValue), Code(DateTime.MaxValue), 1),
        ]);
        await store.BulkFillAsync(rows.Select(r => new SqlBulkRecord(RankingIds.HashOf(RankingIds.NewId())!, r)));
        // And a few written the ordinary way, on top.
        var moved = await store.CreateAsync(Fields("LATE", 997, At(10), 36, At(11)));
        await store.UpdateAsync(moved, [Set("score", 5), Set("scoredate", At(24 * 60 + 40))]);
        rows.Add(new("LATE", 997, 5, At(10), At(24 * 60 + 40), 1));

        foreach (var (key, bound) in new[] { ("hiscore", Bound1900), ("score", At(0)) })
        {
            long Score(RankingRow r) => key == "hiscore" ? r.Hiscore : r.Score;
            string Date(RankingRow r) => key == "hiscore" ? r.Hiscoredate : r.Scoredate;
            var on = rows.Where(r => string.CompareOrdinal(Date(r), bound) >= 0).ToList();
            foreach (var r in on.Where((_, i) => i % 5 == 0).Concat(rows.Where(r => r.Name.StartsWith('X'))))
            {
                var score = Math.Max(Score(r), 0);
                Assert.True(on.Count(o => Score(o) > score) == await store.CountAsync([Where(key, RankingOp.Gt, score), Where(key + "date", RankingOp.Gte, bound)]),
                    $"{key} ahead of {r.Name}");
                Assert.True(on.Count(o => Score(o) == score && string.CompareOrdinal(Date(o), Date(r)) < 0)
                    == await store.CountAsync([Where(key, RankingOp.Eq, score), Where(key + "date", RankingOp.Lt, Date(r)), Where(key + "date", RankingOp.Gte, bound)]),
                    $"{key} equal before {r.Name}");
            }
            var board = on.OrderByDescending(Score).ThenBy(Date, StringComparer.Ordinal).Select(o => (Score(o), Date(o))).ToList();
            Assert.InRange(board.Count, 300, 410);
            // Also pages that start within a score that records outside the bound, or of later days, hold too.
            var within = new long[] { 0, 1, 5, 7, 20 }.Select(x => on.Count(o => Score(o) > x) + 1).Where(k => k >= 256 && k < board.Count).ToList();
            Assert.NotEmpty(within);
            foreach (var skip in new[] { 0, 255, 256, 290, board.Count - 9, board.Count - 1, board.Count }.Concat(within))
            {
                var page = await store.QueryAsync(Board(key, bound, 8, skip));
                Assert.True(board.Skip(skip).Take(8).SequenceEqual(page.Select(o => (Score(o), Date(o)))), $"{key} page at {skip}");
            }
            // By the score alone, ties in the order the records were made (the list's order), past a record outside the bound.
            var byScore = on.OrderByDescending(Score).Select(o => o.Name).ToList();
            foreach (var skip in new[] { 256, 290, byScore.Count - 1 }.Concat(within))
            {
                var page = await store.QueryAsync(new RankingQuery([Where(key + "date", RankingOp.Gte, bound)], [new(key, true)], 8, skip));
                Assert.True(byScore.Skip(skip).Take(8).SequenceEqual(page.Select(o => o.Name)), $"{key} page by score alone at {skip}");
            }
        }
    }
}
