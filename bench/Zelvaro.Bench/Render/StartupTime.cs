using System.Diagnostics;
using System.Globalization;

namespace Zelvaro.Bench.Render;

/// <summary>
/// From starting the game's process to its first title frame, seen from outside. The first run finds an
/// empty data folder (nothing cached yet); the median of the later runs is the figure.
/// </summary>
internal static class StartupTime
{
    public static bool Measure(string dll, int runs)
    {
        var dir = BenchProcess.TempDataDir();
        var times = new List<double>();
        try
        {
            for (var i = 0; i < runs; i++)
            {
                var clock = Stopwatch.StartNew();
                using var p = BenchProcess.StartGame(dll, dir, "--windowed", "--size", "1280x720", "--scene", "Title");
                var ok = BenchProcess.WaitForFirstFrame(p, TimeSpan.FromSeconds(60));
                var ms = clock.Elapsed.TotalMilliseconds;
                BenchProcess.Stop(p);
                if (!ok)
                {
                    Console.WriteLine("start-up: the game showed no first frame");
                    return false;
                }
                times.Add(ms);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        var inv = CultureInfo.InvariantCulture;
        var later = times.Skip(1).Order().ToArray();
        var median = later.Length == 0 ? times[0] : later[later.Length / 2];
        Console.WriteLine(string.Create(inv, $"  start-up runs: {string.Join(", ", times.Select(t => t.ToString("F0", inv)))} ms (the first with an empty data folder)"));
        Console.WriteLine(string.Create(inv, $"start-up: {median:F0} ms to the first title frame"));
        return true;
    }
}
