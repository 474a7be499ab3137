/*
 * Turns the world's widget trees into rectangles, textures and glyphs on screen, issued through
 * DrawCalls. Prepare has to run first in a frame: it sets the screen, the view and the item list,
 * which Record and DrawPrepared then only read. Both put their items through the same Resolve
 * overloads, so what is left out of the record is also left out of the picture. An image becomes
 * one draw call, while a text goes to TextPlacer, which hands its glyphs back to FontSink.
 */
using System.Numerics;
using Raylib_cs;
using Zelvaro.Engine;
using EImage = Zelvaro.Engine.Image;
using EText = Zelvaro.Engine.Text;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Draws the widget canvases (1920×1080 units, centre origin, y up) into the 16:9 view. <see cref="Prepare"/>
/// lists the frame's images and texts in drawing order, <see cref="Record"/> writes what they will draw,
/// <see cref="DrawPrepared"/> draws them.
/// </summary>
public sealed class CanvasRenderer
{
    private readonly GpuCache cache;
    private readonly FontAtlas font;
    private readonly DrawCalls calls;
    private readonly TextPlacer placer = new();
    private readonly List<Canvas> canvases = new(8);
    private readonly List<Component> items = new(256);
    private PixelRect view;
    /// <summary>
    /// Null until the first Prepare, so ScreenRect and whatever resolves through it must not be
    /// called earlier.
    /// </summary>
    private Engine.Screen screen = null!;

    public CanvasRenderer(GpuCache cache, FontAtlas font, DrawCalls? calls = null)
    {
        this.cache = cache;
        this.font = font;
        this.calls = calls ?? new DrawCalls();
    }

    public FontAtlas Font => font;

    public void Prepare(World world)
    {
        screen = world.Screen;
        canvases.Clear();
        items.Clear();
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
            // Only a strictly greater order is shifted up, so equal ones keep the order of the
            // roots: with 0 and 5 listed, another 0 passes the 5 and stops after the first 0.
            while (k > 0 && canvases[k - 1].SortOrder > c.SortOrder)
            {
                canvases[k] = canvases[k - 1];
                k--;
            }
            canvases[k] = c;
        }
        view = ViewportMath.ScreenPixels(screen.Viewport, screen.Width, screen.Height);
        for (var i = 0; i < canvases.Count; i++) Walk(canvases[i].GameObject);
    }

    /// <summary>Writes everything <see cref="DrawPrepared"/> will draw.</summary>
    public void Record(FrameRecord r)
    {
        r.Add(view);
        // Counts the listed items, including those that Resolve rejects below and that add nothing
        // more to the record.
        r.Add(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is EImage img)
            {
                if (!Resolve(img, out var dst, out var tex, out var col)) continue;
                r.Add(dst);
                // A plain colour is written as texture 0.
                r.Add(tex?.Id ?? 0u);
                r.Add(col);
            }
            else if (items[i] is EText t && Resolve(t, out var rect, out var px))
            {
                r.Add(t.Value);
                r.Add(rect);
                r.Add(px);
                r.Add(t.Color);
                r.Add(t.Align);
            }
        }
    }

    public void DrawPrepared()
    {
        // Nothing of the canvas reaches the bars (the mode select slides its panels out of the view).
        calls.BeginScissor(view.X, view.Y, view.Width, view.Height);
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is EImage img) DrawImage(img);
            else if (items[i] is EText txt) DrawText(txt);
        }
        calls.EndScissor();
    }

    /// <summary>
    /// Lists an object's own images and texts before going down into its children, so children draw
    /// over their parent and later siblings over earlier ones. An inactive object drops its whole
    /// subtree, while a disabled component drops only itself. The walk starts below the canvas
    /// object, whose own components are not listed.
    /// </summary>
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
                if (comps[k] is EImage or EText) items.Add(comps[k]);
            }
            Walk(c);
        }
    }

    /// <summary>A canvas rectangle in screen pixels (top-left origin).</summary>
    public Rectangle ScreenRect(Vector2 min, Vector2 size)
    {
        // With y up, the top edge is the lower corner plus the height: min.Y = -50 and a height of
        // 100 put it at y = 50.
        var tl = screen.CanvasToScreen(new Vector2(min.X, min.Y + size.Y));
        var s = screen.CanvasScale;
        return new Rectangle(tl.X, tl.Y, size.X * s, size.Y * s);
    }

    /// <summary>Where and how an image draws: a picture with its tint, or a plain colour; false when nothing shows.</summary>
    private bool Resolve(EImage img, out Rectangle dst, out Texture2D? tex, out Color col)
    {
        var (min, size) = img.CanvasRect;
        dst = default;
        tex = null;
        col = default;
        if (size.X <= 0 || size.Y <= 0) return false;
        dst = ScreenRect(min, size);
        var sprite = img.ShownSprite;
        var tint = img.Color;
        if (sprite?.Texture is { } td)
        {
            tex = cache.Texture(td);
            col = ToColor(tint);
            return true;
        }
        // Without a sprite, white lets the tint through unchanged; a sprite without a texture
        // gives its own colour. The product of two channels is divided by 255 and truncated, so
        // alphas of 128 and 128 give 64, and a result of 0 skips the draw.
        var c = sprite?.Color ?? Rgba.White;
        col = new Color((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
        return col.A != 0;
    }

    private void DrawImage(EImage img)
    {
        if (!Resolve(img, out var dst, out var tex, out var col)) return;
        // The source rectangle is the whole texture, stretched to the image's rectangle.
        if (tex is { } t) calls.Texture(t, new Rectangle(0, 0, t.Width, t.Height), dst, col);
        else calls.Rectangle(dst, col);
    }

    private bool Resolve(EText t, out Rectangle rect, out float px)
    {
        rect = default;
        px = 0;
        if (t.Value.Length == 0) return false;
        var (min, size) = t.CanvasRect;
        rect = ScreenRect(min, size);
        px = t.FontSize * screen.CanvasScale;
        // Text under one screen pixel is skipped: size 20 at a scale of 0.04 comes to 0.8.
        return px >= 1;
    }

    private void DrawText(EText t)
    {
        if (Resolve(t, out var rect, out var px)) DrawTextBlock(t.Value, rect, px, t.Color, t.Align);
    }

    /// <summary>A text with colour tags, laid out and aligned in a screen rectangle, centred vertically.</summary>
    public void DrawTextBlock(string s, Rectangle rect, float px, Rgba baseColor, TextAlign align)
    {
        // The rectangle and size are already in screen pixels, so this path needs no Prepare.
        var sink = new FontSink(font, calls);
        placer.Place(s, font, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), px, baseColor, align, ref sink);
    }

    private readonly struct FontSink(FontAtlas font, DrawCalls calls) : IGlyphSink
    {
        public void Glyph(int codepoint, Vector2 pen, float size, Rgba color)
        {
            // A glyph for which the atlas gives no quad draws nothing.
            if (font.Quad(codepoint, pen, size, out var src, out var dst)) calls.Texture(font.Texture, src, dst, ToColor(color));
        }
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
