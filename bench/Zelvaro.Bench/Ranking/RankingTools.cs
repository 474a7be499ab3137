/*
 * Command-line tools that prepare a ranking store, record the board's reads and replay them. Run
 * picks the command: fill loads the store, lets RankingLoad.Visits run against it through
 * RecordingStore and writes the requests to a file; bare parses that file and has clients go round
 * the list; visits runs live visits against a server's URL. Replays go through RunAsync and
 * Replay, whatever kind of session they are given, and end in one merged LoadResult. The file must
 * have been recorded before bare can read it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// For measuring a server from outside, with a load generator of one's own choosing:
/// <c>ranking fill</c> fills a store with the bench's million records and writes the board's reads of many visits
/// (path, tab, JSON body, one a line) as this fill answers them; <c>ranking bare</c> runs those very requests straight
/// through ADO.NET on the same store, each client on a connection of its own, for the limit.
/// </summary>
internal static class RankingTools
{
    /// <summary>
    /// Options and printed figures use a decimal point whatever the machine's culture, so 2.5
    /// seconds is read alike everywhere.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The command is expected in args[1], so the caller must pass at least two arguments. The
    /// result is 0 after a finished command and 2 after a usage error.
    /// </summary>
    public static int Run(string[] args)
    {
        var sqlite = Option(args, "--sqlite");
        var postgres = Option(args, "--postgres");
        // The two null tests are equal when neither store is named or when both are. The visits
        // command is let through because it reaches its data by URL.
        if ((sqlite == null) == (postgres == null) && args[1] != "visits")
            return Usage("name one store: --sqlite FILE or --postgres CONNECTION");
        // Only a way to open the store: nothing is opened until a command calls it, so visits can
        // pass here with both options null.
        Func<Task<SqlRankingStore>> open = sqlite != null
            ? () => SqlRankingStore.OpenSqliteAsync(sqlite)
            : () => PostgresRankingStore.OpenAsync(postgres!);
        // The same default name for fill and bare, so that one finds what the other wrote.
        var requests = Option(args, "--requests") ?? "ranking-requests.txt";
        // Blocking with GetResult throws a command's own exception, not one wrapped in an
        // AggregateException.
        return args[1] switch
        {
            "fill" => Fill(open, requests, !args.Contains("--no-extremes")).GetAwaiter().GetResult(),
            "bare" => Bare(args, open, requests, [.. (Option(args, "--clients") ?? "16,64").Split(',').Select(c => int.Parse(c, Inv))],
                double.Parse(Option(args, "--seconds") ?? "10", Inv), int.Parse(Option(args, "--rounds") ?? "1", Inv)).GetAwaiter().GetResult(),
            "visits" => Visits(Option(args, "--url")!, int.Parse(Option(args, "--clients") ?? "16", Inv), double.Parse(Option(args, "--seconds") ?? "10", Inv)).GetAwaiter().GetResult(),
            _ => Usage($"unknown command {args[1]}"),
        };
    }

    private static int Usage(string why)
    {
        Console.Error.WriteLine($"ranking tools: {why}");
        Console.Error.WriteLine("usage: ranking fill (--sqlite FILE | --postgres CONNECTION) [--requests FILE] [--no-extremes]");
        Console.Error.WriteLine("       ranking bare (--sqlite FILE | --postgres CONNECTION) [--requests FILE] [--clients 16,64] [--seconds 10] [--rounds 1]");
        return 2;
    }

    /// <summary>
    /// The word after the first occurrence of the name, or null when the name is missing or is the
    /// last argument; callers supply their defaults with ??.
    /// </summary>
    private static string? Option(string[] args, string name) =>
        Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

    private static async Task<int> Fill(Func<Task<SqlRankingStore>> open, string requests, bool extremes)
    {
        // The time printed covers making the records, opening the store and the bulk fill, but not
        // the recording that follows.
        var clock = Stopwatch.StartNew();
        var fill = new RankingFill(RankingBench.Records, DateTime.UtcNow, extremes);
        using var store = await open();
        await store.BulkFillAsync(fill.Records());
        Console.WriteLine(string.Create(Inv, $"filled {fill.Count} records in {clock.Elapsed.TotalSeconds:F1} s"));

        // Recorded from the store just filled, because the skips and the bounds of the day in the
        // requests fit this fill's records.
        var lines = await RecordVisitsAsync(store, fill, 16, 10);
        await File.WriteAllLinesAsync(requests, lines);
        Console.WriteLine($"wrote {lines.Count} requests to {requests}");
        return 0;
    }

    /// <summary>
    /// The visits of <paramref name="clients"/> clients for a while, each request written down (path, tab, body) with
    /// the answer's effect on the next (the own page's skip comes from the counts before it).
    /// </summary>
    internal static async Task<List<string>> RecordVisitsAsync(IRankingStore store, RankingFill fill, int clients, double seconds)
    {
        // One recorder per client, since each keeps a plain list; the store behind them is shared.
        var recorders = Enumerable.Range(0, clients).Select(_ => new RecordingStore(store)).ToArray();
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        // The timings that Visits returns are dropped, as only the recorded lines matter. Updates
        // are off because a recorder refuses writes.
        await Task.WhenAll(recorders.Select((r, i) => Task.Run(() => RankingLoad.Visits(fill, r, i, until, updates: false))));
        // The lines stand client after client, each client's in the order sent, so an own page
        // still follows its counts.
        return [.. recorders.SelectMany(r => r.Lines)];
    }

    /// <summary>The requests run straight through ADO.NET, each of <paramref name="clients"/> clients on a connection and a thread of its own.</summary>
    internal static async Task<LoadResult> BareRunAsync(SqlRankingStore store, Request[] requests, int clients, double seconds)
    {
        // The sessions are opened before RunAsync starts its clock. The store stays the caller's
        // to dispose.
        var sessions = await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ => (IRankingStore)await BareStore.OpenAsync(store)));
        try
        {
            // The await is needed: returning the task itself would run the finally block, and
            // dispose the sessions, while the clients still use them.
            return await RunAsync(sessions, requests, seconds);
        }
        finally
        {
            foreach (var s in sessions) (s as IDisposable)?.Dispose();
        }
    }

    private static async Task<LoadResult> RunAsync(IRankingStore[] sessions, Request[] requests, double seconds)
    {
        var n = sessions.Length;
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        // Client i starts i/n of the way into the list, so the clients do not all send the same
        // request at once: with 1,000 requests and 16 clients, client 3 starts at 3000 / 16 = 187.
        // Multiplying first keeps the starts spread even with fewer requests than clients. The
        // list must not be empty.
        var runs = await Task.WhenAll(sessions.Select((s, i) => Task.Factory.StartNew(() => Replay(s, requests, i * requests.Length / n, until),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap()));
        return LoadResult.Merge(runs, Stopwatch.GetElapsedTime(started).TotalSeconds);
    }

    private static async Task<int> Visits(string url, int clients, double seconds)
    {
        // Made here only to choose players and to know their scores and dates. This command stores
        // none of it, so the server must already hold matching records.
        var fill = new RankingFill(RankingBench.Records, DateTime.UtcNow);
        // Each client gets its own RawHttpStore, because a connection carries one exchange at a
        // time.
        var r = await RankingLoad.RunAsync(clients, TimeSpan.FromSeconds(seconds), _ => Task.FromResult<IRankingStore>(new RawHttpStore(new Uri(url))),
            (s, i, until) => RankingLoad.Visits(fill, s, i, until, updates: false));
        Console.WriteLine(string.Create(Inv, $"visits at {clients} clients: {r.Rate:F0} requests/s, p50 {LoadResult.P50(r.Requests):F2} ms, p99 {LoadResult.P99(r.Requests):F2} ms, {r.Errors} errors"));
        return 0;
    }

    private static async Task<int> Bare(string[] args, Func<Task<SqlRankingStore>> open, string file, int[] clients, double seconds, int rounds)
    {
        // Parsed once, before any clock runs, and shared by all clients and rounds, so the replay
        // pays nothing for reading the file's JSON.
        var requests = File.ReadAllLines(file).Select(Parse).ToArray();
        using var store = await open();
        // Rounds are grouped by client count: 16,64 with two rounds runs 16, 16, 64, 64. Every
        // round makes its sessions anew. For these, --url wins over --through-store, and with
        // neither each client opens a BareStore.
        foreach (var n in clients)
            for (var round = 0; round < rounds; round++)
            {
                // --through-store: the server's own path into the store (a session lent per call), without HTTP.
                var sessions = Option(args, "--url") is { } url
                    ? Enumerable.Range(0, n).Select(_ => (IRankingStore)new RawHttpStore(new Uri(url))).ToArray()
                    : args.Contains("--through-store")
                    ? Enumerable.Range(0, n).Select(_ => (IRankingStore)new Unowned(store)).ToArray()
                    : await Task.WhenAll(Enumerable.Range(0, n).Select(async _ => (IRankingStore)await BareStore.OpenAsync(store)));
                try
                {
                    var all = await RunAsync(sessions, requests, seconds);
                    if (args.Contains("--kinds")) all.PrintKinds();
                    Console.WriteLine(string.Create(Inv,
                        $"bare at {n} clients: {all.Rate:F0} requests/s, p50 {LoadResult.P50(all.Requests):F2} ms, p99 {LoadResult.P99(all.Requests):F2} ms, {all.Errors} errors"));
                }
                finally
                {
                    // Closes the connections of this round before the next opens its own. An
                    // Unowned session is not disposable, so the shared store stays open for later
                    // rounds.
                    foreach (var s in sessions) (s as IDisposable)?.Dispose();
                }
            }
        return 0;
    }

    /// <summary>
    /// A recorded read, ready to send: the label its times are grouped under, and the call with its
    /// parsed arguments, which works on any store.
    /// </summary>
    internal sealed record Request(string Kind, Func<IRankingStore, Task> Run);

    /// <summary>
    /// Needs a line with a tab, as RecordingStore writes it; without one, cutting out the path
    /// throws. A path that does not end in /query is read as a count.
    /// </summary>
    internal static Request Parse(string line)
    {
        var tab = line.IndexOf('\t');
        var body = Encoding.UTF8.GetBytes(line[(tab + 1)..]);
        if (line[..tab].EndsWith("/query", StringComparison.Ordinal))
        {
            var q = RankingJson.ReadQuery(body);
            // The skip sorts pages by depth, as deeper ones may cost more: ordered by hiscore, a
            // skip of 0 gives "hiscore first page", 14 "hiscore near page" and 256 "hiscore deep
            // page". The query must have at least one order key.
            var kind = q.Order[0].Key + (q.Skip == 0 ? " first page" : q.Skip < 256 ? " near page" : " deep page");
            return new(kind, s => s.QueryAsync(q));
        }
        var where = RankingJson.ReadCount(body);
        // Named by the first condition alone, which is enough to tell the board's counts apart:
        // the today count becomes "name eq count", the records ahead "hiscore gt count". Changing
        // the order of conditions in Visits would change these labels.
        return new(where[0].Key + " " + where[0].Op.ToString().ToLowerInvariant() + " count", s => s.CountAsync(where));
    }

    /// <summary>
    /// One client's loop. The deadline is checked before each request, so one already begun is
    /// finished and counted.
    /// </summary>
    private static async Task<LoadResult> Replay(IRankingStore store, Request[] requests, int at, long until)
    {
        var run = new LoadResult();
        while (Stopwatch.GetTimestamp() < until)
        {
            var start = Stopwatch.GetTimestamp();
            try
            {
                await requests[at].Run(store);
                run.Add(requests[at].Kind, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            catch (RankingStoreException)
            {
                // Only store failures are counted; another exception ends this client and, through
                // WhenAll, fails the run.
                run.Errors++;
            }
            // Moves on after a failure too, so one bad request cannot hold a client, and wraps
            // round to the start at the end of the list.
            at = (at + 1) % requests.Length;
        }
        return run;
    }

    /// <summary>
    /// Lends the shared store to a client without the right to dispose it. It leaves out
    /// IDisposable on purpose: the clean-up after each round tests for that interface and so passes
    /// it by.
    /// </summary>
    private sealed class Unowned(IRankingStore store) : IRankingStore
    {
        public Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
            store.CreateAsync(fields, extras, cancel);

        public Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
            store.UpdateAsync(objectId, fields, extras, cancel);

        public Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default) => store.QueryAsync(query, cancel);

        public Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default) => store.CountAsync(where, cancel);
    }

    /// <summary>Passes the reads on to the store and writes each down as the API's request.</summary>
    private sealed class RecordingStore(IRankingStore store) : IRankingStore
    {
        /// <summary>
        /// Needs no lock, because a client awaits each read before it makes the next.
        /// </summary>
        public readonly List<string> Lines = [];

        /// <summary>
        /// Visits does not catch this exception, so a write sent here by mistake stops the
        /// recording instead of passing as a store error.
        /// </summary>
        public Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
            throw new NotSupportedException("reads only");

        public Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
            throw new NotSupportedException("reads only");

        public Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default)
        {
            // Written down before the call, so a read that then fails is still recorded. The file
            // holds one request a line, split at the first tab, so the JSON must contain no raw
            // line break.
            Lines.Add("/v1/classes/Ranking/query\t" + Encoding.UTF8.GetString(RankingJson.WriteQuery(query)));
            return store.QueryAsync(query, cancel);
        }

        public Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default)
        {
            // The path's ending is what Parse goes by to choose between reading a query and
            // reading a count, so the two must change together.
            Lines.Add("/v1/classes/Ranking/count\t" + Encoding.UTF8.GetString(RankingJson.WriteCount(where)));
            return store.CountAsync(where, cancel);
        }
    }
}
