/*
 * Provokes faults around a running ranking server and checks the status it answers, what it logs
 * and whether it recovers. Start launches the server with a logger that gathers its lines in a
 * queue, so a test can also demand silence or an exact number of lines. SlowPost speaks HTTP over
 * a bare socket to control the pace of a body. SmallDisk supplies a disk that can be filled and
 * emptied, and TcpRelay stands between server and database so that the link can be cut and
 * restored. Until polls for states that the server reaches only after a while.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Npgsql;
using Zelvaro.Ranking;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>The server's faults, each caused for real: slow bodies, foreign content types, a full disk, a stopped database, IPv6 clients.</summary>
public class ServerFaultsTests
{
    /// <summary>
    /// Posting here creates a record; adding "/count" asks for a count, which serves as the read in
    /// these tests.
    /// </summary>
    private const string Class = "v1/classes/Ranking";

    /// <summary>
    /// With two dollar signs, only doubled braces interpolate, so the single braces stay as JSON.
    /// The record carries no replays, and the servers here are started without the settings that
    /// would demand them.
    /// </summary>
    private static string Record(string name) =>
        $$"""{"name":"{{name}}","hiscore":10,"score":5,"hiscoredate":"{{At(0)}}","scoredate":"{{At(1)}}","time":3}""";

    /// <summary>
    /// The caller owns the queue and passes it in, so it can still read the log after the server
    /// has been disposed.
    /// </summary>
    private static Task<StoreUnderTest> Start(ConcurrentQueue<string> log, params (string Key, string Value)[] settings)
    {
        var s = settings.ToDictionary(x => x.Key, x => (string?)x.Value);
        return StoreUnderTest.StartAsync(Backend.HttpSqlite, s, b => b.Logging.AddProvider(new RankingServerTests.ListLogger(log)));
    }

    /// <summary>Sends the head at once and the body <paramref name="chunk"/> bytes at a time; the status line of the answer.</summary>
    private static async Task<string> SlowPost(Uri server, string path, int length, int chunk, TimeSpan every)
    {
        // A raw socket is used because the test must decide when each piece of the body leaves and
        // must notice an answer that comes before the body is complete.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Host, server.Port);
        var stream = tcp.GetStream();
        var head = $"POST /{path} HTTP/1.1\r\nHost: {server.Authority}\r\nContent-Type: application/json\r\nContent-Length: {length}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        // Limits the wait for the answer to 60 s; after that the read is cancelled and the test
        // fails with an exception instead of hanging.
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Reading starts before the body is sent, so an early answer completes this task and ends
        // the sending loop.
        var answer = ReadLineAsync(stream, bound.Token);
        // Valid JSON padded with spaces to the promised length: 11 characters before the padding
        // and 1 after it, so a length of 100 takes 88 spaces. From 12 bytes up the body matches
        // Content-Length exactly, and slowness is the only thing wrong with it.
        var body = Encoding.ASCII.GetBytes("{\"where\":[]" + new string(' ', Math.Max(0, length - 12)) + "}");
        for (var sent = 0; sent < length && !answer.IsCompleted; sent += chunk)
        {
            try
            {
                await stream.WriteAsync(body.AsMemory(sent, Math.Min(chunk, length - sent)));
            }
            catch (IOException)
            {
                break; // the server closed the connection after its answer
            }
            // Waits out the interval, but wakes at once when the answer arrives.
            await Task.WhenAny(answer, Task.Delay(every));
        }
        return await answer;
    }

    /// <summary>
    /// Reads one byte at a time, so it stops right at the line feed. If the connection closes
    /// first, it returns whatever had arrived, possibly an empty string, which then fails the
    /// caller's check of the status line.
    /// </summary>
    private static async Task<string> ReadLineAsync(NetworkStream stream, CancellationToken cancel)
    {
        var line = new StringBuilder();
        var one = new byte[1];
        while (await stream.ReadAsync(one, cancel) == 1 && one[0] != '\n') line.Append((char)one[0]);
        return line.ToString().TrimEnd('\r');
    }

    /// <summary>
    /// At full length the first case would need 100 s for 100 bytes. The second sends 60 bytes
    /// every 100 ms, about 600 bytes a second, so 4000 bytes would take nearly 7 s. Twenty such
    /// clients run at once, and afterwards an ordinary request must still be served.
    /// </summary>
    [Theory]
    [InlineData("a byte a second: below the server's minimum rate", 100, 1, 1000)]
    [InlineData("a steady trickle below the minimum rate", 4000, 60, 100)]
    public async Task A_slow_body_is_a_408_and_no_log_line(string label, int length, int chunk, int everyMs)
    {
        var log = new ConcurrentQueue<string>();
        await using var s = await Start(log);
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => SlowPost(s.Address!, Class + "/count", length, chunk, TimeSpan.FromMilliseconds(everyMs))));
        Assert.True(answers.All(a => a.StartsWith("HTTP/1.1 408", StringComparison.Ordinal)), $"{label}: {string.Join(" | ", answers.Distinct())}");
        // A slow client is not the server's failure, so twenty of them must not leave a single
        // line in the log.
        Assert.True(log.IsEmpty, string.Join("\n", log));
        // The server serves on.
        using var http = new HttpClient { BaseAddress = s.Address };
        Assert.Equal(HttpStatusCode.OK, (await http.PostAsync(Class + "/count", new StringContent("{\"where\":[]}", Encoding.UTF8, "application/json"))).StatusCode);
    }

    /// <summary>
    /// The body is the same valid record in every case; only the header differs. The accepted rows
    /// show that letter case and a quoted charset do not matter, and "application/jsonp" shows that
    /// a mere prefix match is not enough.
    /// </summary>
    [Theory]
    [InlineData("text/plain", 415)]
    [InlineData("application/x-www-form-urlencoded", 415)]
    [InlineData("multipart/form-data; boundary=x", 415)]
    [InlineData(null, 415)]
    [InlineData("application/json; charset=iso-8859-1", 415)]
    [InlineData("application/jsonp", 415)]
    [InlineData("application/json", 201)]
    [InlineData("application/json; charset=utf-8", 201)]
    [InlineData("Application/JSON; charset=\"UTF-8\"", 201)]
    public async Task A_post_is_read_only_as_json(string? contentType, int status)
    {
        var log = new ConcurrentQueue<string>();
        await using var s = await Start(log);
        using var http = new HttpClient { BaseAddress = s.Address };
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(Record("PLAIN")));
        // Added without validation so that the header goes out as written. For null nothing is
        // added, and ByteArrayContent sets no type of its own, so the request has no Content-Type.
        if (contentType != null) content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await http.PostAsync(Class, content);
        Assert.Equal(status, (int)response.StatusCode);
        // Refusals must be JSON too, so the start of the body is checked for both outcomes.
        Assert.StartsWith(status == 201 ? "{\"objectId\":" : "{\"error\":", await response.Content.ReadAsStringAsync());
        Assert.Equal(status == 201 ? 1 : 0, await s.Store.CountAsync([]));
    }

    [SkippableFact]
    public async Task Health_says_503_while_the_disk_is_full_and_200_once_there_is_room()
    {
        // Declared before the server, and therefore disposed after it: the disk is unmounted only
        // once the server has stopped. Where mounting is not permitted, the test is skipped with
        // the reason.
        using var disk = SmallDisk.TryMount(out var why);
        Skip.If(disk is null, why);
        var log = new ConcurrentQueue<string>();
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite, new Dictionary<string, string?>
        {
            ["Store:Sqlite"] = Path.Combine(disk!.Folder, "ranking.db"),
            ["Server:HealthSeconds"] = "1",
        }, b => b.Logging.AddProvider(new RankingServerTests.ListLogger(log)));
        using var http = new HttpClient { BaseAddress = s.Address };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("health")).StatusCode);

        disk.Fill();
        // Polled, because health may go on giving its earlier answer for a while after the disk
        // fills.
        Assert.True(await Until(async () => (await http.GetAsync("health")).StatusCode == HttpStatusCode.ServiceUnavailable), "health stayed 200 on a full disk");
        var create = await http.PostAsync(Class, new StringContent(Record("FULL"), Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, create.StatusCode);
        // Reads go on.
        Assert.Equal(HttpStatusCode.OK, (await http.PostAsync(Class + "/count", new StringContent("{\"where\":[]}", Encoding.UTF8, "application/json"))).StatusCode);

        // Frees the space while the server keeps running; both health and writes must recover
        // without a restart.
        disk.Empty();
        Assert.True(await Until(async () => (await http.GetAsync("health")).StatusCode == HttpStatusCode.OK), "health stayed 503 with room again");
        Assert.Equal(HttpStatusCode.Created, (await http.PostAsync(Class, new StringContent(Record("ROOM"), Encoding.UTF8, "application/json"))).StatusCode);
    }

    /// <summary>
    /// Checks that a burst of failures yields one line at once and one summary at the stop, and
    /// that the server recovers when the database returns. The relay makes this possible without
    /// stopping the real test database.
    /// </summary>
    [SkippableFact]
    public async Task A_stopped_database_is_one_log_line_then_a_count_and_health_says_503()
    {
        TestPostgres.SkipUnlessPresent(Backend.HttpPostgres);
        var (connection, schema) = await TestPostgres.NewSchemaAsync();
        var target = new NpgsqlConnectionStringBuilder(connection);
        using var relay = new TcpRelay(target.Host!, target.Port);
        // The server connects to the relay instead of the database, and gives up on a connection
        // attempt after 3 s.
        var viaRelay = new NpgsqlConnectionStringBuilder(connection) { Host = "127.0.0.1", Port = relay.Port, Timeout = 3 }.ConnectionString;
        var log = new ConcurrentQueue<string>();
        try
        {
            // The block ends before the log is read a second time, since the summary line is
            // written only when the server stops. The 3600 s interval keeps a periodic summary
            // from appearing during the test.
            await using (var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite, new Dictionary<string, string?>
            {
                ["Store:Provider"] = "Postgres",
                ["ConnectionStrings:Ranking"] = viaRelay,
                ["Server:HealthSeconds"] = "1",
                ["Server:FailureLogSeconds"] = "3600",
            }, b => b.Logging.AddProvider(new RankingServerTests.ListLogger(log))))
            {
                using var http = new HttpClient { BaseAddress = s.Address };
                Assert.Equal(HttpStatusCode.Created, (await http.PostAsync(Class, new StringContent(Record("BEFORE"), Encoding.UTF8, "application/json"))).StatusCode);

                relay.Stop();
                // Sixty requests at once, reads for even i and creations for odd i, so both paths
                // fail through the same outage.
                var answers = await Task.WhenAll(Enumerable.Range(0, 60).Select(i =>
                    http.PostAsync(i % 2 == 0 ? Class + "/count" : Class, new StringContent(i % 2 == 0 ? "{\"where\":[]}" : Record("R" + i), Encoding.UTF8, "application/json"))));
                Assert.All(answers, a => Assert.Equal(HttpStatusCode.ServiceUnavailable, a.StatusCode));
                // The web board's pages fail alike, and are counted with them.
                var pages = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => http.GetAsync("/")));
                Assert.All(pages, a => Assert.Equal(HttpStatusCode.ServiceUnavailable, a.StatusCode));
                Assert.True(await Until(async () => (await http.GetAsync("health")).StatusCode == HttpStatusCode.ServiceUnavailable), "health stayed 200");
                // The 60 requests and 10 pages have failed by now, yet only the first failure may
                // have been written out.
                Assert.Single(log);
                Assert.StartsWith("store failure:", log.Single());

                relay.Start();
                // Repeated until it succeeds, as the first attempts after the restart may still
                // fail.
                Assert.True(await Until(async () => (await http.PostAsync(Class, new StringContent(Record("AFTER"), Encoding.UTF8, "application/json"))).StatusCode == HttpStatusCode.Created),
                    "no write went through once the database was back");
                Assert.True(await Until(async () => (await http.GetAsync("health")).StatusCode == HttpStatusCode.OK), "health stayed 503");
            }
            // At the stop the count so far is told in one more line.
            var lines = log.ToArray();
            Assert.Equal(2, lines.Length);
            Assert.Matches(@"^store failures: \d+ more in the last 3600 s \(the latest: \w+\)", lines[1]);
            // 60 requests and 10 pages make at least 70 failures; the first had its own line,
            // which leaves 69 as the lower bound. The upper bound leaves room for failures during
            // the polling. Split by spaces, "store failures: 69 more" has the number at index 2.
            Assert.InRange(int.Parse(lines[1].Split(' ')[2]), 69, 200);
        }
        finally
        {
            await TestPostgres.DropSchemaAsync(schema);
        }
    }

    /// <summary>
    /// Each row lists the client addresses in the order they call and the status each should get.
    /// The first pair agrees in its first four groups, 2001:db8:1:2, which are the 64 bits that
    /// count; the second pair differs in the fourth group and so has two separate limits.
    /// </summary>
    public static TheoryData<string[], HttpStatusCode[]> Neighbours => new()
    {
        // One /64 shares one limit, however many addresses of it come.
        { ["2001:db8:1:2::1", "2001:db8:1:2:ffff:ffff:ffff:fffe"], [HttpStatusCode.Created, HttpStatusCode.TooManyRequests] },
        { ["2001:db8:1:2::1", "2001:db8:1:3::1"], [HttpStatusCode.Created, HttpStatusCode.Created] },
        // An IPv4 client counts alike whether it comes as itself or mapped into IPv6.
        { ["203.0.113.7", "::ffff:203.0.113.7"], [HttpStatusCode.Created, HttpStatusCode.TooManyRequests] },
        { ["203.0.113.7", "203.0.113.8"], [HttpStatusCode.Created, HttpStatusCode.Created] },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public async Task The_rate_limits_count_IPv6_clients_by_their_64(string[] clients, HttpStatusCode[] expected)
    {
        var log = new ConcurrentQueue<string>();
        // A single write permit makes the second write of the same client a 429. The loopback
        // address is a trusted proxy, so the server takes the client's address from
        // X-Forwarded-For although all requests come from this process.
        await using var s = await Start(log, ("RateLimit:WritePermits", "1"), ("Server:TrustedProxies:0", "127.0.0.1"));
        using var http = new HttpClient { BaseAddress = s.Address };
        var got = new List<HttpStatusCode>();
        for (var i = 0; i < clients.Length; i++)
        {
            // The requests go out one after another, each under its own record name, so the client
            // address is what decides the status.
            using var request = new HttpRequestMessage(HttpMethod.Post, Class) { Content = new StringContent(Record("C" + i), Encoding.UTF8, "application/json") };
            request.Headers.Add("X-Forwarded-For", clients[i]);
            got.Add((await http.SendAsync(request)).StatusCode);
        }
        Assert.Equal(expected, got);
    }

    /// <summary>Asks again, a little apart, for up to 15 s.</summary>
    private static async Task<bool> Until(Func<Task<bool>> condition)
    {
        // The time is checked before each attempt, and running out gives false rather than an
        // exception, so that the caller can fail with its own message.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (await condition()) return true;
            await Task.Delay(100);
        }
        return false;
    }
}

/// <summary>A small tmpfs of its own (needs the right to mount), which a filler file fills to the last byte.</summary>
internal sealed class SmallDisk : IDisposable
{
    /// <summary>
    /// Private, so an instance exists only after TryMount has mounted its folder, and Dispose
    /// always has something to unmount.
    /// </summary>
    private SmallDisk(string folder) => Folder = folder;

    public string Folder { get; }

    private string Filler => Path.Combine(Folder, "filler");

    /// <summary>
    /// Returns null instead of throwing when the mount fails, with the command's output in why for
    /// the skip message; on success why is empty.
    /// </summary>
    public static SmallDisk? TryMount(out string why)
    {
        var folder = Directory.CreateTempSubdirectory("zelvaro-disk-").FullName;
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", folder);
        if (code == 0)
        {
            why = "";
            return new SmallDisk(folder);
        }
        // Nothing was mounted, so the folder is still empty and the plain, non-recursive delete is
        // enough.
        Directory.Delete(folder);
        why = $"cannot mount a small tmpfs here ({output.Trim()})";
        return null;
    }

    /// <summary>
    /// Returns with the disk full and the filler closed. The closed file matters for Empty:
    /// deleting it then gives the space back at once.
    /// </summary>
    public void Fill()
    {
        // A buffer size of 0 turns off FileStream's own buffering, so a write that finds no room
        // throws here, inside the try, and not later when the stream is closed.
        using var f = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[64 * 1024];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException)
        {
            // full
        }
        // The last 64 KiB block can fail while less than a block is still free; single bytes use
        // up that rest.
        try
        {
            while (true) f.Write(block, 0, 1);
        }
        catch (IOException)
        {
            // to the last byte
        }
    }

    public void Empty() => File.Delete(Filler);

    /// <summary>
    /// The order matters: pooled SQLite connections can keep the database file open, so they are
    /// closed before the unmount, and the folder is deleted only after the disk is detached from
    /// it. The lazy unmount (-l) detaches even a disk still in use.
    /// </summary>
    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Run("umount", "-l", Folder);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives the exit code and both output streams. A command that cannot be started at all becomes
    /// code -1 with the system's message, so TryMount treats it like a failed mount.
    /// </summary>
    private static (int Code, string Output) Run(string file, params string[] args)
    {
        try
        {
            var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            var output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}

/// <summary>
/// A loopback relay to the test database: stopping it is, to the server, the database stopped (connections cut,
/// new ones refused); starting it again on the same port brings the database back.
/// </summary>
internal sealed class TcpRelay : IDisposable
{
    private readonly string host;
    private readonly int targetPort;
    /// <summary>
    /// Holds both ends of every relayed connection so that Stop can cut them. The accept loop adds
    /// while another thread may be taking, hence the concurrent bag. Ends whose pipe has finished
    /// stay here until Stop, where a second Dispose does nothing.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> open = [];
    private TcpListener? listener;

    public TcpRelay(string host, int targetPort)
    {
        this.host = host;
        this.targetPort = targetPort;
        // Binding to port 0 lets the system choose a free port. The number is kept for the relay's
        // whole life, since the server's connection string names it and must still work after a
        // restart.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Start();
    }

    public int Port { get; }

    /// <summary>
    /// Called by the constructor, and again after Stop to restore the link. A new listener is made
    /// each time.
    /// </summary>
    public void Start()
    {
        listener = new TcpListener(IPAddress.Loopback, Port);
        // Set before the bind in Start, so that the port can be taken again while connections from
        // before the stop are still winding down.
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        // Runs in the background and ends by itself when this listener is stopped.
        _ = AcceptAsync(listener);
    }

    /// <summary>
    /// Closes the listener first, so newcomers are refused before the open connections are cut.
    /// Calling it again is harmless, which Dispose relies on after a test has already stopped the
    /// relay.
    /// </summary>
    public void Stop()
    {
        listener?.Stop();
        listener = null;
        while (open.TryTake(out var c)) c.Dispose();
    }

    /// <summary>
    /// Works on the listener passed in, not on the field, so a loop from before a restart cannot
    /// start accepting on the new listener.
    /// </summary>
    private async Task AcceptAsync(TcpListener l)
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await l.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            var server = new TcpClient();
            try
            {
                await server.ConnectAsync(host, targetPort);
            }
            catch (SocketException)
            {
                // The database could not be reached: the caller's connection is closed, and the
                // loop goes on to the next client.
                client.Dispose();
                server.Dispose();
                continue;
            }
            open.Add(client);
            open.Add(server);
            // One pipe for each direction, neither awaited, so the loop is free to accept the next
            // client.
            _ = Pipe(client, server);
            _ = Pipe(server, client);
        }
    }

    /// <summary>
    /// Copies until its source closes or either end is cut, then disposes both ends. That also ends
    /// the pipe running the other way, so a connection does not stay half open.
    /// </summary>
    private static async Task Pipe(TcpClient from, TcpClient to)
    {
        try
        {
            await from.GetStream().CopyToAsync(to.GetStream());
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // cut
        }
        from.Dispose();
        to.Dispose();
    }

    public void Dispose() => Stop();
}
