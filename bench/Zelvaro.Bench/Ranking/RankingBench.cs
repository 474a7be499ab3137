using System.Diagnostics;
using System.Globalization;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// The ranking server, started as a process of its own on a loopback port over a million records, loaded by several
/// clients with the board's mix: first pages, My Position's two counts, the own page, the today count and score
/// updates. Per engine (SQLite, then
/// PostgreSQL when ZELVARO_TEST_POSTGRES or --postgres CONNECTION names one): the mix with updates at 16 clients;
/// then viewers of the web board, its pages and players' pages; then, for each client count, the reads alone
/// through the server and the same reads run bare (the store's own statements straight through ADO.NET, each
/// client on a connection of its own), in alternation; then registrations at 64 clients.
/// </summary>
internal static class RankingBench
{
    internal const int Records = 1_000_000;
    private const int MixClients = 16;
    private const int CreateClients = 64;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private sealed record Plan(int MixSeconds, int RoundSeconds, int Rounds, int[] Clients, int CreateSeconds);

    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var plan = quick ? new Plan(10, 4, 2, [16, 64], 5) : new Plan(30, 10, 3, [16, 64], 15);
        var clientsAt = Array.IndexOf(args, "--clients");
        if (clientsAt >= 0 && clientsAt + 1 < args.Length)
            plan = plan with { Clients = [.. args[clientsAt + 1].Split(',').Select(c => int.Parse(c, Inv))] };
        var pgAt = Array.IndexOf(args, "--postgres");
        var postgres = pgAt >= 0 && pgAt + 1 < args.Length ? args[pgAt + 1] : Environment.GetEnvironmentVariable("ZELVARO_TEST_POSTGRES");
        var only = Array.IndexOf(args, "--engine") is var e and >= 0 && e + 1 < args.Length ? args[e + 1] : null;

        var clock = Stopwatch.StartNew();
        var fill = new RankingFill(Records, DateTime.UtcNow, extremes: !args.Contains("--no-extremes"));
        Console.WriteLine(string.Create(Inv, $"made {Records} records in {clock.Elapsed.TotalSeconds:F1} s"));

        var folder = Directory.CreateTempSubdirectory("zelvaro-bench-ranking-").FullName;
        try
        {
            var file = Path.Combine(folder, "ranking.db");
            if (only is null or "sqlite")
                RunOne("SQLite", fill, plan, () => SqlRankingStore.OpenSqliteAsync(file), new() { ["Store:Sqlite"] = file }).GetAwaiter().GetResult();
            if (only is null or "postgres")
            {
                if (!string.IsNullOrEmpty(postgres))
                    RunPostgres(fill, plan, postgres).GetAwaiter().GetResult();
                else
                    Console.WriteLine("PostgreSQL: skipped (set ZELVARO_TEST_POSTGRES or pass --postgres CONNECTION)");
            }
            return 0;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs in a schema of its own, dropped afterwards, so nothing else in the database is touched.</summary>
    private static async Task RunPostgres(RankingFill fill, Plan plan, string connection)
    {
        var schema = "zelvaro_bench_" + Guid.NewGuid().ToString("N");
        await Postgres(connection, $"CREATE SCHEMA {schema}");
        try
        {
            var inSchema = new Npgsql.NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ConnectionString;
            await RunOne("PostgreSQL", fill, plan, () => PostgresRankingStore.OpenAsync(inSchema),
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

    private static async Task RunOne(string engine, RankingFill fill, Plan plan, Func<Task<SqlRankingStore>> open, Dictionary<string, string?> settings)
    {
        var clock = Stopwatch.StartNew();
        using (var store = await open()) await store.BulkFillAsync(fill.Records());
        Console.WriteLine(string.Create(Inv, $"-- {engine}: filled in {clock.Elapsed.TotalSeconds:F1} s"));

        settings["RateLimit:ReadPermits"] = int.MaxValue.ToString(Inv);
        settings["RateLimit:WritePermits"] = int.MaxValue.ToString(Inv);
        // The store's speed: the scores of the load are not replayed (the verify benchmark weighs that).
        settings["Scores:Verify"] = "off";
        // The server in a process of its own, so that the load's clients take nothing of its runtime.
        await using var host = await ServerProcess.StartAsync(settings);
        // The bare runs read the same database through a store of their own.
        using var bare = await open();
        var address = host.Address;
        Task<IRankingStore> Server(int _) => Task.FromResult<IRankingStore>(new RawHttpStore(address));
        Task<LoadResult> Mix(IRankingStore s, int i, long until) => RankingLoad.Visits(fill, s, i, until, updates: true);

        await RankingLoad.RunAsync(MixClients, TimeSpan.FromSeconds(2), Server, Mix); // warm-up
        var mix = await RankingLoad.RunAsync(MixClients, TimeSpan.FromSeconds(plan.MixSeconds), Server, Mix);
        mix.PrintKinds();
        Console.WriteLine(string.Create(Inv,
            $"{engine}: {mix.Requests.Count} requests, {mix.Errors} errors; last-ranked player's my position p99 {LoadResult.P99(mix.LastRanked):F1} ms"));
        Console.WriteLine(string.Create(Inv,
            $"ranking server: {mix.Rate:F0} requests/s, p99 {LoadResult.P99(mix.Requests):F1} ms, my position p99 {LoadResult.P99(mix.MyPosition):F1} ms at {fill.Count} records"));
        await WebBoardLoad.Run(fill, address, TimeSpan.FromSeconds(2)); // warm-up
        var web = await WebBoardLoad.Run(fill, address, TimeSpan.FromSeconds(plan.MixSeconds));
        Console.WriteLine(string.Create(Inv, $"{engine}: {web.Pages} pages, {web.Errors} errors"));
        Console.WriteLine(string.Create(Inv, $"web board: {web.Pages / web.Seconds:F0} pages/s, p99 {web.P99:F1} ms at {fill.Count} records"));

        // The board's reads of many visits, recorded once, then sent as they are: to the server over raw sockets
        // (nothing parsed, as an outside load generator sends them) and straight through ADO.NET, the very same list.
        // Two seconds of visits give some 150,000 requests; the clients go round them, each from its own place.
        var lines = await RankingTools.RecordVisitsAsync(bare, fill, MixClients, 2);
        var requests = lines.Select(RankingTools.Parse).ToArray();
        var kinds = requests.Select(r => r.Kind).ToArray();
        var raw = RawReplay.Encode(address, lines);
        await RawReplay.RunAsync(address, raw, kinds, MixClients, TimeSpan.FromSeconds(1)); // warm-up
        await RankingTools.BareRunAsync(bare, requests, MixClients, 1);
        foreach (var clients in plan.Clients)
        {
            // Server and bare in turns under the same conditions, so that the machine's other load falls on both.
            var server = new List<LoadResult>();
            var direct = new List<LoadResult>();
            for (var round = 0; round < plan.Rounds; round++)
            {
                server.Add(await RawReplay.RunAsync(address, raw, kinds, clients, TimeSpan.FromSeconds(plan.RoundSeconds)));
                direct.Add(await RankingTools.BareRunAsync(bare, requests, clients, plan.RoundSeconds));
            }
            var s = LoadResult.Merge(server, server.Sum(r => r.Seconds));
            var b = LoadResult.Merge(direct, direct.Sum(r => r.Seconds));
            Console.WriteLine(string.Create(Inv,
                $"   reads at {clients} clients: server {s.Rate:F0} requests/s (rounds {string.Join(" ", server.Select(r => r.Rate.ToString("F0", Inv)))}), " +
                $"p50 {LoadResult.P50(s.Requests):F2} ms, p99 {LoadResult.P99(s.Requests):F1} ms, {s.Errors} errors; " +
                $"bare {b.Rate:F0} requests/s (rounds {string.Join(" ", direct.Select(r => r.Rate.ToString("F0", Inv)))}), " +
                $"p50 {LoadResult.P50(b.Requests):F2} ms, p99 {LoadResult.P99(b.Requests):F1} ms"));
            Console.WriteLine(string.Create(Inv, $"bare database: {b.Rate:F0} requests/s, server/bare {s.Rate / b.Rate:F2} at {clients} clients"));
        }

        var creates = await RankingLoad.RunAsync(CreateClients, TimeSpan.FromSeconds(plan.CreateSeconds), Server, RankingLoad.Creates);
        Console.WriteLine(string.Create(Inv,
            $"creates at {CreateClients} clients: {creates.Rate:F0} requests/s, p50 {LoadResult.P50(creates.Requests):F1} ms, " +
            $"p99 {LoadResult.P99(creates.Requests):F1} ms, max {LoadResult.Max(creates.Requests):F0} ms, {creates.Errors} errors"));
    }
}
