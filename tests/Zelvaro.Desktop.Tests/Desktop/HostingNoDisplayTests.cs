using System.Net.Sockets;

namespace Zelvaro.Tests.Desktop;

/// <summary>Without an X server the game says so and ends with exit 1, before it writes anything.</summary>
public sealed class HostingNoDisplayTests : IDisposable
{
    private const string Message = "zelvaro: no window could be opened (is there a display?)";
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-nodisplay-" + Guid.NewGuid().ToString("N"));
    private Socket? staleSocket;

    public void Dispose()
    {
        staleSocket?.Dispose(); // removes its file
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { }
    }

    public enum Case { Unset, NoServer, StaleSocket, WaylandOnly }

    [SkippableTheory]
    [InlineData(Case.Unset)]
    [InlineData(Case.NoServer)]
    [InlineData(Case.StaleSocket)]
    [InlineData(Case.WaylandOnly)]
    public void The_game_prints_one_line_and_exits_1_and_writes_nothing(Case which)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X is the window system on Linux only");
        var env = new List<(string, string?)> { ("DISPLAY", null), ("WAYLAND_DISPLAY", null) };
        switch (which)
        {
            case Case.NoServer:
                env[0] = ("DISPLAY", ":" + FreeDisplayNumber());
                break;
            case Case.StaleSocket:
                var n = FreeDisplayNumber();
                staleSocket = BindWithoutListening(n);
                env[0] = ("DISPLAY", ":" + n);
                break;
            case Case.WaylandOnly:
                env[1] = ("WAYLAND_DISPLAY", "wayland-0");
                break;
        }
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "shots", "x.png");
        using var game = GameProcess.Start(data, ["--windowed", "--frames", "5", "--screenshot", shot], false, env.ToArray());

        Assert.Equal(1, game.WaitForExit());
        Assert.Equal(Message, game.Output.Trim());
        Assert.False(Directory.Exists(dir), "something was written");
    }

    /// <summary>A display number that no server holds: neither its lock file nor its socket exists.</summary>
    private static int FreeDisplayNumber()
    {
        for (var n = Random.Shared.Next(2000, 2900); ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
    }

    /// <summary>
    /// A display's socket file that nobody listens on: connecting is refused, as for a server that died without
    /// removing its socket (a socket that is closed here takes its file with it, so it stays bound).
    /// </summary>
    private static Socket BindWithoutListening(int n)
    {
        const string folder = "/tmp/.X11-unix";
        if (!Directory.Exists(folder) && !OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder, UnixFileMode.StickyBit | (UnixFileMode)0x1FF);
        var path = Path.Combine(folder, "X" + n);
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(path));
        Assert.True(File.Exists(path));
        return s;
    }
}
