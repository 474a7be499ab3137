/*
 * Seeds saved bests, ends a bout with a chosen score and reads the saved data back. The all-time
 * best ("hiscore") and today's best ("score") are judged separately, and each must be beaten
 * outright, not equalled. Today's best only competes within its own ranking day, which is why the
 * clock is set through the game's utcNow. Saving happens at the start of an ending, so a single
 * frame, or none after a real kick, is enough before the checks.
 */
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Bout;

/// <summary>The saving step of both endings: all-time and today's best with their dates, and the send.</summary>
public class EndingsScoresTests
{
    /// <summary>
    /// Sets bit 62 on the ticks, the form DateTime.ToBinary gives a UTC moment. Ticks stay below
    /// that bit, so nothing is lost, and building the code here keeps the expected value
    /// independent of SceneMain.DateCode.
    /// </summary>
    private static string UtcCode(DateTime utc) => (utc.Ticks | (1L << 62)).ToString();

    /// <summary>
    /// 03:00 belongs to the ranking day that began on 22 December at 15:00, as do Noon and At1459;
    /// At1500 is the first moment of the next one.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 12, 23, 3, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime At1459 = new(2026, 12, 23, 14, 59, 0, DateTimeKind.Utc);
    private static readonly DateTime At1500 = new(2026, 12, 23, 15, 0, 0, DateTimeKind.Utc);

    public static TheoryData<string, int, int, DateTime, int, bool, bool> Cases => new()
    {
        // case, saved hiscore, saved score (dated 03:00 UTC), now, bout score, hiscore raised, score raised
        { "tie with both bests is no best", 120, 120, Noon, 120, false, false },
        { "above both", 100, 50, Noon, 120, true, true },
        { "below the all-time best, above today's", 300, 50, Noon, 120, false, true },
        { "below both", 300, 200, Noon, 120, false, false },
        { "14:59 is still the ranking day of 03:00", 300, 100, At1459, 50, false, false },
        { "15:00 starts a new ranking day: reset to -1 first", 300, 100, At1500, 50, false, true },
        { "a new ranking day makes even 0 today's best", 300, 100, At1500, 0, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_ending_saves_what_the_bout_raised(string name, int hiscore, int score, DateTime now, int bout,
        bool hiRaised, bool scoreRaised)
    {
        using var g = new TestGame(utcNow: now);
        var oldCode = UtcCode(Morning);
        var s = StartBout(g, ("hiscore", hiscore), ("score", score), ("hiscoredate", oldCode), ("scoredate", oldCode),
            ("time", 77), ("unsentf", 0));
        // The bout time is saved only along with a new all-time best, and as whole seconds: 12.2
        // becomes 13. Otherwise the seeded 77 must survive.
        s.time = 12.2f;
        EndBout(s, bout, clear: false);
        g.Step();

        _ = name; // shown in the test's name only
        Assert.Equal(hiRaised ? bout : hiscore, SavedData.Int(g, "hiscore"));
        Assert.Equal(hiRaised ? UtcCode(now) : oldCode, SavedData.Text(g, "hiscoredate"));
        Assert.Equal(hiRaised ? 13 : 77, SavedData.Int(g, "time"));
        // After the reset to -1 a score of 0 is still higher, so it is saved with its own date;
        // without the reset it would lose to the old 100.
        Assert.Equal(scoreRaised ? bout : (now == At1500 ? -1 : score), SavedData.Int(g, "score"));
        Assert.Equal(scoreRaised ? UtcCode(now) : oldCode, SavedData.Text(g, "scoredate"));
        // No cloud record yet: a raise marks the scores unsent; no raise sends nothing.
        Assert.Equal(hiRaised || scoreRaised ? 1 : 0, SavedData.Int(g, "unsentf"));
    }

    [Theory]
    [InlineData(100, 120, true)]
    [InlineData(120, 120, false)]
    public void Only_a_new_best_shows_its_message_and_leaves_a_screenshot(int hiscore, int bout, bool newBest)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("hiscore", hiscore), ("review", -1));
        EndBout(s, bout, clear: false);
        RunEnding(g, s);

        Assert.Equal(newBest, g.Audio.Cues("se").Contains("Hiscore"));
        var shot = Path.Combine(g.DataDir, "Zelvaro.png");
        // An equal score of 120 counts as no best here too, so neither the cue nor the picture may
        // appear.
        Assert.Equal(newBest ? [shot] : [], g.Platform.Screenshots);
    }

    [Fact]
    public void Leaving_during_the_closing_show_keeps_the_saved_scores()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("hiscore", 10));
        EndBout(s, 40, clear: true);
        g.Step();
        // The scene is left one frame into the ending, long before its show is over, so scores
        // saved only at the end of the show would be lost.
        g.World.Scenes.Load("Title");
        g.Frames(3);
        Assert.Equal(40, SavedData.Int(g, "hiscore"));
        Assert.Equal(40, SavedData.Int(g, "score"));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 2)] // an ordinary kick
    [InlineData(1, 0, 0, 0, 6)] // a jump kick
    [InlineData(0, 1, 5, 1, 6)] // the partner of a double
    public void The_kick_that_clears_counts_in_the_saved_best(int jump, int dbl, int pattern, int counter, int points)
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        SavedData.Seed(f.Game, ("hiscore", 0), ("review", -1));
        var m = f.Main;
        m.SetBottleNum(1);
        f.Bottle(0).Init(pattern, 3f, 1, 0);
        (m.State_Jump, m.State_Double, m.DoubleCounter) = (jump, dbl, counter);
        // No frame runs between this contact and the checks: the points are added, the clear
        // ending starts and the bests are saved within the call. Saving before adding would leave
        // out the last kick's points.
        m.OnContact_PlayerAttackbox(m.Bottle[0]);

        Assert.True(m.IsRoutineRunning("coEndingClear"));
        Assert.Equal(points, m.GetScore());
        Assert.Equal(points, SavedData.Int(f.Game, "hiscore"));
        Assert.Equal(points, SavedData.Int(f.Game, "score"));
    }
}
