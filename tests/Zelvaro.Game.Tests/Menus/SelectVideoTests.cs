/*
 * Follows the rewarded video from the button press to the moment the scene is usable again.
 * ToBlack opens the scene, presses the button and runs the blink and wipe; at black the scene
 * starts the video or shows a failure dialog. The tests then raise the video's events by hand in
 * different orders, and RunRecovery steps until the buttons return while collecting the counter
 * texts. Credits are paid on the close, and just when a finish came before it. The saved credit is
 * checked apart from the animated counter, because it changes first.
 */
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Menus.SelectProbe;

namespace Zelvaro.Tests.Menus;

public class SelectVideoTests
{
    private const string FailedEn = "The ad playback failed. Please try again in a good communication environment.";

    /// <summary>Presses the video button and runs to black, where the scene hands over to the video.</summary>
    private static SceneSelect ToBlack(TestGame g, int credit, bool ready = true)
    {
        var s = Open(g, credit: credit);
        Settle(g);
        // Readiness must be set before the tap, because the scene decides at black whether to play
        // or to report a failure.
        g.Video.IsReady = ready;
        MenuTestKit.Tap(g, s.btnMovie[s.mode]);
        Assert.Same(s.btnMovie[s.mode], s.btnTemp);
        Assert.Equal("Start", g.Audio.Cues("se").Last());
        Assert.All(AllButtons(s), b => Assert.False(b.Button.AcceptsInput));
        g.Run(2.2f); // 1.6 s of blinks and 6 wipe steps, each wait ending on a frame
        // The wipe to black here does not lead to a load: the scene stays active underneath the
        // video and needs to be restored afterwards.
        Assert.Equal("Select", g.World.Scenes.ActiveScene);
        Assert.Null(g.World.Scenes.PendingLoad);
        Assert.Equal(100f, MenuTestKit.Overlay(g));
        return s;
    }

    /// <summary>Runs until the buttons come back, noting each counter text shown.</summary>
    private static List<string> RunRecovery(TestGame g, SceneSelect s, float maxSeconds = 8f)
    {
        var texts = new List<string> { s.txtCredit.Value };
        // At 60 frames a second the default limit is 480 frames. The longest reward here, nine
        // credits, takes about 5.6 s and fits; a longer count would need a larger maxSeconds.
        for (var i = 0; i < maxSeconds * 60 && !s.btnClose[s.mode].Enabled; i++)
        {
            g.Step();
            // A text is added just when it differs from the last one, so the list gives the order
            // of the values and not how long each was shown.
            if (texts[^1] != s.txtCredit.Value) texts.Add(s.txtCredit.Value);
        }
        Assert.True(AllEnabled(s), "the buttons come back");
        return texts;
    }

    /// <summary>
    /// Each row holds the credit before, the credit after and the texts in order. The payment is 9
    /// with a ceiling of 99, so 95 gains 4 and shows five texts, and 99 gains nothing and shows
    /// one. Zero is drawn in red.
    /// </summary>
    public static TheoryData<int, int, string[]> Rewards => new()
    {
        { 0, 9, ["x<color=red>00</color>", "x01", "x02", "x03", "x04", "x05", "x06", "x07", "x08", "x09"] },
        { 42, 51, ["x42", "x43", "x44", "x45", "x46", "x47", "x48", "x49", "x50", "x51"] },
        { 95, 99, ["x95", "x96", "x97", "x98", "x99"] },
        { 99, 99, ["x99"] },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_watched_video_adds_9_credits_up_to_99_and_counts_them_up(int credit, int after, string[] shown)
    {
        using var g = new TestGame();
        var s = ToBlack(g, credit);
        Assert.Equal(1, g.Video.PlayCount);
        Assert.True(s.FlagMoviePushed);
        Assert.False(s.FlagMovieFailed);
        g.Video.RaiseStarted();
        g.Video.RaiseFinished();
        Assert.False(s.FlagMoviePushed);
        // Counted before the close so that the difference below is the number of sounds made by
        // the count-up, one per credit gained.
        var cues = g.Audio.Cues("se").Count();
        g.Video.RaiseClosed();
        Assert.Equal(after, Utility.SavedGetInt("credit")); // saved at once, before the animation
        var t0 = g.World.Time.Time;
        Assert.Equal(shown, RunRecovery(g, s));
        Assert.Equal(after - credit, g.Audio.Cues("se").Count() - cues);
        Assert.All(s.btnGo, b => Assert.True(b.Interactable));
        Assert.Equal(0f, MenuTestKit.Overlay(g));
        // fade 6 × 0.02 s, 0.5 s, 0.5 s per credit, 0.5 s
        var expected = 0.12 + 0.5 + 0.5 * (after - credit) + 0.5;
        // Waits end on a frame, so each may run over by up to one: six fade steps, two pauses and
        // one wait per credit. From 95 to 99 the expected time is 3.12 s with 12 frames of slack.
        Assert.InRange(g.World.Time.Time - t0, expected, expected + (8 + after - credit) * TestGame.Frame);
    }

    [Theory]
    [InlineData(false, FailedEn)]
    [InlineData(true, "広告の再生に失敗しました。通信環境の良いところで、もう一度、お試しください。")]
    public void No_video_ready_shows_the_failure_dialog_and_OK_brings_the_scene_back(bool japanese, string message)
    {
        using var g = new TestGame(japanese: japanese);
        var s = ToBlack(g, 5, ready: false);
        Assert.Equal(0, g.Video.PlayCount);
        var d = g.Dialogs.Current!;
        Assert.Equal(("", message), (d.Title, d.Message));
        Assert.Equal(["OK"], d.Buttons);
        g.Dialogs.Answer("OK");
        // A single text means the counter did not move while the scene came back.
        Assert.Equal(["x05"], RunRecovery(g, s));
        Assert.Equal(5, Utility.SavedGetInt("credit"));
        Assert.Equal(0f, MenuTestKit.Overlay(g));
    }

    [Fact]
    public void A_failure_during_the_video_grants_nothing_even_when_it_closes()
    {
        using var g = new TestGame();
        var s = ToBlack(g, 0);
        g.Video.RaiseStarted();
        g.Video.RaiseFailed();
        Assert.True(s.FlagMovieFailed);
        Assert.Equal(FailedEn, g.Dialogs.Current!.Message);
        g.Video.RaiseClosed();
        Assert.Equal(0, Utility.SavedGetInt("credit"));
        g.Dialogs.Answer("OK");
        Assert.Equal(["x<color=red>00</color>"], RunRecovery(g, s));
        // Keeps running after the recovery so that a payment arriving late would still be caught.
        g.Run(2f);
        Assert.Equal(0, Utility.SavedGetInt("credit"));
        Assert.All(s.btnGo, b => Assert.False(b.Interactable));
    }

    [Fact]
    public void A_failure_after_the_finish_is_ignored_and_the_close_still_pays()
    {
        using var g = new TestGame();
        var s = ToBlack(g, 3);
        g.Video.RaiseFinished();
        // The finish has already cleared FlagMoviePushed, so this failure no longer belongs to a
        // pending request; the 9 credits are still due at the close.
        g.Video.RaiseFailed();
        Assert.False(g.Dialogs.IsOpen);
        Assert.False(s.FlagMovieFailed);
        g.Video.RaiseClosed();
        Assert.Equal(12, Utility.SavedGetInt("credit"));
        RunRecovery(g, s);
    }

    [Fact]
    public void A_failure_that_this_scene_did_not_ask_for_is_ignored()
    {
        using var g = new TestGame();
        var s = Open(g);
        Settle(g);
        g.Video.RaiseFailed();
        Assert.False(g.Dialogs.IsOpen);
        Assert.False(s.FlagMovieFailed);
        Assert.True(AllEnabled(s));
    }

    [Fact]
    public void Only_the_close_of_a_started_video_pays_and_only_once()
    {
        using var g = new TestGame();
        var s = Open(g, credit: 4);
        Settle(g);
        g.Video.RaiseClosed(); // no video was asked for
        g.Run(2f);
        Assert.Equal(4, Utility.SavedGetInt("credit"));
        Assert.True(AllEnabled(s));

        // The second game starts from a fresh saved credit of 4, and the reads of the static
        // Utility below now concern it.
        using var g2 = new TestGame();
        var s2 = ToBlack(g2, 4);
        g2.Video.RaiseFinished();
        g2.Video.RaiseClosed();
        // One payment gives 13 and two would give 22, well below the ceiling of 99, so a double
        // payment could not hide behind the limit.
        g2.Video.RaiseClosed();
        Assert.Equal(13, Utility.SavedGetInt("credit"));
        RunRecovery(g2, s2);
        g2.Run(1f);
        Assert.Equal(13, Utility.SavedGetInt("credit"));
    }

    [Fact]
    public void A_new_request_after_a_failure_clears_the_failure()
    {
        using var g = new TestGame();
        var s = ToBlack(g, 1);
        // This failure comes without a started event before it and must be handled all the same.
        g.Video.RaiseFailed();
        g.Dialogs.Answer("OK");
        RunRecovery(g, s);
        MenuTestKit.Tap(g, s.btnMovie[s.mode]);
        g.Run(2.2f);
        // The flag has to be cleared by the new request, or the finish and close below would count
        // as part of the failed one and pay nothing.
        Assert.False(s.FlagMovieFailed);
        Assert.True(s.FlagMoviePushed);
        g.Video.RaiseFinished();
        g.Video.RaiseClosed();
        Assert.Equal(10, Utility.SavedGetInt("credit"));
    }

    [Fact]
    public void Callbacks_after_the_scene_is_gone_change_nothing()
    {
        using var g = new TestGame();
        ToBlack(g, 2);
        MenuTestKit.PressBack(g);
        g.Step();
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        // In a live scene this finish and close would raise the credit from 2 to 11, and the
        // failure could open a dialog over the title.
        g.Video.RaiseFinished();
        g.Video.RaiseClosed();
        g.Video.RaiseFailed();
        Assert.Equal(2, Utility.SavedGetInt("credit"));
        Assert.False(g.Dialogs.IsOpen);
    }
}
