/*
 * Proves scores to a verifying server with replays of bouts that RecordedBouts plays during the
 * test. The first test posts raw creations for five modes, each with several false claims and one
 * true one, and then compares the board with the outcomes. The second goes through the store
 * client and checks that a forged improvement is refused before the proven one is written. Both
 * depend on the setting Scores:Verify being "replay".
 */
using Zelvaro.Ranking;
using Zelvaro.Game.Proof;
using static Zelvaro.Tests.Ranking.Records;
using static Zelvaro.Tests.Ranking.ScoreVerifyTests;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// The server with the game's own replayer, as it runs out of the box: bouts of every mode recorded headless reach
/// the board with exactly their scores; the same replays bent in any way are refused.
/// </summary>
public class RealReplayTests
{
    private const string Class = "v1/classes/Ranking";

    [Fact]
    public async Task Recorded_bouts_of_every_mode_prove_their_scores_and_nothing_else()
    {
        // The list is built in the order of modes 0 to 4, so a bout's index equals its mode; the
        // lookup of another bout's replay below relies on that.
        var bouts = Enumerable.Range(0, 5).Select(mode => RecordedBouts.Play(new BoutPlan(mode, 300UL + (ulong)mode) { PlaySeconds = 20 })).ToList();
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite, new Dictionary<string, string?>
        {
            ["Scores:Verify"] = "replay",
            ["Scores:Workers"] = "2",
        });
        using var http = new HttpClient { BaseAddress = s.Address };
        foreach (var b in bouts)
        {
            var (score, time, replay) = (b.Outcome.Score, b.Outcome.Time, b.Encoded);
            // Takes the next mode's bout, with mode 4 wrapping round to bout 0, so the replay is
            // genuine but belongs to another claim.
            var other = bouts[(b.Plan.Mode + 1) % bouts.Count];
            (string Label, string Body, int Status)[] cases =
            [
                ("one more than the bout scored", Create($"M{b.Plan.Mode}MORE", score + 1, 0, time, replay), 422),
                ("another time", Create($"M{b.Plan.Mode}TIME", score, 0, time + 1, replay), 422),
                ("another bout's replay", Create($"M{b.Plan.Mode}OTHER", score, 0, time, other.Encoded), 422),
                ("the replay cut short", Create($"M{b.Plan.Mode}CUT", score, 0, time, replay[..^4]), 422),
                ("no replay", Create($"M{b.Plan.Mode}NONE", score, 0, time), 422),
                ("the bout's own score, time and replay", Create($"MODE{b.Plan.Mode}", score, score, time, replay, replay), 201),
            ];
            // The false claims each use a name of their own, so a refusal cannot be a name
            // conflict, and one wrongly accepted would show as an extra row on the board.
            foreach (var (label, body, status) in cases)
            {
                var (got, answer, _) = await Post(http, Class, body);
                Assert.True(status == (int)got, $"mode {b.Plan.Mode}, {label}: {(int)got} {answer}");
            }
        }
        var rows = await s.Store.QueryAsync(Board("hiscore", Bound1900, 50, 0));
        // Both sides are sorted alike, by score and then by name, so bouts with equal scores
        // cannot fail the comparison through the store's order.
        Assert.Equal(bouts.Select(b => ($"MODE{b.Plan.Mode}", b.Outcome.Score)).OrderByDescending(r => r.Score).ThenBy(r => r.Item1),
            rows.Select(r => (r.Name, r.Hiscore)).OrderByDescending(r => r.Hiscore).ThenBy(r => r.Name));
    }

    [Fact]
    public async Task A_proven_best_updates_the_record_through_the_game_s_client()
    {
        var first = RecordedBouts.Play(new BoutPlan(4, 41) { PlaySeconds = 15 });
        var better = RecordedBouts.Play(new BoutPlan(4, 42) { PlaySeconds = 40 });
        // A precondition of the test: if the longer bout did not beat the shorter one, the update
        // below would be no improvement.
        Assert.True(better.Outcome.Score > first.Outcome.Score);
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite, new Dictionary<string, string?> { ["Scores:Verify"] = "replay" });
        // One bout is both the best and the day's score, so the same replay proves both.
        var id = await s.Store.CreateAsync(Fields("CLIENT", first.Outcome.Score, At(0), first.Outcome.Score, At(0), first.Outcome.Time),
            new RankingExtras { HiscoreReplay = first.Encoded, ScoreReplay = first.Encoded });
        // The replay is genuine, but the claim is one point above what it reaches, hence the
        // reason "not-reached".
        var forged = await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.UpdateAsync(id,
            [Set("hiscore", better.Outcome.Score + 1), Set("time", better.Outcome.Time)], new RankingExtras { HiscoreReplay = better.Encoded }));
        Assert.Equal((RankingError.Unproven, "not-reached"), (forged.Error, forged.Reason));
        await s.Store.UpdateAsync(id, [Set("hiscore", better.Outcome.Score), Set("time", better.Outcome.Time), Set("hiscoredate", At(5))],
            new RankingExtras { HiscoreReplay = better.Encoded });
        var row = Assert.Single(await s.Store.QueryAsync(new([], [], 8, 0)));
        // Score keeps the first bout's value, because the update sent only the best, its time and
        // its date.
        Assert.Equal((better.Outcome.Score, (long)better.Outcome.Time, first.Outcome.Score), (row.Hiscore, row.Time, row.Score));
    }
}
