using System.Buffers.Binary;

namespace Zelvaro.Desktop.Input;

/// <summary>Reads the offsets of named functions from the full symbol table of a 64-bit little-endian ELF shared object.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2; // SHT_SYMTAB: every symbol, the ones not exported too
    private const int FunctionType = 2; // STT_FUNC

    /// <summary>
    /// Fills <paramref name="offsets"/> with each name's offset from the object's load address; false when the file
    /// is no such object, has no full symbol table (a stripped build) or lacks one of the names.
    /// </summary>
    public static bool TryFind(string path, ReadOnlySpan<string> names, Span<ulong> offsets)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        try
        {
            return Find(file, names, offsets);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false; // a table that points outside the file
        }
    }

    private static bool Find(ReadOnlySpan<byte> f, ReadOnlySpan<string> names, Span<ulong> offsets)
    {
        // "\x7fELF", 64-bit, little-endian
        if (f.Length < 64 || BinaryPrimitives.ReadUInt32LittleEndian(f) != 0x464C457F || f[4] != 2 || f[5] != 1) return false;
        var sections = (int)U64(f, 0x28);
        int entrySize = U16(f, 0x3A), count = U16(f, 0x3C);
        offsets.Clear();
        var found = 0;
        for (var s = 0; s < count; s++)
        {
            var h = f.Slice(sections + s * entrySize, 64);
            if (U32(h, 4) != SymbolTable) continue;
            var strings = f.Slice(sections + (int)U32(h, 40) * entrySize, 64);
            var text = f.Slice((int)U64(strings, 24), (int)U64(strings, 32));
            var table = f.Slice((int)U64(h, 24), (int)U64(h, 32));
            var size = Math.Max(24, (int)U64(h, 56));
            for (var at = 0; at + 24 <= table.Length; at += size)
            {
                var sym = table.Slice(at, 24);
                if ((sym[4] & 0xF) != FunctionType || U64(sym, 8) == 0) continue;
                var name = text[(int)U32(sym, 0)..];
                var end = name.IndexOf((byte)0);
                if (end < 0) continue;
                name = name[..end];
                for (var i = 0; i < names.Length; i++)
                {
                    if (offsets[i] != 0 || !Matches(name, names[i])) continue;
                    offsets[i] = U64(sym, 8);
                    found++;
                }
            }
        }
        return found == names.Length;
    }

    private static bool Matches(ReadOnlySpan<byte> ascii, string name)
    {
        if (ascii.Length != name.Length) return false;
        for (var i = 0; i < ascii.Length; i++)
            if (ascii[i] != name[i]) return false;
        return true;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
