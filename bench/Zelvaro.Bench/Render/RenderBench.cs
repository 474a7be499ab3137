using System.Diagnostics;

namespace Zelvaro.Bench.Render;

/// <summary>
/// The rendered game in a real window (under xvfb-run when there is no display): a busy MASTER bout per
/// size and MSAA, each in its own process since MSAA is fixed when the window opens; then the idle title's
/// CPU and the start-up time of the real game.
/// </summary>
internal static class RenderBench
{
    private const string UnderXvfb = "ZELVARO_BENCH_UNDER_XVFB";
    private static readonly (int w, int h, int msaa)[] Configs = [(1920, 1080, 0), (1920, 1080, 4), (960, 540, 0), (960, 540, 4)];

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == BoutFrames.ChildVerb) return BoutFrames.RunChild(args[1..]);
        var quick = args.Contains("--quick");
        if (!HasDisplay())
        {
            if (Environment.GetEnvironmentVariable(UnderXvfb) == "1" || BenchProcess.XvfbRun == null)
            {
                Console.WriteLine("render: skipped, no display and no xvfb-run to make one");
                return 0;
            }
            return ReexecUnderXvfb(args);
        }
        // --game DLL|EXE: the idle title and the start-up of another build of the game (a published one, say).
        var at = Array.IndexOf(args, "--game");
        var dll = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : BenchProcess.DesktopDll;
        if (dll == null)
        {
            Console.WriteLine("render: skipped, no Zelvaro.Desktop.dll beside the bench");
            return 0;
        }
        var failed = false;
        foreach (var (w, h, msaa) in args.Contains("--no-bout") ? [] : Configs)
        {
            var code = BenchProcess.RunSelf([BoutFrames.ChildVerb, $"{w}", $"{h}", $"{msaa}", quick ? "400" : "1100"]);
            failed |= code != 0;
        }
        var idleSeconds = quick ? 4 : 10;
        foreach (var (w, h) in args.Contains("--no-idle") ? [] : quick ? [(1920, 1080)] : new[] { (1280, 720), (1920, 1080) })
            failed |= !IdleTitle.Measure(dll, w, h, idleSeconds);
        failed |= !StartupTime.Measure(dll, quick ? 3 : 7);
        return failed ? 1 : 0;
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static int ReexecUnderXvfb(string[] args)
    {
        var psi = new ProcessStartInfo(BenchProcess.XvfbRun!) { UseShellExecute = false };
        foreach (var a in (string[])["-a", "-s", "-screen 0 1920x1080x24"]) psi.ArgumentList.Add(a);
        foreach (var a in BenchProcess.SelfCommand) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("render");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[UnderXvfb] = "1";
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
