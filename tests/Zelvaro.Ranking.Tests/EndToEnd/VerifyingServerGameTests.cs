using Microsoft.AspNetCore.Builder;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Ranking;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;
using Zelvaro.RankingServer;
using Zelvaro.Tests.Bout;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using Zelvaro.Tests.Ranking;
using Device = Zelvaro.Tests.EndToEnd.RankingServerGameTests.Device;

namespace Zelvaro.Tests.EndToEnd;

/// <summary>
/// Devices, each a game with its own data folder, against a real server on a loopback port that verifies scores by
/// playing their bouts with the game's own replayer (its settings as they ship): proven bouts reach the board with
/// exactly the scores the devices saved; a forged score, a server of newer rules and a server short of time each
/// get the answer the game is built for, and the game goes on.
/// </summary>
public sealed class VerifyingServerGameTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("zelvaro-e2e-verify-").FullName;
    private readonly List<WebApplication> servers = [];
    private Uri address = null!;

    public async Task InitializeAsync() => address = await StartServerAsync("server.db");

    public async Task DisposeAsync()
    {
        foreach (var s in servers.ToList()) await StopAsync(s);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A server on a database file of this test, verifying as it ships unless the settings say otherwise.</summary>
    private async Task<Uri> StartServerAsync(string database, Action<WebApplicationBuilder>? configure = null, params (string Key, string Value)[] more)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Urls"] = "http://127.0.0.1:0",
            ["Store:Sqlite"] = Path.Combine(folder, database),
            ["Scores:Workers"] = "2",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        foreach (var (k, v) in more) settings[k] = v;
        var server = await RankingServerApp.BuildAsync([], settings, configure);
        await server.StartAsync();
        servers.Add(server);
        return RankingServerApp.AddressOf(server);
    }

    private async Task StopAsync(WebApplication server)
    {
        servers.Remove(server);
        await server.StopAsync();
        await server.DisposeAsync();
    }

    private Device NewDevice(string name, int seed, Uri? server = null) =>
        new(Path.Combine(folder, name), server ?? address, DateTime.UtcNow, verifies: true, seed: seed);

    private static async Task<RankingRow> RecordAsync(Uri server, string name)
    {
        using var c = new HttpRankingClient(server, 10);
        return Assert.Single(await c.QueryAsync(new([new("name", RankingOp.Eq, RankingValue.Of(name))], [], 2, 0)));
    }

    private static (int Hiscore, int Score, int Time) Saved(Device d) =>
        (SavedData.Int(d.Game, "hiscore"), SavedData.Int(d.Game, "score"), SavedData.Int(d.Game, "time"));

    /// <summary>From wherever the device is to its board (all-time tab), once the board's calls are answered.</summary>
    private static SceneRanking OpenBoard(Device d)
    {
        d.Game.Start("Ranking");
        d.Pump(() => RankingKit.Board(d.Game).txtError.GameObject.ActiveInHierarchy || d.Board().Count > 0, "the board");
        d.Game.Run(0.2f);
        return RankingKit.Board(d.Game);
    }

    [Fact]
    public async Task A_new_player_registers_with_the_first_launch_s_values()
    {
        // The first launch writes both dates as the moment it ran, and no scores: a real moment, nothing to prove.
        var now = DateTime.UtcNow;
        string saved;
        using (var device = new Device(Path.Combine(folder, "fresh"), address, now, verifies: true))
        {
            device.EnterName("FRESH");
            Assert.NotEqual("", SavedData.Text(device.Game, "objectid"));
            Assert.Equal(0, SavedData.Int(device.Game, "unsentf"));
            Assert.Equal(["1ST FRESH 0"], device.Board());
            // Registered on the day it first ran: on today's board with nothing scored yet.
            var board = RankingKit.Board(device.Game);
            device.Press(Key.T, () => board.typeName == "score" && device.Board().Count > 0);
            Assert.Equal(["1ST FRESH 0"], device.Board());
            saved = SavedData.Text(device.Game, "hiscoredate");
        }
        using var c = new HttpRankingClient(address, 10);
        var row = Assert.Single(await c.QueryAsync(new([], [], 8, 0)));
        Assert.Equal((0, 0, 0), (row.Hiscore, row.Score, row.Time));
        Assert.Equal(saved, row.Hiscoredate);
    }

    [Fact]
    public async Task Proven_bouts_of_fresh_devices_reach_the_board_with_exactly_the_scores_they_saved()
    {
        (int Hiscore, int Score, int Time) alice, bob;
        using (var a = NewDevice("alice", seed: 11))
        {
            a.EnterName("ALICE");
            a.PlayProvenBout(mode: 4, playSeconds: 6);
            var first = Saved(a);
            a.PlayProvenBout(mode: 4, playSeconds: 30);
            alice = Saved(a);
            Assert.True(alice.Hiscore > first.Hiscore, "the longer bout did not raise the best");
            Assert.Equal(0, SavedData.Int(a.Game, "unsentf"));
            Assert.Empty(a.Game.Warnings);
        }
        // Another device plays before it registers: its creation carries the replays.
        using (var b = NewDevice("bob", seed: 21))
        {
            b.PlayProvenBout(mode: 2, playSeconds: 12);
            Assert.Equal(1, SavedData.Int(b.Game, "unsentf"));
            b.EnterName("BOB");
            bob = Saved(b);
            Assert.Equal(0, SavedData.Int(b.Game, "unsentf"));
            // The board it went on to shows its new record, which the server made only after playing its bout.
            Assert.Contains($"BOB {bob.Hiscore}", string.Join(",", b.Board()));
            Assert.Empty(b.Game.Warnings);
        }
        foreach (var (name, saved) in new[] { ("ALICE", alice), ("BOB", bob) })
        {
            var row = await RecordAsync(address, name);
            Assert.Equal(saved, ((int)row.Hiscore, (int)row.Score, (int)row.Time));
            Assert.True(row.Hiscore > 0, name + " scored nothing");
        }

        using var again = NewDevice("alice", seed: 12);
        var rows = new[] { ("ALICE", alice), ("BOB", bob) };
        OpenBoard(again);
        Assert.Equal(rows.OrderByDescending(r => r.Item2.Hiscore).Select((r, i) =>
            $"{SceneRanking.GetOrdinal((i + 1).ToString())} {r.Item1} {r.Item2.Hiscore}"), again.Board());
        var board = RankingKit.Board(again.Game);
        again.Press(Key.T, () => board.typeName == "score" && again.Board().Count > 0);
        Assert.Equal(rows.OrderByDescending(r => r.Item2.Score).Select((r, i) =>
            $"{SceneRanking.GetOrdinal((i + 1).ToString())} {r.Item1} {r.Item2.Score}"), again.Board());
    }

    [Fact]
    public async Task A_forged_ending_score_is_refused_once_and_the_game_goes_on_with_the_proven_scores()
    {
        using var d = NewDevice("forger", seed: 31);
        d.EnterName("FORGER");
        d.PlayProvenBout(mode: 3, playSeconds: 8);
        var proven = Saved(d);
        Assert.True(proven.Hiscore > 0);

        // The development bout ends at a score its bout never reached.
        Environment.SetEnvironmentVariable(SceneMain.DevelopmentBoutVariable, "dead:99999:2");
        SceneMain main;
        try
        {
            main = EndingsTestKit.StartBout(d.Game, ("mode", 3));
            Assert.True(d.Game.RunUntil(() => main.Recorder!.Ended, 10f), "the development bout did not end");
            EndingsTestKit.RunEnding(d.Game, main);
            d.Pump(() => true, "the refused send");
        }
        finally
        {
            Environment.SetEnvironmentVariable(SceneMain.DevelopmentBoutVariable, null);
        }
        Assert.Equal(99999, SavedData.Int(d.Game, "hiscore")); // the device keeps its own
        Assert.Equal(0, SavedData.Int(d.Game, "unsentf"));      // never sent again
        var line = Assert.Single(d.Game.Warnings);
        Assert.Contains("unproven", line);
        var row = await RecordAsync(address, "FORGER");
        Assert.Equal(proven, ((int)row.Hiscore, (int)row.Score, (int)row.Time));

        // The game goes on: AGAIN starts the next bout, and the board shows the proven scores without an error.
        if (d.Game.Dialogs.IsOpen) d.Game.Dialogs.Answer(d.Game.Dialogs.Current!.Buttons[0]); // the review's request
        d.Game.Run(0.5f);
        MenuTestKit.PressKey(d.Game, Key.Enter);
        Assert.True(d.Game.RunUntil(() => d.Game.World.Find("SceneMain")?.GetComponent<SceneMain>() is { FlagStart: true } next && next != main, 10f),
            "AGAIN did not start a bout");
        var board = OpenBoard(d);
        Assert.False(board.txtError.GameObject.ActiveInHierarchy);
        Assert.Equal([$"1ST FORGER {proven.Hiscore}"], d.Board());
    }

    /// <summary>The development bout's ending: a score its bout never reached, saved with its replay.</summary>
    private static void PlayForgedBout(Device d, int mode, int score)
    {
        Environment.SetEnvironmentVariable(SceneMain.DevelopmentBoutVariable, $"dead:{score}:2");
        try
        {
            var main = EndingsTestKit.StartBout(d.Game, ("mode", mode));
            Assert.True(d.Game.RunUntil(() => main.Recorder!.Ended, 10f), "the development bout did not end");
            EndingsTestKit.RunEnding(d.Game, main);
            d.Pump(() => true, "the ending's send");
        }
        finally
        {
            Environment.SetEnvironmentVariable(SceneMain.DevelopmentBoutVariable, null);
        }
        if (d.Game.Dialogs.IsOpen) d.Game.Dialogs.Answer(d.Game.Dialogs.Current!.Buttons[0]); // the review's request
    }

    [Fact]
    public async Task A_refused_best_does_not_hold_back_the_proven_scores_of_later_bouts()
    {
        using var d = NewDevice("stuck", seed: 35);
        d.EnterName("STUCK");
        PlayForgedBout(d, mode: 3, score: 99999);
        Assert.Contains("unproven", Assert.Single(d.Game.Warnings));
        Assert.Equal(99999, SavedData.Int(d.Game, "hiscore"));

        // The next ranking day's first bout raises the day's best; the refused best must not go with it again.
        var now = d.Game.Clock.UtcNow;
        var nextDay = new DateTime(now.Year, now.Month, now.Day, 15, 1, 0, DateTimeKind.Utc);
        if (nextDay <= now) nextDay = nextDay.AddDays(1);
        d.Game.Clock.UtcNow = nextDay;
        d.PlayProvenBout(mode: 4, playSeconds: 10);
        var score = SavedData.Int(d.Game, "score");
        Assert.True(score > 0, "the proven bout scored nothing");
        Assert.Equal(0, SavedData.Int(d.Game, "unsentf"));
        Assert.Single(d.Game.Warnings);
        var row = await RecordAsync(address, "STUCK");
        Assert.Equal(score, row.Score);
        // What the record's best now holds is proven: the day's bout (the forged one never counted).
        Assert.Equal(score, row.Hiscore);
    }

    [Fact]
    public async Task A_player_whose_best_cannot_be_proven_still_registers()
    {
        using var d = NewDevice("unprovable", seed: 36);
        PlayForgedBout(d, mode: 2, score: 77777);
        Assert.Equal(1, SavedData.Int(d.Game, "unsentf"));
        d.EnterName("UNPROVEN");
        Assert.NotEqual("", SavedData.Text(d.Game, "objectid"));
        Assert.Equal(0, SavedData.Int(d.Game, "unsentf"));
        Assert.Equal(77777, SavedData.Int(d.Game, "hiscore")); // the device keeps its own
        Assert.Contains("unproven", Assert.Single(d.Game.Warnings));
        var row = await RecordAsync(address, "UNPROVEN");
        Assert.Equal((0, 0, 0), ((int)row.Hiscore, (int)row.Score, (int)row.Time));
    }

    [Fact]
    public async Task A_server_of_newer_rules_says_in_the_boards_place_that_the_game_must_be_updated()
    {
        var newer = await StartServerAsync("newer.db", NewerRulesReplayer.Use);
        using var d = NewDevice("old", seed: 41, server: newer);
        d.EnterName("OLDGAME"); // no scores yet: nothing to play
        d.PlayProvenBout(mode: 4, playSeconds: 10);
        Assert.True(Saved(d).Hiscore > 0);
        Assert.Equal(1, SavedData.Int(d.Game, "unsentf")); // sent again by an updated game
        Assert.Empty(d.Game.Warnings);

        var board = OpenBoard(d);
        Assert.True(board.txtError.GameObject.ActiveInHierarchy);
        Assert.Equal(SceneRanking.OutdatedText, board.txtError.Value);
        Assert.Empty(d.Board());
        Assert.Equal(1, SavedData.Int(d.Game, "unsentf"));
        Assert.Equal(0, (await RecordAsync(newer, "OLDGAME")).Hiscore);
    }

    [Fact]
    public async Task A_verification_that_overran_its_time_is_sent_again_later_and_then_passes()
    {
        // Ten milliseconds are far too few to play a minute and a half of bout: the server is short of time.
        var hurried = await StartServerAsync("shared.db", null, ("Scores:MaxReplayMilliseconds", "10"), ("Scores:Workers", "1"));
        var dir = Path.Combine(folder, "patient");
        (int Hiscore, int Score, int Time) saved;
        using (var d = new Device(dir, hurried, DateTime.UtcNow, verifies: true, seed: 51))
        {
            d.EnterName("PATIENT");
            d.PlayProvenBout(mode: 4, playSeconds: 90);
            saved = Saved(d);
            Assert.True(saved.Hiscore > 0);
            Assert.Equal(1, SavedData.Int(d.Game, "unsentf"));
            Assert.Empty(d.Game.Warnings);
            Assert.Equal(0, (await RecordAsync(hurried, "PATIENT")).Hiscore);
        }
        await StopAsync(servers.Single(s => RankingServerApp.AddressOf(s) == hurried));

        // The same database served again with time enough: the board's resend passes.
        var unhurried = await StartServerAsync("shared.db");
        using var again = new Device(dir, unhurried, DateTime.UtcNow, verifies: true, seed: 52);
        OpenBoard(again);
        Assert.Equal([$"1ST PATIENT {saved.Hiscore}"], again.Board());
        Assert.Equal(0, SavedData.Int(again.Game, "unsentf"));
        Assert.Equal(saved, ((int, int, int))((await RecordAsync(unhurried, "PATIENT")) is var r ? ((int)r.Hiscore, (int)r.Score, (int)r.Time) : default));
    }

    public static TheoryData<string> SecondNames => new() { "ACE", "ACE2" };

    [Theory]
    [MemberData(nameof(SecondNames))]
    public async Task Killed_after_its_proven_creation_reached_the_store_a_device_registers_again_as_one_owned_record(string again)
    {
        var dir = Path.Combine(folder, "killed");
        RegistrationKilledTests.DyingStore? dying = null;
        using (var d = new Device(dir, address, DateTime.UtcNow, verifies: true, seed: 61,
                   wrap: s => dying = new RegistrationKilledTests.DyingStore(s, RegistrationKilledTests.KillAt.AfterStoreWrite)))
        {
            d.PlayProvenBout(mode: 4, playSeconds: 10); // before registering: the creation carries the bout's replays
            d.Game.Start("Title");
            d.Game.Click("btnRanking");
            Assert.True(MenuTestKit.RunUntilScene(d.Game, "Name"));
            d.Game.Run(0.2f);
            foreach (var ch in "ACE") MenuTestKit.PressKey(d.Game, Key.A + (ch - 'A'));
            MenuTestKit.PressKey(d.Game, Key.Enter);
            var end = DateTime.UtcNow.AddSeconds(15);
            while (!dying!.Written.Task.IsCompleted && DateTime.UtcNow < end)
            {
                Thread.Sleep(2);
                d.Game.Step();
            }
            Assert.True(dying.Written.Task.IsCompleted, "the creation never reached the store");
            Assert.Equal("", SavedData.Text(d.Game, "objectid"));
        } // killed: the answer never came
        await dying.Dead.CancelAsync();

        using var relaunched = new Device(dir, address, DateTime.UtcNow, verifies: true, seed: 62);
        var taken = false;
        relaunched.Game.Start("Title");
        relaunched.Game.Click("btnRanking");
        Assert.True(MenuTestKit.RunUntilScene(relaunched.Game, "Name"));
        relaunched.Game.Run(0.2f);
        foreach (var ch in again) MenuTestKit.PressKey(relaunched.Game, ch <= '9' ? Key.D0 + (ch - '0') : Key.A + (ch - 'A'));
        MenuTestKit.PressKey(relaunched.Game, Key.Enter);
        var name = RankingKit.NameScene(relaunched.Game);
        var board = () => relaunched.Game.World.Find("SceneRanking")?.GetComponent<SceneRanking>();
        var ended = DateTime.UtcNow.AddSeconds(15);
        bool Done() => relaunched.Game.World.Scenes.ActiveScene == "Ranking" && SavedData.Text(relaunched.Game, "name") == again
            && SavedData.Int(relaunched.Game, "unsentf") == 0 && board() is { } b && RankingKit.Rows(b).Count > 0;
        while (!Done() && DateTime.UtcNow < ended)
        {
            if (!name.GameObject.IsDestroyed) taken |= name.txtMessage.Value.Contains("TAKEN", StringComparison.Ordinal);
            Thread.Sleep(2);
            relaunched.Game.Step();
        }
        Assert.True(Done(), "the second registration did not reach the board: " + string.Join(" | ", relaunched.Game.World.Scenes.ActiveScene,
            SavedData.Text(relaunched.Game, "name"), SavedData.Int(relaunched.Game, "unsentf"), SavedData.Text(relaunched.Game, "objectid"),
            board() is { } shown ? string.Join(",", RankingKit.Rows(shown)) + " / " + shown.txtError.Value : "-",
            string.Join(";", relaunched.Game.Warnings)));
        relaunched.Pump(() => true, "the calls under way");

        Assert.False(taken);
        Assert.Empty(relaunched.Game.Warnings); // no score refused
        using var c = new HttpRankingClient(address, 10);
        Assert.Equal(1, await c.CountAsync([]));
        var row = await RecordAsync(address, again);
        Assert.Equal(Saved(relaunched), ((int)row.Hiscore, (int)row.Score, (int)row.Time));
        Assert.True(row.Hiscore > 0);
        Assert.Equal([$"1ST {again} {row.Hiscore}"], relaunched.Board());
        Assert.Equal("", SavedData.Text(relaunched.Game, PendingRegistration.SavedKey));
        // The device's id owns the record.
        await c.UpdateAsync(SavedData.Text(relaunched.Game, "objectid"), [Records.Set("name", "OWNED")]);
        Assert.Equal("OWNED", (await c.QueryAsync(new([], [], 2, 0))).Single().Name);
    }
}
