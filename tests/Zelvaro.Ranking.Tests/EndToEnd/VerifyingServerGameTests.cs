using Microsoft.AspNetCore.Builder;
using Zelvaro.Ranking.Http;
using Zelvaro.RankingServer;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Ranking;

namespace Zelvaro.Tests.EndToEnd;

/// <summary>A fresh device against a server that verifies scores: its first-launch record needs no replay and registers.</summary>
public sealed class VerifyingServerGameTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("zelvaro-e2e-verify-").FullName;
    private WebApplication server = null!;
    private Uri address = null!;

    public async Task InitializeAsync()
    {
        var settings = TestReplayer.Verifying();
        settings["Urls"] = "http://127.0.0.1:0";
        settings["Store:Sqlite"] = Path.Combine(folder, "server.db");
        settings["Logging:LogLevel:Default"] = "Warning";
        server = await RankingServerApp.BuildAsync([], settings, TestReplayer.Use);
        await server.StartAsync();
        address = RankingServerApp.AddressOf(server);
    }

    public async Task DisposeAsync()
    {
        await server.StopAsync();
        await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_new_player_registers_with_the_first_launch_s_values()
    {
        // The first launch writes both dates as the moment it ran, and no scores: a real moment, nothing to prove.
        var now = DateTime.UtcNow;
        string saved;
        using (var device = new RankingServerGameTests.Device(Path.Combine(folder, "fresh"), address, now))
        {
            device.EnterName("FRESH");
            Assert.NotEqual("", SavedData.Text(device.Game, "objectid"));
            Assert.Equal(0, SavedData.Int(device.Game, "unsentf"));
            Assert.Equal(["1ST FRESH 0"], device.Board());
            saved = SavedData.Text(device.Game, "hiscoredate");
        }
        using var c = new HttpRankingClient(address, 10);
        var row = Assert.Single(await c.QueryAsync(new([], [], 8, 0)));
        Assert.Equal((0, 0, 0), (row.Hiscore, row.Score, row.Time));
        Assert.Equal(saved, row.Hiscoredate);
    }
}
