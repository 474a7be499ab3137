/*
 * Checks the geometry of the mode select scene by turning widgets into screen rectangles and
 * comparing them in pairs. One test looks at a mode at rest and also checks that the side panels
 * of the other modes lie outside the screen. Another presses an arrow and repeats the pairwise
 * comparison after each fine time step of the slide. Both open the scene and let it settle before
 * anything is measured. The last test covers the look of the Go button with no credits.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Menus;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Menus.LayoutKit;
using static Zelvaro.Tests.Menus.SelectProbe;

namespace Zelvaro.Tests.Menus;

/// <summary>What the player sees of each mode: nothing covers anything else, and the panels out of view are off screen.</summary>
public class SelectLayoutTests
{
    /// <summary>
    /// The origin is the screen centre, so the borders lie at plus and minus HalfScreen. A
    /// rectangle that just touches a border counts as off screen, because no part of it shows
    /// inside.
    /// </summary>
    private static bool OffScreen((Vector2 Min, Vector2 Max) r) =>
        r.Max.X <= -HalfScreen.X || r.Min.X >= HalfScreen.X || r.Max.Y <= -HalfScreen.Y || r.Min.Y >= HalfScreen.Y;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Nothing_of_the_mode_in_view_covers_anything_else(int mode)
    {
        using var g = new TestGame();
        var s = Open(g, mode: mode);
        Settle(g);
        var shown = new List<(string Name, (Vector2 Min, Vector2 Max) Rect)>
        {
            ("txtScore", Rect(s.txtScore)), ("imgFace", Rect(s.imgFace)), ("txtCredit", Rect(s.txtCredit)),
            ("btnClose", Rect(s.btnClose[mode])), ("btnGo", Rect(s.btnGo[mode])), ("btnMovie", Rect(s.btnMovie[mode])),
            ("txtMode", Rect(s.canvasFront[mode].FindDeep("txtMode")!.GetRequired<Text>())),
            ("left panel", Rect(s.canvasLeft[mode].FindDeep("imgPanel")!.GetRequired<Image>())),
            ("right panel", Rect(s.canvasRight[mode].FindDeep("imgPanel")!.GetRequired<Image>())),
        };
        // An arrow entry may be null, in which case it is left out; the list then holds nine to
        // eleven rectangles.
        if (s.btnLeft[mode] is { } l) shown.Add(("btnLeft", Rect(l)));
        if (s.btnRight[mode] is { } r) shown.Add(("btnRight", Rect(r)));
        Assert.Equal("MODE " + (mode + 1) + "/5", s.canvasLeft[mode].FindDeep("txtLine0")!.GetRequired<Text>().Value);

        foreach (var (name, rect) in shown) Assert.True(OnScreen(rect), $"{name} is on screen");
        // Starting j at i + 1 compares a pair once and keeps a rectangle from being tested against
        // itself.
        for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
                Assert.False(Overlap(shown[i].Rect, shown[j].Rect), $"{shown[i].Name} and {shown[j].Name} overlap");

        for (var m = 0; m < SceneSelect.ModeCount; m++)
        {
            if (m == mode) continue;
            foreach (var side in new[] { s.canvasLeft[m], s.canvasRight[m] })
                foreach (var w in Widgets(side))
                    Assert.True(OffScreen(Rect(w)), $"{side.Name}/{w.GameObject.Name} waits off screen");
        }
    }

    /// <summary>What the player reads or presses: the fixed header, each shown front canvas's items, each side panel.</summary>
    private static IEnumerable<(string Name, Widget Widget)> Shown(SceneSelect s)
    {
        yield return ("txtScore", s.txtScore);
        yield return ("imgFace", s.imgFace);
        yield return ("txtCredit", s.txtCredit);
        for (var m = 0; m < SceneSelect.ModeCount; m++)
        {
            if (s.canvasFront[m].ActiveSelf)
            {
                foreach (var name in new[] { "btnClose", "btnGo", "btnMovie", "btnLeft", "btnRight", "txtMode" })
                    if (s.canvasFront[m].Find(name) is { } o) yield return (name + m, o.GetRequired<Widget>());
            }
            // Side panels are yielded even when they are out of view, so the caller has to drop
            // those off screen before comparing.
            yield return ("left panel" + m, s.canvasLeft[m].FindDeep("imgPanel")!.GetRequired<Image>());
            yield return ("right panel" + m, s.canvasRight[m].FindDeep("imgPanel")!.GetRequired<Image>());
        }
    }

    [Theory]
    [InlineData(0, "btnRight")]
    [InlineData(2, "btnRight")]
    [InlineData(3, "btnRight")]
    [InlineData(1, "btnLeft")]
    [InlineData(2, "btnLeft")]
    [InlineData(4, "btnLeft")]
    public void Nothing_overlaps_at_any_frame_of_a_slide(int mode, string arrow)
    {
        using var g = new TestGame();
        var s = Open(g, mode: mode);
        Settle(g);
        g.Click(arrow);
        var frames = 0;
        // The span covers SideTime twice and SlideTime once, plus 0.05 s so that the buttons are
        // enabled again when the loop ends.
        for (var t = 0f; t < SceneSelect.SideTime * 2 + SceneSelect.SlideTime + 0.05f; t += FineStep)
        {
            g.Step(FineStep);
            // Shown is lazy, so ToList fixes this frame's rectangles once instead of measuring
            // them again for each pair.
            var seen = Shown(s).Select(w => (w.Name, Rect: Rect(w.Widget))).Where(w => !OffScreen(w.Rect)).ToList();
            for (var i = 0; i < seen.Count; i++)
                for (var j = i + 1; j < seen.Count; j++)
                    Assert.False(Overlap(seen[i].Rect, seen[j].Rect),
                        $"at {g.World.Time.Time:0.000} s {seen[i].Name} and {seen[j].Name} overlap");
            frames++;
        }
        Assert.Equal(mode + (arrow == "btnRight" ? 1 : -1), s.mode);
        Assert.True(AllEnabled(s), "the slide ended within the sampled frames");
        // Fails if FineStep becomes so coarse that a short overlap could slip between two samples.
        Assert.True(frames > 700);
    }

    private static IEnumerable<Widget> Widgets(GameObject o)
    {
        foreach (var c in o.Children)
        {
            // A child without a widget is still searched, so nested widgets are found; the object
            // passed in is not itself returned.
            if (c.GetComponent<Widget>() is { } w) yield return w;
            foreach (var x in Widgets(c)) yield return x;
        }
    }

    [Fact]
    public void Go_has_a_grey_look_of_its_own_when_the_wallet_is_empty()
    {
        using var g = new TestGame();
        var s = Open(g, credit: 0);
        Settle(g);
        var go = s.btnGo[0];
        Assert.NotNull(go.SpriteState.Disabled);
        Assert.Same(go.SpriteState.Disabled, go.Image!.ShownSprite);
        // Without this check the test would also pass if Disabled were simply the normal sprite.
        Assert.NotSame(go.Image.Sprite, go.Image.ShownSprite);
    }
}
