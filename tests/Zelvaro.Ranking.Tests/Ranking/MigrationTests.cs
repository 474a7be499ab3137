using Microsoft.Data.Sqlite;
using Npgsql;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// Databases made by the first layout (with <c>ranking_counts</c>, no version): a player's embedded file and a
/// server's PostgreSQL schema, both written by that code (304 records, a few at the calendar's ends and at the
/// highest score, one moved by an update). Opened now, their counts are built anew from the records.
/// </summary>
public class MigrationTests
{
    private const int FixtureRecords = 304;

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_database_of_the_first_layout_is_migrated_at_open_and_reads_as_its_records_say(string engine)
    {
        await using var db = await TestDatabase.OpenAsync(engine, instances: 0);
        await LoadFixtureAsync(db, engine);

        var store = await db.OpenStoreAsync();
        Assert.False(await TableExistsAsync(db, engine, "ranking_counts"));
        var rows = await TallyKit.AllRecordsAsync(store);
        Assert.Equal(FixtureRecords, rows.Count);
        Assert.Contains(rows, r => r.Hiscore == int.MaxValue);
        await TallyKit.AssertTallyMatchesAsync(store);
        await AssertBoardsAsync(store, rows);

        // It goes on working: a new record, and the database opened again as it now is.
        await store.CreateAsync(Fields("AFTER", 12_345, At(5), 7, At(5)));
        store.Dispose();
        db.Stores.Clear();
        var again = await db.OpenStoreAsync();
        await TallyKit.AssertTallyMatchesAsync(again);
        Assert.Equal(FixtureRecords + 1, (await TallyKit.AllRecordsAsync(again)).Count);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_database_of_a_later_layout_is_refused(string engine)
    {
        await using var db = await TestDatabase.OpenAsync(engine, instances: 1);
        await db.Stores[0].CreateAsync(Fields("KEPT", 1, At(0)));
        db.Stores[0].Dispose();
        db.Stores.Clear();
        await ExecuteAsync(db, engine, "UPDATE ranking_schema SET version = 99");

        var e = await Assert.ThrowsAsync<RankingStoreException>(db.OpenStoreAsync);
        Assert.Equal(RankingError.Unavailable, e.Error);
        Assert.Contains("newer", e.Message, StringComparison.Ordinal);
    }

    /// <summary>My Position's counts and deep pages of both boards against the records sorted.</summary>
    private static async Task AssertBoardsAsync(IRankingStore store, List<RankingRow> rows)
    {
        foreach (var r in rows.Where((_, i) => i % 7 == 0))
        {
            Assert.Equal(rows.Count(o => o.Hiscore > r.Hiscore && Later(o.Hiscoredate, Bound1900)),
                await store.CountAsync([Where("hiscore", RankingOp.Gt, r.Hiscore), Where("hiscoredate", RankingOp.Gte, Bound1900)]));
            Assert.Equal(rows.Count(o => o.Hiscore == r.Hiscore && Later(r.Hiscoredate, o.Hiscoredate, strict: true) && Later(o.Hiscoredate, Bound1900)),
                await store.CountAsync([Where("hiscore", RankingOp.Eq, r.Hiscore), Where("hiscoredate", RankingOp.Lt, r.Hiscoredate),
                    Where("hiscoredate", RankingOp.Gte, Bound1900)]));
        }
        var board = rows.Where(o => Later(o.Hiscoredate, Bound1900)).OrderByDescending(o => o.Hiscore).ThenBy(o => o.Hiscoredate, StringComparer.Ordinal)
            .Select(o => (o.Hiscore, o.Hiscoredate)).ToList();
        foreach (var skip in new[] { 0, 256, 280, board.Count - 5 })
            Assert.Equal(board.Skip(skip).Take(8), (await store.QueryAsync(Board("hiscore", Bound1900, 8, skip))).Select(o => (o.Hiscore, o.Hiscoredate)));
        var today = At(0);
        var day = rows.Where(o => Later(o.Scoredate, today)).OrderByDescending(o => o.Score).ThenBy(o => o.Scoredate, StringComparer.Ordinal)
            .Select(o => (o.Score, o.Scoredate)).ToList();
        foreach (var skip in new[] { 0, day.Count / 2, day.Count - 3 })
            Assert.Equal(day.Skip(skip).Take(8), (await store.QueryAsync(Board("score", today, 8, skip))).Select(o => (o.Score, o.Scoredate)));
    }

    private static bool Later(string date, string bound, bool strict = false) =>
        strict ? string.CompareOrdinal(date, bound) > 0 : string.CompareOrdinal(date, bound) >= 0;

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Ranking", "Fixtures", name);

    private static async Task LoadFixtureAsync(TestDatabase db, string engine)
    {
        if (engine == "sqlite")
        {
            File.Copy(Fixture("ranking-v1.db"), db.SqlitePath);
            return;
        }
        var schema = new NpgsqlConnectionStringBuilder(db.ConnectionString).SearchPath!;
        await ExecuteAsync(db, engine, (await File.ReadAllTextAsync(Fixture("ranking-v1-postgres.sql"))).Replace("{schema}", schema, StringComparison.Ordinal));
    }

    private static async Task<bool> TableExistsAsync(TestDatabase db, string engine, string table) =>
        Convert.ToInt64(await ScalarAsync(db, engine, engine == "sqlite"
            ? $"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{table}'"
            : $"SELECT count(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = '{table}'"),
            System.Globalization.CultureInfo.InvariantCulture) > 0;

    private static async Task ExecuteAsync(TestDatabase db, string engine, string sql) => await ScalarAsync(db, engine, sql);

    private static async Task<object?> ScalarAsync(TestDatabase db, string engine, string sql)
    {
        System.Data.Common.DbConnection c = engine == "sqlite"
            ? new SqliteConnection($"Data Source={db.SqlitePath};Pooling=False")
            : new NpgsqlConnection(db.ConnectionString);
        await using (c)
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            return await cmd.ExecuteScalarAsync();
        }
    }
}
