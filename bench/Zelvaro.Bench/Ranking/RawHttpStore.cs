using System.Net.Sockets;
using System.Text;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// The load's client of the server: a raw keep-alive connection, the API's JSON written and read by the same codec
/// as the game's client. Lean, so that the load generator, which shares the machine with the server, takes as little
/// of it as it can: its calls block on the socket and return finished tasks.
/// </summary>
internal sealed class RawHttpStore : IRankingStore, IDisposable
{
    private const string Class = "/v1/classes/Ranking";

    private readonly RawConnection connection;

    public RawHttpStore(Uri server) => connection = new RawConnection(server);

    public Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
        Done(() => RankingJson.ReadCreated(Post(Class, RankingJson.WriteCreate(fields), 201)));

    public Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
        Done(() => Post(Class + "/update", RankingJson.WriteUpdate(objectId, fields), 200));

    public Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default) =>
        Done<IReadOnlyList<RankingRow>>(() => RankingJson.ReadRows(Post(Class + "/query", RankingJson.WriteQuery(query), 200)));

    public Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default) =>
        Done(() => RankingJson.ReadCountResult(Post(Class + "/count", RankingJson.WriteCount(where), 200)));

    public void Dispose() => connection.Dispose();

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
        catch (Exception e) when (e is SocketException or IOException)
        {
            return Task.FromException<T>(new RankingStoreException(RankingError.Unavailable, "the connection failed", e));
        }
    }

    private byte[] Post(string path, byte[] body, int expected)
    {
        var head = Encoding.ASCII.GetBytes(
            $"POST {path} HTTP/1.1\r\nHost: {connection.Host}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n");
        var (status, answer) = connection.Exchange([.. head, .. body]);
        if (status != expected) throw new RankingStoreException(RankingError.Unavailable, $"the server answered {status}");
        return answer.ToArray();
    }
}
