using System.Diagnostics;
using System.Text.Json.Nodes;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Proof;
using Zelvaro.Game.Ranking;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;
using Zelvaro.Tests.Desktop;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using Zelvaro.Tests.Ranking;

namespace Zelvaro.Tests.EndToEnd;

/// <summary>
/// The real window under a virtual display of its own, against a ranking server on a loopback port that verifies
/// scores with the game's own replayer, as it ships: a bout played with keys reaches the board with exactly the score
/// the game saved; a development bout's score does not, and the game goes on.
/// </summary>
public sealed class WindowRankingServerTests : IDisposable
{
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(90);
    private readonly string folder = Directory.CreateTempSubdirectory("zelvaro-window-server-").FullName;
    private readonly VirtualDisplay display = new();
    private readonly ServerProcess server;
    private readonly Uri address;

    public WindowRankingServerTests()
    {
        server = new ServerProcess(folder, "--Scores:Workers=1");
        address = server.Address;
    }

    private string DataDir => Path.Combine(folder, "device");

    public void Dispose()
    {
        display.Dispose();
        server.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The game of the data folder, headless, as the desktop composes it for this server: the board it opens, or the
    /// one <paramref name="before"/> leads to, once shown in real time.
    /// </summary>
    private List<string> Headless(Action<TestGame>? before = null)
    {
        var store = RankingStores.Open(new RankingSettings { Server = address.AbsoluteUri }, DataDir);
        RankingCloudStore cloud = null!;
        try
        {
            using var g = new TestGame(dataDir: DataDir, utcNow: DateTime.UtcNow, rankingVerifies: true,
                cloud: w => cloud = new RankingCloudStore(store, w.MainThread.Post));
            before?.Invoke(g);
            if (before == null) g.Start("Ranking");
            var end = DateTime.UtcNow.AddSeconds(15);
            bool Shown() => g.World.Scenes.ActiveScene == "Ranking" && cloud.InFlight == 0 && g.World.MainThread.Pending == 0
                && (RankingKit.Rows(RankingKit.Board(g)).Count > 0 || RankingKit.Board(g).txtError.GameObject.ActiveInHierarchy);
            while (DateTime.UtcNow < end && !Shown())
            {
                Thread.Sleep(2);
                g.Step();
            }
            Assert.True(Shown(), "the board did not show");
            return RankingKit.Rows(RankingKit.Board(g));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    /// <summary>A first registration through the name screen, headless, against the server.</summary>
    private void Register(string name) => Headless(g =>
    {
        g.Start("Title");
        g.Click("btnRanking");
        Assert.True(MenuTestKit.RunUntilScene(g, "Name"));
        g.Run(0.2f);
        foreach (var c in name) MenuTestKit.PressKey(g, Key.A + (c - 'A'));
        MenuTestKit.PressKey(g, Key.Enter); // on to the board, once the store has answered the name's check
    });

    private (int Hiscore, int Score, int Time, int Unsent) Saved()
    {
        using var g = new TestGame(dataDir: DataDir);
        return (SavedData.Int(g, "hiscore"), SavedData.Int(g, "score"), SavedData.Int(g, "time"), SavedData.Int(g, "unsentf"));
    }

    private async Task<RankingRow> RecordAsync()
    {
        using var c = new HttpRankingClient(address, 10);
        return Assert.Single(await c.QueryAsync(new([], [], 8, 0)));
    }

    private static bool Eventually(Func<bool> condition) => VirtualDisplay.Eventually(condition, Within);

    private string? Kept(string entry)
    {
        try
        {
            return (string?)JsonNode.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json")))?[entry];
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            return null; // being replaced just now
        }
    }

    [VirtualDisplayFact]
    public async Task A_bout_played_with_keys_reaches_the_board_with_its_saved_score_and_a_development_score_does_not()
    {
        Register("WINDOW");
        Assert.Equal(["1ST WINDOW 0"], Headless());

        // EASY, its bout drawn from seed 1, one step a frame: the first bottle comes where the street player first
        // kicks in a headless bout of that seed, and that kick, pressed again and again, breaks it however fast the
        // frames come.
        var first = RecordedBouts.Play(new BoutPlan(0, 1) { PlaySeconds = 10 }).Replay.Inputs[0].Code;
        Assert.InRange(first, 0, 5);
        var kick = ((string[])["e", "i", "d", "k", "c", "comma"])[first];
        display.GameEnvironment[GameHost.FixedStepVariable] = "0.0166667:1";
        Assert.True(display.StartGame(DataDir, "--scene", "Main", "--Ranking:Server=" + address.AbsoluteUri), "the game did not start: " + display.GameErrors);
        var waited = Stopwatch.StartNew();
        while (Kept(ScoreProofs.HiscoreEntry) == null && waited.Elapsed < Within)
        {
            display.Tap(kick);
            Thread.Sleep(300);
        }
        Assert.True(Kept(ScoreProofs.HiscoreEntry) != null, "the bout never raised the best: " + display.GameErrors);
        Assert.True(Eventually(() => RecordAsync().GetAwaiter().GetResult().Hiscore > 0),
            "the score never reached the server: " + display.GameErrors + server.Output);
        display.Type("ctrl+q");
        Assert.Equal(0, display.GameExit(TimeSpan.FromSeconds(15)));

        var saved = Saved();
        Assert.True(saved.Hiscore > 0);
        Assert.Equal(0, saved.Unsent);
        var row = await RecordAsync();
        Assert.Equal((saved.Hiscore, saved.Score, saved.Time), ((int)row.Hiscore, (int)row.Score, (int)row.Time));
        Assert.Equal([$"1ST WINDOW {saved.Hiscore}"], Headless());
        Assert.DoesNotContain("unproven", display.GameErrors);

        // The development bout ends at a score its bout never reached: refused once, and the game runs on.
        display.GameEnvironment[GameHost.FixedStepVariable] = null;
        display.GameEnvironment[SceneMain.DevelopmentBoutVariable] = "dead:99999:2";
        Assert.True(display.StartGame(DataDir, "--scene", "Main", "--Ranking:Server=" + address.AbsoluteUri), "the game did not start: " + display.GameErrors);
        Assert.True(Eventually(() => display.GameErrors.Contains("unproven", StringComparison.Ordinal)), "no refusal was told: " + display.GameErrors);
        Thread.Sleep(1000);
        Assert.Single(display.GameErrors.Split('\n'), l => l.Contains("unproven", StringComparison.Ordinal));
        display.Type("ctrl+q");
        Assert.Equal(0, display.GameExit(TimeSpan.FromSeconds(15)));

        var after = Saved();
        Assert.Equal((99999, 0), (after.Hiscore, after.Unsent)); // the device keeps its own, never sent again
        Assert.Equal(row, await RecordAsync());
        Assert.Equal([$"1ST WINDOW {saved.Hiscore}"], Headless());
    }
}
