/*
 * Puts a timed load on a ranking store and turns the timings into rates and percentiles. RunAsync
 * opens one store per client, gives the clients a common deadline and merges what they return. The
 * client loops, Visits and Creates, send their requests through Timed, which notes a time only
 * when the request succeeds; a RankingStoreException goes into Errors instead. Each client fills a
 * LoadResult of its own without a lock, so merging and percentiles must wait until the clients
 * have finished.
 */
using System.Diagnostics;
using System.Globalization;
using Zelvaro.Ranking;

namespace Zelvaro.Bench.Ranking;

/// <summary>What one load run measured: every request's time, by kind and in all.</summary>
internal sealed class LoadResult
{
    /// <summary>
    /// Requests holds single requests. A MyPosition entry is the time of two of them together, the
    /// ahead and equal counts, so it must not be added to Requests again. LastRanked repeats those
    /// MyPosition entries that belong to the last-ranked player.
    /// </summary>
    public readonly List<double> Requests = [], MyPosition = [], LastRanked = [];
    /// <summary>
    /// The same times as in Requests, split by the label given to Add.
    /// </summary>
    public readonly Dictionary<string, List<double>> Kinds = [];
    public long Errors;
    /// <summary>
    /// Wall time of the whole run, set by Merge. A single client's result leaves it at zero, so
    /// Rate has meaning only on a merged one.
    /// </summary>
    public double Seconds;

    /// <summary>
    /// Failed requests are not in Requests, so they lower the rate rather than count towards it.
    /// </summary>
    public double Rate => Requests.Count / Seconds;

    /// <summary>
    /// The clients ran side by side, so the caller passes the elapsed time once; adding up a time
    /// per client would divide the rate by their number.
    /// </summary>
    public static LoadResult Merge(IEnumerable<LoadResult> runs, double seconds)
    {
        var all = new LoadResult { Seconds = seconds };
        foreach (var r in runs)
        {
            all.Requests.AddRange(r.Requests);
            all.MyPosition.AddRange(r.MyPosition);
            all.LastRanked.AddRange(r.LastRanked);
            all.Errors += r.Errors;
            foreach (var (kind, times) in r.Kinds)
            {
                // A new list per kind, filled by copying, keeps the merged result from growing a
                // client's own list.
                if (!all.Kinds.TryGetValue(kind, out var list)) all.Kinds[kind] = list = [];
                list.AddRange(times);
            }
        }
        return all;
    }

    public void Add(string kind, double ms)
    {
        Requests.Add(ms);
        if (!Kinds.TryGetValue(kind, out var list)) Kinds[kind] = list = [];
        list.Add(ms);
    }

    public void PrintKinds()
    {
        foreach (var (kind, times) in Kinds.OrderBy(k => k.Key, StringComparer.Ordinal))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"   {kind}: {times.Count} requests, p50 {P50(times):F1} ms, p99 {P99(times):F1} ms"));
    }

    public static double P50(List<double> times) => Percentile(times, 0.50);

    public static double P99(List<double> times) => Percentile(times, 0.99);

    public static double Max(List<double> times) => times.Count == 0 ? double.NaN : times.Max();

    private static double Percentile(List<double> times, double q)
    {
        // NaN marks "nothing measured", which a zero would pass off as a very fast answer.
        if (times.Count == 0) return double.NaN;
        // Sorts the caller's list in place, so the order in which the requests were made is lost
        // after the first percentile.
        times.Sort();
        // Nearest rank, with no interpolation: of 5 times, P50 takes ceil(2.5) - 1 = index 2, the
        // third smallest; of 150, P99 takes ceil(148.5) - 1 = index 148. The bounds keep the index
        // inside the list.
        return times[Math.Min(times.Count - 1, Math.Max(0, (int)Math.Ceiling(times.Count * q) - 1))];
    }
}

/// <summary>Several clients at once, each a device after another opening the board, or registering.</summary>
internal static class RankingLoad
{
    /// <summary>Runs <paramref name="clients"/> clients, each with its own store from <paramref name="connect"/>, for the given time.</summary>
    public static async Task<LoadResult> RunAsync(int clients, TimeSpan length, Func<int, Task<IRankingStore>> connect,
        Func<IRankingStore, int, long, Task<LoadResult>> client)
    {
        // The stores are all connected before the clock starts, so connecting costs the measured
        // rate nothing.
        var stores = await Task.WhenAll(Enumerable.Range(0, clients).Select(connect));
        try
        {
            var started = Stopwatch.GetTimestamp();
            var until = started + (long)(length.TotalSeconds * Stopwatch.Frequency);
            // Each client on a thread of its own: a store whose calls block (the raw HTTP client, SQLite) then takes no
            // thread from the pool that the asynchronous ones' continuations run on.
            var runs = await Task.WhenAll(stores.Select((s, i) =>
                Task.Factory.StartNew(() => client(s, i, until), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap()));
            // Clients look at the deadline only between rounds of their loop, so the run lasts
            // somewhat longer than asked. Dividing by the time really elapsed keeps the rate true.
            return LoadResult.Merge(runs, Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
        finally
        {
            foreach (var s in stores) (s as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Visits of the board: both first pages, the today count, My Position's two counts, the own page; with
    /// <paramref name="updates"/> every other visit also sets a new score of the day.
    /// </summary>
    public static async Task<LoadResult> Visits(RankingFill fill, IRankingStore store, int seed, long until, bool updates)
    {
        // The client's number as seed gives each client its own sequence of choices, repeated from
        // run to run as long as the same requests fail.
        var random = new Random(seed);
        var run = new LoadResult();
        var bound1900 = RankingFill.Code(new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var today = RankingFill.Code(fill.DayStart);
        while (Stopwatch.GetTimestamp() < until)
        {
            // Every fourth visit is the last-ranked player's, whose count of records ahead is the largest.
            var last = random.Next(4) == 0;
            // The index is also the key to the player's row, whose score and date the counts below
            // compare against.
            var who = last ? fill.Count - 1 : random.Next(fill.Count);
            var me = fill.Rows[who];
            var allBoard = random.Next(3) != 0;
            var (key, bound, score, date) = allBoard ? ("hiscore", bound1900, me.Hiscore, me.Hiscoredate) : ("score", today, me.Score, me.Scoredate);
            RankingQuery Page(int skip) => new([new(key + "date", RankingOp.Gte, RankingValue.Of(bound))],
                [new(key, true), new(key + "date", false)], 8, skip);
            // One try around the whole visit: a failed count leaves no skip to ask the own page
            // with, so the rest of the visit is dropped and the next one begins.
            try
            {
                await Timed(run, key + " first page", () => store.QueryAsync(Page(0)));
                await Timed(run, "today count", () => store.CountAsync([
                    new("name", RankingOp.Eq, RankingValue.Of(me.Name)), new("scoredate", RankingOp.Gte, RankingValue.Of(today))]));
                var position = Stopwatch.GetTimestamp();
                var ahead = await Timed(run, key + " ahead", () => store.CountAsync([
                    new(key, RankingOp.Gt, RankingValue.Of(score)), new(key + "date", RankingOp.Gte, RankingValue.Of(bound))]));
                // Ties go to the earlier date, so equal scores count only if dated before the
                // player's own and still within the board's bound. With 3 higher scores and 2
                // earlier equals, 5 records are ahead and the player is sixth.
                var equal = await Timed(run, key + " equal", () => store.CountAsync([
                    new(key, RankingOp.Eq, RankingValue.Of(score)), new(key + "date", RankingOp.Lt, RankingValue.Of(date)),
                    new(key + "date", RankingOp.Gte, RankingValue.Of(bound))]));
                var ms = Stopwatch.GetElapsedTime(position).TotalMilliseconds;
                run.MyPosition.Add(ms);
                if (last) run.LastRanked.Add(ms);
                // Pages start 7 apart but read 8 rows. With 20 records ahead, 20 / 7 * 7 = 14, and
                // rows 14 to 21 include the player's, row 20. MaxSkip caps the skip, so a player
                // far down gets the deepest page allowed instead of the own one.
                var skip = (int)Math.Min(RankingRules.MaxSkip, (ahead + equal) / 7 * 7);
                await Timed(run, key + " own page", () => store.QueryAsync(Page(skip)));
                if (updates && random.Next(2) == 0)
                {
                    // Only the first KeptIds records are candidates, and Ids and Rows must share
                    // their index, since the limit on the new score is read from the same k.
                    var k = random.Next(RankingFill.KeptIds);
                    var id = fill.Ids[k];
                    // The + 1 makes the limit itself reachable: a best of 300 draws 0 to 300, a
                    // best of 80,000 draws 0 to 50,000. The 0 returned only gives Timed a result
                    // type.
                    await Timed(run, "update", async () =>
                    {
                        // A day's score is never above the record's best.
                        await store.UpdateAsync(id, [new("score", RankingValue.Of(random.Next((int)Math.Min(50_000, fill.Rows[k].Hiscore) + 1))),
                            new("scoredate", RankingValue.Of(RankingFill.Code(DateTime.UtcNow)))]);
                        return 0;
                    });
                }
            }
            catch (RankingStoreException)
            {
                run.Errors++;
            }
        }
        return run;
    }

    /// <summary>New players registering one after another, each with a name of this client's own.</summary>
    public static async Task<LoadResult> Creates(IRankingStore store, int client, long until)
    {
        var random = new Random(client);
        var run = new LoadResult();
        for (var n = 0; Stopwatch.GetTimestamp() < until; n++)
        {
            // The number n goes up after a failed create too, so a name that may have reached the
            // store is not sent again.
            var name = "C" + RankingFill.Base36(client, 2) + RankingFill.Base36(n, 5);
            var now = RankingFill.Code(DateTime.UtcNow);
            // One new player in ten surely starts with 0, the others draw 0 to 99,999. The score
            // of the day is set to the same value and both dates to the same moment, as for a
            // first game.
            var hiscore = random.Next(10) == 0 ? 0 : random.Next(100_000);
            try
            {
                await Timed(run, "create", () => store.CreateAsync([
                    new("name", RankingValue.Of(name)), new("hiscore", RankingValue.Of(hiscore)), new("score", RankingValue.Of(hiscore)),
                    new("hiscoredate", RankingValue.Of(now)), new("scoredate", RankingValue.Of(now)), new("time", RankingValue.Of(random.Next(600)))]));
            }
            catch (RankingStoreException)
            {
                run.Errors++;
            }
        }
        return run;
    }

    /// <summary>
    /// Takes a function rather than a task so that the clock starts before the request does; a
    /// store that blocks and returns a finished task would otherwise measure as nearly zero. An
    /// exception passes through before Add, so the caller counts it.
    /// </summary>
    private static async Task<T> Timed<T>(LoadResult run, string kind, Func<Task<T>> request)
    {
        var start = Stopwatch.GetTimestamp();
        var result = await request();
        run.Add(kind, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return result;
    }
}
