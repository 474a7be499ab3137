/*
 * Follows the saved "review" number, first by calling IsReview on a started bout and then through
 * whole endings. At -1 it stays silent, at 0 it waits for a score of 256, and from 1 to 3 it
 * counts new bests up to the next prompt. The ending tests seed 0 and finish with 300 points, so
 * the dialog opens; the choices stay blocked until an answer is given.
 */
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Bout;

/// <summary>The review prompt: when it is asked for, its dialog in both languages, and the answers.</summary>
public class EndingsReviewTests
{
    [Theory]
    [InlineData(-1, true, 9999, false, -1)]
    [InlineData(0, false, 255, false, 0)]
    [InlineData(0, false, 256, true, 1)]
    [InlineData(0, true, 255, false, 0)]
    [InlineData(1, false, 9999, false, 1)]
    [InlineData(1, true, 10, false, 2)]
    [InlineData(2, true, 10, false, 3)]
    [InlineData(3, true, 10, true, 1)]
    public void The_review_state_moves_on(int review, bool newBest, int score, bool prompt, int after)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("review", review));
        // IsReview both returns the decision and saves the next state, so the saved value is read
        // after the call.
        Assert.Equal(prompt, s.IsReview(newBest, score));
        Assert.Equal(after, SavedData.Int(g, "review"));
    }

    [Fact]
    public void From_the_first_prompt_every_third_new_best_asks_again()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("review", 0));
        // 300 points move the state from 0 to 1. The new bests then go 1 to 2, 2 to 3, and 3 back
        // to 1 with a prompt; their score of 10 shows that the 256 threshold no longer matters.
        var prompts = new List<bool> { s.IsReview(false, 300) };
        for (var i = 0; i < 6; i++) prompts.Add(s.IsReview(true, 10));
        Assert.Equal([true, false, false, true, false, false, true], prompts);
    }

    private const string MessageEn =
        "If you enjoy Zelvaro, would you mind taking a moment to rate it?\nIt won't take more than a minute.\nThanks for your support!";
    private const string MessageJa =
        "修行おつかれさま！\nゼルヴァロ楽しんで頂けましたか？\nもしよければレビューをして頂けると嬉しいです。\nThanks for your support!";

    [Theory]
    [InlineData(false, "Rate Zelvaro", MessageEn, "Remind me later", "No,thanks", "Rate it now")]
    [InlineData(true, "レビューのお願い。", MessageJa, "後で", "しない", "レビューする")]
    public void The_dialog_speaks_the_system_language(bool japanese, string title, string message, string later, string no, string rate)
    {
        using var g = new TestGame(japanese: japanese);
        var s = StartBout(g, ("review", 0));
        EndBout(s, 300, clear: false);
        RunEnding(g, s);

        var d = g.Dialogs.Current!;
        Assert.Equal(title, d.Title);
        Assert.Equal(message, d.Message);
        // Compared as an ordered list, so the order of the buttons counts as well as their
        // wording.
        Assert.Equal([later, no, rate], d.Buttons);
    }

    [Fact]
    public void While_the_prompt_is_pending_the_choices_take_nothing()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("review", 0), ("credit", 5));
        EndBout(s, 300, clear: false);
        // One frame is enough for the flag to fall, well before the ending has run through to the
        // dialog.
        g.Step();
        Assert.False(s.FlagPopupEnable);
        RunEnding(g, s);
        Assert.True(g.Dialogs.IsOpen);
        Assert.False(s.btnMovie.Enabled || s.btnSNS.Enabled || s.btnInstruction.Enabled);

        TapBoard(g, s.AGAIN);
        // Three seconds give a wrongly accepted tap time to show itself as a second scene load or
        // a spent credit.
        g.Run(3f);
        Assert.Equal("Main", g.World.Scenes.ActiveScene);
        Assert.Equal(1, g.World.Scenes.LoadCount);
        Assert.Equal(5, SavedData.Int(g, "credit"));
    }

    [Theory]
    [InlineData("Rate it now", 1, true)]
    [InlineData("レビューする", 1, true)]
    [InlineData("No,thanks", -1, false)]
    [InlineData("しない", -1, false)]
    [InlineData("Remind me later", 1, false)]
    [InlineData("後で", 1, false)]
    [InlineData("something else", 1, false)]
    public void Each_answer_gives_the_choices_back(string caption, int review, bool storePage)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("review", 0));
        EndBout(s, 300, clear: false);
        RunEnding(g, s);

        g.Dialogs.Answer(caption);
        // The prompt itself already moved the state from 0 to 1. A 1 here therefore keeps the
        // count towards the next prompt, even after an unknown caption, while a refusal stores -1
        // and ends the asking.
        Assert.Equal(review, SavedData.Int(g, "review"));
        Assert.Equal(storePage ? [("android.id", "ios.id")] : [], g.Share.StorePages);
        Assert.True(s.FlagPopupEnable);
        Assert.True(s.btnMovie.Enabled && s.btnSNS.Enabled && s.btnInstruction.Enabled);
    }
}
