/*
 * Plays bouts in a TestGame and checks which replay text ends up in the prefs beside the all-time
 * best and the day's best. Kept reads an entry as it stands, while ScoreProofs.ForHiscore and
 * ForScore give it back only when it fits the score asked for and, for the all-time best, its time
 * too. Some tests hand the text to a BoutReplayer and compare what the replay claims with what it
 * reaches. Others spoil the recording or damage the prefs file, and expect the score to stand
 * without proof. ForHiscore and ForScore take no game argument, so they are called while the
 * TestGame whose prefs they read is alive.
 */
using System.Text.Json.Nodes;
using Zelvaro.Engine;
using Zelvaro.Game.Proof;
using Zelvaro.Ranking.Proof;
using Zelvaro.Tests.Bout;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Proof.ProofKit;

namespace Zelvaro.Tests.Proof;

/// <summary>The device keeps the replays of the bouts that made its best scores, and reads them back with care.</summary>
public sealed class ScoreProofTests
{
    [Fact]
    public void A_bout_that_raises_both_bests_keeps_its_replay_for_each_and_it_replays_to_the_saved_score()
    {
        // Declared outside the using block, so that the replay below runs from plain values after
        // the game that recorded it is disposed.
        string kept;
        (int Hiscore, int Time) saved;
        using (var g = new TestGame(seed: 21))
        {
            var s = PlayBout(g, 12);
            kept = Kept(g, ScoreProofs.HiscoreEntry)!;
            Assert.Equal(s.Recorder!.Replay!.Encode(), kept);
            Assert.Equal(kept, Kept(g, ScoreProofs.ScoreEntry));
            saved = (SavedData.Int(g, "hiscore"), SavedData.Int(g, "time"));
            Assert.True(saved.Hiscore > 0);
            Assert.Equal(kept, ScoreProofs.ForHiscore(saved.Hiscore, saved.Time));
            Assert.Equal(kept, ScoreProofs.ForScore(SavedData.Int(g, "score")));
            // It is in the file, beside the scores.
            var file = JsonNode.Parse(File.ReadAllText(g.PrefsFile.Path))!.AsObject();
            // Parsed from disk while the game is still open: the entry has been written out by the
            // end of the bout, not only held in memory.
            Assert.Equal(kept, (string?)file[ScoreProofs.HiscoreEntry]);
        }
        var result = new BoutReplayer().Replay(kept, new ReplayLimits(1 << 16, 1 << 18, 1 << 20), default);
        Assert.True(result.Holds);
        // Compares what the replay reached, not what it claims, so the saved numbers are confirmed
        // by playing the inputs again.
        Assert.Equal(saved, ((int)result.Reached.Score, result.Reached.Time));
    }

    [Fact]
    public void A_bout_that_raises_only_todays_best_leaves_the_hiscores_replay_as_it_was()
    {
        using var g = new TestGame(seed: 22);
        g.StartManagers();
        // Not a replay at all, which is fine because Kept does not check it: the text works as a
        // marker that any rewrite of the entry would replace.
        g.World.Prefs.SetString(ScoreProofs.HiscoreEntry, "the replay of an earlier bout");
        // A saved best of 100,000 is out of this short bout's reach, so only the day's score, for
        // which nothing was saved, can rise.
        PlayBout(g, 8, ("hiscore", 100_000), ("time", 999));
        Assert.Equal("the replay of an earlier bout", Kept(g, ScoreProofs.HiscoreEntry));
        Assert.NotNull(ScoreProofs.ForScore(SavedData.Int(g, "score")));
        Assert.Equal(100_000, SavedData.Int(g, "hiscore"));
    }

    [Fact]
    public void A_bout_that_cannot_be_played_again_leaves_its_scores_unproven()
    {
        using var g = new TestGame(seed: 23);
        g.StartManagers();
        g.World.Prefs.SetString(ScoreProofs.HiscoreEntry, "an older replay");
        var s = EndingsTestKit.StartBout(g);
        g.Step(1f / 30f); // a step of another length than the rules'
        Assert.NotNull(s.Recorder!.Spoiled);
        var p = new ScriptedPlayer(g, s);
        while (s.Recorder is not { Ended: true }) p.Frame();
        Assert.Null(s.Recorder.Replay);
        // The older replay set above is gone too. Left in place it would stand beside a score that
        // another bout made.
        Assert.Null(Kept(g, ScoreProofs.HiscoreEntry));
        Assert.Null(Kept(g, ScoreProofs.ScoreEntry));
    }

    [Fact]
    public void A_development_bouts_score_is_not_what_its_replay_reaches()
    {
        string kept;
        // The variable is read from the process environment, so it is set before the bout starts.
        // It makes the bout end with the score 777, which its recorded inputs do not produce.
        Environment.SetEnvironmentVariable(Game.Bout.SceneMain.DevelopmentBoutVariable, "dead:777:3");
        try
        {
            using (var g = new TestGame(seed: 25))
            {
                var s = EndingsTestKit.StartBout(g, ("mode", 2));
                Assert.True(g.RunUntil(() => s.Recorder!.Ended, 10f));
                Assert.Equal(777, SavedData.Int(g, "hiscore"));
                kept = Kept(g, ScoreProofs.HiscoreEntry)!;
            }
            // Played again with the variable still set: the replayer heeds no development setting.
            var result = new BoutReplayer().Replay(kept, new ReplayLimits(1 << 16, 1 << 18, 1 << 20), default);
            // The claim is copied from the recorded outcome and so says 777; only playing the
            // inputs again shows that they lead elsewhere.
            Assert.Equal(777, result.Claimed.Score);
            Assert.NotEqual(777, result.Reached.Score);
            Assert.False(result.Holds);
        }
        finally
        {
            // The environment belongs to the whole process: without this reset, also after a
            // failed assertion, bouts in later tests would start with the development setting.
            Environment.SetEnvironmentVariable(Game.Bout.SceneMain.DevelopmentBoutVariable, null);
        }
    }

    [Fact]
    public void Inputs_given_between_steps_cannot_be_replayed()
    {
        using var g = new TestGame(seed: 24);
        var s = EndingsTestKit.StartBout(g);
        // A recorded input is a step number and a code. A press made outside a step has no step
        // number at which a replay could give it again, so the recorder marks the recording as
        // spoiled.
        s.btnAction[0].Press(); // not through the input step of a frame
        Assert.Equal("an input came between two steps", s.Recorder!.Spoiled);
    }

    /// <summary>
    /// Pairs of a case name and the entry to store. "cut", "other score", "other rules" and "other
    /// time" are keywords that the test turns into altered copies of a real replay; other values
    /// are stored as they are, and null stores no entry.
    /// </summary>
    public static TheoryData<string, object?> Damaged => new()
    {
        { "missing", null },
        { "empty", "" },
        { "garbage", "this is not a replay" },
        { "a number", 12345 },
        { "an object", new JsonObject { ["replay"] = "x" } },
        { "cut short", "cut" },
        { "of another score", "other score" },
        { "of other rules", "other rules" },
        { "of another time", "other time" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_missing_or_damaged_replay_leaves_its_score_unproven_and_the_game_going(string what, object? entry)
    {
        var bout = RecordedBouts.Play(new BoutPlan(1, 31) { PlaySeconds = 6 });
        // Two games in turn open this folder, the second reading what the first saved; the random
        // name keeps the cases apart.
        var dir = Path.Combine(Path.GetTempPath(), "zelvaro-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed before its prefs file is edited below, so that it cannot
            // write over the edit. The "unsentf" of 1 is what makes the board send the scores
            // later on.
            using (var first = new TestGame(dataDir: dir))
                SavedData.Seed(first, ("hiscore", (int)bout.Outcome.Score), ("time", bout.Outcome.Time), ("score", (int)bout.Outcome.Score),
                    ("objectid", "id1"), ("name", "ME"), ("unsentf", 1));
            var file = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!.AsObject();
            // The keyword arms must stay above the general string arm, which would otherwise take
            // them as literal text.
            JsonNode? value = entry switch
            {
                "cut" => bout.Encoded[..(bout.Encoded.Length / 2)],
                "other score" => Rerecorded(bout, r => r with { Claimed = r.Claimed with { Score = r.Claimed.Score + 1 } }),
                "other time" => Rerecorded(bout, r => r with { Claimed = r.Claimed with { Time = r.Claimed.Time + 1 } }),
                "other rules" => Rerecorded(bout, r => r with { RulesVersion = BoutRules.Version + 1 }),
                string text => text,
                int n => n,
                JsonObject o => o,
                _ => null,
            };
            if (value != null)
            {
                // A JsonNode can have only one parent, so each of the two entries gets its own
                // copy.
                file[ScoreProofs.HiscoreEntry] = value.DeepClone();
                file[ScoreProofs.ScoreEntry] = value.DeepClone();
            }
            File.WriteAllText(Path.Combine(dir, "prefs.json"), file.ToJsonString());

            using var g = new TestGame(dataDir: dir, rankingVerifies: true);
            g.StartManagers();
            Assert.Null(ScoreProofs.ForHiscore(SavedData.Int(g, "hiscore"), SavedData.Int(g, "time")));
            // Only the all-time best has a time: a replay that claims the saved score but another time still proves the day's best.
            var dayProven = entry is "other time";
            Assert.Equal(dayProven, ScoreProofs.ForScore(SavedData.Int(g, "score")) != null);
            // The title and the board (whose retry sends the scores) go on as usual.
            g.Start("Title");
            g.Run(1f);
            g.World.Scenes.Load("Ranking");
            Ranking.RankingKit.Settle(g);
            var sent = Ranking.RankingKit.Saves(g).Single().Record!;
            // A day's best that is proven stands for the best too, with its own bout's time (here one more than saved).
            Assert.Equal(dayProven ? (bout.Outcome.Score, bout.Outcome.Score, bout.Outcome.Time + 1) : (0L, 0L, 0L),
                ((long)sent.Get("hiscore")!, (long)sent.Get("score")!, (long)sent.Get("time")!));
            Assert.Equal(dayProven, sent.HiscoreReplay != null);
            Assert.Equal((int)bout.Outcome.Score, SavedData.Int(g, "hiscore")); // the device keeps its own
            // The case name only labels the case in the test results; this is its one use in the
            // body.
            Assert.NotNull(what);
        }
        finally
        {
            // The second game is declared inside the try block and is therefore disposed before
            // this runs, so the folder is deleted only after the game has let go of it.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Changes one value of the decoded replay and encodes it again. The text stays well formed, so
    /// a refusal must come from the changed value and not from broken encoding.
    /// </summary>
    private static string Rerecorded(RecordedBout bout, Func<BoutReplay, BoutReplay> change) => ReplayCodec.Encode(change(bout.Replay));
}
