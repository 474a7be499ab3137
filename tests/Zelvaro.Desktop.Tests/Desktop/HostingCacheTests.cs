using Zelvaro.Desktop.Hosting;
namespace Zelvaro.Tests.Desktop;

/// <summary>A table of window cases: skipped where a <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = new WindowFactAttribute().Skip;
}

/// <summary>Window cases that look at the window from outside: they need Xvfb (a display of their own) and xdotool.</summary>
public sealed class LookIntoWindowTheoryAttribute : TheoryAttribute
{
    public LookIntoWindowTheoryAttribute()
    {
        static bool Has(string tool) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => File.Exists(Path.Combine(d, tool)));
        if (!OperatingSystem.IsLinux() || !Has("Xvfb") || !Has("xdotool")) Skip = "needs Xvfb and xdotool";
    }
}

/// <summary>The data folder's cache, with the real window: whatever is found there, the game starts and the cache is made good.</summary>
public class HostingCacheTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-cache-" + Guid.NewGuid().ToString("N"));

    public HostingCacheTests() => Directory.CreateDirectory(Path.Combine(dir, "cache"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string Atlas => Path.Combine(dir, "cache", "font-atlas.bin");
    private string Renderer => Path.Combine(dir, "cache", "gl-renderer.txt");

    public static TheoryData<string, byte[]> Found => new()
    {
        { "garbage", System.Security.Cryptography.RandomNumberGenerator.GetBytes(100_000) },
        { "half a file", [(byte)'Z', (byte)'F', (byte)'A', (byte)'1', 1, 2, 3] },
        { "empty", [] },
    };

    [WindowTheory]
    [MemberData(nameof(Found))]
    public void A_broken_cache_is_built_again_and_the_title_shows(string what, byte[] content)
    {
        File.WriteAllBytes(Atlas, content);
        File.WriteAllBytes(Renderer, content);
        var shot = Path.Combine(dir, "title.png");

        using var game = GameProcess.Start(dir, "--windowed", "--size", "640x360", "--frames", "20", "--screenshot", shot);
        var exit = game.WaitForExit();

        Assert.True(exit == 0, $"{what}: exit {exit}\n{game.Output}");
        var (_, _, colours, _) = PngProbe.Read(shot);
        Assert.True(colours >= 16, $"{what}: a blank title");
        var rebuilt = File.ReadAllBytes(Atlas);
        Assert.True(rebuilt.Length > 1000 && rebuilt.AsSpan(0, 4).SequenceEqual("ZFA1"u8), what);
        Assert.False(string.IsNullOrWhiteSpace(File.ReadAllText(Renderer)), what);
    }

    [WindowFact]
    public void A_second_start_reads_the_baked_atlas_and_shows_the_same_title()
    {
        var first = Path.Combine(dir, "first.png");
        var second = Path.Combine(dir, "second.png");
        // The title moves: both runs must show the same moment of it.
        (string, string) sameMoment = (GameHost.FixedStepVariable, "0.0166667");
        using (var a = GameProcess.Start(dir, ["--windowed", "--size", "640x360", "--frames", "120", "--screenshot", first], true, sameMoment))
            Assert.Equal(0, a.WaitForExit());
        var baked = File.GetLastWriteTimeUtc(Atlas);

        using (var b = GameProcess.Start(dir, ["--windowed", "--size", "640x360", "--frames", "120", "--screenshot", second], true, sameMoment))
            Assert.Equal(0, b.WaitForExit());

        Assert.Equal(baked, File.GetLastWriteTimeUtc(Atlas));
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
    }

    [LookIntoWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_window_shows_whether_or_not_a_hidden_probe_window_asked_for_the_renderer_first(bool probe)
    {
        if (!probe) File.WriteAllText(Renderer, "llvmpipe (LLVM 15.0.6, 256 bits)");
        var dll = Path.Combine(AppContext.BaseDirectory, "Zelvaro.Desktop.dll");
        // The game and a look at its window on the same virtual display; the script's exit code is the look's.
        var script = $"dotnet '{dll}' --data-dir '{dir}' --windowed --size 640x360 & p=$!; r=1; " +
                     "for i in $(seq 100); do xdotool search --onlyvisible --name '^Zelvaro$' >/dev/null && { r=0; break; }; sleep 0.1; done; " +
                     "kill $p; wait $p; exit $r";
        // On an X server of its own: xvfb-run's -a, run by many tests at once, now and then gives two of them one display.
        using var screen = new VirtualDisplay();
        var psi = new System.Diagnostics.ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-c", script]) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Name;
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(limit.Token);
        Assert.True(p.ExitCode == 0, $"no visible window (probe: {probe})\n{await output}");
        Assert.True(File.Exists(Renderer)); // written by the probe, or by the test beforehand
    }
}
