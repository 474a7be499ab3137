using System.Buffers.Text;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// The board's recorded reads sent to the server as an outside load generator sends them: each request's bytes made
/// once, one keep-alive connection per client on a thread of its own, the answer read to its end and its status
/// checked, nothing parsed. So the client costs the machine as little as it can and the rate is the server's.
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
        var sockets = new Socket[clients];
        try
        {
            for (var i = 0; i < clients; i++)
            {
                sockets[i] = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                sockets[i].Connect(server.Host, server.Port);
            }
            var started = Stopwatch.GetTimestamp();
            var until = started + (long)(length.TotalSeconds * Stopwatch.Frequency);
            var runs = await Task.WhenAll(sockets.Select((s, i) => Task.Factory.StartNew(() => Client(s, requests, kinds, i * requests.Length / clients, until),
                CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)));
            return LoadResult.Merge(runs, Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
        finally
        {
            foreach (var s in sockets) s?.Dispose();
        }
    }

    private static LoadResult Client(Socket socket, byte[][] requests, string[] kinds, int at, long until)
    {
        var run = new LoadResult();
        var buffer = new byte[64 * 1024];
        int start = 0, end = 0;
        while (Stopwatch.GetTimestamp() < until)
        {
            var began = Stopwatch.GetTimestamp();
            var request = requests[at];
            for (var sent = 0; sent < request.Length;) sent += socket.Send(request, sent, request.Length - sent, SocketFlags.None);
            int headEnd;
            while ((headEnd = buffer.AsSpan(start, end - start).IndexOf("\r\n\r\n"u8)) < 0) Fill();
            var headers = buffer.AsSpan(start, headEnd);
            var status = int.Parse(headers.Slice(9, 3));
            var length = ContentLength(headers);
            start += headEnd + 4;
            // A body larger than what is in the buffer is skipped as it comes.
            while (end - start < length)
            {
                length -= end - start;
                start = end = 0;
                Fill();
            }
            start += length;
            if (status == 200) run.Add(kinds[at], Stopwatch.GetElapsedTime(began).TotalMilliseconds);
            else run.Errors++;
            at = (at + 1) % requests.Length;
        }
        return run;

        void Fill()
        {
            if (start > 0)
            {
                buffer.AsSpan(start, end - start).CopyTo(buffer);
                end -= start;
                start = 0;
            }
            var read = socket.Receive(buffer, end, buffer.Length - end, SocketFlags.None);
            if (read == 0) throw new IOException("the server closed the connection");
            end += read;
        }
    }

    private static int ContentLength(ReadOnlySpan<byte> headers)
    {
        var at = headers.IndexOf("Content-Length: "u8);
        if (at < 0) throw new IOException("no Content-Length in the answer");
        var rest = headers[(at + 16)..];
        var stop = rest.IndexOf("\r\n"u8);
        return Utf8Parser.TryParse(stop < 0 ? rest : rest[..stop], out int length, out _) ? length : throw new IOException("a malformed Content-Length");
    }
}
