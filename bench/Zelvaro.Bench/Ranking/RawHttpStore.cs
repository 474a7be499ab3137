using System.Buffers.Text;
using System.Net.Sockets;
using System.Text;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// The load's client of the server: one keep-alive HTTP/1.1 connection on a raw socket, the API's JSON written and
/// read by the same codec as the game's client. Lean, so that the load generator, which shares the machine with the
/// server, takes as little of it as it can: its calls block on the socket and return finished tasks, so a client on
/// a thread of its own is woken by the kernel when the answer comes, with no hop through a thread pool.
/// </summary>
internal sealed class RawHttpStore : IRankingStore, IDisposable
{
    private const string Class = "/v1/classes/Ranking";

    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly string host;
    private readonly byte[] buffer = new byte[64 * 1024];
    private int start, end;

    public RawHttpStore(Uri server)
    {
        host = $"{server.Host}:{server.Port}";
        socket.Connect(server.Host, server.Port);
    }

    public Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
        Done(() => RankingJson.ReadCreated(Post(Class, RankingJson.WriteCreate(fields), 201)));

    public Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
        Done(() => Post(Class + "/update", RankingJson.WriteUpdate(objectId, fields), 200));

    public Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default) =>
        Done<IReadOnlyList<RankingRow>>(() => RankingJson.ReadRows(Post(Class + "/query", RankingJson.WriteQuery(query), 200)));

    public Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default) =>
        Done(() => RankingJson.ReadCountResult(Post(Class + "/count", RankingJson.WriteCount(where), 200)));

    public void Dispose() => socket.Dispose();

    /// <summary>The call's outcome as a finished task, its failure included, as an asynchronous store would give it.</summary>
    private static Task<T> Done<T>(Func<T> call)
    {
        try
        {
            return Task.FromResult(call());
        }
        catch (RankingStoreException e)
        {
            return Task.FromException<T>(e);
        }
        catch (SocketException e)
        {
            return Task.FromException<T>(new RankingStoreException(RankingError.Unavailable, "the connection failed", e));
        }
    }

    private ReadOnlyMemory<byte> Post(string path, byte[] body, int expected)
    {
        var head = Encoding.ASCII.GetBytes(
            $"POST {path} HTTP/1.1\r\nHost: {host}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n");
        var request = new byte[head.Length + body.Length];
        head.CopyTo(request, 0);
        body.CopyTo(request, head.Length);
        for (var sent = 0; sent < request.Length;) sent += socket.Send(request, sent, request.Length - sent, SocketFlags.None);

        // Status line and headers up to the blank line; the body by its Content-Length.
        int headEnd;
        while ((headEnd = buffer.AsSpan(start, end - start).IndexOf("\r\n\r\n"u8)) < 0) Fill();
        var headers = buffer.AsSpan(start, headEnd);
        var status = int.Parse(headers.Slice(9, 3));
        var at = headers.IndexOf("Content-Length: "u8);
        if (at < 0) throw new RankingStoreException(RankingError.Unavailable, "no Content-Length in the answer");
        var rest = headers[(at + 16)..];
        var stop = rest.IndexOf("\r\n"u8);
        if (!Utf8Parser.TryParse(stop < 0 ? rest : rest[..stop], out int length, out _))
            throw new RankingStoreException(RankingError.Unavailable, "a malformed Content-Length");
        start += headEnd + 4;
        while (end - start < length) Fill();
        var answer = buffer.AsMemory(start, length).ToArray();
        start += length;
        if (status != expected) throw new RankingStoreException(RankingError.Unavailable, $"the server answered {status}");
        return answer;
    }

    private void Fill()
    {
        if (start > 0)
        {
            buffer.AsSpan(start, end - start).CopyTo(buffer);
            end -= start;
            start = 0;
        }
        var read = socket.Receive(buffer, end, buffer.Length - end, SocketFlags.None);
        if (read == 0) throw new RankingStoreException(RankingError.Unavailable, "the server closed the connection");
        end += read;
    }
}
