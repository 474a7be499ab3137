/*
 * Checks the lookup of functions that the Raylib library holds but does not export, once in the
 * loaded library and once in a copy of its file. The first test ties the result to an address
 * obtained another way. The second writes a sound or damaged copy into a temporary folder, which
 * Dispose removes, and asks for two names together. The first skips off Linux, the second where
 * the library file is not beside the tests.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Zelvaro.Desktop.Input;

namespace Zelvaro.Tests.Desktop;

/// <summary>Finding the window layer's own input callbacks inside the Raylib library, which does not export them.</summary>
public sealed class InputWindowLayerTests : IDisposable
{
    private static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
    private readonly string dir = Directory.CreateTempSubdirectory("zelvaro-elf-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void The_callbacks_are_found_where_the_library_is_loaded()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the symbol table is read on Linux only");
        var found = GlfwHooks.Locate().GetAwaiter().GetResult();
        Assert.NotNull(found);
        Assert.DoesNotContain(IntPtr.Zero, found);
        Assert.True(NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib));
        // InitWindow is exported, so the system loader gives its address independently. Equality
        // shows that the lookup returns real addresses in the loaded library, not offsets into its
        // file.
        Assert.Equal(NativeLibrary.GetExport(lib, "InitWindow"), found[0]);
    }

    public enum Damage { None, UnknownName, NotElf, CutInHalf, Missing }

    [SkippableTheory]
    [InlineData(Damage.None, true)]
    [InlineData(Damage.UnknownName, false)]
    [InlineData(Damage.NotElf, false)]
    [InlineData(Damage.CutInHalf, false)]
    [InlineData(Damage.Missing, false)]
    public void The_symbol_table_gives_every_name_or_nothing(Damage damage, bool found)
    {
        Skip.IfNot(File.Exists(Library), "no Linux build of the library here");
        var path = Path.Combine(dir, "lib.so");
        var bytes = File.ReadAllBytes(Library);
        switch (damage)
        {
            case Damage.NotElf: bytes = "not a library"u8.ToArray(); break;
            case Damage.CutInHalf: bytes = bytes[..(bytes.Length / 2)]; break;
        }
        // Missing leaves the path without a file, and the lookup must then answer false rather
        // than throw.
        if (damage != Damage.Missing) File.WriteAllBytes(path, bytes);
        // The first name is in the sound file, so UnknownName shows that one miss fails the whole
        // request.
        string[] names = damage == Damage.UnknownName ? ["glfwSetKeyCallback", "glfwNoSuchThing"] : ["glfwSetKeyCallback", "glfwSetMouseButtonCallback"];
        Span<ulong> offsets = stackalloc ulong[2];

        Assert.Equal(found, ElfSymbols.TryFind(path, names, offsets));
        if (found) Assert.True(offsets[0] != 0 && offsets[1] != 0 && offsets[0] != offsets[1]);
    }
}
