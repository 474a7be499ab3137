using System.Numerics;
using Raylib_cs;
using Zelvaro.Engine;
using EImage = Zelvaro.Engine.Image;
using EText = Zelvaro.Engine.Text;

namespace Zelvaro.Desktop.Rendering;

/// <summary>Draws the widget canvases (1920×1080 units, centre origin, y up) into the 16:9 view.</summary>
public sealed class CanvasRenderer
{
    private readonly GpuCache cache;
    private readonly FontAtlas font;
    private readonly TextPlacer placer = new();
    private readonly List<Canvas> canvases = new(8);
    private Engine.Screen screen = null!;

    public CanvasRenderer(GpuCache cache, FontAtlas font)
    {
        this.cache = cache;
        this.font = font;
    }

    public FontAtlas Font => font;

    public void Draw(World world)
    {
        screen = world.Screen;
        canvases.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.ActiveInHierarchy) continue;
            var c = r.GetComponent<Canvas>();
            if (c == null || !c.Enabled) continue;
            // Stable insertion by sort order.
            var k = canvases.Count;
            canvases.Add(c);
            while (k > 0 && canvases[k - 1].SortOrder > c.SortOrder)
            {
                canvases[k] = canvases[k - 1];
                k--;
            }
            canvases[k] = c;
        }
        // Nothing of the canvas reaches the bars (the mode select slides its panels out of the view).
        var view = ViewportMath.ScreenPixels(screen.Viewport, screen.Width, screen.Height);
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        for (var i = 0; i < canvases.Count; i++) Walk(canvases[i].GameObject);
        Raylib.EndScissorMode();
    }

    private void Walk(GameObject o)
    {
        var ch = o.Children;
        for (var i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!c.ActiveSelf) continue;
            var comps = c.Components;
            for (var k = 0; k < comps.Count; k++)
            {
                if (!comps[k].Enabled) continue;
                if (comps[k] is EImage img) DrawImage(img);
                else if (comps[k] is EText txt) DrawText(txt);
            }
            Walk(c);
        }
    }

    /// <summary>A canvas rectangle in screen pixels (top-left origin).</summary>
    public Rectangle ScreenRect(Vector2 min, Vector2 size)
    {
        var tl = screen.CanvasToScreen(new Vector2(min.X, min.Y + size.Y));
        var s = screen.CanvasScale;
        return new Rectangle(tl.X, tl.Y, size.X * s, size.Y * s);
    }

    private void DrawImage(EImage img)
    {
        var (min, size) = img.CanvasRect;
        if (size.X <= 0 || size.Y <= 0) return;
        var dst = ScreenRect(min, size);
        var sprite = img.ShownSprite;
        var tint = img.Color;
        if (sprite?.Texture is { } td)
        {
            var tex = cache.Texture(td);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dst, Vector2.Zero, 0, ToColor(tint));
            return;
        }
        var c = sprite?.Color ?? Rgba.White;
        var col = new Color((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
        if (col.A == 0) return;
        Raylib.DrawRectangleRec(dst, col);
    }

    private void DrawText(EText t)
    {
        if (t.Value.Length == 0) return;
        var (min, size) = t.CanvasRect;
        var rect = ScreenRect(min, size);
        var px = t.FontSize * screen.CanvasScale;
        if (px < 1) return;
        DrawTextBlock(t.Value, rect, px, t.Color, t.Align);
    }

    /// <summary>A text with colour tags, laid out and aligned in a screen rectangle, centred vertically.</summary>
    public void DrawTextBlock(string s, Rectangle rect, float px, Rgba baseColor, TextAlign align)
    {
        var sink = new FontSink(font);
        placer.Place(s, font, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), px, baseColor, align, ref sink);
    }

    private readonly struct FontSink(FontAtlas font) : IGlyphSink
    {
        public void Glyph(int codepoint, Vector2 pen, float size, Rgba color) => font.DrawGlyph(codepoint, pen, size, ToColor(color));
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
