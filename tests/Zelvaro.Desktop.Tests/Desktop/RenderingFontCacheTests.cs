/*
 * Writes a tiny baked atlas through `FontAtlasCache` and checks that it returns unchanged for its
 * own key and as null otherwise. The damage cases take a good serialized file, alter it and read
 * it back; some are hashed again so that they get past the hash and reach the field checks. Their
 * offsets rest on this layout: glyph count at 36, width at 44, height at 48, levels at 52, glyphs
 * of 32 bytes from 56, then the pixels and a closing SHA-256 of 32 bytes. A change of the format
 * must move these numbers too.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Zelvaro.Desktop.Rendering;

namespace Zelvaro.Tests.Desktop;

/// <summary>The baked font atlas comes back whole for its own font and glyph set, and as nothing for anything else.</summary>
public class RenderingFontCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-fontcache-" + Guid.NewGuid().ToString("N"));
    private static readonly byte[] Font = "a font file"u8.ToArray();
    private static readonly int[] Glyphs = ['A', 'B', 'あ'];
    /// <summary>
    /// Must stay below `Font` and `Glyphs`: static initializers run in the order they are written,
    /// and above them it would be built from nulls.
    /// </summary>
    private static readonly byte[] Key = FontAtlasCache.Key(Font, 96, 4, Glyphs);

    public void Dispose()
    {
        // Tests that write nothing leave no folder. The `DirectoryNotFoundException` this gives is
        // an `IOException` and is swallowed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A 4×2 atlas with its three levels (4×2, 2×1, 1×1) and three glyphs.</summary>
    private static BakedAtlas Atlas()
    {
        var pixels = new byte[BakedAtlas.TotalBytes(4, 2, 3)];
        // The cast keeps the low eight bits. As 37 is odd, no value repeats within 256 bytes, so
        // shifted or swapped pixels show.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37);
        return new BakedAtlas(
            [new('A', 1, 2, 30, 0, 0, 2, 2), new('B', 0, 0, 28, 2, 0, 1, 2), new('あ', -1, 3, 40, 3, 0, 1, 1)],
            4, 4, 2, 3, pixels);
    }

    /// <summary>
    /// Compares glyphs and pixels by content; for arrays, a record's own equality would compare
    /// references.
    /// </summary>
    private static void AssertSame(BakedAtlas expected, BakedAtlas? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.Glyphs, actual.Glyphs);
        Assert.Equal((expected.Padding, expected.Width, expected.Height, expected.Levels), (actual.Padding, actual.Width, actual.Height, actual.Levels));
        Assert.Equal(expected.Pixels, actual.Pixels);
    }

    [Fact]
    public void A_baked_atlas_comes_back_whole_from_its_file()
    {
        // The folders don't exist yet, so `Write` has to create them.
        var path = Path.Combine(dir, "cache", "font-atlas.bin");
        FontAtlasCache.Write(path, Key, Atlas());

        AssertSame(Atlas(), FontAtlasCache.Read(path, Key));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    public static TheoryData<string, byte[]> OtherKeys => new()
    {
        { "another font file", FontAtlasCache.Key("another font"u8, 96, 4, Glyphs) },
        { "another size", FontAtlasCache.Key(Font, 64, 4, Glyphs) },
        { "another padding", FontAtlasCache.Key(Font, 96, 2, Glyphs) },
        { "a glyph more", FontAtlasCache.Key(Font, 96, 4, ['A', 'B', 'あ', 'い']) },
        { "the glyphs in another order", FontAtlasCache.Key(Font, 96, 4, ['B', 'A', 'あ']) },
    };

    [Theory]
    [MemberData(nameof(OtherKeys))]
    public void An_atlas_baked_for_another_font_or_glyph_set_is_not_taken(string what, byte[] key)
    {
        // First shows that the keys differ, so a null from `Parse` can be put down to the key and
        // not to a bad file.
        Assert.False(key.AsSpan().SequenceEqual(Key), what);
        Assert.Null(FontAtlasCache.Parse(FontAtlasCache.Serialize(Key, Atlas()), key));
    }

    /// <summary>
    /// Byte 70 is in the first glyph, as 56 + 14, and 40 from the end is 8 bytes before the hash,
    /// in the pixels. The glyph outside the atlas is the second: its fifth field, x, goes from 2 to
    /// 3.5, and with a width of 1 it ends at 4.5 in an atlas 4 wide. In the last case two levels
    /// are claimed, which no longer fits the pixels stored for three.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "cut after the header", f => f[..60] },
        { "cut before the hash's end", f => f[..^1] },
        { "one pixel byte changed", f => Flip(f, f.Length - 40) },
        { "one glyph byte changed", f => Flip(f, 70) },
        { "another program's file", f => RandomNumberGenerator.GetBytes(f.Length) },
        { "a picture", f => [0x89, (byte)'P', (byte)'N', (byte)'G', .. f[4..]] },
        // Altered and hashed again, as a hostile or buggy writer would: the fields themselves are checked.
        { "a huge width", f => Rehash(Field(f, 44, 1 << 30)) },
        { "a negative height", f => Rehash(Field(f, 48, -2)) },
        { "more levels than the size has", f => Rehash(Field(f, 52, 9)) },
        { "no glyphs", f => Rehash(Field(f, 36, 0)) },
        { "a glyph outside the atlas", f => Rehash(Field(f, 56 + 32 + 16, BitConverter.SingleToInt32Bits(3.5f))) },
        { "pixels missing", f => Rehash(Field(f, 52, 2)) },
    };

    private static byte[] Flip(byte[] f, int at)
    {
        var c = (byte[])f.Clone();
        c[at] ^= 0x5A;
        return c;
    }

    /// <summary>
    /// Works on a copy. A float is passed as its bit pattern, which gives the same four bytes.
    /// </summary>
    private static byte[] Field(byte[] f, int at, int value)
    {
        var c = (byte[])f.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(at), value);
        return c;
    }

    /// <summary>
    /// Replaces the last 32 bytes by the hash of what stands before them.
    /// </summary>
    private static byte[] Rehash(byte[] f)
    {
        var body = f[..^32];
        return [.. body, .. SHA256.HashData(body)];
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_reads_as_none(string what, Func<byte[], byte[]> damage)
    {
        var good = FontAtlasCache.Serialize(Key, Atlas());
        AssertSame(Atlas(), FontAtlasCache.Parse(Rehash(good), Key)); // the fixture's offsets are right

        var path = Path.Combine(dir, "font-atlas.bin");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, damage(good));

        Assert.True(FontAtlasCache.Read(path, Key) == null, what);
    }

    [Fact]
    public void A_cache_that_cannot_be_read_or_written_costs_only_the_rebuild()
    {
        Directory.CreateDirectory(dir);
        var blocker = Path.Combine(dir, "not-a-folder");
        // A plain file stands where the path needs a folder, so neither writing nor reading can
        // succeed. `Write` must still return without throwing.
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "font-atlas.bin");

        FontAtlasCache.Write(path, Key, Atlas());

        Assert.Null(FontAtlasCache.Read(path, Key));
        // Here the path is a folder, not a file.
        Assert.Null(FontAtlasCache.Read(dir, Key));
        Assert.Null(FontAtlasCache.Read(Path.Combine(dir, "missing.bin"), Key));
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_levels_are_refused_when_baking()
    {
        // The pixels still fill three levels while the atlas now claims two.
        var a = Atlas() with { Levels = 2 };
        Assert.Throws<ArgumentException>(() => FontAtlasCache.Serialize(Key, a));
    }
}
