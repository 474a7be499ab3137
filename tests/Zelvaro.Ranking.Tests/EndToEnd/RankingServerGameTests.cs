using Zelvaro.Game.Ranking;
using Microsoft.AspNetCore.Builder;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;
using Zelvaro.RankingServer;
using Zelvaro.Tests.Bout;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using Zelvaro.Tests.Ranking;

namespace Zelvaro.Tests.EndToEnd;

/// <summary>
/// Two devices, each a game with its own data folder, play against one real ranking server on a loopback port:
/// they register, play improving bouts, page the board and rename; each board shows what the server holds.
/// </summary>
public sealed class RankingServerGameTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("zelvaro-e2e-ranking-").FullName;
    private WebApplication server = null!;
    private Uri address = null!;

    public async Task InitializeAsync()
    {
        server = await RankingServerApp.BuildAsync([], new Dictionary<string, string?>
        {
            ["Urls"] = "http://127.0.0.1:0",
            ["Store:Sqlite"] = Path.Combine(folder, "server.db"),
            ["RateLimit:ReadPermits"] = "100000",
            ["RateLimit:WritePermits"] = "100000",
            ["Logging:LogLevel:Default"] = "Warning",
            // The bouts here end at scores set by the test, which no replay reaches.
            ["Scores:Verify"] = "off",
        });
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

    /// <summary>
    /// One launch of a device's game, talking to the server (through <paramref name="wrap"/>'s store when given), told
    /// whether the server verifies scores, its bouts seeded from <paramref name="seed"/> on.
    /// </summary>
    internal sealed class Device : IDisposable
    {
        private readonly HttpRankingClient client;
        private RankingCloudStore cloud = null!;

        public Device(string dataDir, Uri server, DateTime utcNow, bool verifies = false, int seed = 1, Func<IRankingStore, IRankingStore>? wrap = null)
        {
            client = new HttpRankingClient(server, 10);
            var store = wrap?.Invoke(client) ?? client;
            Game = new TestGame(seed: seed, dataDir: dataDir, utcNow: utcNow, rankingVerifies: verifies,
                cloud: w => cloud = new RankingCloudStore(store, w.MainThread.Post));
        }

        public TestGame Game { get; }

        /// <summary>Runs frames in real time until the condition holds and no store call is under way.</summary>
        public void Pump(Func<bool> until, string what)
        {
            var end = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < end && !(until() && cloud.InFlight == 0))
            {
                Thread.Sleep(2);
                Game.Step();
            }
            Assert.True(until() && cloud.InFlight == 0, what);
        }

        /// <summary>
        /// A bout the street player plays for <paramref name="playSeconds"/> before he lets go and the street ends it:
        /// its score is what the bout reached, proven by its replay. Returns once the ending's send is answered.
        /// </summary>
        public void PlayProvenBout(int mode, float playSeconds)
        {
            var main = EndingsTestKit.StartBout(Game, ("mode", mode));
            var player = new ScriptedPlayer(Game, main);
            for (var frame = 0; main.Recorder is not { Ended: true }; frame++)
            {
                Assert.True(frame < 60 * 900, "the bout did not end");
                player.Playing = frame < playSeconds * 60;
                player.Frame();
            }
            Assert.NotNull(main.Recorder.Replay);
            EndingsTestKit.RunEnding(Game, main);
            Pump(() => true, "the ending's send completed");
        }

        public void PlayBout(int score)
        {
            var main = EndingsTestKit.StartBout(Game);
            EndingsTestKit.EndBout(main, score, clear: false);
            EndingsTestKit.RunEnding(Game, main);
            Pump(() => true, "the ending's send completed");
        }

        /// <summary>
        /// From the title to the name scene (straight for a new player, through the board's Edit for a registered
        /// one), replaces the name, confirms, and waits for the board.
        /// </summary>
        public void EnterName(string name)
        {
            var registered = SavedData.Text(Game, "objectid").Length > 0;
            Game.Start("Title");
            Game.Click("btnRanking");
            if (registered)
            {
                Assert.True(MenuTestKit.RunUntilScene(Game, "Ranking"));
                Pump(() => RankingKit.Rows(RankingKit.Board(Game)).Count > 0, "the board before Edit");
                MenuTestKit.PressKey(Game, Key.E);
            }
            Assert.True(MenuTestKit.RunUntilScene(Game, "Name"));
            Game.Run(0.2f);
            var scene = RankingKit.NameScene(Game);
            while (scene.txtName.Value.Length > 0) MenuTestKit.PressKey(Game, Key.Backspace);
            foreach (var c in name) MenuTestKit.PressKey(Game, c <= '9' ? Key.D0 + (c - '0') : Key.A + (c - 'A'));
            MenuTestKit.PressKey(Game, Key.Enter);
            Pump(() => Game.World.Scenes.ActiveScene == "Ranking" && RankingKit.Rows(RankingKit.Board(Game)).Count > 0, "the board after the name");
        }

        public List<string> Board() => RankingKit.Rows(RankingKit.Board(Game));

        public void Press(Key key, Func<bool> until)
        {
            MenuTestKit.PressKey(Game, key);
            Pump(until, "the board after " + key);
        }

        public void Dispose()
        {
            Game.Dispose();
            client.Dispose();
        }
    }

    /// <summary>The all-time page the server holds, as the board's rows.</summary>
    private async Task<List<string>> ServerPage(int skip)
    {
        using var c = new HttpRankingClient(address, 10);
        var rows = await c.QueryAsync(Records.Board("hiscore", Records.Bound1900, 7, skip));
        return [.. rows.Select((r, i) => $"{Zelvaro.Game.Ranking.SceneRanking.GetOrdinal((skip + i + 1).ToString())} {r.Name} {r.Hiscore}")];
    }

    [Fact]
    public async Task Two_devices_register_play_page_and_rename_and_each_board_is_what_the_server_holds()
    {
        var now = new DateTime(2026, 12, 23, 16, 0, 0, DateTimeKind.Utc);
        var dirA = Path.Combine(folder, "alice");
        var dirB = Path.Combine(folder, "bob");

        using (var others = new HttpRankingClient(address, 10))
            for (var i = 0; i < 7; i++)
                await others.CreateAsync(Records.Fields("OTHER" + i, 100 + i * 10, Records.Code(now.AddDays(-1).AddMinutes(i))));

        using (var a = new Device(dirA, address, now))
        {
            a.PlayBout(250);                  // before registering: only marked unsent
            a.Game.Clock.Advance(TimeSpan.FromMinutes(3));
            a.PlayBout(300);
            Assert.Equal(1, SavedData.Int(a.Game, "unsentf"));
            a.EnterName("ALICE");
            Assert.NotEqual("", SavedData.Text(a.Game, "objectid"));
            Assert.Equal(0, SavedData.Int(a.Game, "unsentf"));
            Assert.Equal(await ServerPage(0), a.Board());
            Assert.Equal("1ST ALICE 300", a.Board()[0]);
        }

        using (var b = new Device(dirB, address, now.AddMinutes(10)))
        {
            b.EnterName("BOB");
            b.Game.Clock.Advance(TimeSpan.FromMinutes(5));
            b.PlayBout(200);
            Assert.Equal(0, SavedData.Int(b.Game, "unsentf"));
            b.PlayBout(500);
            b.Game.Start("Ranking");
            b.Pump(() => b.Board().Count == 7, "B's board");
            Assert.Equal(await ServerPage(0), b.Board());
            Assert.Equal(["1ST BOB 500", "2ND ALICE 300"], b.Board().Take(2));

            var board = RankingKit.Board(b.Game);
            Assert.True(board.btnRight.AcceptsInput);
            b.Press(Key.Right, () => board.cursor == 7 && b.Board().Count > 0);
            Assert.Equal(await ServerPage(7), b.Board());
            Assert.Equal(["8TH OTHER1 110", "9TH OTHER0 100"], b.Board());

            // A name another device holds is refused by the check.
            b.Press(Key.E, () => b.Game.World.Scenes.ActiveScene == "Name");
            b.Game.Run(0.2f);
            MenuTestKit.PressKey(b.Game, Key.Backspace);
            MenuTestKit.PressKey(b.Game, Key.Backspace);
            MenuTestKit.PressKey(b.Game, Key.Backspace);
            foreach (var k in new[] { Key.A, Key.L, Key.I, Key.C, Key.E }) MenuTestKit.PressKey(b.Game, k);
            MenuTestKit.PressKey(b.Game, Key.Enter);
            var name = RankingKit.NameScene(b.Game);
            b.Pump(() => name.txtMessage.Value == "THAT NAME IS ALREADY TAKEN", "the taken prompt");
            Assert.Equal("BOB", SavedData.Text(b.Game, "name"));
        }

        using (var a = new Device(dirA, address, now.AddMinutes(30)))
        {
            a.EnterName("ALICE2");
            Assert.Equal("ALICE2", SavedData.Text(a.Game, "name"));
            Assert.Equal(await ServerPage(0), a.Board());
            Assert.Equal(["1ST BOB 500", "2ND ALICE2 300"], a.Board().Take(2));
            Assert.Equal(SceneRanking.OwnRow, RankingKit.Board(a.Game).txtName[1].Color);
            Assert.Equal(Rgba.White, RankingKit.Board(a.Game).txtName[0].Color);

            var board = RankingKit.Board(a.Game);
            a.Press(Key.T, () => board.typeName == "score" && a.Board().Count > 0);
            Assert.Equal(["1ST BOB 500", "2ND ALICE2 300"], a.Board());
        }
    }
}
