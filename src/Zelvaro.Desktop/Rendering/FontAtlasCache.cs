using System.IO.Compression;
using System.Security.Cryptography;

namespace Zelvaro.Desktop.Rendering;

/// <summary>One glyph of a baked atlas: its character, placement, advance and rectangle in the atlas.</summary>
public readonly record struct BakedGlyph(int Value, int OffsetX, int OffsetY, int AdvanceX, float X, float Y, float Width, float Height);

/// <summary>
/// A baked font atlas: the glyphs and the atlas's grey-alpha pixels (two bytes each), level after level of
/// its mipmaps when <see cref="Levels"/> is more than 1 (each level half the one before, at least 1).
/// </summary>
public sealed record BakedAtlas(BakedGlyph[] Glyphs, int Padding, int Width, int Height, int Levels, byte[] Pixels)
{
    public static int LevelBytes(int width, int height, int level) => Math.Max(1, width >> level) * Math.Max(1, height >> level) * 2;

    public static int TotalBytes(int width, int height, int levels)
    {
        var n = 0;
        for (var l = 0; l < levels; l++) n += LevelBytes(width, height, l);
        return n;
    }

    /// <summary>Levels down to 1×1.</summary>
    public static int FullLevels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));
}

/// <summary>
/// The font atlas baked into a file of the data folder's cache, reused while the font file, the size and the
/// glyph set are the same (a key over all three). A file that is cut short, altered, foreign or made for
/// another font or glyph set reads as none, so that the atlas is built again.
/// </summary>
public static class FontAtlasCache
{
    private const int MaxFileBytes = 64 << 20;
    private const int MaxSide = 4096;
    private static readonly byte[] Magic = "ZFA1"u8.ToArray();

    public static byte[] Key(ReadOnlySpan<byte> fontFile, int size, int padding, int[] codepoints)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(fontFile);
        Span<byte> n = stackalloc byte[4];
        foreach (var v in (ReadOnlySpan<int>)[size, padding, codepoints.Length])
        {
            BitConverter.TryWriteBytes(n, v);
            h.AppendData(n);
        }
        foreach (var cp in codepoints)
        {
            BitConverter.TryWriteBytes(n, cp);
            h.AppendData(n);
        }
        return h.GetHashAndReset();
    }

    public static byte[] Serialize(byte[] key, BakedAtlas atlas)
    {
        if (atlas.Pixels.Length != BakedAtlas.TotalBytes(atlas.Width, atlas.Height, atlas.Levels))
            throw new ArgumentException("the pixels do not fill the atlas's levels", nameof(atlas));
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(key);
            w.Write(atlas.Glyphs.Length);
            w.Write(atlas.Padding);
            w.Write(atlas.Width);
            w.Write(atlas.Height);
            w.Write(atlas.Levels);
            foreach (var g in atlas.Glyphs)
            {
                w.Write(g.Value);
                w.Write(g.OffsetX);
                w.Write(g.OffsetY);
                w.Write(g.AdvanceX);
                w.Write(g.X);
                w.Write(g.Y);
                w.Write(g.Width);
                w.Write(g.Height);
            }
            w.Flush();
            using var z = new ZLibStream(body, CompressionLevel.Fastest, leaveOpen: true);
            z.Write(atlas.Pixels);
        }
        // The whole file's hash at its end: any change to it is found before anything is believed.
        var hash = SHA256.HashData(body.GetBuffer().AsSpan(0, (int)body.Length));
        body.Write(hash);
        return body.ToArray();
    }

    /// <summary>The atlas a file holds for this key; null for anything else.</summary>
    public static BakedAtlas? Parse(byte[] file, byte[] key)
    {
        try
        {
            if (file.Length < Magic.Length + 32 + 16 + 32) return null;
            var bodyLength = file.Length - 32;
            if (!SHA256.HashData(file.AsSpan(0, bodyLength)).AsSpan().SequenceEqual(file.AsSpan(bodyLength))) return null;
            using var body = new MemoryStream(file, 0, bodyLength, writable: false);
            using var r = new BinaryReader(body);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return null;
            if (!r.ReadBytes(key.Length).AsSpan().SequenceEqual(key)) return null;
            var count = r.ReadInt32();
            var padding = r.ReadInt32();
            var width = r.ReadInt32();
            var height = r.ReadInt32();
            var levels = r.ReadInt32();
            if (count is < 1 or > 65536 || padding is < 0 or > 64 || width is < 1 or > MaxSide || height is < 1 or > MaxSide
                || levels < 1 || levels > BakedAtlas.FullLevels(width, height)) return null;
            var glyphs = new BakedGlyph[count];
            for (var i = 0; i < count; i++)
            {
                var g = new BakedGlyph(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(),
                    r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                if (!(g.X >= 0 && g.Y >= 0 && g.Width >= 0 && g.Height >= 0 && g.X + g.Width <= width && g.Y + g.Height <= height))
                    return null;
                glyphs[i] = g;
            }
            var pixels = new byte[BakedAtlas.TotalBytes(width, height, levels)];
            using var z = new ZLibStream(body, CompressionMode.Decompress);
            z.ReadExactly(pixels);
            return z.ReadByte() == -1 ? new BakedAtlas(glyphs, padding, width, height, levels, pixels) : null;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            return null;
        }
    }

    public static BakedAtlas? Read(string path, byte[] key)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileBytes) return null;
            return Parse(File.ReadAllBytes(path), key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Written beside and moved over, so a reader never sees half a file; a cache that cannot be written is skipped.</summary>
    public static void Write(string path, byte[] key, BakedAtlas atlas)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, Serialize(key, atlas));
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
