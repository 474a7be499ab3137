using System.Diagnostics;
using System.Reflection;

namespace Zelvaro.Bench.Render;

/// <summary>Starting the bench again, or the real game, as a child process.</summary>
internal static class BenchProcess
{
    public static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    /// <summary>The game built beside the bench (the bench references it).</summary>
    public static string? DesktopDll
    {
        get
        {
            var p = Path.Combine(AppContext.BaseDirectory, "Zelvaro.Desktop.dll");
            return File.Exists(p) && File.Exists(Path.ChangeExtension(p, ".runtimeconfig.json")) ? p : null;
        }
    }

    /// <summary>The command that starts this bench: the app host, or dotnet with the bench's dll.</summary>
    public static string[] SelfCommand
    {
        get
        {
            var host = Environment.ProcessPath ?? "dotnet";
            var name = Path.GetFileNameWithoutExtension(host);
            return name == "dotnet" ? [host, Assembly.GetEntryAssembly()!.Location] : [host];
        }
    }

    public static int RunSelf(string[] args)
    {
        var cmd = SelfCommand;
        var psi = new ProcessStartInfo(cmd[0]) { UseShellExecute = false };
        for (var i = 1; i < cmd.Length; i++) psi.ArgumentList.Add(cmd[i]);
        psi.ArgumentList.Add("render");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>Starts a build of the game: a .dll with dotnet, anything else (a native executable) by itself.</summary>
    public static Process StartGame(string game, string dataDir, params string[] args)
    {
        var dll = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? "dotnet" : game)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (dll) psi.ArgumentList.Add(game);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[Desktop.Hosting.StartupMark.Variable] = "1";
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) Console.Error.WriteLine("  game: " + e.Data);
        };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Blocks until the game prints its first-frame line; false when it ends or says nothing in time.</summary>
    public static bool WaitForFirstFrame(Process p, TimeSpan limit)
    {
        var read = p.StandardOutput.ReadLineAsync();
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            if (!read.Wait(deadline - DateTime.UtcNow)) return false;
            var line = read.Result;
            if (line == null) return false;
            if (line.StartsWith(Desktop.Hosting.StartupMark.Prefix, StringComparison.Ordinal)) return true;
            read = p.StandardOutput.ReadLineAsync();
        }
        return false;
    }

    public static void Stop(Process p)
    {
        if (p.HasExited) return;
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }

    public static string TempDataDir() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "zelvaro-bench", Guid.NewGuid().ToString("N"))).FullName;
}
