using System.Globalization;

namespace Zelvaro.Bench.Render;

/// <summary>The real game on its title, left alone: the CPU its process uses, as a share of one core.</summary>
internal static class IdleTitle
{
    public static bool Measure(string dll, int w, int h, int seconds)
    {
        var dir = BenchProcess.TempDataDir();
        using var p = BenchProcess.StartGame(dll, dir, "--windowed", "--size", $"{w}x{h}", "--scene", "Title");
        try
        {
            if (!BenchProcess.WaitForFirstFrame(p, TimeSpan.FromSeconds(60)))
            {
                Console.WriteLine("idle title: the game showed no first frame");
                return false;
            }
            // The fade-in and whatever else the title does when it opens are over by then.
            Thread.Sleep(3000);
            p.Refresh();
            var cpu0 = p.TotalProcessorTime;
            var t0 = DateTime.UtcNow;
            Thread.Sleep(seconds * 1000);
            p.Refresh();
            if (p.HasExited)
            {
                Console.WriteLine("idle title: the game ended during the measurement");
                return false;
            }
            var share = (p.TotalProcessorTime - cpu0).TotalSeconds / (DateTime.UtcNow - t0).TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle title: {share * 100:F0} % of one core at {w}x{h}"));
            return true;
        }
        finally
        {
            BenchProcess.Stop(p);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
