/*
 * Checks the record that reaches the scripted cloud store when a bout ends, when the board retries
 * an unsent score and when a name is registered. Each test gives the device its saved scores,
 * triggers one of these sends and reads the latest save from the store's log. The rankingVerifies
 * switch decides whether a score without a replay goes as it is or is replaced. The later tests
 * fail the pending save with a chosen CloudErrorKind, then check the "unsentf" flag, which decides
 * whether the scores are sent again, and what the board shows.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Proof;
using Zelvaro.Game.Ranking;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Proof.ProofKit;
using static Zelvaro.Tests.Ranking.RankingKit;

namespace Zelvaro.Tests.Proof;

/// <summary>
/// What the sends carry: each score with the replay that makes it; to a server that verifies, a score without one
/// goes as no score; and what the game does when a server refuses.
/// </summary>
public sealed class ScoreSendingTests
{
    /// <summary>
    /// Looks only at the newest save, so it is called after the send under test; with no save in
    /// the log it throws.
    /// </summary>
    private static CloudRecord LastSent(TestGame g) => Saves(g).Last().Record!;

    private static (long Hiscore, long Score, long Time) Scores(CloudRecord r) =>
        ((long)r.Get("hiscore")!, (long)r.Get("score")!, (long)r.Get("time")!);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bout_sends_its_scores_with_the_replay_that_makes_them(bool verifies)
    {
        using var g = new TestGame(seed: 41, rankingVerifies: verifies);
        // Starts from a hiscore of 0 and a day's score of -1, so this one bout raises both bests
        // and a single replay proves both.
        var id = Register(g, "ME", 0, Code(23, 1), -1);
        PlayBout(g, 10, ("mode", 4));
        var sent = LastSent(g);
        Assert.Equal(id, sent.ObjectId);
        var kept = Kept(g, ScoreProofs.HiscoreEntry);
        Assert.NotNull(kept);
        Assert.Equal((SavedData.Int(g, "hiscore"), SavedData.Int(g, "score"), SavedData.Int(g, "time")), ((int, int, int))Scores(sent));
        Assert.Equal((kept, kept), (sent.HiscoreReplay, sent.ScoreReplay));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hiscore_saved_before_replays_goes_as_the_proven_days_best_to_a_server_that_verifies(bool verifies)
    {
        using var g = new TestGame(seed: 42, rankingVerifies: verifies);
        // This 100,000 is saved with no replay beside it, and the bout below stays under it: the
        // hiscore remains unproven while the day's best gets its proof.
        Register(g, "ME", 100_000, Code(23, 1), -1);
        PlayBout(g, 10, ("mode", 4), ("time", 500));
        var sent = LastSent(g);
        var day = SavedData.Int(g, "score");
        var dayProof = Kept(g, ScoreProofs.ScoreEntry);
        // The saved "time" belongs to the hiscore (500 here). The time of the day's best is found
        // only in its replay, so the expected value is decoded from there.
        var dayTime = ReplayCodec.Decode(dayProof!, ReplayCodec.Generous).Claimed.Time;
        Assert.True(day > 0);
        // To a verifying server the best it can prove, which a day's score may not stand above: this bout's.
        Assert.Equal(verifies ? (day, day, dayTime) : (100_000, day, 500), Scores(sent));
        Assert.Equal(verifies ? dayProof : null, sent.HiscoreReplay);
        Assert.Equal(dayProof, sent.ScoreReplay);
        // The date goes with the score that is sent: when the day's best stands in for the
        // hiscore, its date does too.
        Assert.Equal(verifies ? sent.GetText("scoredate") : SavedData.Text(g, "hiscoredate"), sent.GetText("hiscoredate"));
        // The device's own best stays as it was.
        Assert.Equal((100_000, 500), (SavedData.Int(g, "hiscore"), SavedData.Int(g, "time")));
    }

    /// <summary>
    /// The two sends that can happen without a bout just played, each to both kinds of server.
    /// </summary>
    public static TheoryData<string, bool> Sends => new()
    {
        { "the board's retry", true }, { "the board's retry", false }, { "the registration", true }, { "the registration", false },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void Unproven_scores_go_as_no_score_only_to_a_server_that_verifies(string send, bool verifies)
    {
        using var g = new TestGame(rankingVerifies: verifies);
        var dates = (Code(22, 16), Code(23, 2));
        // Both branches leave the device with the same scores, dates and time, and with no replay
        // since no bout is played. They differ only in what triggers the send.
        if (send == "the board's retry")
        {
            Register(g, "ME", 700, dates.Item1, 300, dates.Item2);
            SavedData.Seed(g, ("time", 90), ("unsentf", 1));
            OpenBoard(g);
        }
        else
        {
            SavedData.Seed(g, ("hiscore", 700), ("hiscoredate", dates.Item1), ("score", 300), ("scoredate", dates.Item2), ("time", 90), ("unsentf", 1));
            g.Start("Name");
            g.Run(0.2f);
            g.Click("btnKey10");
            g.Click("btnOk");
            Settle(g);
        }
        var sent = LastSent(g);
        // The day's 0, not -1: the date stays the saved one, of today here, and the today board shows the record.
        Assert.Equal(verifies ? (0, 0, 0) : (700, 300, 90), Scores(sent));
        // Zeroed scores still go with their saved dates.
        Assert.Equal(dates, (sent.GetText("hiscoredate"), sent.GetText("scoredate")));
        Assert.Null(sent.HiscoreReplay);
        Assert.Null(sent.ScoreReplay);
        Assert.Equal(0, SavedData.Int(g, "unsentf")); // it went through
        Assert.Equal(700, SavedData.Int(g, "hiscore"));
    }

    /// <summary>
    /// An unproven score would be refused again however often it was sent, so its flag is cleared
    /// and a warning is logged. The other two failures may pass later, so the flag stays at 1 and
    /// nothing is logged.
    /// </summary>
    public static TheoryData<CloudErrorKind, int, int> Refusals => new()
    {
        // the kind of failure, "unsentf" after it, lines for the operator
        { CloudErrorKind.Unproven, 0, 1 },
        { CloudErrorKind.OutdatedRules, 1, 0 },
        { CloudErrorKind.Failed, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bouts_send_refused_as_unproven_is_not_sent_again(CloudErrorKind kind, int unsentf, int lines)
    {
        using var g = new TestGame(seed: 43, rankingVerifies: true);
        Register(g, "ME", 0, Code(23, 1), -1);
        PlayBout(g, 6, ("mode", 2));
        // The message is the same for each kind of failure, so the differing results must come
        // from the kind and not from the text.
        g.Cloud.Pending.Single().Fail("422: the replay does not reach the score", kind);
        g.Run(0.1f);
        Assert.Equal(unsentf, SavedData.Int(g, "unsentf"));
        Assert.Equal(lines, g.Warnings.Count);
        if (lines > 0) Assert.Contains("unproven", g.Warnings[0]);
    }

    [Fact]
    public void A_retry_refused_as_unproven_is_dropped_and_the_board_opens_as_usual()
    {
        using var g = new TestGame(rankingVerifies: true);
        Register(g, "ME", 700, Code(22, 16));
        Others(g, 3);
        SavedData.Seed(g, ("unsentf", 1));
        g.Start("Ranking");
        // With "unsentf" set, the board issues the retry before its first page query, so the save
        // is the first pending call.
        Assert.Equal(ScriptedCloudStore.CallKind.Save, g.Cloud.Pending[0].Kind);
        g.Cloud.Pending[0].Fail("422: no replay", CloudErrorKind.Unproven);
        Settle(g);
        var s = Board(g);
        // Unlike other failures of the retry, this refusal does not put up the board's error text.
        Assert.False(s.txtError.GameObject.ActiveInHierarchy);
        // The record's own scores, as the store holds them.
        Assert.Equal(["1ST P0 1000", "2ND P1 999", "3RD P2 998", "4TH ME 700"], Rows(s));
        Assert.Equal(0, SavedData.Int(g, "unsentf"));
        Assert.Single(g.Warnings);
    }

    [Theory]
    [InlineData(false, SceneRanking.OutdatedText)]
    [InlineData(true, SceneRanking.OutdatedTextJa)]
    public void A_server_of_other_rules_says_in_the_boards_place_that_the_game_must_be_updated(bool japanese, string text)
    {
        using var g = new TestGame(japanese: japanese, rankingVerifies: true);
        Register(g, "ME", 700, Code(22, 16));
        Others(g, 3);
        SavedData.Seed(g, ("unsentf", 1));
        g.Start("Ranking");
        g.Cloud.Pending[0].Fail("422: this server runs rules 2, the game sent 1", CloudErrorKind.OutdatedRules);
        Settle(g);
        var s = Board(g);
        Assert.True(s.txtError.GameObject.ActiveInHierarchy);
        Assert.Equal(text, s.txtError.Value);
        // Settle let the page query complete as well, yet its rows stay hidden: the outdated
        // notice takes the place of the whole board, and only Close remains usable.
        Assert.Empty(Rows(s));
        Assert.False(s.btnAll.GameObject.ActiveInHierarchy);
        Assert.True(Live(s.btnClose));
        Assert.Equal(1, SavedData.Int(g, "unsentf")); // sent again by an updated game
    }
}
