namespace Zelvaro.Ranking.Sql;

/// <summary>What the server's operator and its health check ask of the store beside the API.</summary>
public sealed partial class SqlRankingStore
{
    /// <summary>Deletes the record that holds this name, which frees the name; false when none holds it.</summary>
    public Task<bool> RemoveAsync(string name, CancellationToken cancel = default)
    {
        RankingRules.CheckValue(RankingKeys.Name, RankingValue.Of(name));
        return RunAsync(async (c, ct) =>
        {
            await using var tx = await c.BeginTransactionAsync(ct);
            long hiscore, score;
            await using (var read = Command(c, tx, $"SELECT hiscore, score FROM ranking WHERE name = @name{engine.LockRow}", ("@name", name)))
            await using (var reader = await read.ExecuteReaderAsync(ct))
            {
                if (!await reader.ReadAsync(ct)) return false;
                hiscore = reader.GetInt64(0);
                score = reader.GetInt64(1);
            }
            await ExecuteAsync(c, tx, "DELETE FROM ranking WHERE name = @name", ct, ("@name", name));
            await AdjustCountsAsync(c, tx, [new(SqlSchema.BoardAll, hiscore, -1), new(SqlSchema.BoardToday, score, -1)], ct);
            await tx.CommitAsync(ct);
            return true;
        }, cancel, write: true);
    }

    /// <summary>Every record in the order of creation, one at a time to <paramref name="each"/>; the number of records.</summary>
    public Task<long> ExportAsync(Func<RankingRow, ValueTask> each, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(each);
        return RunAsync(async (c, ct) =>
        {
            await using var cmd = Command(c, null, $"SELECT {SqlSchema.Columns} FROM ranking ORDER BY seq");
            await using var reader = await cmd.ExecuteReaderAsync(ct);
            long n = 0;
            while (await reader.ReadAsync(ct))
            {
                await each(new RankingRow(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2),
                    reader.GetString(3), reader.GetString(4), reader.GetInt64(5)));
                n++;
            }
            return n;
        }, cancel);
    }

    /// <summary>
    /// A real write, as small as one can be: one row of <c>ranking_health</c> set to the time. It fails as every write
    /// would: a full disk, a database that takes no writes or cannot be reached.
    /// </summary>
    public Task ProbeWriteAsync(CancellationToken cancel = default) =>
        RunAsync(async (c, ct) =>
        {
            await ExecuteAsync(c, null,
                "INSERT INTO ranking_health (id, at) VALUES (1, @at) ON CONFLICT (id) DO UPDATE SET at = excluded.at", ct,
                ("@at", clock.GetUtcNow().UtcTicks));
            return 0;
        }, cancel, write: true);
}
