using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>Pictures of the canvas buttons, drawn in code: round, bright faces with a white rim.</summary>
public static class Icons
{
    public const int Size = 128;

    private static readonly Rgba Shadow = new(0, 0, 0, 90);

    /// <summary>A round button face with a drop shadow and rim.</summary>
    private static PixelCanvas RoundFace(Rgba face, int size = Size)
    {
        var pc = new PixelCanvas(size, size, Rgba.Clear);
        var c = size / 2f;
        pc.Circle(c + 2, c + 4, c - 6, Shadow);
        pc.Circle(c, c, c - 6, Palette.ButtonRim);
        pc.Circle(c, c, c - 12, face);
        // A soft highlight on the upper half.
        pc.Circle(c, c - size * 0.16f, c - 26, Rgba.Lerp(face, Rgba.White, 0.2f) with { A = 120 });
        return pc;
    }

    private static PixelCanvas RoundRectFace(Rgba face, int w, int h)
    {
        var pc = new PixelCanvas(w, h, Rgba.Clear);
        pc.RoundRect(4, 6, w - 2, h - 1, 18, Shadow);
        pc.RoundRect(2, 2, w - 4, h - 5, 18, Palette.ButtonRim);
        pc.RoundRect(8, 8, w - 10, h - 11, 13, face);
        pc.RoundRect(14, 12, w - 16, h / 2f, 9, Rgba.Lerp(face, Rgba.White, 0.25f) with { A = 110 });
        return pc;
    }

    public static TextureData Pause() => ArtMemo.Of("Icons.Pause", static () =>
    {
        var pc = RoundFace(new Rgba(60, 70, 96));
        pc.RoundRect(44, 38, 58, 90, 3, Rgba.White);
        pc.RoundRect(70, 38, 84, 90, 3, Rgba.White);
        return pc.ToTexture("icon.pause");
    });

    /// <summary>The pause button's other look while paused: a play triangle.</summary>
    public static TextureData Resume() => ArtMemo.Of("Icons.Resume", static () =>
    {
        var pc = RoundFace(new Rgba(236, 110, 40));
        pc.Polygon([new(48, 36), new(92, 64), new(48, 92)], Rgba.White);
        return pc.ToTexture("icon.resume");
    });

    /// <summary>
    /// The view buttons "2D" and "3D": a plain blue button, or for the view in use (<paramref name="active"/>)
    /// a lit gold face with dark letters and a tick, so the view the camera shows reads as the chosen one.
    /// </summary>
    public static TextureData View(bool threeD, bool active = false) => ArtMemo.Of(("Icons.View", threeD, active), () =>
    {
        const int w = 160, h = 112;
        var pc = new PixelCanvas(w, h, Rgba.Clear);
        if (active)
        {
            // A soft halo around the lit face.
            pc.SoftRect(0, 0, w, h, 24, 10, new Rgba(255, 236, 140, 200));
            pc.RoundRect(6, 6, w - 6, h - 6, 16, Rgba.White);
            pc.RoundRect(11, 11, w - 11, h - 11, 12, new Rgba(255, 196, 40));
            pc.RoundRect(16, 14, w - 16, h / 2f, 8, new Rgba(255, 236, 150, 150));
            pc.Text(threeD ? "3D" : "2D", 70, 56, 6, new Rgba(40, 30, 10));
            pc.Circle(w - 32, 32, 15, new Rgba(40, 150, 70));
            pc.Line(new Vector2(w - 40, 32), new Vector2(w - 34, 39), 4, Rgba.White);
            pc.Line(new Vector2(w - 34, 39), new Vector2(w - 23, 25), 4, Rgba.White);
        }
        else
        {
            pc = RoundRectFace(new Rgba(40, 110, 200), w, h);
            pc.Text(threeD ? "3D" : "2D", 80, 54, 6, Rgba.White);
        }
        return pc.ToTexture((threeD ? "icon.3d" : "icon.2d") + (active ? ".in-use" : ""));
    });

    /// <summary>
    /// An action button: an arrow pointing to its side (even = -x = left, odd = right), rising for the
    /// high pair, level for the middle pair and falling for the low pair. Pressed is darker with the arrow sunk.
    /// </summary>
    public static TextureData Action(int index, bool pressed) => ArtMemo.Of(("Icons.Action", index, pressed), () =>
    {
        var height = index / 2;
        var left = index % 2 == 0;
        var face = height switch { 0 => Palette.HighLane, 1 => Palette.MiddleLane, _ => Palette.LowLane };
        if (pressed) face = face.Scale(0.6f);
        var pc = RoundFace(face);
        var angle = height switch { 0 => -30f, 1 => 0f, _ => 30f } * MathF.PI / 180;
        var dir = new Vector2(left ? -MathF.Cos(angle) : MathF.Cos(angle), MathF.Sin(angle));
        var c = new Vector2(Size / 2f, Size / 2f + (pressed ? 3 : 0));
        var tip = c + dir * 34;
        var tail = c - dir * 30;
        var side = new Vector2(-dir.Y, dir.X);
        var ink = pressed ? new Rgba(230, 230, 230) : Rgba.White;
        pc.Line(tail, c + dir * 6, 16, ink);
        pc.Polygon([tip, c + dir * 2 + side * 24, c + dir * 2 - side * 24], ink);
        // Three dots stacked on the far side show the course; the lit one is this button's.
        var dotX = left ? Size - 30f : 30f;
        for (var k = 0; k < 3; k++)
            pc.Circle(dotX, Size / 2f + (k - 1) * 20, 6, k == height ? Rgba.White : new Rgba(255, 255, 255, 80));
        return pc.ToTexture($"icon.action{index}{(pressed ? ".pressed" : "")}");
    });

    /// <summary>The rewarded-video button: a film screen with a play mark and "+9".</summary>
    public static TextureData Video() => ArtMemo.Of("Icons.Video", static () =>
    {
        var pc = RoundRectFace(new Rgba(240, 70, 110), 200, 120);
        pc.RoundRect(26, 26, 104, 86, 8, Rgba.White);
        pc.Polygon([new(54, 40), new(82, 56), new(54, 72)], new Rgba(240, 70, 110));
        pc.Text("+9", 150, 56, 5, Rgba.White);
        return pc.ToTexture("icon.video");
    });

    /// <summary>The share button: three joined dots.</summary>
    public static TextureData Share() => ArtMemo.Of("Icons.Share", static () =>
    {
        var pc = RoundFace(new Rgba(40, 160, 236));
        Vector2 a = new(44, 64), b = new(84, 42), c = new(84, 88);
        pc.Line(a, b, 7, Rgba.White);
        pc.Line(a, c, 7, Rgba.White);
        pc.Circle(a.X, a.Y, 12, Rgba.White);
        pc.Circle(b.X, b.Y, 12, Rgba.White);
        pc.Circle(c.X, c.Y, 12, Rgba.White);
        return pc.ToTexture("icon.share");
    });

    /// <summary>The instruction button: a question mark.</summary>
    public static TextureData Instruction() => ArtMemo.Of("Icons.Instruction", static () =>
    {
        var pc = RoundFace(new Rgba(60, 190, 110));
        pc.Text("?", 64, 64, 9, Rgba.White);
        return pc.ToTexture("icon.instruction");
    });

    /// <summary>The carousel arrows.</summary>
    public static TextureData Arrow(bool right) => ArtMemo.Of(("Icons.Arrow", right), () =>
    {
        var pc = RoundFace(new Rgba(250, 170, 30));
        if (right) pc.Polygon([new(50, 34), new(90, 64), new(50, 94)], Rgba.White);
        else pc.Polygon([new(78, 34), new(38, 64), new(78, 94)], Rgba.White);
        return pc.ToTexture(right ? "icon.right" : "icon.left");
    });

    /// <summary>The start button of the mode select.</summary>
    public static TextureData Go() => ArtMemo.Of("Icons.Go", static () =>
    {
        var pc = RoundFace(new Rgba(236, 40, 60), 160);
        pc.Text("GO", 80, 80, 8, Rgba.White);
        return pc.ToTexture("icon.go");
    });

    /// <summary>A sprite of a picture, untinted.</summary>
    public static Sprite Sprite(TextureData t) => new(t.Name, t, Rgba.White);
}
