using System.Buffers.Text;
using System.Net.Sockets;
using System.Text;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// The load's client of the server: one keep-alive HTTP/1.1 connection on a raw socket, the API's JSON written and
/// read by the same codec as the game's client. Lean, so that the load generator, which shares the machine with the
/// server, takes as little of it as it can.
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

    public async Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
        RankingJson.ReadCreated(await PostAsync(Class, RankingJson.WriteCreate(fields), 201, cancel));

    public async Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
        await PostAsync(Class + "/update", RankingJson.WriteUpdate(objectId, fields), 200, cancel);

    public async Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default) =>
        RankingJson.ReadRows(await PostAsync(Class + "/query", RankingJson.WriteQuery(query), 200, cancel));

    public async Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default) =>
        RankingJson.ReadCountResult(await PostAsync(Class + "/count", RankingJson.WriteCount(where), 200, cancel));

    public void Dispose() => socket.Dispose();

    private async Task<ReadOnlyMemory<byte>> PostAsync(string path, byte[] body, int expected, CancellationToken cancel)
    {
        var head = Encoding.ASCII.GetBytes(
            $"POST {path} HTTP/1.1\r\nHost: {host}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n");
        var request = new byte[head.Length + body.Length];
        head.CopyTo(request, 0);
        body.CopyTo(request, head.Length);
        await socket.SendAsync(request, SocketFlags.None, cancel);

        // Status line and headers up to the blank line; the body by its Content-Length.
        int headEnd;
        while ((headEnd = buffer.AsSpan(start, end - start).IndexOf("\r\n\r\n"u8)) < 0) await FillAsync(cancel);
        var headers = buffer.AsSpan(start, headEnd);
        var status = int.Parse(headers.Slice(9, 3));
        var at = headers.IndexOf("Content-Length: "u8);
        if (at < 0) throw new RankingStoreException(RankingError.Unavailable, "no Content-Length in the answer");
        var rest = headers[(at + 16)..];
        var stop = rest.IndexOf("\r\n"u8);
        if (!Utf8Parser.TryParse(stop < 0 ? rest : rest[..stop], out int length, out _))
            throw new RankingStoreException(RankingError.Unavailable, "a malformed Content-Length");
        start += headEnd + 4;
        while (end - start < length) await FillAsync(cancel);
        var answer = buffer.AsMemory(start, length).ToArray();
        start += length;
        if (status != expected) throw new RankingStoreException(RankingError.Unavailable, $"the server answered {status}");
        return answer;
    }

    private async Task FillAsync(CancellationToken cancel)
    {
        if (start > 0)
        {
            buffer.AsSpan(start, end - start).CopyTo(buffer);
            end -= start;
            start = 0;
        }
        var read = await socket.ReceiveAsync(buffer.AsMemory(end), SocketFlags.None, cancel);
        if (read == 0) throw new RankingStoreException(RankingError.Unavailable, "the server closed the connection");
        end += read;
    }
}
