using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json;

namespace Zelvaro.Tests.Desktop;

/// <summary>
/// Runs only where a window can open: on a display, or on a virtual one (Xvfb). With CI_WINDOW_REQUIRED=1 (set by the
/// CI script) it is never skipped, so a machine without either fails instead of passing quietly.
/// </summary>
public class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI_WINDOW_REQUIRED") == "1") return;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
            Skip = "no window system";
        else if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                 && VirtualDisplay.Which("Xvfb") == null)
            Skip = "neither a display nor Xvfb";
    }
}

/// <summary>A window test that sends POSIX signals: not on Windows.</summary>
public sealed class PosixWindowFactAttribute : WindowFactAttribute
{
    public PosixWindowFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "no SIGTERM on Windows";
    }
}

/// <summary>A table of window tests that send POSIX signals.</summary>
public sealed class PosixWindowTheoryAttribute : TheoryAttribute
{
    public PosixWindowTheoryAttribute() => Skip = new PosixWindowFactAttribute().Skip;
}

/// <summary>The real desktop host in its own process.</summary>
public class HostingSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-smoke-" + Guid.NewGuid().ToString("N"));

    public HostingSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_title_renders_into_a_screenshot_that_shows_a_picture_and_the_first_launch_is_saved()
    {
        var shot = Path.Combine(dir, "title.png");
        using var game = GameProcess.Start(dir, "--windowed", "--size", "640x360", "--frames", "40", "--screenshot", shot);
        var exit = game.WaitForExit();

        Assert.True(exit == 0, $"exit {exit}\n{game.Output}");
        var (w, h, colours, commonest) = PngProbe.Read(shot);
        Assert.Equal((640, 360), (w, h));
        Assert.True(colours >= 16 && commonest < 0.97, $"blank picture: {colours} colours, commonest {commonest:P0}");
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.True(prefs.RootElement.EnumerateObject().Count() >= 14);
    }

    public enum SignalAt
    {
        /// <summary>The first thing the game writes: its data folder is made.</summary>
        FolderMade,
        /// <summary>The first launch's values are saved.</summary>
        PrefsSaved,
        /// <summary>The window shows its first frame.</summary>
        FirstFrame,
    }

    [PosixWindowTheory]
    [InlineData(SignalAt.FolderMade)]
    [InlineData(SignalAt.PrefsSaved)]
    [InlineData(SignalAt.FirstFrame)]
    public void Sigterm_ends_the_game_cleanly_with_the_saved_data_whole(SignalAt at)
    {
        // The signal goes the moment the game is seen to reach the point, without a process of its own in between.
        var data = Path.Combine(dir, "data");
        var prefsFile = Path.Combine(data, "prefs.json");
        using var game = GameProcess.Start(data, ["--windowed", "--size", "640x360"], true,
            (Zelvaro.Desktop.Hosting.StartupMark.Variable, "1"));
        Func<bool> reached = at switch
        {
            SignalAt.FolderMade => () => Directory.Exists(data),
            SignalAt.PrefsSaved => () => File.Exists(prefsFile),
            _ => () => game.Output.Contains(Zelvaro.Desktop.Hosting.StartupMark.Prefix, StringComparison.Ordinal),
        };
        Assert.True(game.SpinUntil(reached), "the game did not get there\n" + game.Output);
        game.TerminateAtOnce();
        var exit = game.WaitForExit();

        Assert.True(exit == 0, $"exit {exit}\n{game.Output}");
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        // All of the first launch's values or none.
        if (at == SignalAt.FolderMade && !File.Exists(prefsFile)) return;
        using var prefs = JsonDocument.Parse(File.ReadAllText(prefsFile));
        Assert.True(prefs.RootElement.EnumerateObject().Count() >= 14);
    }

    [Theory]
    [InlineData("--size", "12x9")]
    [InlineData("--frames", "0")]
    [InlineData("--bogus")]
    public void A_wrong_option_stops_before_any_window_with_exit_2(params string[] args)
    {
        using var game = GameProcess.Start(dir, args, display: false);
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains("Usage", game.Output);
    }
}

/// <summary>Starts Zelvaro.Desktop beside the tests, on a virtual display of its own when there is no display.</summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    private readonly Process process;
    private readonly VirtualDisplay? screen;
    private readonly System.Text.StringBuilder output = new();

    private GameProcess(Process p, VirtualDisplay? screen)
    {
        process = p;
        this.screen = screen;
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public static GameProcess Start(string dataDir, params string[] args) => Start(dataDir, args, true);

    public static GameProcess Start(string dataDir, string[] args, bool display, params (string Name, string? Value)[] environment)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Zelvaro.Desktop.dll");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        VirtualDisplay? screen = null;
        if (display && OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // An X server of its own on a display number it chose itself: xvfb-run's -a, run by many tests at once,
            // now and then gives two of them one number, and one game loses its display while it runs.
            screen = new VirtualDisplay();
            psi.Environment["DISPLAY"] = screen.Name;
        }
        psi.FileName = "dotnet";
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A null value takes the variable away.
        foreach (var (name, value) in environment)
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        return new GameProcess(Process.Start(psi)!, screen);
    }

    public bool WaitUntil(Func<bool> condition)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < Limit && !process.HasExited)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    public int WaitForExit()
    {
        if (!process.WaitForExit(Limit))
        {
            process.Kill(true);
            return -1;
        }
        process.WaitForExit(); // the output readers finish
        return process.ExitCode;
    }

    /// <summary>Checks the condition as fast as it can: for a moment that passes in a millisecond.</summary>
    public bool SpinUntil(Func<bool> condition)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < Limit && !process.HasExited)
        {
            if (condition()) return true;
            Thread.SpinWait(50);
        }
        return condition();
    }

    /// <summary>SIGTERM to the game's process (started directly, no wrapper), sent from this process at once.</summary>
    public void TerminateAtOnce() => Assert.Equal(0, Kill(process.Id, 15));

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(true);
        process.Dispose();
        screen?.Dispose();
    }
}

/// <summary>Reads an 8-bit RGB or RGBA PNG enough to tell a picture from a blank frame.</summary>
internal static class PngProbe
{
    public static (int width, int height, int colours, double commonest) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        Assert.True(data.AsSpan(0, 8).SequenceEqual((byte[])[137, 80, 78, 71, 13, 10, 26, 10]), "not a PNG");
        int width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        for (var p = 8; p + 8 <= data.Length;)
        {
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p));
            var type = System.Text.Encoding.ASCII.GetString(data, p + 4, 4);
            var body = data.AsSpan(p + 8, len);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                channels = body[9] == 6 ? 4 : body[9] == 2 ? 3 : 0;
                Assert.True(body[8] == 8 && channels > 0 && body[12] == 0, "unexpected PNG form");
            }
            else if (type == "IDAT") idat.Write(body);
            p += 12 + len;
        }
        idat.Position = 0;
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var prev = new byte[stride];
        var row = new byte[stride];
        var counts = new Dictionary<int, int>();
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                var pred = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, c) };
                row[i] = (byte)(raw[y * (stride + 1) + 1 + i] + pred);
            }
            for (var x = 0; x < width; x++)
            {
                var key = row[x * channels] << 16 | row[x * channels + 1] << 8 | row[x * channels + 2];
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            (prev, row) = (row, prev);
        }
        return (width, height, counts.Count, (double)counts.Values.Max() / (width * height));
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
