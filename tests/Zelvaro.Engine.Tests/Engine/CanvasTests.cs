/*
 * Tests the mapping between window pixels and canvas units, the placing of widgets, and the
 * splitting of marked-up text into coloured runs. The canvas is 1920 by 1080 units with its origin
 * in the middle and y pointing up, and it fills the largest 16:9 rectangle that fits the window.
 * The screen tests check that mapping alone, while the button and image tests use real widgets in
 * a world. The text tests compare runs, line counts and stripped strings with expected values.
 */
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

public class CanvasTests
{
    // Window size → the 16:9 view inside it (pixels: left, top, width, height).
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]   // wider: bars left and right
    [InlineData(1080, 1080, 0, 236.25, 1080, 607.5)] // narrower: bars above and below
    [InlineData(800, 1280, 0, 415, 800, 450)]      // portrait window
    public void TheViewIsThe16By9RectangleCentredInTheWindow(int w, int h, float x, float y, float vw, float vh)
    {
        // The viewport comes as fractions of the window, so it is multiplied back into pixels. For
        // 2560 by 1080 the view is 1080 * 16 / 9 = 1920 wide, leaving (2560 - 1920) / 2 = 320 on
        // each side. The last argument is the number of decimals compared.
        var v = Screen.ViewportFor(w, h);
        Assert.Equal(x, v.X * w, 2);
        Assert.Equal(y, v.Y * h, 2);
        Assert.Equal(vw, v.Width * w, 2);
        Assert.Equal(vh, v.Height * h, 2);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1080)]
    public void TheCanvasOf1920By1080FillsTheView(int w, int h)
    {
        var s = new Screen();
        s.Resize(w, h);
        var v = s.Viewport;
        var topLeft = s.ScreenToCanvas(new Vector2(v.X * w, v.Y * h));
        var bottomRight = s.ScreenToCanvas(new Vector2((v.X + v.Width) * w, (v.Y + v.Height) * h));
        Assert.Equal(-960, topLeft.X, 2);
        Assert.Equal(540, topLeft.Y, 2);
        Assert.Equal(960, bottomRight.X, 2);
        Assert.Equal(-540, bottomRight.Y, 2);
        var p = new Vector2(123, -45);
        var back = s.ScreenToCanvas(s.CanvasToScreen(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
    }

    [Fact]
    public void ButtonsAreHitWhereTheyShowInAScaledWindowAndNotInTheBars()
    {
        var w = NewWorld();
        w.Screen.Resize(2560, 1080);          // 320 px bars left and right
        var canvas = AddCanvas(w);
        var b = AddButton(canvas, "corner", new Vector2(-860, 490), new Vector2(200, 100)); // top-left corner
        // The button spans canvas x from -960 to -760. Pixel 330 lies 10 past the bar, at canvas x
        // -950, so it hits.
        Assert.Same(b, w.Canvas.ButtonAt(new Vector2(330, 10)));
        Assert.Null(w.Canvas.ButtonAt(new Vector2(310, 10)));  // in the bar
        w.Screen.Resize(960, 540);            // half size
        Assert.Same(b, w.Canvas.ButtonAt(new Vector2(5, 5)));
        // At half scale the button is 100 pixels wide, so pixel 105 is already past its right
        // edge.
        Assert.Null(w.Canvas.ButtonAt(new Vector2(105, 5)));
    }

    [Fact]
    public void AWidgetsRectangleAddsUpParentPositionsAndShrinksTowardItsPivot()
    {
        // The wipe cover has its pivot on its left edge: narrowing it uncovers the screen from the right.
        var w = NewWorld();
        var canvas = AddCanvas(w);
        var group = new GameObject("group", canvas);
        group.Transform.LocalPosition = new Vector3(100, 50, 0);
        var go = new GameObject("fdeBlack", group);
        go.Transform.LocalPosition = new Vector3(-1060, -50, 0);
        var img = go.AddComponent<Image>();
        img.Pivot = new Vector2(0, 0.5f);
        img.Size = new Vector2(1920, 1080);
        // Positions add up to 100 - 1060 = -960 and 50 - 50 = 0. With pivot x 0 the rectangle
        // starts at that x, while pivot y 0.5 puts its lower edge 540 below.
        Assert.Equal(new Vector2(-960, 0), img.CanvasPosition);
        Assert.Equal((new Vector2(-960, -540), new Vector2(1920, 1080)), img.CanvasRect);
        img.Size = new Vector2(1920 * 0.4f, 1080);
        var (min, size) = img.CanvasRect;
        Assert.Equal(-960, min.X);
        Assert.Equal(-960 + 768, min.X + size.X, 3);
        // The right edge is now at -960 + 768 = -192, between the two points tested.
        Assert.True(img.Contains(new Vector2(-200, 0)));
        Assert.False(img.Contains(new Vector2(-100, 0)));
    }

    /// <summary>
    /// Each expected run gives its text, colour and line, with lines counted from 0. A run ends at
    /// a line break or a recognised tag, even where the colour stays the same.
    /// </summary>
    public static TheoryData<string, string[]> Markups => new()
    {
        { "SCORE 120", ["SCORE 120|white|0"] },
        { "<color=red>NEW</color> RECORD", ["NEW|red|0", " RECORD|white|0"] },
        { "A<color=#00FF0080>B</color>C", ["A|white|0", "B|#00FF0080|0", "C|white|0"] },
        { "<color=\"yellow\">Y</color>", ["Y|yellow|0"] },
        { "<color=red>a<color=blue>b</color>c</color>d", ["a|red|0", "b|blue|0", "c|red|0", "d|white|0"] },
        { "one\n<color=red>two\nthree</color>", ["one|white|0", "two|red|1", "three|red|2"] },
        { "<color=nope>x</color>", ["<color=nope>x</color>|white|0"] },     // unknown colour: literal
        { "x</color>y", ["x</color>y|white|0"] },                           // closing without opening: literal
        { "<color=red>rest", ["rest|red|0"] },                              // left open: to the end
        { "a < b", ["a < b|white|0"] },
        { "<b>x</b> <I>y</I>", ["x|white|0", " |white|0", "y|white|0"] },          // bold and italic: dropped
        { "<color='red'>q</color>", ["q|red|0"] },
        { "", [] },
    };

    /// <summary>
    /// Colours without a name here are written as hex with alpha, the form used in the expected
    /// strings.
    /// </summary>
    private static string Describe(Rgba c) =>
        c == Rgba.White ? "white" : c == Rgba.Red ? "red" : c == new Rgba(0, 0, 255) ? "blue"
        : c == new Rgba(255, 255, 0) ? "yellow" : $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";

    [Theory]
    [MemberData(nameof(Markups))]
    public void TextsSplitIntoRunsByColourMarkupAndLines(string value, string[] expected)
    {
        var w = NewWorld();
        var t = new GameObject("txt", AddCanvas(w)).AddComponent<Text>();
        t.Value = value;
        var runs = t.Runs;
        var got = new List<string>();
        for (var i = 0; i < runs.Count; i++) got.Add($"{t.RunText(i)}|{Describe(runs[i].Color)}|{runs[i].Line}");
        Assert.Equal(expected, got);
        // The empty string has no runs but still counts as one line, as Split returns one element
        // for it.
        Assert.Equal(value.Split('\n').Length, t.LineCount);
    }

    [Theory]
    [InlineData("<color=red>NEW</color> RECORD", "NEW RECORD")]
    [InlineData("a\n<color=red>b\nc</color>", "a\nb\nc")]
    [InlineData("<color=nope>x", "<color=nope>x")]
    [InlineData("\n", "\n")]
    public void StrippingTheTagsLeavesTheShownCharacters(string value, string shown) =>
        Assert.Equal(shown, TextMarkup.StripTags(value));

    [Fact]
    public void ATextFollowsChangesOfItsValueAndColour()
    {
        var w = NewWorld();
        var t = new GameObject("txt", AddCanvas(w)).AddComponent<Text>();
        t.Value = "<color=red>1</color>0";
        Assert.Equal(2, t.Runs.Count);
        t.Value = "20";
        Assert.Single(t.Runs);
        Assert.Equal("20", t.RunText(0));
        // Runs has been read already, so a colour set afterwards must still reach it, just as a
        // new value does.
        t.Color = Rgba.Black;
        Assert.Equal(Rgba.Black, t.Runs[0].Color);
    }
}
