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

    /// <summary>What the atlas is made from, read from the files (no GL needed): the font file, the key and the baked atlas.</summary>
    public sealed record Source(byte[]? Ttf, int[] Codepoints, byte[] Key, BakedAtlas? Baked, bool FromCache, string? CacheFile);

    /// <summary>
    /// Reads the font file and the atlas baked for these characters in <paramref name="cacheFile"/>, or bakes it
    /// anew; safe on any thread, so that it can run while the window opens.
    /// </summary>
    public static Source Read(string path, int[] codepoints, string? cacheFile)
    {
        byte[]? ttf = null;
        try
        {
            if (File.Exists(path)) ttf = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        if (ttf == null) return new Source(null, codepoints, [], null, false, cacheFile);
        var key = FontAtlasCache.Key(ttf, BaseSize, Padding, codepoints);
        var baked = cacheFile == null ? null : FontAtlasCache.Read(cacheFile, key);
        return baked != null ? new Source(ttf, codepoints, key, baked, true, cacheFile)
            : new Source(ttf, codepoints, key, Bake(ttf, codepoints), false, cacheFile);
    }

    /// <summary>The atlas on the GPU, on the window's thread.</summary>
    public static FontAtlas Load(Source src)
    {
        if (src.Baked is not { } baked) return new FontAtlas(Raylib.GetFontDefault(), false);
        var f = ToFont(baked);
        if (!src.FromCache)
        {
            // Making the mipmaps is most of the atlas's cost in software GL: the levels the GL made are kept with it.
            Raylib.GenTextureMipmaps(ref f.Texture);
            if (src.CacheFile != null) FontAtlasCache.Write(src.CacheFile, src.Key, WithLevels(baked, f.Texture) ?? baked);
        }
        if (f.Texture.Mipmaps == 1) Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return new FontAtlas(f, true);
    }

    // Raylib's padding for fonts it loads from a file.
    private const int Padding = 4;

    /// <summary>Rasterises the glyphs and packs them as Raylib's font loading does.</summary>
    private static BakedAtlas? Bake(byte[] ttf, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        try
        {
            if (atlas.Data == null || recs == null || atlas.Format != PixelFormat.UncompressedGrayAlpha) return null;
            var baked = new BakedGlyph[codepoints.Length];
            for (var i = 0; i < baked.Length; i++)
            {
                var g = glyphs[i];
                var r = recs[i];
                baked[i] = new BakedGlyph(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, r.X, r.Y, r.Width, r.Height);
            }
            var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2).ToArray();
            return new BakedAtlas(baked, Padding, atlas.Width, atlas.Height, 1, pixels);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
        }
    }

    /// <summary>The baked atlas with every mipmap level the GL made for its texture; null when they cannot be read back.</summary>
    private static BakedAtlas? WithLevels(BakedAtlas baked, Texture2D tex)
    {
        var levels = tex.Mipmaps;
        if (levels <= 1 || levels > BakedAtlas.FullLevels(tex.Width, tex.Height)) return null;
        var pixels = new byte[BakedAtlas.TotalBytes(tex.Width, tex.Height, levels)];
        baked.Pixels.CopyTo(pixels, 0);
        var offset = baked.Pixels.Length;
        for (var l = 1; l < levels; l++)
        {
            var n = BakedAtlas.LevelBytes(tex.Width, tex.Height, l);
            if (!GlTexture.ReadLevel(tex, l, pixels.AsSpan(offset, n))) return null;
            offset += n;
        }
        return baked with { Levels = levels, Pixels = pixels };
    }

    /// <summary>A Raylib font over a baked atlas, its arrays in Raylib's memory so that UnloadFont frees them.</summary>
    private static Font ToFont(BakedAtlas baked)
    {
        var n = baked.Glyphs.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        for (var i = 0; i < n; i++)
        {
            var g = baked.Glyphs[i];
            glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX };
            recs[i] = new Rectangle(g.X, g.Y, g.Width, g.Height);
        }
        Texture2D tex;
        fixed (byte* px = baked.Pixels)
            tex = Raylib.LoadTextureFromImage(new Raylib_cs.Image
            {
                Data = px, Width = baked.Width, Height = baked.Height, Mipmaps = baked.Levels, Format = PixelFormat.UncompressedGrayAlpha,
            });
        return new Font { BaseSize = BaseSize, GlyphCount = n, GlyphPadding = baked.Padding, Texture = tex, Recs = recs, Glyphs = glyphs };
    }

    private int Index(int cp) => index.TryGetValue(cp, out var i) ? i : fallbackIndex;

    public float Advance(int codepoint)
    {
        if (codepoint == '\t') codepoint = ' ';
        return advance[Index(codepoint)];
    }

    /// <summary>The atlas picture the glyphs are cut from.</summary>
    public Texture2D Texture => font.Texture;

    /// <summary>Where one glyph comes from in the atlas and where it goes, its pen at the top-left of the line; false for blanks.</summary>
    public bool Quad(int codepoint, Vector2 pen, float size, out Rectangle src, out Rectangle dst)
    {
        src = dst = default;
        if (codepoint == ' ' || codepoint == '\t') return false;
        var i = Index(codepoint);
        var scale = size / font.BaseSize;
        var g = font.Glyphs[i];
        var r = font.Recs[i];
        var pad = font.GlyphPadding;
        src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        dst = new Rectangle(pen.X + (g.OffsetX - pad) * scale, pen.Y + (g.OffsetY - pad) * scale,
            (r.Width + 2 * pad) * scale, (r.Height + 2 * pad) * scale);
        return true;
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}
