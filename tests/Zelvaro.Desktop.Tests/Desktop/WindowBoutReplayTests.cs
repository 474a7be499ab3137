using System.Diagnostics;
using System.Text.Json.Nodes;
using Zelvaro.Game.Proof;
using Zelvaro.Ranking.Proof;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Desktop;

/// <summary>
/// A bout played in the real window with keys (kicks, the pause, the back key and its dialog) is recorded by the
/// game, and its replay, played again headless, reaches exactly the score the game saved.
/// </summary>
public sealed class WindowBoutReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-window-replay-" + Guid.NewGuid().ToString("N"));
    private readonly VirtualDisplay display = new();

    public WindowBoutReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        display.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [VirtualDisplayFact]
    public void A_bout_played_with_keys_in_the_window_replays_to_the_saved_score()
    {
        // Today's best was saved on an earlier day, so whatever this bout scores becomes today's best and keeps its replay.
        using (var before = new TestGame(dataDir: dir))
            SavedData.Seed(before, ("mode", 1), ("scoredate", Zelvaro.Tests.Ranking.RankingKit.Code(new DateTime(2021, 1, 1, 12, 0, 0, DateTimeKind.Utc))), ("score", 5000), ("hiscore", 5000), ("view", 1));

        Assert.True(display.StartGame(dir, "--scene", "Main"), "the game did not start: " + display.GameErrors);
        // The opening runs about two seconds; then kicks both ways, the pause held a while, the back key's dialog
        // answered "No" with Enter, more kicks, and the street ends the bout.
        Thread.Sleep(2500);
        foreach (var key in (string[])["e", "i", "p", "p", "c", "comma", "Escape", "Return", "d", "k", "e", "i"])
        {
            display.Type(key);
            Thread.Sleep(250);
        }
        var prefs = Path.Combine(dir, "prefs.json");
        string? kept = null;
        var waited = Stopwatch.StartNew();
        while (kept == null && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(200);
            kept = ReadKept(prefs);
        }
        Assert.True(kept != null, "the bout never ended with a replay kept: " + display.GameErrors);
        display.Type("ctrl+q");
        Assert.Equal(0, display.GameExit(TimeSpan.FromSeconds(10)));

        int saved;
        using (var after = new TestGame(dataDir: dir))
        {
            saved = SavedData.Int(after, "score");
            Assert.Equal(kept, ReadKept(prefs));
        }
        var codes = ReplayCodec.Decode(kept!, Limits).Inputs.Select(i => i.Code).ToArray();
        Assert.Equal(2, codes.Count(c => c == BoutInput.Pause));
        Assert.Contains(BoutInput.Back, codes);
        Assert.Contains(BoutInput.AnswerNo, codes);
        Assert.Contains(codes, c => c < 6);
        var result = new BoutReplayer().Replay(kept!, Limits, default);
        Assert.True(result.Holds, $"claimed {result.Claimed}, reached {result.Reached}");
        Assert.Equal(saved, result.Reached.Score);
    }

    private static readonly ReplayLimits Limits = new(1 << 16, 1 << 18, 60 * 60 * 60);

    private static string? ReadKept(string prefs)
    {
        try
        {
            return (string?)JsonNode.Parse(File.ReadAllText(prefs))?[ScoreProofs.ScoreEntry];
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            return null; // being replaced just now
        }
    }
}
