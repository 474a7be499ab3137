using System.Data.Common;
using System.Globalization;

namespace Zelvaro.Ranking.Sql;

/// <summary>
/// The boards' flat paths. A count of the records ahead of a score grows with the rank when the index is walked,
/// so each write also keeps <c>ranking_counts</c>, the number of records per score on each board, in the same
/// transaction. When no record's date lies below the query's date bound (the all-time board's bound is below
/// every real record) that condition keeps every record, and "score &gt; X" is a sum over the distinct scores
/// above X; a deep page starts at the score its skip falls on. Otherwise the plain indexed query runs.
/// </summary>
public sealed partial class SqlRankingStore
{
    /// <summary>Pages closer to the top than this are found by walking the index.</summary>
    private const int SeekFromSkip = 256;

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

    private static async Task AdjustCountsAsync(DbConnection c, DbTransaction tx, List<CountMove> moves, CancellationToken cancel)
    {
        // One order for every writer, so two writers never wait on each other's count rows in a circle.
        moves.Sort((a, b) => a.Board != b.Board ? a.Board.CompareTo(b.Board) : a.Score.CompareTo(b.Score));
        foreach (var m in moves)
        {
            await ExecuteAsync(c, tx,
                "INSERT INTO ranking_counts (board, score, n) VALUES (@b, @s, @d) " +
                "ON CONFLICT (board, score) DO UPDATE SET n = ranking_counts.n + excluded.n",
                cancel, ("@b", m.Board), ("@s", m.Score), ("@d", m.Delta));
            if (m.Delta < 0)
                await ExecuteAsync(c, tx, "DELETE FROM ranking_counts WHERE board = @b AND score = @s AND n <= 0",
                    cancel, ("@b", m.Board), ("@s", m.Score));
        }
    }

    /// <summary>The board a score key ranks: its number in the count table and its date key.</summary>
    private static (int Board, RankingKey Date)? BoardOf(string key) => key switch
    {
        "hiscore" => (SqlSchema.BoardAll, RankingKeys.Hiscoredate),
        "score" => (SqlSchema.BoardToday, RankingKeys.Scoredate),
        _ => null,
    };

    /// <summary>"score &gt; X" with at most a lower date bound on the same board, from the count table; null when it does not apply.</summary>
    private async Task<long?> FlatCountAsync(DbConnection c, IReadOnlyList<RankingCondition> where, CancellationToken cancel)
    {
        if (where.Count is < 1 or > 2) return null;
        var above = where.FirstOrDefault(w => w.Op == RankingOp.Gt && BoardOf(w.Key) != null);
        if (above.Key is null) return null;
        var (board, date) = BoardOf(above.Key)!.Value;
        var bound = where.Count == 2 ? where.FirstOrDefault(w => w.Op == RankingOp.Gte && w.Key == date.Name) : default;
        if (where.Count == 2 && bound.Key is null) return null;

        var sum = "(SELECT COALESCE(SUM(n), 0) FROM ranking_counts WHERE board = @b AND score > @x)";
        var p = new List<(string, object)> { ("@b", board), ("@x", above.Value.Integer) };
        string sql;
        if (bound.Key is null)
            sql = "SELECT " + sum;
        else
        {
            sql = $"SELECT CASE WHEN EXISTS (SELECT 1 FROM ranking WHERE {date.Column} < @d) THEN NULL ELSE {sum} END";
            p.Add(("@d", bound.Value.Text!));
        }
        await using var cmd = Command(c, null, sql, [.. p]);
        var result = await cmd.ExecuteScalarAsync(cancel);
        return result is null or DBNull ? null : Convert.ToInt64(result, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// For a deep page of a board (score descending, then its date ascending, at most a lower date bound that
    /// keeps every record): a condition "score &lt;= S" that starts the walk at the score the skip falls on,
    /// and the skip left within it. Otherwise nothing and the skip as asked.
    /// </summary>
    private async Task<((string Sql, (string, object) Parameter)? Extra, int Skip)> PlanPageAsync(
        DbConnection c, RankingQuery q, CancellationToken cancel)
    {
        var plain = ((ValueTuple<string, (string, object)>?)null, q.Skip);
        if (q.Skip < SeekFromSkip || q.Order.Count == 0 || !q.Order[0].Descending || q.Where.Count > 1) return plain;
        if (BoardOf(q.Order[0].Key) is not { } found) return plain;
        var (board, date) = found;
        if (q.Order.Count == 2 && (q.Order[1].Key != date.Name || q.Order[1].Descending)) return plain;
        var bound = q.Where.Count == 1 ? q.Where[0] : default;
        if (q.Where.Count == 1 && (bound.Key != date.Name || bound.Op != RankingOp.Gte)) return plain;

        var p = new List<(string, object)> { ("@b", board), ("@skip", q.Skip) };
        var everyRecord = "";
        if (bound.Key != null)
        {
            everyRecord = $" AND NOT EXISTS (SELECT 1 FROM ranking WHERE {date.Column} < @d)";
            p.Add(("@d", bound.Value.Text!));
        }
        await using var cmd = Command(c, null,
            "SELECT score, ahead FROM (SELECT score, SUM(n) OVER (ORDER BY score DESC) - n AS ahead, n " +
            "FROM ranking_counts WHERE board = @b) AS walk " +
            $"WHERE ahead + n > @skip{everyRecord} ORDER BY score DESC LIMIT 1", [.. p]);
        await using var reader = await cmd.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return plain;
        var score = reader.GetInt64(0);
        var ahead = reader.GetInt64(1);
        var column = RankingRules.KeyOf(q.Order[0].Key).Column;
        return (($"{column} <= @seek", ("@seek", score)), (int)(q.Skip - ahead));
    }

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
            await ExecuteAsync(c, null, engine.AnalyzeStatement, ct);
            return 0;
        }, cancel);
}
