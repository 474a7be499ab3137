using Zelvaro.Game.Platform;
using Zelvaro.Game.Ranking;
using Zelvaro.Ranking;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// A ranking store as the game sees one: every call goes through the game's cloud store (a real store behind the
/// game's adapter, or the scripted store the game's tests use), so the store tables can ask both the same things.
/// A refusal comes back as the kind the game is told, <see cref="FromKind"/>.
/// </summary>
internal sealed class GameSideStore : IRankingStore, IDisposable
{
    private readonly ICloudStore cloud;
    private readonly Action? answer;
    private readonly IDisposable? inner;
    private readonly Lock gate = new();

    private GameSideStore(ICloudStore cloud, Action? answer, IDisposable? inner)
    {
        this.cloud = cloud;
        this.answer = answer;
        this.inner = inner;
    }

    /// <summary>A real store behind the adapter the game talks to it through; completions run where they are posted.</summary>
    public static GameSideStore Over(IRankingStore store) => new(new RankingCloudStore(store, run => run()), null, store as IDisposable);

    /// <summary>The scripted store, answering every call at once, one call at a time as the game's main thread would.</summary>
    public static GameSideStore Scripted()
    {
        var scripted = new ScriptedCloudStore(run => run());
        return new GameSideStore(scripted, scripted.CompleteAll, null);
    }

    public async Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default)
    {
        var record = Record(null, fields, extras);
        await Save(record);
        return record.ObjectId!;
    }

    public Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
        Save(Record(objectId, fields, extras));

    public Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default)
    {
        var done = new TaskCompletionSource<IReadOnlyList<RankingRow>>(TaskCreationOptions.RunContinuationsAsynchronously);
        Call(() => cloud.Find(Query(query.Where, query.Order, query.Limit, query.Skip), (records, error) =>
        {
            if (error != null) done.SetException(Refusal(error));
            else done.SetResult([.. records.Select(Row)]);
        }));
        return done.Task;
    }

    public Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default)
    {
        var done = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        Call(() => cloud.Count(Query(where, [], CloudQuery.MaxLimit, 0), (n, error) =>
        {
            if (error != null) done.SetException(Refusal(error));
            else done.SetResult(n);
        }));
        return done.Task;
    }

    public void Dispose() => inner?.Dispose();

    /// <summary>The refusal a store's error makes once the game is told of it (the kinds it tells apart).</summary>
    public static RankingError FromKind(CloudErrorKind kind) => kind switch
    {
        CloudErrorKind.NameTaken => RankingError.NameTaken,
        CloudErrorKind.Unproven => RankingError.Unproven,
        CloudErrorKind.OutdatedRules => RankingError.OutdatedRules,
        _ => RankingError.Unavailable,
    };

    private Task Save(CloudRecord record)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Call(() => cloud.Save(record, error =>
        {
            if (error != null) done.SetException(Refusal(error));
            else done.SetResult(true);
        }));
        return done.Task;
    }

    /// <summary>The scripted store keeps no lock of its own: the calls of a racing table reach it one after another.</summary>
    private void Call(Action call)
    {
        if (answer == null)
        {
            call();
            return;
        }
        lock (gate)
        {
            call();
            answer();
        }
    }

    private static RankingStoreException Refusal(CloudError error) => new(FromKind(error.Kind), error.Message);

    private static CloudRecord Record(string? objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras)
    {
        var r = new CloudRecord(RankingRecord.CloudClassName)
        {
            ObjectId = objectId,
            RegistrationKey = extras?.RegistrationKey,
            HiscoreReplay = extras?.HiscoreReplay,
            ScoreReplay = extras?.ScoreReplay,
        };
        foreach (var f in fields)
        {
            if (f.Value.IsText) r.Set(f.Key, f.Value.Text!);
            else r.Set(f.Key, f.Value.Integer);
        }
        return r;
    }

    /// <summary>The query as the game's cloud store takes one: a descending key, then an ascending one, each optional.</summary>
    private static CloudQuery Query(IReadOnlyList<RankingCondition> where, IReadOnlyList<RankingSort> order, int limit, int skip)
    {
        var q = new CloudQuery(RankingRecord.CloudClassName) { Limit = limit, Skip = skip };
        foreach (var c in where)
            q.Add(c.Key, c.Op switch
            {
                RankingOp.Eq => CloudOp.EqualTo,
                RankingOp.Gt => CloudOp.GreaterThan,
                RankingOp.Gte => CloudOp.GreaterThanOrEqualTo,
                _ => CloudOp.LessThan,
            }, c.Value.IsText ? c.Value.Text! : c.Value.Integer);
        var i = 0;
        if (i < order.Count && order[i].Descending) q.OrderByDescending(order[i++].Key);
        if (i < order.Count && !order[i].Descending) q.AddAscendingOrder(order[i++].Key);
        if (i < order.Count) throw new NotSupportedException("the game's queries sort by a descending key, then an ascending one");
        return q;
    }

    private static RankingRow Row(CloudRecord r) => new(
        r.GetText("name"), Number(r, "hiscore"), Number(r, "score"), r.GetText("hiscoredate"), r.GetText("scoredate"), Number(r, "time"));

    private static long Number(CloudRecord r, string key) => r.Get(key) is long n ? n : -1;
}
