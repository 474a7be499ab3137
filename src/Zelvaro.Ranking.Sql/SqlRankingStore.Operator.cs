namespace Zelvaro.Ranking.Sql;

/// <summary>What the server's operator and its health check ask of the store beside the API.</summary>
public sealed partial class SqlRankingStore
{
    /// <summary>Deletes the record that holds this name, which frees the name; false when none holds it.</summary>
    public Task<bool> RemoveAsync(string name, CancellationToken cancel = default)
    {
        RankingRules.CheckValue(RankingKeys.Name, RankingValue.Of(name));
        return RunAsync((session, ct) => session.InTransactionAsync(async () =>
        {
            var read = new SqlStatement();
            read.Add($"SELECT {SqlSchema.Columns} FROM ranking WHERE name = {read.P(name)}{engine.LockRow}");
            var found = await session.RowsAsync(read, Row, ct);
            if (found.Count == 0) return false;
            var held = found[0];
            var s = new SqlStatement();
            s.Add($"DELETE FROM ranking WHERE name = {s.P(name)};");
            engine.AddTally(s, SqlTally.Net([
                (SqlSchema.BoardAll, SqlTally.AllKey(held.Hiscore, SqlTally.DayOf(SqlTally.Code(held.Hiscoredate))), -1),
                (SqlSchema.BoardToday, SqlTally.TodayKey(held.Score, RankingDays.DayOf(held.Scoredate) + 1), -1)]));
            await session.ExecuteAsync(s, ct);
            return true;
        }, ct), cancel, write: true);
    }

    /// <summary>Every record in the order of creation, one at a time to <paramref name="each"/>; the number of records.</summary>
    public Task<long> ExportAsync(Func<RankingRow, ValueTask> each, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(each);
        return RunAsync(async (session, ct) =>
        {
            long n = 0;
            // In pages along the creation order, so that no reader stays open while the caller writes.
            for (long after = 0; ; )
            {
                var s = new SqlStatement();
                s.Add($"SELECT {SqlSchema.Columns}, seq FROM ranking WHERE seq > {s.P(after)} ORDER BY seq LIMIT 1000");
                var page = await session.RowsAsync(s, r => (Row: Row(r), Seq: r.GetInt64(6)), ct);
                foreach (var (row, _) in page)
                {
                    await each(row);
                    n++;
                }
                if (page.Count < 1000) return n;
                after = page[^1].Seq;
            }
        }, cancel);
    }

    /// <summary>
    /// A real write, as small as one can be: one row of <c>ranking_health</c> set to the time. It fails as every write
    /// would: a full disk, a database that takes no writes or cannot be reached.
    /// </summary>
    public Task ProbeWriteAsync(CancellationToken cancel = default) =>
        RunAsync((session, ct) =>
        {
            var s = new SqlStatement();
            s.Add($"INSERT INTO ranking_health (id, at) VALUES (1, {s.P(clock.GetUtcNow().UtcTicks)}) ON CONFLICT (id) DO UPDATE SET at = excluded.at");
            return session.ExecuteAsync(s, ct);
        }, cancel, write: true);
}
