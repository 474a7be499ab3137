using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking.Web;

/// <summary>
/// The SQL store's distribution of all-time scores, which the web board draws, against the records themselves:
/// whatever shape the count table takes, these must keep holding.
/// </summary>
public class ScoreDistributionTests
{
    public static TheoryData<string> Engines => new() { "sqlite", "postgres" };

    /// <summary>Score sets across every bucket width of the count table; each with the bounds asked for.</summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var engine in new[] { "sqlite", "postgres" })
            foreach (var set in new[] { "small", "wide", "edges", "far" })
                data.Add(engine, set);
        return data;
    }

    private static long[] Scores(string set) => set switch
    {
        "small" => [0, 0, 1, 5, 5, 5, 17, 300, 1022, 1023],
        "wide" => [.. Enumerable.Range(0, 120).Select(i => (long)i * i * 13 % 250_000)],
        "edges" => [1022, 1023, 1024, 2046, 2047, 4094, 4095, 4096, 1_048_574, 1_048_575, 1_048_576],
        _ => [.. Enumerable.Range(0, 50).Select(i => (long)(i * 97 % 3000)), int.MaxValue, 2_000_000_000],
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Each_bucket_counts_the_records_whose_best_score_it_holds(string engine, string set)
    {
        await using var store = await OpenAsync(engine);
        var scores = Scores(set).ToList();
        var ids = new List<string>();
        for (var i = 0; i < scores.Count; i++)
            ids.Add(await store.Store.CreateAsync(Fields($"S{i}", scores[i], At(i % 7))));
        // Moves between buckets, and back, as updates make them.
        await store.Store.UpdateAsync(ids[0], [Set("hiscore", 70_000)]);
        scores[0] = 70_000;
        await store.Store.UpdateAsync(ids[1], [Set("hiscore", 3)]);
        await store.Store.UpdateAsync(ids[1], [Set("hiscore", scores[1])]);

        foreach (var upTo in new long[] { int.MaxValue, scores.Max() - 1, 4095, 1023, 700, 0 })
        {
            var d = await store.Store.ScoreDistributionAsync(upTo);
            Assert.Equal(scores.Count, d.Total);
            Assert.True(d.Counts.Count <= SqlRankingStore.MaxDistributionBuckets);
            Assert.True(d.Width is 1 or 64 or 4096 or 262_144 or 16_777_216 or 1_073_741_824, $"width {d.Width}");
            for (var i = 0; i < d.Counts.Count; i++)
            {
                var low = d.Start + i * d.Width;
                Assert.Equal(scores.Count(s => s >= low && s < low + d.Width), d.Counts[i]);
            }
            Assert.Equal(scores.Count(s => s >= d.End), d.Above);
            // Up to the bound nothing is left to the count above it; the first bucket holds the lowest score.
            Assert.DoesNotContain(scores, s => s >= d.End && s <= upTo);
            if (d.Counts.Count > 0) Assert.True(d.Counts[0] > 0);
            if (upTo == int.MaxValue) Assert.Equal(0, d.Above);
        }
        // The finest width that fits: one score per bucket when the scores stay low.
        if (scores.Max() < SqlRankingStore.MaxDistributionBuckets - 1) Assert.Equal(1, (await store.Store.ScoreDistributionAsync()).Width);
    }

    [SkippableTheory]
    [MemberData(nameof(Engines))]
    public async Task An_empty_store_has_an_empty_distribution(string engine)
    {
        await using var store = await OpenAsync(engine);
        var d = await store.Store.ScoreDistributionAsync();
        Assert.Equal(0, d.Total);
        Assert.Empty(d.Counts);
    }

    private static async Task<OpenStore> OpenAsync(string engine)
    {
        if (engine == "sqlite")
        {
            var folder = Directory.CreateTempSubdirectory("zelvaro-distribution-").FullName;
            return new OpenStore(await SqlRankingStore.OpenSqliteAsync(Path.Combine(folder, "ranking.db")), folder, null);
        }
        TestPostgres.SkipUnlessPresent(Backend.HttpPostgres);
        var (connection, schema) = await TestPostgres.NewSchemaAsync();
        return new OpenStore(await PostgresRankingStore.OpenAsync(connection), null, schema);
    }

    private sealed class OpenStore(SqlRankingStore store, string? folder, string? schema) : IAsyncDisposable
    {
        public SqlRankingStore Store { get; } = store;

        public async ValueTask DisposeAsync()
        {
            Store.Dispose();
            if (schema != null) await TestPostgres.DropSchemaAsync(schema);
            if (folder != null) Directory.Delete(folder, recursive: true);
        }
    }
}
