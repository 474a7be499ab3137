/*
 * Checks the rewarded video offered after a lost bout, using a fake video service whose events the
 * tests raise by hand. EndedBout brings a game to the point where the video was asked for or the
 * failure dialog opened. The tests then raise started, finished, failed and closed in different
 * orders and read the saved credit. The rule they hold is that a finished video pays nine credits
 * at its close, once.
 */
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Bout;

/// <summary>The rewarded video offered at the end of a bout.</summary>
public class MenusVideoTests
{
    /// <summary>
    /// Presses the video button after the ending and confirms that the other choices are locked. It
    /// returns on either outcome, so the caller must check which one occurred.
    /// </summary>
    private static Zelvaro.Game.Bout.SceneMain EndedBout(TestGame g, int credit)
    {
        var s = StartBout(g, ("credit", credit), ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);
        s.btnMovie.Press();
        Assert.False(ColliderOn(s.END) || s.btnSNS.Enabled);
        Assert.True(g.RunUntil(() => g.Video.PlayCount == 1 || g.Dialogs.IsOpen, 3f));
        return s;
    }

    [Fact]
    public void A_watched_video_with_an_empty_wallet_adds_nine_and_brings_again_in()
    {
        using var g = new TestGame();
        var s = EndedBout(g, 0);
        Assert.Equal(1, g.Video.PlayCount);
        Assert.True(s.FlagMoviePushed);
        Assert.False(s.AGAIN.ActiveSelf);

        g.Video.RaiseStarted();
        g.Video.RaiseFinished();
        g.Video.RaiseClosed();
        // No frame has run since the close, so the credit is saved at once, while AGAIN and the
        // counter text follow over later frames.
        Assert.Equal(9, SavedData.Int(g, "credit"));
        Assert.True(g.RunUntil(() => s.AGAIN.ActiveSelf, 10f));
        Assert.Equal("x09", s.txtCredit.Value);
        Assert.True(ColliderOn(s.AGAIN) && ColliderOn(s.END) && s.btnMovie.Enabled);
        Assert.True(g.RunUntil(() => !s.IsRoutineRunning("coCreditRecovery"), 1f));
        Assert.Equal(0.8f, s.AGAIN.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void No_video_ready_shows_the_failure_and_ok_gives_the_choices_back()
    {
        using var g = new TestGame();
        // Must be set before EndedBout, which already presses the video button.
        g.Video.IsReady = false;
        var s = EndedBout(g, 2);
        Assert.Equal(0, g.Video.PlayCount);
        Assert.Equal("The ad playback failed. Please try again in a good communication environment.", g.Dialogs.Current!.Message);

        g.Dialogs.Answer("OK");
        Assert.True(g.RunUntil(() => s.btnMovie.Enabled, 3f));
        Assert.Equal(2, SavedData.Int(g, "credit"));
        Assert.True(ColliderOn(s.AGAIN) && s.AGAIN.ActiveSelf);
    }

    [Fact]
    public void A_video_that_fails_while_playing_grants_nothing_on_close()
    {
        using var g = new TestGame();
        var s = EndedBout(g, 2);
        g.Video.RaiseStarted();
        g.Video.RaiseFailed();
        Assert.True(s.FlagMovieFailed);
        Assert.True(g.Dialogs.IsOpen);
        g.Video.RaiseClosed();
        g.Dialogs.Answer("OK");
        // Five seconds give a wrongly started credit recovery time to show itself before the
        // unchanged 2 is checked.
        g.Run(5f);
        Assert.Equal(2, SavedData.Int(g, "credit"));
        Assert.True(s.btnMovie.Enabled);
    }

    [Fact]
    public void A_failure_after_the_video_finished_is_ignored()
    {
        using var g = new TestGame();
        var s = EndedBout(g, 2);
        g.Video.RaiseFinished();
        g.Video.RaiseFailed();
        Assert.False(g.Dialogs.IsOpen);
        g.Video.RaiseClosed();
        // The close still pays after the late failure: 2 + 9 = 11.
        Assert.Equal(11, SavedData.Int(g, "credit"));
    }

    [Fact]
    public void Only_the_close_of_a_started_video_pays_and_only_once()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 2), ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);
        g.Video.RaiseClosed(); // no video was asked for
        g.Run(2f);
        Assert.Equal(2, SavedData.Int(g, "credit"));

        using var g2 = new TestGame();
        var s2 = EndedBout(g2, 2);
        g2.Video.RaiseFinished();
        g2.Video.RaiseClosed();
        // A repeated close must not pay again, which would give 20. The credit is read now and
        // once more after coCreditRecovery has ended, in case the routine adds anything.
        g2.Video.RaiseClosed();
        Assert.Equal(11, SavedData.Int(g2, "credit"));
        Assert.True(g2.RunUntil(() => !s2.IsRoutineRunning("coCreditRecovery"), 10f));
        Assert.Equal(11, SavedData.Int(g2, "credit"));
        Assert.Equal("x11", s2.txtCredit.Value);
    }
}
