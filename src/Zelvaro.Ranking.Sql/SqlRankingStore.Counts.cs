using System.Data.Common;
using System.Globalization;
using System.Text;

namespace Zelvaro.Ranking.Sql;

/// <summary>
/// The boards' flat paths. Walking the index to count the records ahead of a score takes longer the lower the
/// rank, so each write also keeps <c>ranking_counts</c> in the same transaction: per board, how many records fall
/// in each bucket of three levels (one score; 1,024 scores; 1,048,576 scores). "score &gt; X" is then a sum over at
/// most about 4,000 bucket rows, and the score on which a deep page starts is found the same way. These paths run
/// when no record's date lies below the query's date bound (the all-time board's bound is below every real
/// record), so that condition keeps every record; otherwise the plain indexed query runs.
/// </summary>
public sealed partial class SqlRankingStore
{
    /// <summary>Pages closer to the top than this are found by walking the index.</summary>
    private const int SeekFromSkip = 256;

    private const int Shift = 10;
    private const long Span = 1 << Shift;

    private readonly record struct CountMove(int Board, long Score, int Delta);

    private static void Move(List<CountMove> moves, int board, long old, IReadOnlyList<RankingField> fields, RankingKey key)
    {
        foreach (var f in fields)
        {
            if (f.Key != key.Name || f.Value.Integer == old) continue;
            moves.Add(new(board, old, -1));
            moves.Add(new(board, f.Value.Integer, +1));
        }
    }

    /// <summary>Bucket of a score at a level; score + 1 is never negative, so plain shifts order the buckets.</summary>
    private static long Bucket(long score, int level) => (score + 1) >> (Shift * level);

    private static async Task AdjustCountsAsync(DbConnection c, DbTransaction tx, List<CountMove> moves, CancellationToken cancel)
    {
        if (moves.Count == 0) return;
        // Net change per bucket, in one order for every writer, so two writers never wait on each other in a circle.
        var net = new SortedDictionary<(int Board, int Level, long Bucket), long>();
        foreach (var m in moves)
            for (var level = 0; level < 3; level++)
            {
                var k = (m.Board, level, Bucket(m.Score, level));
                net[k] = net.GetValueOrDefault(k) + m.Delta;
            }
        var sql = new StringBuilder();
        var p = new List<(string, object)>();
        var i = 0;
        foreach (var ((board, level, bucket), delta) in net)
        {
            if (delta == 0) continue;
            sql.Append(CultureInfo.InvariantCulture,
                $"INSERT INTO ranking_counts (board, level, bucket, n) VALUES (@b{i}, @l{i}, @k{i}, @d{i}) " +
                $"ON CONFLICT (board, level, bucket) DO UPDATE SET n = ranking_counts.n + excluded.n; ");
            if (delta < 0)
                sql.Append(CultureInfo.InvariantCulture, $"DELETE FROM ranking_counts WHERE board = @b{i} AND level = @l{i} AND bucket = @k{i} AND n <= 0; ");
            p.AddRange([($"@b{i}", board), ($"@l{i}", level), ($"@k{i}", bucket), ($"@d{i}", delta)]);
            i++;
        }
        if (i > 0) await ExecuteAsync(c, tx, sql.ToString(), cancel, [.. p]);
    }

    /// <summary>The board a score key ranks: its number in the count table and its date key.</summary>
    private static (int Board, RankingKey Date)? BoardOf(string key) => key switch
    {
        "hiscore" => (SqlSchema.BoardAll, RankingKeys.Hiscoredate),
        "score" => (SqlSchema.BoardToday, RankingKeys.Scoredate),
        _ => null,
    };

    /// <summary>SQL that is true when some record's date lies below the bound @d.</summary>
    private static string Below(RankingKey date) => $"EXISTS (SELECT 1 FROM ranking WHERE {date.Column} < @d)";

    /// <summary>"score &gt; X" with at most a lower date bound on the same board, from the count table; null when it does not apply.</summary>
    private static async Task<long?> FlatCountAsync(DbConnection c, IReadOnlyList<RankingCondition> where, CancellationToken cancel)
    {
        if (where.Count is < 1 or > 2) return null;
        var above = where.FirstOrDefault(w => w.Op == RankingOp.Gt && BoardOf(w.Key) != null);
        if (above.Key is null) return null;
        var (board, date) = BoardOf(above.Key)!.Value;
        var bound = where.Count == 2 ? where.FirstOrDefault(w => w.Op == RankingOp.Gte && w.Key == date.Name) : default;
        if (where.Count == 2 && bound.Key is null) return null;

        // Buckets above X's at each level, within X's bucket of the level above.
        var k = above.Value.Integer + 1;
        var sum = "(SELECT COALESCE(SUM(n), 0) FROM ranking_counts WHERE board = @b AND level = {0} AND bucket > @a{0} AND bucket < @z{0})";
        var p = new List<(string, object)> { ("@b", board) };
        var parts = new string[3];
        for (var level = 0; level < 3; level++)
        {
            p.Add(($"@a{level}", k >> (Shift * level)));
            p.Add(($"@z{level}", level == 2 ? long.MaxValue : ((k >> (Shift * (level + 1))) + 1) << Shift));
            parts[level] = string.Format(CultureInfo.InvariantCulture, sum, level);
        }
        var total = string.Join(" + ", parts);
        string sql;
        if (bound.Key is null)
            sql = "SELECT " + total;
        else
        {
            sql = $"SELECT CASE WHEN {Below(date)} THEN NULL ELSE {total} END";
            p.Add(("@d", bound.Value.Text!));
        }
        await using var cmd = Command(c, null, sql, [.. p]);
        var result = await cmd.ExecuteScalarAsync(cancel);
        return result is null or DBNull ? null : Convert.ToInt64(result, CultureInfo.InvariantCulture);
    }

    /// <summary>How a page query runs: an extra condition that starts it at a score, and the skip left.</summary>
    private readonly record struct PagePlan((string Sql, (string, object) Parameter)? Seek, int Skip);

    /// <summary>
    /// The today board's bound is the start of a ranking day. While no record's "scoredate" lies in a later day,
    /// "scoredate from that start on" is exactly "scoreday is that day", which keeps the query within the day's
    /// stretch of its index however many older records there are. Null when that does not hold.
    /// </summary>
    private static async Task<(string Sql, (string, object) Parameter)?> DayHintAsync(DbConnection c, IReadOnlyList<RankingCondition> where, CancellationToken cancel)
    {
        foreach (var w in where)
        {
            if (w.Key != RankingKeys.Scoredate.Name || w.Op != RankingOp.Gte || !RankingDays.IsDayStart(w.Value.Text!, out var day)) continue;
            await using var probe = Command(c, null, "SELECT CASE WHEN EXISTS (SELECT 1 FROM ranking WHERE scoreday > @day) THEN 0 ELSE 1 END", ("@day", day));
            if (Convert.ToInt64(await probe.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture) == 1)
                return ("scoreday = @day", ("@day", day));
            return null;
        }
        return null;
    }

    /// <summary>
    /// For a deep page of a board (score descending, then its date ascending, at most a lower date bound that
    /// keeps every record): a condition "score &lt;= S" that starts the walk at the score the skip falls on, and
    /// the skip left within it. Otherwise the page runs as asked.
    /// </summary>
    private static async Task<PagePlan> PlanPageAsync(DbConnection c, RankingQuery q, CancellationToken cancel)
    {
        var plain = new PagePlan(null, q.Skip);
        if (q.Skip < SeekFromSkip || q.Order.Count == 0 || !q.Order[0].Descending || q.Where.Count > 1) return plain;
        if (BoardOf(q.Order[0].Key) is not { } found) return plain;
        var (board, date) = found;
        if (q.Order.Count == 2 && (q.Order[1].Key != date.Name || q.Order[1].Descending)) return plain;
        var bound = q.Where.Count == 1 ? q.Where[0] : default;
        if (q.Where.Count == 1 && (bound.Key != date.Name || bound.Op != RankingOp.Gte)) return plain;
        // From the top bucket down, in one request: at each level the bucket in which the skip-th record lies,
        // with the number of records before it; nothing when a record's date lies below the bound.
        var p = new List<(string, object)> { ("@b", board), ("@skip", q.Skip) };
        var everyRecord = "";
        if (bound.Key != null)
        {
            everyRecord = $" WHERE NOT {Below(date)}";
            p.Add(("@d", bound.Value.Text!));
        }
        await using var cmd = Command(c, null, $"""
            WITH l2 AS ({Level(2, null)}), t2 AS ({Pick("l2")}),
                 l1 AS ({Level(1, "t2")}), t1 AS ({Pick("l1")}),
                 l0 AS ({Level(0, "t1")}), t0 AS ({Pick("l0")})
            SELECT bucket, before FROM t0{everyRecord}
            """, [.. p]);
        await using var reader = await cmd.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return plain; // past the last record, or the bound leaves some out
        var bucket = reader.GetInt64(0);
        var ahead = reader.GetInt64(1);
        var column = RankingRules.KeyOf(q.Order[0].Key).Column;
        return new PagePlan(($"{column} <= @seek", ("@seek", bucket - 1)), (int)(q.Skip - ahead));
    }

    /// <summary>A level's buckets within the bucket picked above it, each with the records before it.</summary>
    private static string Level(int level, string? above) => above is null
        ? $"SELECT bucket, n, CAST(SUM(n) OVER (ORDER BY bucket DESC) AS BIGINT) - n AS before FROM ranking_counts WHERE board = @b AND level = {level}"
        : $"SELECT c.bucket, c.n, {above}.before + CAST(SUM(c.n) OVER (ORDER BY c.bucket DESC) AS BIGINT) - c.n AS before " +
          $"FROM ranking_counts c JOIN {above} ON c.bucket >= {above}.bucket * {Span} AND c.bucket < ({above}.bucket + 1) * {Span} " +
          $"WHERE c.board = @b AND c.level = {level}";

    private static string Pick(string level) => $"SELECT bucket, before FROM {level} WHERE before <= @skip AND before + n > @skip";

    /// <summary>Fills empty tables with many records at once and brings the counts and statistics up to date.</summary>
    internal Task BulkFillAsync(IEnumerable<SqlBulkRecord> records, CancellationToken cancel = default) =>
        RunAsync(async (c, ct) =>
        {
            foreach (var index in SqlSchema.DropIndexes)
                await ExecuteAsync(c, null, $"DROP INDEX IF EXISTS {index}", ct);
            await engine.BulkInsertAsync(c, records, ct);
            foreach (var index in SqlSchema.Indexes)
                await ExecuteAsync(c, null, index, ct);
            await ExecuteAsync(c, null, SqlSchema.RebuildCounts, ct);
            foreach (var sql in engine.AnalyzeStatements) await ExecuteAsync(c, null, sql, ct);
            return 0;
        }, cancel);
}
