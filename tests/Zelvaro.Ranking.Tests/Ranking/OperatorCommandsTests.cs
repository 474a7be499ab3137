using System.Diagnostics;
using Zelvaro.Ranking;
using Zelvaro.RankingServer;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>The operator's commands on the configured store: remove a record by its name, export every record.</summary>
public class OperatorCommandsTests
{
    private static async Task<(int Code, string Output, string Error)> Run(IReadOnlyDictionary<string, string?> settings, params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var code = await OperatorCommands.RunAsync(args, output, error, settings);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>The settings that name the store under test: its SQLite file, or its PostgreSQL schema.</summary>
    private static async Task<(StoreUnderTest Store, Dictionary<string, string?> Settings)> Start(Backend backend)
    {
        var folder = Directory.CreateTempSubdirectory("zelvaro-operator-").FullName;
        var file = Path.Combine(folder, "ranking.db");
        var s = await StoreUnderTest.StartAsync(backend, new Dictionary<string, string?> { ["Store:Sqlite"] = file });
        var settings = backend == Backend.HttpPostgres
            ? new Dictionary<string, string?> { ["Store:Provider"] = "Postgres", ["ConnectionStrings:Ranking"] = s.ConnectionString }
            : new Dictionary<string, string?> { ["Store:Sqlite"] = file };
        return (s, settings);
    }

    public static TheoryData<Backend> Servers => new() { Backend.HttpSqlite, Backend.HttpPostgres };

    [SkippableTheory]
    [MemberData(nameof(Servers))]
    public async Task Remove_deletes_the_record_and_frees_its_name(Backend backend)
    {
        TestPostgres.SkipUnlessPresent(backend);
        var (started, settings) = await Start(backend);
        await using var s = started;
        await s.Store.CreateAsync(Fields("CHEAT", 2_000_000, At(0), 900, At(1), 5));
        await s.Store.CreateAsync(Fields("HONEST", 100, At(2), 50, At(3), 7));

        var (code, output, error) = await Run(settings, "remove", "CHEAT");
        Assert.True(code == 0, error);
        Assert.Contains("removed the record of CHEAT", output);
        Assert.Equal(["HONEST"], await NamesAsync(s.Store, Board("hiscore", Bound1900, 8, 0)));
        // The boards' counts forget it too, and the name can be registered again.
        Assert.Equal(0, await s.Store.CountAsync([Where("hiscore", RankingOp.Gt, 100), Where("hiscoredate", RankingOp.Gte, Bound1900)]));
        Assert.Equal(0, await s.Store.CountAsync([Where("score", RankingOp.Gt, 50)]));
        await s.Store.CreateAsync(Fields("CHEAT", 1, At(4)));

        (code, _, error) = await Run(settings, "remove", "NOBODY");
        Assert.Equal(1, code);
        Assert.Contains("no record holds the name NOBODY", error);
        Assert.Equal(2, await s.Store.CountAsync([]));
    }

    [SkippableTheory]
    [MemberData(nameof(Servers))]
    public async Task Export_writes_every_record_without_its_id(Backend backend)
    {
        TestPostgres.SkipUnlessPresent(backend);
        var (started, settings) = await Start(backend);
        await using var s = started;
        var ids = new[]
        {
            await s.Store.CreateAsync(Fields("FIRST", 300, At(0), 100, At(1), 5)),
            await s.Store.CreateAsync(Fields("SECOND", 200, At(2), -1, At(3), 7)),
        };
        var file = Path.Combine(Path.GetTempPath(), $"zelvaro-export-{Guid.NewGuid():N}.csv");
        try
        {
            var (code, output, error) = await Run(settings, "export", file);
            Assert.True(code == 0, error);
            Assert.Contains("exported 2 records", output);
            var text = await File.ReadAllTextAsync(file);
            Assert.Equal($"name,hiscore,score,hiscoredate,scoredate,time\nFIRST,300,100,{At(0)},{At(1)},5\nSECOND,200,-1,{At(2)},{At(3)},7\n", text);
            Assert.All(ids, id => Assert.DoesNotContain(id, text));
        }
        finally
        {
            File.Delete(file);
        }
    }

    public static TheoryData<string, string[], int, string> Failures => new()
    {
        { "remove without a name", ["remove"], 2, "remove needs a NAME" },
        { "remove with a setting for a name", ["remove", "--Store:Sqlite=x.db"], 2, "remove needs a NAME" },
        { "export without a file", ["export"], 2, "export needs a FILE.csv" },
        { "remove of no ranking name", ["remove", "bad name"], 2, "is no ranking name" },
        { "a wrong setting", ["remove", "ABC", "--Store:Provider=Oracle"], 2, "Store:Provider must be" },
        { "export into a folder that is not there", ["export", "/proc/no/such/folder/out.csv"], 1, "cannot write" },
        { "a database that cannot be reached", ["export", "/tmp/zelvaro-unreached.csv", "--Store:Provider=Postgres", "--ConnectionStrings:Ranking=Host=127.0.0.1;Port=9;Timeout=2"], 1, "store" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_command_that_cannot_be_done_says_why_with_its_exit_code(string label, string[] args, int code, string message)
    {
        var folder = Directory.CreateTempSubdirectory("zelvaro-operator-").FullName;
        try
        {
            var (got, _, error) = await Run(new Dictionary<string, string?> { ["Store:Sqlite"] = Path.Combine(folder, "ranking.db") }, args);
            Assert.True(code == got, $"{label}: {got} {error}");
            Assert.Contains(message, error);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task The_server_s_executable_runs_the_commands_with_settings_after_them()
    {
        var folder = Directory.CreateTempSubdirectory("zelvaro-operator-").FullName;
        var db = Path.Combine(folder, "ranking.db");
        try
        {
            using (var store = await Zelvaro.Ranking.Sql.SqlRankingStore.OpenSqliteAsync(db))
                await store.CreateAsync(Fields("GONE", 10, At(0)));
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var server = Path.Combine(AppContext.BaseDirectory, "Zelvaro.RankingServer.dll");
            var (code, output) = Process(server, "remove", "GONE", $"--Store:Sqlite={db}");
            Assert.True(code == 0, output);
            (code, output) = Process(server, "remove", "GONE", $"--Store:Sqlite={db}");
            Assert.True(code == 1, output);
            Assert.Contains("no record holds the name GONE", output);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    private static (int Code, string Output) Process(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) p.Kill();
        return (p.ExitCode, output.Result + error.Result);
    }
}
