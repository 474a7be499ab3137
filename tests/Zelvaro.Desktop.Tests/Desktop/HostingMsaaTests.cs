/*
 * Pins down how the Window:Msaa text becomes a window flag: MsaaChoice.Parse turns it into a
 * sample count or Auto, Samples settles Auto from the renderer's name, and Flag gives the Raylib
 * hint. GlInfo.IsSoftware is checked against renderer names of both kinds. The later tests cover
 * RendererMemo, which keeps the renderer's name on disk so that Auto can be settled from it. They
 * use a folder under a fresh GUID that nothing creates up front.
 */
using Raylib_cs;
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.Tests.Desktop;

/// <summary>Window:Msaa and how "auto" reads the renderer: 4 samples on a graphics card, none on a software rasteriser.</summary>
public class HostingMsaaTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-msaa-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so the tests that never made the folder,
        // or deleted it themselves, also end quietly here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("auto", MsaaChoice.Auto)]
    [InlineData(" AUTO ", MsaaChoice.Auto)]
    [InlineData("", MsaaChoice.Auto)]
    [InlineData("0", 0)]
    [InlineData("2", 2)]
    [InlineData("4", 4)]
    public void Each_value_of_the_setting_reads_as_its_samples(string text, int samples) =>
        Assert.Equal(samples, MsaaChoice.Parse(text));

    [Theory]
    [InlineData("8")]
    [InlineData("1")]
    [InlineData("-1")]
    [InlineData("4x")]
    [InlineData("on")]
    public void Another_value_is_a_format_error(string text)
    {
        var e = Assert.Throws<FormatException>(() => MsaaChoice.Parse(text));
        Assert.Contains("Window:Msaa", e.Message);
    }

    /// <summary>
    /// The AMD row names LLVM and is still a graphics card, so a match on "LLVM" alone would
    /// wrongly turn its samples off.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("Apple M1", false)]
    public void The_renderer_string_tells_a_software_rasteriser_from_a_graphics_card(string renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));

    /// <summary>
    /// An unknown renderer (null) counts as software under Auto and gives 0, while a number ignores
    /// the renderer: 4 stays 4 even on llvmpipe.
    /// </summary>
    [Theory]
    [InlineData(MsaaChoice.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData(MsaaChoice.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 4)]
    [InlineData(MsaaChoice.Auto, null, 0)]
    [InlineData(4, "llvmpipe (LLVM 15.0.6, 256 bits)", 4)]
    [InlineData(0, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 0)]
    [InlineData(2, null, 2)]
    public void Auto_follows_the_renderer_and_a_number_is_kept(int setting, string? renderer, int samples) =>
        Assert.Equal(samples, MsaaChoice.Samples(setting, renderer));

    /// <summary>
    /// Raylib's only MSAA hint here is the 4x one, so 2 and 4 samples end in the same flag.
    /// </summary>
    [Theory]
    [InlineData(0, (ConfigFlags)0)]
    [InlineData(2, ConfigFlags.Msaa4xHint)]
    [InlineData(4, ConfigFlags.Msaa4xHint)]
    public void Samples_become_the_window_flag(int samples, ConfigFlags flag) =>
        Assert.Equal(flag, MsaaChoice.Flag(samples));

    [Fact]
    public void The_remembered_renderer_comes_back_and_a_set_number_needs_no_probe()
    {
        var memo = new RendererMemo(dir);
        Assert.Null(memo.Read());

        // The folder does not exist yet, so the write has to create it.
        memo.Write("NVIDIA GeForce RTX 3060/PCIe/SSE2");

        // A new instance does the reading, so the name must come from the disk and not from a
        // field of the first memo.
        Assert.Equal("NVIDIA GeForce RTX 3060/PCIe/SSE2", new RendererMemo(dir).Read());
        Assert.Equal(4, new RendererMemo(dir).Choose(MsaaChoice.Auto));
        Directory.Delete(dir, true);
        // No file, no window: a number is taken as it is (a probe would need a display).
        Assert.Equal(2, new RendererMemo(dir).Choose(2));
        Assert.False(File.Exists(new RendererMemo(dir).Path));
    }

    public static TheoryData<string, byte[]> Foreign => new()
    {
        { "empty", [] },
        { "two lines", "llvmpipe\nNVIDIA"u8.ToArray() },
        { "binary", [0x00, 0xFF, 0x10, 0x7F, 0x00] },
        { "too long", System.Text.Encoding.UTF8.GetBytes(new string('x', 5000)) },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void A_cache_file_that_is_not_a_renderer_name_reads_as_none(string what, byte[] content)
    {
        var memo = new RendererMemo(dir);
        // The test writes the file itself, without RendererMemo.Write, so it must make the parent
        // folder first.
        Directory.CreateDirectory(Path.GetDirectoryName(memo.Path)!);
        File.WriteAllBytes(memo.Path, content);

        Assert.True(memo.Read() == null, what);
    }

    [Fact]
    public void A_cache_path_taken_by_a_folder_reads_as_none_and_a_write_there_fails_quietly()
    {
        var memo = new RendererMemo(dir);
        // A folder at the file's own path makes both the read and the write fail; the memo must
        // turn that into null and a silent no-op.
        Directory.CreateDirectory(memo.Path);

        Assert.Null(memo.Read());
        memo.Write("llvmpipe");
        Assert.Null(memo.Read());
    }
}
