/*
 * Follows the select scene's carousel of five modes: its opening state, the slide to a neighbour,
 * and the freezing of the buttons meanwhile. A slide has three phases: the old side canvases
 * leave, the streets and front canvases move, and the new side canvases enter. Afterwards the
 * buttons are enabled again. The tests wait with Settle before pressing a key, and use FineStep
 * where positions or times within a slide matter. Enabled and Interactable are separate: the first
 * freezes a button, the second greys a Go button.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Objects;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Menus.SelectProbe;

namespace Zelvaro.Tests.Menus;

public class SelectCarouselTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_scene_opens_on_the_saved_mode(int mode)
    {
        using var g = new TestGame();
        var s = Open(g, mode: mode);
        Assert.Equal(mode, s.mode);
        // The side canvases of the modes out of view stay active and are parked 320 to the left
        // and right; streets and front canvases are switched off instead.
        for (var i = 0; i < SceneSelect.ModeCount; i++)
        {
            var inView = i == mode;
            Assert.Equal(inView, s.bg[i].ActiveSelf);
            Assert.Equal(inView, s.canvasFront[i].ActiveSelf);
            Assert.True(s.canvasLeft[i].ActiveSelf);
            Assert.True(s.canvasRight[i].ActiveSelf);
            Assert.Equal(inView ? 0f : -320f, X(s.canvasLeft[i]), 3);
            Assert.Equal(inView ? 0f : 320f, X(s.canvasRight[i]), 3);
        }
        Assert.Equal(0f, X(s.bg[mode]));
        Assert.Equal(0f, X(s.canvasFront[mode]));
        Assert.Equal("SCORE 0", s.txtScore.Value);
        Assert.Equal("x09", s.txtCredit.Value);
    }

    [Fact]
    public void The_bottle_counters_of_the_first_four_streets_show_their_counts()
    {
        using var g = new TestGame();
        var s = Open(g);
        for (var m = 0; m < 4; m++)
        {
            var n = ManagerGame.BottleNum[m];
            Assert.True(n > 0);
            var street = s.bg[m];
            // The count is split into its decimal digits, one per counter: 123 would show 1, 2 and
            // 3.
            Assert.Equal(n / 100, street.FindDeep("counter_02_100")!.GetRequired<counter_02>().ShownDigit);
            Assert.Equal(n % 100 / 10, street.FindDeep("counter_02_10")!.GetRequired<counter_02>().ShownDigit);
            Assert.Equal(n % 10, street.FindDeep("counter_02_1")!.GetRequired<counter_02>().ShownDigit);
        }
    }

    [Fact]
    public void Easy_has_no_left_and_master_no_right_and_their_keys_do_nothing()
    {
        using var g = new TestGame();
        var s = Open(g, mode: 0);
        Settle(g);
        // The carousel does not wrap round: the first mode has no left button and the last no
        // right one.
        Assert.Null(s.btnLeft[0]);
        Assert.Null(s.btnRight[4]);
        for (var i = 1; i < 5; i++) Assert.NotNull(s.btnLeft[i]);
        for (var i = 0; i < 4; i++) Assert.NotNull(s.btnRight[i]);

        MenuTestKit.PressKey(g, Key.Left);
        g.Run(1f);
        Assert.Equal(0, s.mode);
        // The missing "Move" cue shows that the press was ignored, not carried out and undone.
        Assert.DoesNotContain("Move", g.Audio.Cues("se"));

        using var g2 = new TestGame();
        var s2 = Open(g2, mode: 4);
        Settle(g2);
        MenuTestKit.PressKey(g2, Key.Right);
        g2.Run(1f);
        Assert.Equal(4, s2.mode);
        Assert.True(AllEnabled(s2));
    }

    [Theory]
    [InlineData(Key.Left, 2, 1, -1)]
    [InlineData(Key.Right, 2, 3, 1)]
    [InlineData(Key.Right, 0, 1, 1)]
    [InlineData(Key.Left, 4, 3, -1)]
    public void The_carousel_brings_the_next_mode_in_from_the_pressed_side(Key key, int from, int to, int LR)
    {
        using var g = new TestGame();
        var s = Open(g, mode: from);
        Settle(g);
        // One fine step keeps the street at its starting place, before the second phase begins to
        // move it.
        MenuTestKit.PressKey(g, key, FineStep);
        Assert.Equal(to, s.mode);
        Assert.Equal("Move", g.Audio.Cues("se").Last());
        // The new street and front canvas wait at the pressed side, everything else of the new mode is out.
        Assert.Equal(32f * LR, X(s.bg[to]), 3);
        Assert.Equal(1920f * LR, X(s.canvasFront[to]), 3);
        Assert.True(s.bg[to].ActiveSelf && s.bg[from].ActiveSelf && s.canvasFront[to].ActiveSelf);

        var lastBg = X(s.bg[to]);
        for (var i = 0; i < 2000 && !s.btnClose[to].Enabled; i++)
        {
            g.Step(FineStep);
            var x = X(s.bg[to]);
            // From the right (LR = 1) the street goes from 32 down to 0, from the left (LR = -1)
            // from -32 up to 0. Multiplying by LR makes progress negative in both cases; the 1e-4
            // allows for rounding.
            Assert.True((x - lastBg) * LR <= 1e-4f, "the new street moves against LR only");
            lastBg = x;
        }
        Assert.Equal(0f, X(s.bg[to]), 3);
        // The old street leaves on the side opposite the pressed one. The side canvases below
        // return to their own sides whichever key was pressed.
        Assert.Equal(-32f * LR, X(s.bg[from]), 3);
        Assert.Equal(0f, X(s.canvasFront[to]), 2);
        Assert.Equal(-1920f * LR, X(s.canvasFront[from]), 2);
        Assert.Equal(0f, X(s.canvasLeft[to]), 2);
        Assert.Equal(0f, X(s.canvasRight[to]), 2);
        Assert.Equal(-320f, X(s.canvasLeft[from]), 2);
        Assert.Equal(320f, X(s.canvasRight[from]), 2);
        Assert.True(s.bg[from].ActiveSelf && s.canvasFront[from].ActiveSelf, "the old ones stay shown");
        Assert.True(AllEnabled(s));
    }

    [Fact]
    public void The_carousel_moves_in_three_phases_and_takes_0_74_seconds()
    {
        using var g = new TestGame();
        var s = Open(g, mode: 1);
        Settle(g);
        // Taken before the press, so the times below include the step that handles the key.
        var t0 = g.World.Time.Time;
        MenuTestKit.PressKey(g, Key.Right, FineStep);
        // Side canvases of the old mode first, in 6 steps of 0.02 s: the first at once.
        Assert.Equal(-320f / 6, X(s.canvasLeft[1]), 2);
        Assert.Equal(320f / 6, X(s.canvasRight[1]), 2);
        Assert.Equal(32f, X(s.bg[2]), 3);
        // The street waits at 32, so falling below 31.9 catches its first move.
        g.RunUntil(() => X(s.bg[2]) < 31.9f, 1f, FineStep);
        var slideStart = g.World.Time.Time - t0;
        // Six steps of 0.02 s make 0.12 s; the slack is a millisecond per step and two more.
        Assert.InRange(slideStart, 0.12, 0.12 + 6 * 0.001 + 0.002);
        Assert.Equal(-320f, X(s.canvasLeft[1]), 2);
        // The street's first step is 2 of 32 and the front canvas's 120 of 1920, both a sixteenth
        // of the way, so the two stay in time with each other.
        Assert.Equal(30f, X(s.bg[2]), 3);
        Assert.Equal(1920f - 120f, X(s.canvasFront[2]), 2);

        g.RunUntil(() => X(s.canvasLeft[2]) > -319.9f, 1f, FineStep);
        // The middle phase takes 0.5 s, from 0.12 to 0.62. The new side canvases start only now,
        // with the street already at 0.
        Assert.InRange(g.World.Time.Time - t0, 0.62, 0.62 + 22 * 0.001 + 0.002);
        Assert.Equal(0f, X(s.bg[2]), 3);

        Assert.False(s.btnClose[2].Enabled);
        g.RunUntil(() => s.btnClose[2].Enabled, 1f, FineStep);
        // The last phase takes as long as the first: 0.62 + 0.12 = 0.74 s, and only then do the
        // buttons work again.
        Assert.InRange(g.World.Time.Time - t0, 0.74, 0.74 + 28 * 0.001 + 0.002);
    }

    [Fact]
    public void A_press_freezes_all_25_buttons_and_the_carousel_gives_them_back()
    {
        using var g = new TestGame();
        var s = Open(g, mode: 2);
        Settle(g);
        // 23 buttons exist, not 25, because the first mode's left and the last mode's right button
        // are null.
        Assert.True(AllButtons(s).Count() == 23 && AllEnabled(s));
        Assert.All(s.btnGo, b => Assert.True(b.Interactable));

        MenuTestKit.PressKey(g, Key.Left);
        Assert.All(AllButtons(s), b => Assert.False(b.Button.Enabled, $"{b.Kind} {b.Mode}"));
        Assert.All(s.btnGo, b => Assert.True(b.Interactable, "an interactable Go keeps its look"));
        // Were this press taken, the carousel would go on to mode 0 and play a second "Move".
        MenuTestKit.PressKey(g, Key.Left); // frozen: a second press is lost
        g.Run(1.2f);
        Assert.Equal(1, s.mode);
        Assert.Single(g.Audio.Cues("se"), c => c == "Move");
        Assert.True(AllEnabled(s));
    }

    [Fact]
    public void An_empty_wallet_greys_every_Go_and_the_carousel_keeps_them_greyed()
    {
        using var g = new TestGame();
        var s = Open(g, credit: 0, mode: 1);
        Settle(g);
        Assert.Equal("x<color=red>00</color>", s.txtCredit.Value);
        Assert.All(s.btnGo, b => Assert.False(b.Interactable));

        MenuTestKit.PressKey(g, Key.Right);
        // The freeze passes over a Go that is not interactable, while other buttons, such as the
        // old mode's Close, are disabled as usual.
        Assert.All(s.btnGo, b => Assert.True(b.Enabled && !b.Interactable, "a greyed Go stays enabled, so it stays greyed"));
        Assert.False(s.btnClose[1].Enabled);
        g.Run(1.2f);
        Assert.Equal(2, s.mode);
        Assert.All(s.btnGo, b => Assert.False(b.Interactable));
        // Enter on a greyed Go must do nothing. The 2.5 s give a blink, a wipe and a load time to
        // show up, and the credit must not fall below 0.
        MenuTestKit.PressKey(g, Key.Enter);
        g.Run(2.5f);
        Assert.Equal("Select", g.World.Scenes.ActiveScene);
        Assert.Null(g.World.Scenes.PendingLoad);
        Assert.Equal(0, Utility.SavedGetInt("credit"));
    }
}
