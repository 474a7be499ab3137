using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// The limit: the store's own read statements run straight through ADO.NET on one connection that this client
/// holds for the whole run (its statements prepared as the store's are), with no HTTP, JSON, pool or per-request
/// set-up between them.
/// </summary>
internal sealed class BareStore(SqlEngine engine, SqlSession session) : IRankingStore, IDisposable
{
    public static async Task<BareStore> OpenAsync(SqlRankingStore store) =>
        new(store.Engine, await store.OpenBareAsync(CancellationToken.None));

    public Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
        throw new NotSupportedException("the bare run only reads");

    public Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
        throw new NotSupportedException("the bare run only reads");

    public Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default) =>
        SqlRankingStore.QueryOnAsync(engine, session, query, cancel);

    public Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default) =>
        SqlRankingStore.CountOnAsync(engine, session, where, cancel);

    public void Dispose() => session.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
