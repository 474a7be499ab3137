using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// The count table against the records after many writers at once: creates and updates that move records between
/// scores and days, on SQLite and on PostgreSQL, there through two store instances as two servers would.
/// </summary>
public class TallyConcurrencyTests
{
    [SkippableTheory]
    [InlineData("sqlite", 1)]
    [InlineData("postgres", 2)]
    public async Task Concurrent_creates_and_updates_leave_the_counts_equal_to_the_records(string engine, int instances)
    {
        await using var db = await TestDatabase.OpenAsync(engine, instances);
        var writers = Enumerable.Range(0, 16).Select(w => Task.Run(async () =>
        {
            var random = new Random(w);
            var store = db.Stores[w % db.Stores.Count];
            var ids = new List<string>();
            for (var i = 0; i < 12; i++)
            {
                // Few distinct scores and days, so that writers meet on the same buckets.
                // A day's score is never above the best, which is at least 1000 here.
                ids.Add(await store.CreateAsync(Fields($"W{w}N{i}", (random.Next(4) + 1) * 1000, At(random.Next(3) * 1440), random.Next(3) - 1, At(random.Next(3) * 1440))));
                var id = ids[random.Next(ids.Count)];
                await store.UpdateAsync(id, random.Next(3) switch
                {
                    0 => [Set("score", random.Next(5)), Set("scoredate", At(random.Next(4) * 1440))],
                    1 => [Set("hiscore", (random.Next(4) + 1) * 1000), Set("hiscoredate", At(random.Next(4) * 1440))],
                    _ => [Set("hiscore", (random.Next(4) + 1) * 1000), Set("score", random.Next(5))],
                });
            }
        })).ToArray();
        await Task.WhenAll(writers);

        foreach (var store in db.Stores) await TallyKit.AssertTallyMatchesAsync(store);
        // The boards' counts from the tally agree with the records themselves.
        var rows = await TallyKit.AllRecordsAsync(db.Stores[0]);
        Assert.Equal(16 * 12, rows.Count);
        foreach (var x in new[] { 0L, 999, 1000, 3000 })
            Assert.Equal(rows.Count(r => r.Hiscore > x), await db.Stores[^1].CountAsync([Where("hiscore", RankingOp.Gt, x), Where("hiscoredate", RankingOp.Gte, Bound1900)]));
    }
}

/// <summary>A fresh database of one engine with one or more stores open on it.</summary>
internal sealed class TestDatabase : IAsyncDisposable
{
    private readonly string? folder;
    private readonly string? schema;

    public List<SqlRankingStore> Stores { get; } = [];
    public string? ConnectionString { get; }

    private TestDatabase(string? folder, string? schema, string? connection)
    {
        this.folder = folder;
        this.schema = schema;
        ConnectionString = connection;
    }

    public string SqlitePath => Path.Combine(folder!, "ranking.db");

    /// <summary>The database, with <paramref name="instances"/> stores opened on it (none when 0: the caller fills it first).</summary>
    public static async Task<TestDatabase> OpenAsync(string engine, int instances)
    {
        TestDatabase db;
        if (engine == "sqlite")
            db = new TestDatabase(Directory.CreateTempSubdirectory("zelvaro-tally-").FullName, null, null);
        else
        {
            TestPostgres.SkipUnlessPresent(Backend.HttpPostgres);
            var (connection, schema) = await TestPostgres.NewSchemaAsync();
            db = new TestDatabase(null, schema, connection);
        }
        for (var i = 0; i < instances; i++) await db.OpenStoreAsync();
        return db;
    }

    public async Task<SqlRankingStore> OpenStoreAsync()
    {
        var store = schema is null ? await SqlRankingStore.OpenSqliteAsync(SqlitePath) : await PostgresRankingStore.OpenAsync(ConnectionString!);
        Stores.Add(store);
        return store;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var store in Stores) store.Dispose();
        if (schema != null) await TestPostgres.DropSchemaAsync(schema);
        if (folder != null)
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
    }
}
