/*
 * Drives WindowDialogs by keys, pointer positions and direct presses, without drawing anything.
 * The dialogs are given a post function in place of a real main thread: an answer lands in a list
 * and reaches its callback only when RunPosted runs, which lets a test look at the moment between
 * press and answer. Further tests check the geometry of DialogLayout and its text fitting with
 * made-up glyph widths. The last one joins the dialogs to a running TestGame, where the world's
 * frames deliver the answers.
 */
using System.Numerics;
using Zelvaro.Desktop.Dialogs;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Game.Platform;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Desktop;

public sealed class DialogsTests
{
    private readonly List<Action> posted = new();
    private readonly List<string> answers = new();
    private readonly WindowDialogs dialogs;

    public DialogsTests() => dialogs = new WindowDialogs(posted.Add);

    private void Show(params string[] buttons) => dialogs.Show("", "message", buttons, answers.Add);

    private void RunPosted()
    {
        // Loops over a copy, so that an action may post another without breaking the loop. One
        // posted that way is cleared below without being run.
        foreach (var a in posted.ToList()) a();
        posted.Clear();
    }

    private static Vector2 Centre(int index, int count)
    {
        var b = DialogLayout.Button(index, count);
        return b.Min + b.Size / 2;
    }

    /// <summary>
    /// A null onEscape marks a set of buttons with none that means "not now".
    /// </summary>
    [Theory]
    [InlineData(new[] { "OK" }, "OK")]
    [InlineData(new[] { "No", "Yes" }, "No")]
    [InlineData(new[] { "いいえ", "はい" }, "いいえ")]
    [InlineData(new[] { "Remind me later", "No,thanks", "Rate it now" }, "Remind me later")]
    [InlineData(new[] { "後で", "しない", "レビューする" }, "後で")]
    [InlineData(new[] { "Retry", "Quit" }, null)]
    public void Escape_presses_the_not_now_button_and_Enter_the_focused_one_which_starts_there(string[] buttons, string? onEscape)
    {
        Show(buttons);
        dialogs.Key(DialogKey.Escape);
        RunPosted();
        if (onEscape == null)
        {
            Assert.True(dialogs.IsOpen); // no button fits: Escape does nothing
            Assert.Empty(answers);
            // With no such button the focus starts on the first one, so Enter gives "Retry".
            dialogs.Key(DialogKey.Enter);
            RunPosted();
            Assert.Equal([buttons[0]], answers);
        }
        else
        {
            Assert.Equal([onEscape], answers);
            // The same dialog again, this time with Enter alone: getting the same answer shows
            // where the focus began.
            Show(buttons);
            dialogs.Key(DialogKey.Enter);
            RunPosted();
            Assert.Equal([onEscape, onEscape], answers);
        }
        Assert.False(dialogs.IsOpen);
    }

    /// <summary>
    /// The focus starts on "No", button 0. Two steps right wrap round to it again, and one step
    /// left wraps to "Yes", button 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { DialogKey.Right }, "Yes")]
    [InlineData(new[] { DialogKey.Right, DialogKey.Right }, "No")]
    [InlineData(new[] { DialogKey.Left }, "Yes")]
    [InlineData(new[] { DialogKey.Tab }, "Yes")]
    public void The_arrows_move_the_focus_round_the_buttons(DialogKey[] keys, string pressed)
    {
        Show("No", "Yes");
        foreach (var k in keys) dialogs.Key(k);
        dialogs.Key(DialogKey.Enter);
        RunPosted();
        Assert.Equal([pressed], answers);
    }

    [Fact]
    public void The_answer_comes_later_on_the_main_thread_queue_and_a_waiting_dialog_opens_next()
    {
        Show("No", "Yes");
        dialogs.Show("Login Bonus", "Get 3 credit!", ["OK"], c => answers.Add("second:" + c));
        // The second dialog waits its turn; showing it does not replace the open one.
        Assert.Equal(["No", "Yes"], dialogs.Current!.Buttons);

        dialogs.Press(1);
        Assert.Empty(answers); // not inside the press
        // The press closes the first dialog and opens the next at once, while the first answer is
        // still in the queue.
        Assert.Equal("Login Bonus", dialogs.Current!.Title);
        RunPosted();
        Assert.Equal(["Yes"], answers);

        dialogs.Key(DialogKey.Enter);
        RunPosted();
        Assert.Equal(["Yes", "second:OK"], answers);
        Assert.False(dialogs.IsOpen);
    }

    [Theory]
    [InlineData(1, 1, "Yes")]
    [InlineData(0, 0, "No")]
    [InlineData(0, 1, null)] // went down on one button, up on the other
    [InlineData(-1, 1, null)] // went down outside the buttons
    public void A_click_is_a_press_and_release_on_the_same_button(int downOn, int upOn, string? pressed)
    {
        Show("No", "Yes");
        // The zero point lies outside both buttons, so it serves as a press on empty space.
        dialogs.PointerDown(downOn < 0 ? Vector2.Zero : Centre(downOn, 2));
        dialogs.PointerUp(Centre(upOn, 2));
        RunPosted();
        Assert.Equal(pressed == null ? [] : [pressed], answers);
        // A click that does not count leaves the dialog open, with nothing answered.
        Assert.Equal(pressed == null, dialogs.IsOpen);
    }

    [Fact]
    public void A_dialog_without_buttons_gets_an_OK_and_a_closed_one_takes_no_keys()
    {
        dialogs.Show("", "m", [], answers.Add);
        Assert.Equal(["OK"], dialogs.Current!.Buttons);
        // Escape already takes the lone OK and closes the dialog. Enter and Press(0) then find
        // nothing open, so only one answer may arrive.
        dialogs.Key(DialogKey.Escape);
        dialogs.Key(DialogKey.Enter);
        dialogs.Press(0);
        RunPosted();
        Assert.Equal(["OK"], answers);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_buttons_sit_in_order_inside_the_panel_below_the_message(int count)
    {
        var panel = DialogLayout.Panel;
        var message = DialogLayout.Message(true);
        var title = DialogLayout.Title;
        // Y grows upwards here and Min is the lower corner, so the message's top edge may not pass
        // the title's bottom edge.
        Assert.True(message.Min.Y + message.Size.Y <= title.Min.Y);
        for (var i = 0; i < count; i++)
        {
            var b = DialogLayout.Button(i, count);
            Assert.True(panel.Contains(b.Min) && panel.Contains(b.Min + b.Size));
            Assert.True(b.Min.Y + b.Size.Y <= message.Min.Y);
            // Strictly less, so there must be a gap between neighbours. The width of this button
            // stands for that of the one before it.
            if (i > 0) Assert.True(DialogLayout.Button(i - 1, count).Min.X + b.Size.X < b.Min.X);
        }
        Assert.True(DialogLayout.Message(false).Size.Y > message.Size.Y); // no title: more room for the message
    }

    /// <summary>Half an em for a Latin letter, a whole em for a kana or kanji.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        /// <summary>
        /// Fixed widths make the expected sizes simple to work out: "OK" is 1 em wide, "はい" is 2.
        /// </summary>
        public float Advance(int codepoint) => codepoint < 0x2000 ? 0.5f : 1f;
    }

    [Fact]
    public void Long_texts_are_set_smaller_until_they_fit_and_short_ones_keep_their_size()
    {
        var m = new FixedMetrics();
        var layout = new TextLayout();
        var box = DialogLayout.Message(true);
        Assert.Equal(DialogLayout.MessageSize, DialogLayout.FitText("Get 3 credit!", m, layout, DialogLayout.MessageSize, box));

        var review = "修行おつかれさま！\nゼルヴァロ楽しんで頂けましたか？\nもしよければレビューをして頂けると嬉しいです。\nThanks for your support!";
        var longText = string.Concat(Enumerable.Repeat(review + "\n", 3));
        var size = DialogLayout.FitText(longText, m, layout, DialogLayout.MessageSize, box);
        Assert.True(size < DialogLayout.MessageSize);
        // Laid out once more at the size returned, so that LineCount belongs to that size and not
        // to one tried on the way.
        layout.Layout(longText, m, size, box.Size.X);
        Assert.True(layout.LineCount * size * TextLayout.LineSpacing <= box.Size.Y);

        const float w = 200; // 7.5 ems: too narrow at the full size
        var line = DialogLayout.FitLine("Remind me later", m, layout, DialogLayout.ButtonTextSize, w);
        // The 15 letters make 7.5 ems, so the size must lie between about 22.7 and 26.7. The lower
        // bound catches a fit that shrinks the text far more than it needs to.
        Assert.InRange("Remind me later".Length * 0.5f * line, w * 0.85f, w);
    }

    [Fact]
    public void The_back_key_dialog_in_a_bout_answers_through_the_frame_and_Escape_does_not_ask_again()
    {
        using var g = new TestGame();
        StartBout(g);
        // Answers go to the world's own main-thread queue, so they arrive only when frames are
        // run.
        var window = new WindowDialogs(g.World.MainThread.Post);
        // Set after the bout has started, and with the game's other services carried over, so only
        // the dialogs differ from the usual test game.
        Services.Current = new GameServices
        {
            World = g.World, Audio = g.Audio, Dialogs = window, Share = g.Share, Video = g.Video, Cloud = g.Cloud, Clock = g.Clock, Settings = g.Settings,
        };
        MenuTestKit.PressBack(g);
        Assert.Equal("Do you want to return to the title screen?", window.Current!.Message);

        window.Key(DialogKey.Escape); // "No"
        g.Frames(2);
        Assert.False(window.IsOpen);
        // "No" keeps the bout's scene, and no new dialog is open after the two frames.
        Assert.Equal("Main", g.World.Scenes.ActiveScene);

        MenuTestKit.PressBack(g);
        window.Key(DialogKey.Right);
        window.Key(DialogKey.Enter); // "Yes"
        // Enter alone changes no scene; the change needs the frames that follow.
        Assert.Equal("Main", g.World.Scenes.ActiveScene);
        g.Frames(2);
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
    }
}
