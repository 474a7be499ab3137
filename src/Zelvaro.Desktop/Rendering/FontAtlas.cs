using System.Numerics;
using Raylib_cs;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Rendering;

/// <summary>The game's TTF font as one glyph atlas, drawn glyph by glyph so that no text allocates per frame.</summary>
public sealed unsafe class FontAtlas : IGlyphMetrics, IDisposable
{
    public const int BaseSize = 96;

    private readonly Font font;
    private readonly Dictionary<int, int> index = new();
    private readonly float[] advance;
    private readonly bool owned;
    private readonly int fallbackIndex;

    private FontAtlas(Font font, bool owned)
    {
        this.font = font;
        this.owned = owned;
        advance = new float[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            index.TryAdd(g.Value, i);
            advance[i] = (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) / font.BaseSize;
        }
        fallbackIndex = index.TryGetValue('?', out var q) ? q : 0;
    }

    public static FontAtlas Load(string path, int[] codepoints)
    {
        if (File.Exists(path))
        {
            var f = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return new FontAtlas(f, true);
            }
        }
        return new FontAtlas(Raylib.GetFontDefault(), false);
    }

    public int GlyphCount => font.GlyphCount;

    private int Index(int cp) => index.TryGetValue(cp, out var i) ? i : fallbackIndex;

    public float Advance(int codepoint)
    {
        if (codepoint == '\t') codepoint = ' ';
        return advance[Index(codepoint)];
    }

    /// <summary>Draws one glyph with its pen position at the top-left of the line.</summary>
    public void DrawGlyph(int codepoint, Vector2 pen, float size, Color tint)
    {
        if (codepoint == ' ' || codepoint == '\t') return;
        var i = Index(codepoint);
        var scale = size / font.BaseSize;
        var g = font.Glyphs[i];
        var r = font.Recs[i];
        var pad = font.GlyphPadding;
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var dst = new Rectangle(pen.X + (g.OffsetX - pad) * scale, pen.Y + (g.OffsetY - pad) * scale,
            (r.Width + 2 * pad) * scale, (r.Height + 2 * pad) * scale);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, tint);
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}
