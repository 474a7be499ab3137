using System.Diagnostics;
using System.Globalization;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;
using Zelvaro.Ranking.Sql;
using Zelvaro.RankingServer;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// The ranking server on a loopback port over a million records, loaded by several clients with the board's mix:
/// first pages, My Position's two counts, the own page, the today count and score updates; then by viewers of the
/// web board, its pages and players' pages. Lines per engine: SQLite, then PostgreSQL when ZELVARO_TEST_POSTGRES
/// (or --postgres CONNECTION) names one.
/// </summary>
internal static class RankingBench
{
    private const int Records = 1_000_000;
    private const int Clients = 16;

    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var seconds = quick ? 10 : 30;
        var pgAt = Array.IndexOf(args, "--postgres");
        var postgres = pgAt >= 0 && pgAt + 1 < args.Length ? args[pgAt + 1] : Environment.GetEnvironmentVariable("ZELVARO_TEST_POSTGRES");

        var clock = Stopwatch.StartNew();
        var fill = new RankingFill(Records, DateTime.UtcNow);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"made {Records} records in {clock.Elapsed.TotalSeconds:F1} s"));

        var folder = Directory.CreateTempSubdirectory("zelvaro-bench-ranking-").FullName;
        try
        {
            var file = Path.Combine(folder, "ranking.db");
            RunOne("SQLite", fill, seconds, () => SqlRankingStore.OpenSqliteAsync(file), new() { ["Store:Sqlite"] = file }).GetAwaiter().GetResult();
            if (!string.IsNullOrEmpty(postgres))
                RunPostgres(fill, seconds, postgres).GetAwaiter().GetResult();
            else
                Console.WriteLine("PostgreSQL: skipped (set ZELVARO_TEST_POSTGRES or pass --postgres CONNECTION)");
            return 0;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs in a schema of its own, dropped afterwards, so nothing else in the database is touched.</summary>
    private static async Task RunPostgres(RankingFill fill, int seconds, string connection)
    {
        var schema = "zelvaro_bench_" + Guid.NewGuid().ToString("N");
        await Postgres(connection, $"CREATE SCHEMA {schema}");
        try
        {
            var inSchema = new Npgsql.NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ConnectionString;
            await RunOne("PostgreSQL", fill, seconds, () => PostgresRankingStore.OpenAsync(inSchema),
                new() { ["Store:Provider"] = "Postgres", ["ConnectionStrings:Ranking"] = inSchema });
        }
        finally
        {
            Npgsql.NpgsqlConnection.ClearAllPools();
            await Postgres(connection, $"DROP SCHEMA {schema} CASCADE");
        }
    }

    private static async Task Postgres(string connection, string sql)
    {
        await using var c = new Npgsql.NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    private static async Task RunOne(string engine, RankingFill fill, int seconds, Func<Task<SqlRankingStore>> open, Dictionary<string, string?> settings)
    {
        var clock = Stopwatch.StartNew();
        using (var store = await open()) await store.BulkFillAsync(fill.Records());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"-- {engine}: filled in {clock.Elapsed.TotalSeconds:F1} s"));

        settings["Urls"] = "http://127.0.0.1:0";
        settings["RateLimit:ReadPermits"] = int.MaxValue.ToString(CultureInfo.InvariantCulture);
        settings["RateLimit:WritePermits"] = int.MaxValue.ToString(CultureInfo.InvariantCulture);
        settings["Logging:LogLevel:Default"] = "Warning";
        // The store's speed: the scores of the load are not replayed (the verify benchmark weighs that).
        settings["Scores:Verify"] = "off";
        var app = await RankingServerApp.BuildAsync([], settings);
        await app.StartAsync();
        try
        {
            var address = RankingServerApp.AddressOf(app);
            await Load(fill, address, TimeSpan.FromSeconds(2)); // warm-up
            var result = await Load(fill, address, TimeSpan.FromSeconds(seconds));
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"{engine}: {result.Requests} requests, {result.Errors} errors; last-ranked player's my position p99 {result.LastRankedP99:F1} ms"));
            Console.WriteLine(string.Create(inv,
                $"ranking server: {result.Requests / result.Seconds:F0} requests/s, p99 {result.P99:F1} ms, my position p99 {result.MyPositionP99:F1} ms at {fill.Count} records"));
            await WebBoardLoad.Run(fill, address, TimeSpan.FromSeconds(2)); // warm-up
            var web = await WebBoardLoad.Run(fill, address, TimeSpan.FromSeconds(seconds));
            Console.WriteLine(string.Create(inv, $"{engine}: {web.Pages} pages, {web.Errors} errors"));
            Console.WriteLine(string.Create(inv, $"web board: {web.Pages / web.Seconds:F0} pages/s, p99 {web.P99:F1} ms at {fill.Count} records"));
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    private sealed record LoadResult(long Requests, long Errors, double Seconds, double P99, double MyPositionP99, double LastRankedP99);

    private static async Task<LoadResult> Load(RankingFill fill, Uri address, TimeSpan length)
    {
        var until = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        var clients = Enumerable.Range(0, Clients).Select(i => Task.Run(() => Client(fill, address, i, until))).ToArray();
        var runs = await Task.WhenAll(clients);
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var all = runs.SelectMany(r => r.Requests).ToList();
        foreach (var kind in runs.SelectMany(r => r.Kinds.Keys).Distinct().Order())
        {
            var times = runs.SelectMany(r => r.Kinds.GetValueOrDefault(kind) ?? []).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   {kind}: {times.Count} requests, p50 {P50(times):F1} ms, p99 {P99(times):F1} ms"));
        }
        return new LoadResult(all.Count, runs.Sum(r => r.Errors), seconds, P99(all),
            P99([.. runs.SelectMany(r => r.MyPosition)]), P99([.. runs.SelectMany(r => r.LastRanked)]));
    }

    private sealed class ClientRun
    {
        public readonly List<double> Requests = [], MyPosition = [], LastRanked = [];
        public readonly Dictionary<string, List<double>> Kinds = [];
        public long Errors;
    }

    /// <summary>One device after another opening the board: both first pages, the today count, My Position, the own page, an update.</summary>
    private static async Task<ClientRun> Client(RankingFill fill, Uri address, int seed, long until)
    {
        using var store = new HttpRankingClient(address, 10);
        var random = new Random(seed);
        var run = new ClientRun();
        var bound1900 = RankingFill.Code(new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var today = RankingFill.Code(fill.DayStart);
        while (Stopwatch.GetTimestamp() < until)
        {
            // Every fourth visit is the last-ranked player's, whose count of records ahead is the largest.
            var last = random.Next(4) == 0;
            var who = last ? fill.Count - 1 : random.Next(fill.Count);
            var me = fill.Rows[who];
            var allBoard = random.Next(3) != 0;
            var (key, bound, score, date) = allBoard ? ("hiscore", bound1900, me.Hiscore, me.Hiscoredate) : ("score", today, me.Score, me.Scoredate);
            RankingQuery Page(int skip) => new([new(key + "date", RankingOp.Gte, RankingValue.Of(bound))],
                [new(key, true), new(key + "date", false)], 8, skip);
            try
            {
                await Timed(run, key + " first page", () => store.QueryAsync(Page(0)));
                await Timed(run, "today count", () => store.CountAsync([
                    new("name", RankingOp.Eq, RankingValue.Of(me.Name)), new("scoredate", RankingOp.Gte, RankingValue.Of(today))]));
                var position = Stopwatch.GetTimestamp();
                var ahead = await Timed(run, key + " ahead", () => store.CountAsync([
                    new(key, RankingOp.Gt, RankingValue.Of(score)), new(key + "date", RankingOp.Gte, RankingValue.Of(bound))]));
                var equal = await Timed(run, key + " equal", () => store.CountAsync([
                    new(key, RankingOp.Eq, RankingValue.Of(score)), new(key + "date", RankingOp.Lt, RankingValue.Of(date)),
                    new(key + "date", RankingOp.Gte, RankingValue.Of(bound))]));
                var ms = Stopwatch.GetElapsedTime(position).TotalMilliseconds;
                run.MyPosition.Add(ms);
                if (last) run.LastRanked.Add(ms);
                var skip = (int)Math.Min(RankingRules.MaxSkip, (ahead + equal) / 7 * 7);
                await Timed(run, key + " own page", () => store.QueryAsync(Page(skip)));
                if (random.Next(2) == 0)
                {
                    var k = random.Next(RankingFill.KeptIds);
                    var id = fill.Ids[k];
                    await Timed(run, "update", async () =>
                    {
                        // A day's score is never above the record's best.
                        await store.UpdateAsync(id, [new("score", RankingValue.Of(random.Next((int)Math.Min(50_000, fill.Rows[k].Hiscore) + 1))),
                            new("scoredate", RankingValue.Of(RankingFill.Code(DateTime.UtcNow)))]);
                        return 0;
                    });
                }
            }
            catch (RankingStoreException)
            {
                run.Errors++;
            }
        }
        return run;
    }

    private static async Task<T> Timed<T>(ClientRun run, string kind, Func<Task<T>> request)
    {
        var start = Stopwatch.GetTimestamp();
        var result = await request();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        run.Requests.Add(ms);
        if (!run.Kinds.TryGetValue(kind, out var list)) run.Kinds[kind] = list = [];
        list.Add(ms);
        return result;
    }

    private static double P50(List<double> times)
    {
        if (times.Count == 0) return double.NaN;
        times.Sort();
        return times[times.Count / 2];
    }

    private static double P99(List<double> times)
    {
        if (times.Count == 0) return double.NaN;
        times.Sort();
        return times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
    }
}
