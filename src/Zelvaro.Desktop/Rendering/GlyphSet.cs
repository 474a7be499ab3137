using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// The characters the font atlas holds: printable ASCII, the kana, CJK punctuation and full-width forms,
/// and every character of every text literal in the game's assemblies (the Japanese dialog texts among them).
/// </summary>
public static class GlyphSet
{
    public static int[] Collect(params Assembly[] assemblies)
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++) set.Add(c);
        AddRange(set, 0x3000, 0x303F); // CJK punctuation
        AddRange(set, 0x3040, 0x30FF); // hiragana, katakana
        AddRange(set, 0xFF01, 0xFF5E); // full-width forms
        foreach (var cp in "×÷·…“”‘’©") set.Add(cp);
        foreach (var a in assemblies)
            foreach (var s in Literals(a))
                AddText(set, s);
        var arr = new int[set.Count];
        set.CopyTo(arr);
        return arr;
    }

    public static void AddText(ISet<int> set, string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            int cp;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                cp = char.ConvertToUtf32(s[i], s[++i]);
            else if (char.IsSurrogate(s[i]))
                continue;
            else
                cp = s[i];
            if (cp >= 0x20) set.Add(cp);
        }
    }

    /// <summary>Where a native build keeps copies of the assemblies, which it has no files of, for their text literals.</summary>
    public const string LiteralsFolder = "literals";

    /// <summary>Every string literal in an assembly's metadata.</summary>
    public static IEnumerable<string> Literals(Assembly assembly) =>
        Literals(AssemblyFile(LocationOf(assembly), assembly.GetName().Name ?? "", AppContext.BaseDirectory));

    /// <summary>Every string literal in the metadata of an assembly file; none when there is no file.</summary>
    public static IEnumerable<string> Literals(string? path)
    {
        if (path == null) yield break;
        using var pe = new PEReader(File.OpenRead(path));
        if (!pe.HasMetadata) yield break;
        var md = pe.GetMetadataReader();
        var h = MetadataTokens.UserStringHandle(1);
        var heap = md.GetHeapSize(HeapIndex.UserString);
        while (!h.IsNil && MetadataTokens.GetHeapOffset(h) < heap)
        {
            yield return md.GetUserString(h);
            h = md.GetNextHandle(h);
        }
    }

    /// <summary>
    /// The assembly's file: where it was loaded from, or, in a native build, which has no assembly files, the copy
    /// its publish step puts in the literals folder beside the executable.
    /// </summary>
    internal static string? AssemblyFile(string location, string name, string baseDirectory)
    {
        if (!string.IsNullOrEmpty(location) && File.Exists(location)) return location;
        var copy = Path.Combine(baseDirectory, LiteralsFolder, name + ".dll");
        return File.Exists(copy) ? copy : null;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("SingleFile", "IL3000",
        Justification = "An empty location is handled: the copy in the literals folder is read instead.")]
    private static string LocationOf(Assembly assembly) => assembly.Location;

    private static void AddRange(ISet<int> set, int from, int to)
    {
        for (var c = from; c <= to; c++) set.Add(c);
    }
}
