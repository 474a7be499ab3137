using System.Diagnostics;
using System.Text.Json;

namespace Zelvaro.Tests.Desktop;

/// <summary>A window test that types into the window with xdotool under its own virtual display.</summary>
public sealed class KeyTypingWindowFactAttribute : WindowFactAttribute
{
    public KeyTypingWindowFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "X11 only";
        if (Skip != null || Environment.GetEnvironmentVariable("CI_WINDOW_REQUIRED") == "1") return;
        if (!OperatingSystem.IsLinux() || GameProcess.XvfbRun == null || Which("xdotool") == null) Skip = "needs xvfb-run and xdotool";
    }

    public static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}

/// <summary>Leaving the game from inside: Ctrl+Q ends the real host at once with its saved data whole.</summary>
public sealed class HostingQuitTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-quit-" + Guid.NewGuid().ToString("N"));

    public HostingQuitTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts the game on a fresh virtual display, waits for its first save, points at the window and types
    /// <paramref name="keys"/>; the game's exit code, or "running" when it is still up 10 s later (then ended).
    /// </summary>
    private string TypeIntoGame(string keys)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Zelvaro.Desktop.dll");
        var prefs = Path.Combine(dir, "prefs.json");
        var script = $$"""
            dotnet "{{dll}}" --windowed --size 640x360 --data-dir "{{dir}}" &
            pid=$!
            i=0
            while [ ! -f "{{prefs}}" ] && [ $i -lt 600 ]; do sleep 0.1; i=$((i+1)); done
            sleep 1
            xdotool mousemove 100 100 key {{keys}}
            i=0
            while kill -0 $pid 2>/dev/null && [ $i -lt 100 ]; do sleep 0.1; i=$((i+1)); done
            if kill -0 $pid 2>/dev/null; then kill $pid; wait $pid; echo "game: running"; exit 0; fi
            wait $pid
            echo "game: $?"
            """;
        var psi = new ProcessStartInfo(GameProcess.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24", "sh", "-c", script]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) p.Kill(true);
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("game: ", StringComparison.Ordinal));
        Assert.True(line != null, $"the game did not start\n{output}\n{errors.Result}");
        return line["game: ".Length..].Trim();
    }

    [KeyTypingWindowFact]
    public void Ctrl_q_quits_at_once_with_exit_0_and_the_saved_data_whole()
    {
        Assert.Equal("0", TypeIntoGame("ctrl+q"));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.True(prefs.RootElement.EnumerateObject().Count() >= 14);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [KeyTypingWindowFact]
    public void Q_alone_does_not_quit() => Assert.Equal("running", TypeIntoGame("q"));
}
