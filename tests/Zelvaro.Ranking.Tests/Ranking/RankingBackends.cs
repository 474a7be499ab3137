using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Zelvaro.Game.Platform;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;
using Zelvaro.Ranking.Sql;
using Zelvaro.RankingServer;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// The stores: the real back ends, then the same back ends as the game sees them (through the adapter it talks to
/// them by), and the scripted store that stands in for them in the game's tests.
/// </summary>
public enum Backend { Sqlite, HttpSqlite, HttpPostgres, GameSqlite, GameHttpSqlite, GameHttpPostgres, GameScripted }

/// <summary>
/// A fresh, empty store of one back end: the SQL store on a temporary SQLite file, or the HTTP client of a real
/// server on a loopback port over SQLite or over its own schema in the test PostgreSQL.
/// </summary>
internal sealed class StoreUnderTest : IAsyncDisposable
{
    private readonly string folder;
    private readonly WebApplication? server;
    private readonly string? pgSchema;

    public IRankingStore Store { get; private init; }
    public Uri? Address { get; }

    /// <summary>The store is seen as the game sees it, which tells only some refusals apart.</summary>
    public bool GameSide { get; private init; }

    /// <summary>For a server on PostgreSQL: the connection string of its schema, for a second server on the same records.</summary>
    public string? ConnectionString { get; private init; }

    /// <summary>The SQLite file behind the store, when it has one.</summary>
    public string? SqlitePath => pgSchema is null ? Path.Combine(folder, "ranking.db") : null;

    private StoreUnderTest(string folder, IRankingStore store, WebApplication? server, Uri? address, string? pgSchema)
    {
        this.folder = folder;
        Store = store;
        this.server = server;
        Address = address;
        this.pgSchema = pgSchema;
    }

    /// <summary>The real back ends, each on its own.</summary>
    public static IEnumerable<object[]> All => Real.Select(b => new object[] { b });

    /// <summary>The real back ends, those back ends as the game sees them, and the game's scripted store.</summary>
    public static IEnumerable<object[]> AllAndAsTheGameSeesThem => Enum.GetValues<Backend>().Select(b => new object[] { b });

    private static readonly Backend[] Real = [Backend.Sqlite, Backend.HttpSqlite, Backend.HttpPostgres];

    /// <summary>
    /// A refusal as finely as this store tells it: the error itself, or for the game's side the kind the game's
    /// adapter makes of it; so a table says which error it expects once for every store.
    /// </summary>
    public string Told(RankingError error) => GameSide ? "the game is told " + RankingCloudStore.KindOf(error) : error.ToString();

    /// <param name="clock">the clock the store (and the server) bound the records' dates by; the system's when null</param>
    public static async Task<StoreUnderTest> StartAsync(Backend backend, IDictionary<string, string?>? serverSettings = null,
        Action<WebApplicationBuilder>? configure = null, TimeProvider? clock = null)
    {
        if (backend is Backend.GameSqlite or Backend.GameHttpSqlite or Backend.GameHttpPostgres)
        {
            var real = await StartAsync(backend switch
            {
                Backend.GameSqlite => Backend.Sqlite,
                Backend.GameHttpSqlite => Backend.HttpSqlite,
                _ => Backend.HttpPostgres,
            }, serverSettings, configure, clock);
            return new StoreUnderTest(real.folder, real.Store, real.server, real.Address, real.pgSchema)
            {
                Store = GameSideStore.Over(real.Store), GameSide = true, ConnectionString = real.ConnectionString,
            };
        }
        var folder = Directory.CreateTempSubdirectory("zelvaro-ranking-").FullName;
        if (backend == Backend.GameScripted)
            return new StoreUnderTest(folder, GameSideStore.Scripted(), null, null, null) { GameSide = true };
        var file = Path.Combine(folder, "ranking.db");
        if (backend == Backend.Sqlite)
            return new StoreUnderTest(folder, await SqlRankingStore.OpenSqliteAsync(file, clock), null, null, null);

        var settings = new Dictionary<string, string?>
        {
            ["Urls"] = "http://127.0.0.1:0",
            ["Store:Sqlite"] = file,
            ["RateLimit:ReadPermits"] = "100000",
            ["RateLimit:WritePermits"] = "100000",
            ["Logging:LogLevel:Default"] = "Warning",
            // The store's own behaviour; the replays that prove scores have their tests with the verifier on.
            ["Scores:Verify"] = "off",
        };
        string? schema = null;
        if (backend == Backend.HttpPostgres)
        {
            (settings["ConnectionStrings:Ranking"], schema) = await TestPostgres.NewSchemaAsync();
            settings["Store:Provider"] = "Postgres";
        }
        foreach (var (k, v) in serverSettings ?? new Dictionary<string, string?>()) settings[k] = v;
        var app = await RankingServerApp.BuildAsync([], settings, b =>
        {
            if (clock != null) b.Services.AddSingleton(clock);
            configure?.Invoke(b);
        });
        await app.StartAsync();
        var address = RankingServerApp.AddressOf(app);
        return new StoreUnderTest(folder, new HttpRankingClient(address, 10), app, address, schema)
        {
            ConnectionString = schema != null ? settings["ConnectionStrings:Ranking"] : null,
        };
    }

    public async ValueTask DisposeAsync()
    {
        (Store as IDisposable)?.Dispose();
        if (server != null)
        {
            await server.StopAsync();
            await server.DisposeAsync();
        }
        if (pgSchema != null) await TestPostgres.DropSchemaAsync(pgSchema);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A pooled handle on another thread may still hold the file a moment; the temp folder is left behind.
        }
    }
}

/// <summary>
/// The PostgreSQL of the test run, named by ZELVARO_TEST_POSTGRES (an Npgsql connection string). Without it the
/// PostgreSQL cases are skipped, except under CI, where they fail.
/// </summary>
internal static class TestPostgres
{
    public const string Variable = "ZELVARO_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    /// <summary>Skips the case when it needs PostgreSQL and none is given outside CI.</summary>
    public static void SkipUnlessPresent(Backend backend)
    {
        if (backend is not (Backend.HttpPostgres or Backend.GameHttpPostgres) || ConnectionString != null) return;
        var ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (ci) Assert.Fail($"{Variable} is not set, and CI must run the PostgreSQL cases");
        Skip.If(true, $"{Variable} is not set: no PostgreSQL to test against");
    }

    public static async Task<(string ConnectionString, string Schema)> NewSchemaAsync()
    {
        var schema = "t" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(ConnectionString))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var b = new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema };
        return (b.ConnectionString, schema);
    }

    public static async Task DropSchemaAsync(string schema)
    {
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(ConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
