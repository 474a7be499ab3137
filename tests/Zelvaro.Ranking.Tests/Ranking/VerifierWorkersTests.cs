using System.Runtime.Loader;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Zelvaro.Ranking.Proof;
using Zelvaro.RankingServer;
using Zelvaro.RankingServer.Verify;
using R = Zelvaro.Tests.Ranking.TestReplayer;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// The verifier's workers: processes of their own, each with a copy of the game loaded under the ranking contract of
/// the server's build.
/// </summary>
public class VerifierWorkersTests
{
    [Fact]
    public void The_catalog_loads_a_copy_of_the_game_under_the_contract_of_the_loader()
    {
        var catalog = R.Catalog;
        var (oneContext, one) = catalog.Load("one");
        var (twoContext, two) = catalog.Load("two");

        // The replayer is the server's own interface, while its type and the game behind it are copies.
        Assert.IsAssignableFrom<IBoutReplayer>(one);
        Assert.NotSame(one.GetType(), two.GetType());
        Assert.NotSame(typeof(R), one.GetType());
        Assert.Same(oneContext, AssemblyLoadContext.GetLoadContext(one.GetType().Assembly));
        Assert.Same(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(typeof(IBoutReplayer).Assembly));

        // The game's static state: what one copy sets, the other and the server's own never see.
        var limits = new ReplayLimits(1000, 1000, 1000);
        var before = Zelvaro.Game.Core.ManagerGame.Param[19];
        Assert.Equal(0u, one.Replay(R.Encode(1, 1, behaviour: "mark:5"), limits, default).Reached.StateHash);
        Assert.Equal(BitConverter.SingleToUInt32Bits(5f), one.Replay(R.Encode(1, 1, behaviour: "mark:6"), limits, default).Reached.StateHash);
        Assert.Equal(0u, two.Replay(R.Encode(1, 1, behaviour: "mark:7"), limits, default).Reached.StateHash);
        Assert.Equal(before, Zelvaro.Game.Core.ManagerGame.Param[19]);
        var games = new[] { oneContext, twoContext }.Select(c => c.Assemblies.Single(a => a.GetName().Name == "Zelvaro.Game")).ToArray();
        Assert.NotSame(games[0], games[1]);
        Assert.DoesNotContain(games[0], AssemblyLoadContext.Default.Assemblies);
        Assert.DoesNotContain(oneContext.Assemblies, a => a.GetName().Name == "Zelvaro.Ranking");
    }

    [Fact]
    public async Task Replays_play_in_worker_processes_each_with_its_own_game()
    {
        using var verifier = new ReplayVerifier(new VerifySettings { Workers = 3 }, R.Catalog, NullLogger.Instance);
        Assert.Equal((3, R.Rules), (verifier.WorkerCount, verifier.RulesVersion));
        var results = await Task.WhenAll(Enumerable.Range(1, 30).Select(i => verifier.ReplayAsync(R.Encode(i, i))));
        Assert.Equal(Enumerable.Range(1, 30).Select(i => (long)i), results.Select(r => r.Reached.Score));
        Assert.All(results, r => Assert.True(r.Holds));

        // Three at once meet three processes, none of them the server's.
        var where = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => verifier.ReplayAsync(R.Encode(1, 1, behaviour: "pid"))));
        Assert.Equal(verifier.ProcessIds.Order(), where.Select(r => (int)r.Reached.StateHash).Order());
        Assert.DoesNotContain(Environment.ProcessId, verifier.ProcessIds);
        // The game's static state of one worker is not another's: each finds it as it left it itself.
        var marks = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => verifier.ReplayAsync(R.Encode(1, 1, behaviour: $"mark:{i + 1}"))));
        Assert.Equal(3, marks.Count(m => m.Reached.StateHash == 0));
        // A caller that goes away takes its waiting replay with it.
        using var gone = new CancellationTokenSource();
        gone.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => verifier.ReplayAsync(R.Encode(1, 1), gone.Token));
    }

    [Theory]
    [InlineData("Zelvaro.Game", "Zelvaro.Game.NoSuchReplayer", "has no type Zelvaro.Game.NoSuchReplayer")]
    [InlineData("Zelvaro.Missing", null, "no Zelvaro.Missing.dll in")]
    [InlineData("Zelvaro.Engine", null, "holds no bout replayer")]
    public async Task A_verifying_server_without_a_replayer_does_not_start(string entry, string? type, string message)
    {
        var catalog = new ReplayerCatalog(AppContext.BaseDirectory, ["Zelvaro.Game", "Zelvaro.Engine"], entry, type);
        var folder = Directory.CreateTempSubdirectory("zelvaro-noreplayer-").FullName;
        try
        {
            var e = await Assert.ThrowsAnyAsync<Exception>(() => RankingServerApp.BuildAsync([], new Dictionary<string, string?>
            {
                ["Urls"] = "http://127.0.0.1:0",
                ["Store:Sqlite"] = Path.Combine(folder, "ranking.db"),
                ["Scores:Verify"] = "replay",
            }, b => b.Services.AddSingleton(catalog)));
            Assert.Equal("SettingsException", e.GetType().Name);
            Assert.Contains(message, e.Message);
            Assert.Contains("Scores:Verify=off", e.Message);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }
}
