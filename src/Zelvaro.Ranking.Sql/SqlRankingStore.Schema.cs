namespace Zelvaro.Ranking.Sql;

/// <summary>Making the schema, bringing a database of an earlier layout up to date, and the benchmark's fill.</summary>
public sealed partial class SqlRankingStore
{
    /// <summary>
    /// Makes what is missing and migrates a database of an earlier layout, all in one transaction (on PostgreSQL
    /// under a lock, so instances starting together do it once). A database without a version is of the first
    /// layout, or new: its counts are built again from the records. One of a later layout is refused.
    /// </summary>
    private async Task<int> MigrateAsync(SqlSession s, CancellationToken ct)
    {
        await engine.BeforeSchemaAsync(s, ct);
        // Building the counts of a large database anew takes a while (about 30 s for a million records).
        s.Unhurried = true;
        return await s.InTransactionAsync(async () =>
        {
            foreach (var sql in engine.TableStatements) await s.ExecuteAsync(sql, ct);
            await s.ExecuteAsync(SqlSchema.HealthTable, ct);
            await engine.AddMissingColumnsAsync(s, ct);
            await s.ExecuteAsync(SqlSchema.VersionTable, ct);
            foreach (var sql in SqlSchema.Indexes) await s.ExecuteAsync(sql, ct);
            var found = await s.ScalarAsync(new SqlStatement().Add("SELECT MAX(version) FROM ranking_schema"), ct);
            var version = found is null or DBNull ? 1 : Convert.ToInt32(found, System.Globalization.CultureInfo.InvariantCulture);
            if (version > SqlSchema.Version)
                throw new RankingStoreException(RankingError.Unavailable,
                    $"the database's layout is version {version}, newer than this program's {SqlSchema.Version}");
            if (version < 2)
            {
                await s.ExecuteAsync("DROP TABLE IF EXISTS ranking_counts", ct);
                await RebuildTallyAsync(s, ct);
            }
            if (version != SqlSchema.Version)
            {
                await s.ExecuteAsync("DELETE FROM ranking_schema", ct);
                await s.ExecuteAsync($"INSERT INTO ranking_schema (version) VALUES ({SqlSchema.Version})", ct);
            }
            return version;
        }, ct);
    }

    private async Task RebuildTallyAsync(SqlSession s, CancellationToken ct)
    {
        foreach (var sql in engine.ClearTally) await s.ExecuteAsync(sql, ct);
        foreach (var sql in SqlTally.Rebuild()) await s.ExecuteAsync(sql, ct);
    }

    /// <summary>Fills empty tables with many records at once and brings the counts and statistics up to date.</summary>
    internal Task BulkFillAsync(IEnumerable<SqlBulkRecord> records, CancellationToken cancel = default) =>
        RunAsync(async (s, ct) =>
        {
            s.Unhurried = true;
            foreach (var index in SqlSchema.DropIndexes)
                await s.ExecuteAsync($"DROP INDEX IF EXISTS {index}", ct);
            await engine.BulkInsertAsync(s.Connection, records, ct);
            foreach (var index in SqlSchema.Indexes)
                await s.ExecuteAsync(index, ct);
            await RebuildTallyAsync(s, ct);
            foreach (var sql in engine.AnalyzeStatements) await s.ExecuteAsync(sql, ct);
            return 0;
        }, cancel);
}
