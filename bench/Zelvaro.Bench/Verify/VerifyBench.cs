using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Zelvaro.Ranking.Proof;
using Zelvaro.RankingServer;
using Zelvaro.RankingServer.Verify;
using Zelvaro.Game.Proof;

namespace Zelvaro.Bench.Verify;

/// <summary>
/// Replays recorded bouts of every mode through the ranking server's verifier: the same pool, its workers processes
/// of their own, each with a copy of the game. Bouts are recorded here first, headless, with the street player (three
/// minutes of play for the timed set). One worker replays the three-minute bouts one after another for the latency;
/// then one worker per core replays them with the queue kept full, for the rate. Every replay must reach the outcome
/// its bout was recorded with.
/// </summary>
internal static class VerifyBench
{
    private const double BoutSeconds = 180;

    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var dump = args.SkipWhile(a => a != "--dump").Skip(1).FirstOrDefault();
        var inv = CultureInfo.InvariantCulture;

        // Every mode, as long as the street player lasts in 90 s of play; then the timed set of three-minute MASTER bouts.
        var clock = Stopwatch.StartNew();
        var modes = Enumerable.Range(0, 5).SelectMany(mode => Enumerable.Range(0, quick ? 2 : 4)
            .Select(i => RecordedBouts.Play(new BoutPlan(mode, 1000UL + (ulong)(mode * 10 + i)) { PlaySeconds = 90 }))).ToList();
        var timed = Enumerable.Range(0, quick ? 12 : 40)
            .Select(i => RecordedBouts.Play(new BoutPlan(4, 5000UL + (ulong)i) { PlaySeconds = BoutSeconds })).ToList();
        Console.WriteLine(string.Create(inv, $"recorded {modes.Count + timed.Count} bouts in {clock.Elapsed.TotalSeconds:F1} s"));
        foreach (var g in modes.GroupBy(b => b.Plan.Mode))
            Console.WriteLine(string.Create(inv,
                $"mode {g.Key}: {g.Count()} bouts of {g.Average(b => b.Outcome.Steps / 60.0):F0} s on average, scores {string.Join(" ", g.Select(b => b.Outcome.Score))}, {g.Average(b => b.Encoded.Length):F0} characters"));
        Console.WriteLine(string.Create(inv,
            $"timed set: {timed.Count} MASTER bouts of {timed.Min(b => b.Outcome.Steps) / 60.0:F0} s or more, {timed.Average(b => b.Encoded.Length):F0} characters each (longest {timed.Max(b => b.Encoded.Length)})"));
        if (dump != null) Dump(dump, modes.Concat(timed));

        var settings = new VerifySettings();
        double[] times;
        using (var one = Start(settings with { Workers = 1 }, "one worker"))
        {
            foreach (var b in modes) Check(b, one.ReplayAsync(b.Encoded).GetAwaiter().GetResult()); // every mode, and warm
            var rounds = quick ? 2 : 5;
            times = new double[timed.Count * rounds];
            for (var r = 0; r < rounds; r++)
                for (var i = 0; i < timed.Count; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    Check(timed[i], one.ReplayAsync(timed[i].Encoded).GetAwaiter().GetResult());
                    times[r * timed.Count + i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                }
        }
        Array.Sort(times);
        var p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        Console.WriteLine(string.Create(inv,
            $"one worker: p50 {times[times.Length / 2]:F1} ms, p99 {p99:F1} ms, max {times[^1]:F1} ms for a {BoutSeconds:F0} s bout ({times.Length} replays)"));

        var workers = Environment.ProcessorCount;
        double rate;
        using (var all = Start(settings with { Workers = workers, QueueLength = 4 * workers }, $"{workers} workers"))
        {
            Pound(all, timed, 2 * workers); // every worker warm
            var total = quick ? 400 : 2000;
            var t = Stopwatch.GetTimestamp();
            Pound(all, timed, total);
            rate = total / Stopwatch.GetElapsedTime(t).TotalSeconds;
            var rss = all.ProcessIds.Sum(pid => Process.GetProcessById(pid).WorkingSet64) / (double)workers;
            Console.WriteLine(string.Create(inv, $"{workers} workers: {rate:F1} bouts/s, {rss / 1e6:F0} MB resident each"));
        }
        Console.WriteLine(string.Create(inv,
            $"replay verify: {rate:F0} bouts/s on {workers} workers, p99 {p99:F0} ms for a {BoutSeconds:F0} s bout, replay {(int)timed.Average(b => b.Encoded.Length)} bytes"));
        return 0;
    }

    private static ReplayVerifier Start(VerifySettings settings, string what)
    {
        var t = Stopwatch.GetTimestamp();
        var v = new ReplayVerifier(settings, ReplayerCatalog.Game(), NullLogger.Instance);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} started in {Stopwatch.GetElapsedTime(t).TotalMilliseconds:F0} ms"));
        return v;
    }

    /// <summary>Keeps every worker busy until <paramref name="count"/> replays are verified, no more waiting than the queue holds.</summary>
    private static void Pound(ReplayVerifier v, List<RecordedBout> bouts, int count)
    {
        using var slots = new SemaphoreSlim(v.WorkerCount * 3);
        var tasks = new List<Task>(count);
        for (var i = 0; i < count; i++)
        {
            slots.Wait();
            var b = bouts[i % bouts.Count];
            tasks.Add(v.ReplayAsync(b.Encoded).ContinueWith(r =>
            {
                slots.Release();
                Check(b, r.GetAwaiter().GetResult());
            }, TaskScheduler.Default));
        }
        Task.WaitAll(tasks);
    }

    private static void Check(RecordedBout b, ReplayResult r)
    {
        if (!r.Holds || r.Reached != b.Outcome || r.Mode != b.Plan.Mode)
            throw new InvalidOperationException($"mode {b.Plan.Mode} seed {b.Plan.Seed}: recorded {b.Outcome}, replayed {r.Reached}");
    }

    private static void Dump(string folder, IEnumerable<RecordedBout> bouts)
    {
        Directory.CreateDirectory(folder);
        foreach (var b in bouts)
            File.WriteAllText(Path.Combine(folder, string.Create(CultureInfo.InvariantCulture,
                $"mode{b.Plan.Mode}-seed{b.Plan.Seed}-score{b.Outcome.Score}-time{b.Outcome.Time}.txt")), b.Encoded);
    }
}
