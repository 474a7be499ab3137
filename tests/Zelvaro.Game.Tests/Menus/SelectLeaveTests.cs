/*
 * Covers the ways out of the mode select scene: Go, Close and the back key. Go and Close blink the
 * pressed button and wipe to black before the load, while the back key asks for the title
 * immediately. The tests read the saved credit and mode through the static Utility to see what
 * each exit writes. The last test calls the Go handler with no credit left and expects the scene
 * to recover instead of leaving.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Menus.SelectProbe;

namespace Zelvaro.Tests.Menus;

public class SelectLeaveTests
{
    /// <summary>Runs until a load is asked for (the next scene is not built), recording the pressed image.</summary>
    private static List<MenuTestKit.FrameShot> RunToLoad(TestGame g, Image watched, double mark)
    {
        var shots = new List<MenuTestKit.FrameShot>();
        // The cap of 600 frames stops a scene that never asks for a load from hanging the test;
        // the caller's check of PendingLoad then fails. The frame on which the load is requested
        // is still recorded.
        for (var i = 0; i < 600 && g.World.Scenes.PendingLoad == null; i++)
        {
            g.Step();
            shots.Add(new MenuTestKit.FrameShot(g.World.Time.Time - mark, MenuTestKit.Overlay(g), watched.Enabled, null));
        }
        return shots;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(9, 8)]
    [InlineData(99, 98)]
    public void Go_spends_a_credit_saves_the_mode_in_view_and_leaves_for_Main(int credit, int after)
    {
        using var g = new TestGame();
        var s = Open(g, credit: credit, mode: 1);
        Settle(g);
        MenuTestKit.PressKey(g, Key.Right);
        // The slide has to finish first, since the button tapped next belongs to mode 2, one to
        // the right of the opening mode 1.
        g.Run(1.2f);
        var mark = g.World.Time.Time;
        MenuTestKit.Tap(g, s.btnGo[2]); // the old canvas, still shown off screen, does not take it
        // No frame is run between the tap and these reads beyond what Tap does itself, so credit
        // and mode must be saved at the press and not after the wipe.
        Assert.Equal(after, Utility.SavedGetInt("credit"));
        Assert.Equal(2, Utility.SavedGetInt("mode"));
        Assert.Same(s.btnGo[2], s.btnTemp);
        Assert.Equal("Start", g.Audio.Cues("se").Last());
        var shots = RunToLoad(g, s.btnGo[2].Image!, mark);
        Assert.Equal("Main", g.World.Scenes.PendingLoad);
        Assert.Equal([0f, 20f, 40f, 60f, 80f, 100f], MenuTestKit.OverlaySteps(shots));
        Assert.True(shots[^1].ImageShown, "the blink ends shown");
        // Toggles counts changes between neighbouring shots and so misses the first hiding.
        // Hidden, then nine changes, gives ten states, the last of them shown.
        Assert.Equal(10, Toggles(shots) + 1); // hidden first, then nine changes
    }

    private static int Toggles(List<MenuTestKit.FrameShot> shots)
    {
        var n = 0;
        for (var i = 1; i < shots.Count; i++) if (shots[i].ImageShown != shots[i - 1].ImageShown) n++;
        return n;
    }

    [Fact]
    public void Close_leaves_for_the_title_with_Damage_and_keeps_the_saved_mode()
    {
        using var g = new TestGame();
        var s = Open(g, mode: 3);
        Settle(g);
        MenuTestKit.PressKey(g, Key.Left);
        g.Run(1.2f);
        Assert.Equal(2, s.mode);
        MenuTestKit.Tap(g, s.btnClose[2]);
        Assert.Same(s.btnClose[2], s.btnTemp);
        Assert.Equal("Damage", g.Audio.Cues("se").Last());
        Assert.True(MenuTestKit.RunUntilScene(g, "Title"));
        // The view moved from 3 to 2, yet 3 stays saved: sliding and closing do not write the
        // mode, whereas Go does.
        Assert.Equal(3, Utility.SavedGetInt("mode"));
        Assert.Equal(9, Utility.SavedGetInt("credit"));
    }

    public enum Moment { Idle, Carousel, FadeOut }

    [Theory]
    [InlineData(Moment.Idle)]
    [InlineData(Moment.Carousel)]
    [InlineData(Moment.FadeOut)]
    public void The_back_key_returns_to_the_title_at_once(Moment moment)
    {
        using var g = new TestGame();
        var s = Open(g, mode: 2);
        Settle(g);
        if (moment == Moment.Carousel) MenuTestKit.PressKey(g, Key.Right);
        if (moment == Moment.FadeOut) MenuTestKit.Tap(g, s.btnClose[2]);
        // For FadeOut this stops inside the blinking, which lasts 1.6 s, so the back key has to
        // cut a running exit short.
        g.Run(0.2f);
        MenuTestKit.PressBack(g);
        Assert.Equal("Title", g.World.Scenes.PendingLoad);
        g.Step();
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        Assert.Equal(0f, MenuTestKit.Overlay(g));
        Assert.Equal(2, Utility.SavedGetInt("mode"));
        Assert.False(ManagerGame.FlagFirstBoot, "the title took the flag and skipped its wipe-in");
    }

    [Fact]
    public void A_Go_that_finds_the_wallet_empty_leaves_the_scene_usable()
    {
        using var g = new TestGame();
        var s = Open(g, credit: 1);
        Settle(g);
        Utility.SavedSetInt("credit", 0); // emptied behind the scene's back
        // The handler is called directly, so it has to check the saved credit itself and cannot
        // lean on the button's state.
        s.btnGo_Click();
        g.Run(2.5f);
        Assert.Null(g.World.Scenes.PendingLoad);
        Assert.Equal(0, Utility.SavedGetInt("credit"));
        Assert.True(AllEnabled(s));
        // Enabled and Interactable are separate: the buttons are enabled again, but Go stays
        // unusable with nothing to spend.
        Assert.All(s.btnGo, b => Assert.False(b.Interactable));
    }
}
