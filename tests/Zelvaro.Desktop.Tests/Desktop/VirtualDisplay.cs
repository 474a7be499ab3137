using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zelvaro.Tests.Desktop;

/// <summary>A window test on a virtual X display of its own (Xvfb), typed into with xdotool.</summary>
public sealed class VirtualDisplayFactAttribute : WindowFactAttribute
{
    public VirtualDisplayFactAttribute()
    {
        if (Skip != null || Environment.GetEnvironmentVariable("CI_WINDOW_REQUIRED") == "1") return;
        if (!OperatingSystem.IsLinux() || VirtualDisplay.Which("Xvfb") == null || VirtualDisplay.Which("xdotool") == null)
            Skip = "needs Xvfb and xdotool";
    }
}

/// <summary>A table of window tests on virtual X displays of their own.</summary>
public sealed class VirtualDisplayTheoryAttribute : TheoryAttribute
{
    public VirtualDisplayTheoryAttribute() => Skip = new VirtualDisplayFactAttribute().Skip;
}

/// <summary>
/// Xvfb on a free display number, and the game in a window on it. It can type keys into the window and send the
/// window the message its close button sends.
/// </summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process server;
    private Process? game;
    private readonly System.Text.StringBuilder errors = new();

    /// <summary>What the game wrote to stderr, for a failure's message.</summary>
    public string GameErrors
    {
        get { lock (errors) return errors.ToString(); }
    }

    public VirtualDisplay()
    {
        var psi = new ProcessStartInfo(Which("Xvfb") ?? "Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"]) psi.ArgumentList.Add(a);
        server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        Assert.True(int.TryParse(number, out _), "Xvfb gave no display number");
        Name = ":" + number;
    }

    public string Name { get; }

    /// <summary>Variables the next games started get beside DISPLAY (a null value takes one away).</summary>
    public Dictionary<string, string?> GameEnvironment { get; } = [];

    public static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Starts the game windowed on this display and waits for its window; false when it never shows. A game that
    /// ends before its window shows is started once more: now and then in a full parallel run one did so within
    /// half a second, for a cause not found yet; its stderr and exit code are kept in <see cref="GameErrors"/>.
    /// </summary>
    public bool StartGame(string dataDir, params string[] args)
    {
        if (StartGameOnce(dataDir, args)) return true;
        if (game is not { HasExited: true }) return false;
        lock (errors) errors.AppendLine($"(ended with exit code {game.ExitCode} before its window showed; started again)");
        return StartGameOnce(dataDir, args);
    }

    /// <summary>The game's window size on this display.</summary>
    public const int Width = 640, Height = 360;

    private bool StartGameOnce(string dataDir, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "Zelvaro.Desktop.dll"), "--windowed", "--size", $"{Width}x{Height}", "--data-dir", dataDir, .. args])
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        foreach (var (k, v) in GameEnvironment)
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        // Typed keys count only once the game draws: the window can be found (and the data written) before that.
        psi.Environment[Zelvaro.Desktop.Hosting.StartupMark.Variable] = "1";
        game = Process.Start(psi)!;
        var drawn = false;
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith(Zelvaro.Desktop.Hosting.StartupMark.Prefix, StringComparison.Ordinal) == true) drawn = true;
        };
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var prefs = Path.Combine(dataDir, "prefs.json");
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromMinutes(1) && !game.HasExited)
        {
            if (Volatile.Read(ref drawn) && File.Exists(prefs) && FindWindow("Zelvaro") != 0) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>
    /// Points at the window and types a key chord ("ctrl+q") with xdotool, held for a while: a press and release
    /// that both fall between two frames of a busy machine would read as no press at all.
    /// </summary>
    public void Type(string keys) => Xdotool("mousemove", "100", "100", "keydown", keys, "sleep", "0.3", "keyup", keys);

    /// <summary>
    /// Types keys as quickly as xdotool can, each chord pressed and let go at once ("ctrl+q"), the next one
    /// ("a a") <paramref name="apartMs"/> later. Usually all of it reaches the game between two of its frames.
    /// </summary>
    public void Tap(string keys, int apartMs = 0) =>
        Xdotool(["key", "--delay", apartMs.ToString(System.Globalization.CultureInfo.InvariantCulture), .. keys.Split(' ')]);

    /// <summary>Keys pressed one after the other as fast as xdotool can, each down before any is let go (typed fast).</summary>
    public void Rollover(params string[] keys) =>
        Xdotool([.. keys.SelectMany(k => (string[])["keydown", k]), .. keys.SelectMany(k => (string[])["keyup", k])]);

    /// <summary>A click of the left button, pressed and released at once, at a pixel of the game's window.</summary>
    public void Click(int x, int y) =>
        Xdotool("mousemove", "--window", GameWindow().ToString(System.Globalization.CultureInfo.InvariantCulture), x.ToString(), y.ToString(), "click", "1");

    private void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo(Which("xdotool") ?? "xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        p.WaitForExit(10_000);
    }

    private ulong GameWindow()
    {
        var w = FindWindow("Zelvaro");
        Assert.NotEqual(0ul, w);
        return w;
    }

    /// <summary>What the game's window shows now: one 0xRRGGBB value a pixel, row by row.</summary>
    public int[] Picture()
    {
        var d = XOpenDisplay(Name);
        Assert.NotEqual(IntPtr.Zero, d);
        try
        {
            var root = XDefaultRootWindow(d);
            XTranslateCoordinates(d, GameWindow(), root, 0, 0, out var x, out var y, out _);
            // The root's picture there: what the screen shows, the GL drawing included.
            var image = XGetImage(d, root, x, y, Width, Height, ulong.MaxValue, 2 /* ZPixmap */);
            Assert.NotEqual(IntPtr.Zero, image);
            try
            {
                var pixels = new int[Width * Height];
                for (var row = 0; row < Height; row++)
                    for (var col = 0; col < Width; col++)
                        pixels[row * Width + col] = (int)(XGetPixel(image, col, row) & 0xFFFFFF);
                return pixels;
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>The share of pixels that differ between two pictures.</summary>
    public static double Changed(int[] a, int[] b) => (double)a.Zip(b).Count(p => p.First != p.Second) / a.Length;

    /// <summary>Whether the condition comes true within the time, looked at every tenth of a second.</summary>
    public static bool Eventually(Func<bool> condition, TimeSpan within)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < within)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    /// <summary>The game's exit code once it has ended by itself within the time, else null (it is then ended).</summary>
    public int? GameExit(TimeSpan within)
    {
        if (game!.WaitForExit(within))
        {
            game.WaitForExit();
            return game.ExitCode;
        }
        game.Kill(true);
        return null;
    }

    /// <summary>Sends the window what a window manager sends when its close button is clicked.</summary>
    public void Close(string title)
    {
        var d = XOpenDisplay(Name);
        Assert.NotEqual(IntPtr.Zero, d);
        try
        {
            var w = Find(d, XDefaultRootWindow(d), title);
            Assert.NotEqual(0ul, w);
            var e = new ClientMessage
            {
                Type = 33, // ClientMessage
                Window = w,
                MessageType = XInternAtom(d, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(d, "WM_DELETE_WINDOW", false),
            };
            Assert.NotEqual(0, XSendEvent(d, w, false, 0, ref e));
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private ulong FindWindow(string title)
    {
        var d = XOpenDisplay(Name);
        if (d == IntPtr.Zero) return 0;
        try
        {
            return Find(d, XDefaultRootWindow(d), title);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private static ulong Find(IntPtr d, ulong w, string title)
    {
        if (XFetchName(d, w, out var name) != 0 && name != IntPtr.Zero)
        {
            var found = Marshal.PtrToStringUTF8(name) == title;
            XFree(name);
            if (found) return w;
        }
        if (XQueryTree(d, w, out _, out _, out var children, out var n) == 0) return 0;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var f = Find(d, (ulong)Marshal.ReadInt64(children, i * 8), title);
                if (f != 0) return f;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    public void Dispose()
    {
        if (game is { HasExited: false }) game.Kill(true);
        game?.Dispose();
        if (!server.HasExited) server.Kill(true);
        server.Dispose();
    }

    /// <summary>XClientMessageEvent as laid out on a 64-bit machine, padded to the size of an XEvent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFetchName(IntPtr display, ulong window, out IntPtr name);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, ref ClientMessage e);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(IntPtr display, ulong from, ulong to, int x, int y, out int toX, out int toY, out ulong child);

    [LibraryImport(X11)]
    private static partial IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport(X11)]
    private static partial ulong XGetPixel(IntPtr image, int x, int y);

    [LibraryImport(X11)]
    private static partial int XDestroyImage(IntPtr image);
}
