/*
 * Compares the characters in the game's string literals with those the font file can draw.
 * MappedCharacters reads the font's character map straight from its bytes, so the answer does not
 * depend on the game's own font loading. GlyphSet supplies the texts and splits them into code
 * points, for the game's assembly and the desktop's. A second test asks the same of the set
 * collected for the atlas, using a few Japanese texts.
 */
using System.Buffers.Binary;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Tests.Desktop;

/// <summary>The committed font has a glyph for every character the game's texts use, the Japanese dialogs among them.</summary>
public sealed class DialogsFontTests
{
    /// <summary>The characters a TrueType font maps to a glyph (its Unicode cmap, format 4 or 12).</summary>
    private static HashSet<int> MappedCharacters(byte[] ttf)
    {
        int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at));
        int I32(int at) => (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at));
        // Table records are 16 bytes each from byte 12, with the tag first and the table's offset
        // 8 bytes in. Record 2 starts at 44 and has its offset at 52.
        var cmap = -1;
        for (var i = 0; i < U16(4); i++)
            if (ttf.AsSpan(12 + 16 * i, 4).SequenceEqual("cmap"u8)) cmap = I32(12 + 16 * i + 8);
        Assert.True(cmap >= 0, "the font has no character map");
        int? best = null;
        var bestFormat = 0;
        for (var k = 0; k < U16(cmap + 2); k++)
        {
            var rec = cmap + 4 + 8 * k;
            var (platform, encoding, at) = (U16(rec), U16(rec + 2), cmap + I32(rec + 4));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            // The higher format wins, so a format 12 table is taken over a format 4 one, which
            // cannot reach past U+FFFF.
            if (unicode && U16(at) is 4 or 12 && U16(at) > bestFormat) (best, bestFormat) = (at, U16(at));
        }
        Assert.NotNull(best);
        var t = best.Value;
        var set = new HashSet<int>();
        if (bestFormat == 12)
        {
            for (var g = 0; g < I32(t + 12); g++)
            {
                var grp = t + 16 + 12 * g;
                for (var c = I32(grp); c <= I32(grp + 4); c++) set.Add(c);
            }
            return set;
        }
        var segs = U16(t + 6) / 2;
        var ends = t + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        var starts = ends + 2 * segs + 2;
        var deltas = starts + 2 * segs;
        var offsets = deltas + 2 * segs;
        for (var s = 0; s < segs; s++)
        {
            for (var c = U16(starts + 2 * s); c <= U16(ends + 2 * s) && c != 0xFFFF; c++)
            {
                var ro = U16(offsets + 2 * s);
                // A non-zero range offset counts in bytes from its own place in the table. With an
                // offset of 4 and the fourth character of the segment, the glyph is read 4 + 2 * 3
                // = 10 bytes further on.
                var glyph = ro == 0 ? c + U16(deltas + 2 * s) : U16(offsets + 2 * s + ro + 2 * (c - U16(starts + 2 * s)));
                if (ro != 0 && glyph != 0) glyph += U16(deltas + 2 * s);
                // Deltas wrap at 65536: 0x41 + 0xFFE0 = 0x10021 means glyph 0x21. Glyph 0 stands
                // for a missing character.
                if ((glyph & 0xFFFF) != 0) set.Add(c);
            }
        }
        return set;
    }

    [Fact]
    public void Every_character_of_the_games_texts_has_a_glyph_in_the_font()
    {
        var font = MappedCharacters(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, GameHost.FontFile)));
        Assert.Contains('あ', font);
        Assert.DoesNotContain(0x10FFFD, font); // a private-use character: the map is read, not assumed

        // Gathers all the gaps before failing, so one run lists each character with the text that
        // needs it.
        var missing = new SortedSet<string>();
        foreach (var assembly in new[] { typeof(GameScenes).Assembly, typeof(GameHost).Assembly })
        {
            foreach (var text in GlyphSet.Literals(assembly))
            {
                var chars = new HashSet<int>();
                GlyphSet.AddText(chars, text);
                foreach (var c in chars)
                    if (!font.Contains(c)) missing.Add($"U+{c:X4} '{char.ConvertFromUtf32(c)}' in \"{text}\"");
            }
        }
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("タイトルに戻りますか？")]
    [InlineData("広告の再生に失敗しました。通信環境の良いところで、もう一度、お試しください。")]
    [InlineData("レビューのお願い。")]
    public void The_glyph_set_of_the_atlas_holds_the_japanese_dialog_texts(string text)
    {
        var atlas = GlyphSet.Collect(typeof(GameScenes).Assembly, typeof(GameHost).Assembly).ToHashSet();
        var chars = new HashSet<int>();
        GlyphSet.AddText(chars, text);
        // The superset comes first in Assert.Subset: the atlas may hold more, but must hold all of
        // these.
        Assert.Subset(atlas, chars);
    }
}
