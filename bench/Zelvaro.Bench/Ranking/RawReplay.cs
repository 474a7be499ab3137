using System.Diagnostics;
using System.Text;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// The board's recorded reads sent to the server as an outside load generator sends them: each request's bytes made
/// once, one keep-alive connection per client on a thread of its own, the answer's status checked and its body
/// left unparsed. So the client costs the machine as little as it can and the rate is the server's.
/// </summary>
internal static class RawReplay
{
    /// <summary>The recorded requests (path, tab, body) as HTTP/1.1 requests to <paramref name="server"/>.</summary>
    public static byte[][] Encode(Uri server, IReadOnlyList<string> lines)
    {
        var host = $"{server.Host}:{server.Port}";
        return [.. lines.Select(line =>
        {
            var tab = line.IndexOf('\t');
            var body = Encoding.UTF8.GetBytes(line[(tab + 1)..]);
            var head = Encoding.ASCII.GetBytes(
                $"POST {line[..tab]} HTTP/1.1\r\nHost: {host}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n");
            return (byte[])[.. head, .. body];
        })];
    }

    /// <summary>
    /// <paramref name="clients"/> clients for <paramref name="length"/>, each going round the requests from its own
    /// place in them (client i from i/n of the way), as the bare run does with the same list.
    /// </summary>
    public static async Task<LoadResult> RunAsync(Uri server, byte[][] requests, string[] kinds, int clients, TimeSpan length)
    {
        var connections = new RawConnection[clients];
        try
        {
            for (var i = 0; i < clients; i++) connections[i] = new RawConnection(server);
            var started = Stopwatch.GetTimestamp();
            var until = started + (long)(length.TotalSeconds * Stopwatch.Frequency);
            var runs = await Task.WhenAll(connections.Select((c, i) => Task.Factory.StartNew(() => Client(c, requests, kinds, i * requests.Length / clients, until),
                CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)));
            return LoadResult.Merge(runs, Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
        finally
        {
            foreach (var c in connections) c?.Dispose();
        }
    }

    private static LoadResult Client(RawConnection connection, byte[][] requests, string[] kinds, int at, long until)
    {
        var run = new LoadResult();
        while (Stopwatch.GetTimestamp() < until)
        {
            var began = Stopwatch.GetTimestamp();
            if (connection.Exchange(requests[at]).Status == 200) run.Add(kinds[at], Stopwatch.GetElapsedTime(began).TotalMilliseconds);
            else run.Errors++;
            at = (at + 1) % requests.Length;
        }
        return run;
    }
}
