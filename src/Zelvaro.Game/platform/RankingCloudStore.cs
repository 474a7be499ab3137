/*
 * Translates the game's cloud records and queries into the ranking store's types and its rows back
 * into records. Save, Find and Count first copy what they need from their arguments on the calling
 * thread, then hand Run a call that checks the class, converts and awaits the store. Run catches
 * what that call throws and posts one closure, which lowers the in-flight count and runs the
 * completion. The caller's record is written only inside that closure.
 */
using Zelvaro.Ranking;

namespace Zelvaro.Game.Platform;

/// <summary>
/// The cloud store over a ranking store (the embedded database or the ranking server): each call runs off the
/// main thread and its completion is posted back to the main-thread queue. Every failure, whatever it throws,
/// becomes a <see cref="CloudError"/>; no exception reaches the game.
/// </summary>
public sealed class RankingCloudStore : ICloudStore
{
    private readonly IRankingStore store;
    private readonly Action<Action> post;
    private int inFlight;

    public RankingCloudStore(IRankingStore store, Action<Action> post)
    {
        this.store = store;
        this.post = post;
    }

    public void Save(CloudRecord record, Action<CloudError?> done)
    {
        var sent = record.Fields.ToArray(); // the values of this moment
        var id = record.ObjectId;
        var className = record.ClassName;
        // The registration key goes out only with a creation; an update sends null for it, while
        // both replays go with either.
        var extras = new RankingExtras
        {
            RegistrationKey = id == null ? record.RegistrationKey : null,
            HiscoreReplay = record.HiscoreReplay,
            ScoreReplay = record.ScoreReplay,
        };
        Run(async () =>
        {
            CheckClass(className);
            var fields = Fields(sent);
            if (id == null) return await store.CreateAsync(fields, extras).ConfigureAwait(false);
            await store.UpdateAsync(id, fields, extras).ConfigureAwait(false);
            return id;
        }, (newId, error) =>
        {
            // Only a successful creation fills the id, and it does so before done runs, so a later
            // save of the same record becomes an update.
            if (error == null && record.ObjectId == null) record.ObjectId = newId;
            done(error);
        });
    }

    public void Find(CloudQuery query, Action<IReadOnlyList<CloudRecord>, CloudError?> done)
    {
        // The query object is mutable, so its conditions, sort keys and limits are copied here;
        // changing it after the call does not affect the running search.
        var where = query.Where.ToArray();
        var (desc, asc, limit, skip) = (query.DescendingKey, query.AscendingKey, query.Limit, query.Skip);
        var className = query.ClassName;
        Run(async () =>
        {
            CheckClass(className);
            var rows = await store.QueryAsync(ToQuery(where, desc, asc, limit, skip)).ConfigureAwait(false);
            var list = new List<CloudRecord>(rows.Count);
            foreach (var row in rows) list.Add(ToRecord(className, row));
            // On an error the completion below passes an empty list, never null.
            return (IReadOnlyList<CloudRecord>)list;
        }, (rows, error) => done(error == null ? rows! : [], error));
    }

    public void Count(CloudQuery query, Action<int, CloudError?> done)
    {
        var where = query.Where.ToArray();
        var className = query.ClassName;
        Run(async () =>
        {
            CheckClass(className);
            // A count above int.MaxValue is capped at 2147483647 rather than wrapping to a
            // negative number; an error reports 0 beside it.
            return await store.CountAsync(Conditions(where)).ConfigureAwait(false);
        }, (n, error) => done(error == null ? (int)Math.Min(n, int.MaxValue) : 0, error));
    }

    /// <summary>Calls made whose completions have not yet run on the main thread.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Runs the call on the thread pool and posts its outcome; whatever it throws is an error.</summary>
    private void Run<T>(Func<Task<T>> call, Action<T?, CloudError?> complete)
    {
        // Raised before the task is queued, so InFlight already includes the call when Save, Find
        // or Count returns. Interlocked is needed because the decrement may run on another thread.
        Interlocked.Increment(ref inFlight);
        _ = Task.Run(async () =>
        {
            T? result = default;
            CloudError? error = null;
            try
            {
                result = await call().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A store refusal keeps its kind and field, so the game can tell a taken name from
                // an outage; any other exception gets the default kind, Failed, with its type name
                // in the message.
                error = e is RankingStoreException r
                    ? new CloudError(r.Error + ": " + r.Message, KindOf(r.Error)) { Field = r.Field }
                    : new CloudError(e.GetType().Name + ": " + e.Message);
            }
            post(() =>
            {
                // Lowered before the completion runs, so a completion that reads InFlight no
                // longer counts itself, and one that throws still leaves the count right.
                Interlocked.Decrement(ref inFlight);
                complete(result, error);
            });
        });
    }

    /// <summary>What the game makes of a store's refusal: the few kinds it acts on, every other one a failure.</summary>
    public static CloudErrorKind KindOf(RankingError error) => error switch
    {
        RankingError.Unproven => CloudErrorKind.Unproven,
        RankingError.OutdatedRules => CloudErrorKind.OutdatedRules,
        RankingError.NameTaken => CloudErrorKind.NameTaken,
        _ => CloudErrorKind.Failed,
    };

    /// <summary>
    /// Called inside the delegate given to Run, so a wrong class name reaches the caller as a
    /// CloudError through done, not as an exception from the call itself.
    /// </summary>
    private static void CheckClass(string className)
    {
        if (className != Ranking.RankingRecord.CloudClassName)
            throw new RankingStoreException(RankingError.Invalid, $"no class '{className}'");
    }

    private static List<RankingField> Fields(KeyValuePair<string, object>[] sent)
    {
        var list = new List<RankingField>(sent.Length);
        foreach (var f in sent) list.Add(new RankingField(f.Key, Value(f.Value)));
        return list;
    }

    /// <summary>
    /// Accepts only long and string; a boxed int would not match the long case and would be refused
    /// as Invalid.
    /// </summary>
    private static RankingValue Value(object v) => v switch
    {
        long n => RankingValue.Of(n),
        string s => RankingValue.Of(s),
        _ => throw new RankingStoreException(RankingError.Invalid, "a value is an integer or a text"),
    };

    private static List<RankingCondition> Conditions(CloudCondition[] where)
    {
        var list = new List<RankingCondition>(where.Length);
        foreach (var c in where)
        {
            // LessThan is the case that falls to the default arm, so a new CloudOp needs its own
            // arm or it would be sent as Lt.
            var op = c.Op switch
            {
                CloudOp.EqualTo => RankingOp.Eq,
                CloudOp.GreaterThan => RankingOp.Gt,
                CloudOp.GreaterThanOrEqualTo => RankingOp.Gte,
                _ => RankingOp.Lt,
            };
            list.Add(new RankingCondition(c.Key, op, Value(c.Value)));
        }
        return list;
    }

    private static RankingQuery ToQuery(CloudCondition[] where, string? desc, string? asc, int limit, int skip)
    {
        // The descending key comes first and the ascending one second, whatever order the query
        // set them in; with neither, the list is empty.
        var order = new List<RankingSort>(2);
        if (desc != null) order.Add(new RankingSort(desc, true));
        if (asc != null) order.Add(new RankingSort(asc, false));
        return new RankingQuery(Conditions(where), order, limit, skip);
    }

    /// <summary>
    /// The object id stays null, so saving a found record creates a new one instead of updating its
    /// row.
    /// </summary>
    private static CloudRecord ToRecord(string className, RankingRow row)
    {
        var r = new CloudRecord(className);
        r.Set("name", row.Name);
        r.Set("hiscore", row.Hiscore);
        r.Set("score", row.Score);
        r.Set("hiscoredate", row.Hiscoredate);
        r.Set("scoredate", row.Scoredate);
        r.Set("time", row.Time);
        return r;
    }
}
