/*
 * Loads a ranking web server with page requests from parallel clients and reports how long the
 * pages took. Run works out the page range and a common deadline, then starts the clients, which
 * share one HttpClient. Each client fills its own ClientRun, so nothing is locked, and the lists
 * are merged only after all clients have finished. P turns the merged times into percentiles, per
 * kind for the console and overall for the Result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// Viewers of the web board on the server over a million records: the all-time board's first page and pages
/// anywhere down to the deepest, the today board's pages, and players' pages, from several clients at once.
/// The server keeps pages a few seconds as it does by default, so first pages are mostly served kept.
/// </summary>
internal static class WebBoardLoad
{
    private const int Clients = 16;

    public sealed record Result(long Pages, long Errors, double Seconds, double P99);

    public static async Task<Result> Run(RankingFill fill, Uri address, TimeSpan length)
    {
        // One connection per client, so no request waits for another client's connection and
        // counts that wait as page time.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Clients, AutomaticDecompression = DecompressionMethods.None };
        using var http = new HttpClient(handler) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        // Whole pages of 25 rows, at least one: 60 rows from today give 2.
        var todayPages = Math.Max(1, fill.Rows.Count(r => string.CompareOrdinal(r.Scoredate, RankingFill.Code(fill.DayStart)) >= 0) / 25);
        // Checked only before a request, so the last ones end later; the measured seconds include
        // them.
        var until = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        var runs = await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => Task.Run(() => Client(http, fill, todayPages, i, until))));
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        foreach (var kind in runs.SelectMany(r => r.Kinds.Keys).Distinct().Order())
        {
            var times = runs.SelectMany(r => r.Kinds.GetValueOrDefault(kind) ?? []).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   {kind}: {times.Count} pages, p50 {P(times, 0.5):F1} ms, p99 {P(times, 0.99):F1} ms"));
        }
        var all = runs.SelectMany(r => r.Kinds.Values.SelectMany(v => v)).ToList();
        return new Result(all.Count, runs.Sum(r => r.Errors), seconds, P(all, 0.99));
    }

    private sealed class ClientRun
    {
        public readonly Dictionary<string, List<double>> Kinds = [];
        public long Errors;
    }

    private static async Task<ClientRun> Client(HttpClient http, RankingFill fill, int todayPages, int seed, long until)
    {
        // Fixed seeds give each client the same sequence of picks in every run over the same fill.
        var random = new Random(100 + seed);
        var run = new ClientRun();
        while (Stopwatch.GetTimestamp() < until)
        {
            var pick = random.Next(100);
            // Arms are tried in order, so the shares are 20, 20, 10 and 50 percent; a pick of 45
            // asks for a today page.
            var (kind, path) = pick switch
            {
                < 20 => ("all-time first page", "/"),
                < 40 => ("all-time page", "/?page=" + random.Next(1, fill.Count / 25 + 1)),
                < 50 => ("today page", "/today?page=" + random.Next(1, todayPages + 1)),
                _ => ("player page", "/player/" + fill.Rows[random.Next(fill.Count)].Name),
            };
            var start = Stopwatch.GetTimestamp();
            try
            {
                using var response = await http.GetAsync(path, HttpCompletionOption.ResponseContentRead);
                if (response.StatusCode != HttpStatusCode.OK) run.Errors++;
            }
            catch (HttpRequestException)
            {
                run.Errors++;
            }
            // Failed requests are timed too, so Pages includes them.
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!run.Kinds.TryGetValue(kind, out var list)) run.Kinds[kind] = list = [];
            list.Add(ms);
        }
        return run;
    }

    /// <summary>
    /// Nearest rank, sorting the caller's list in place: of 10 times, 0.5 takes index 4 and 0.99
    /// index 9.
    /// </summary>
    private static double P(List<double> times, double share)
    {
        if (times.Count == 0) return double.NaN;
        times.Sort();
        return times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * share) - 1)];
    }
}
