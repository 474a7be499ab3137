using Zelvaro.Ranking;

namespace Zelvaro.Game.Platform;

/// <summary>
/// A cloud store driven by a test: each call waits in <see cref="Pending"/> until the test completes or fails
/// it, in any order. A completed call is answered from <see cref="Table"/> as the real store would (its ids, the
/// record rules, names unique, ties in creation order, a held registration key answering its record) and its
/// completion is posted to the main-thread queue, so it runs in the next frame. The ranking's store tables run
/// against it too, so that it keeps to what the real stores do.
/// </summary>
public sealed class ScriptedCloudStore : ICloudStore
{
    private readonly Action<Action> post;
    private readonly List<Call> pending = [];
    private readonly Dictionary<string, CloudRecord> byRegistrationKey = [];

    public ScriptedCloudStore(Action<Action> post) => this.post = post;

    /// <summary>The records the store holds, in creation order, with their object ids.</summary>
    public List<CloudRecord> Table { get; } = [];

    public IReadOnlyList<Call> Pending => pending;

    /// <summary>Every call made, completed or not (what the game sent).</summary>
    public List<Call> Log { get; } = [];

    public enum CallKind { Save, Find, Count }

    /// <summary>One call under way; the record or query is a copy taken when the call was made.</summary>
    public sealed class Call
    {
        private readonly ScriptedCloudStore store;
        private readonly Action<CloudError?>? saved;
        private readonly Action<IReadOnlyList<CloudRecord>, CloudError?>? found;
        private readonly Action<int, CloudError?>? counted;

        internal Call(ScriptedCloudStore store, CallKind kind, CloudRecord? record, CloudRecord? target, CloudQuery? query,
            Action<CloudError?>? saved, Action<IReadOnlyList<CloudRecord>, CloudError?>? found, Action<int, CloudError?>? counted)
        {
            this.store = store;
            Kind = kind;
            Record = record;
            Target = target;
            Query = query;
            this.saved = saved;
            this.found = found;
            this.counted = counted;
        }

        public CallKind Kind { get; }
        /// <summary>The saved record as sent (a copy).</summary>
        public CloudRecord? Record { get; }
        /// <summary>The game's own record object, which gets the new id on a creation.</summary>
        internal CloudRecord? Target { get; }
        public CloudQuery? Query { get; }
        public bool Done { get; private set; }

        /// <summary>Answers the call from the table (a save that breaks the table's rules fails as the store does).</summary>
        public void Complete()
        {
            Finish();
            switch (Kind)
            {
                case CallKind.Save:
                    var error = store.Apply(Record!, out var id);
                    store.post(() =>
                    {
                        if (error == null && Target!.ObjectId == null) Target.ObjectId = id;
                        saved!(error);
                    });
                    break;
                case CallKind.Find:
                    var rows = store.Select(Query!);
                    store.post(() => found!(rows, null));
                    break;
                default:
                    var n = store.Matching(Query!).Count;
                    store.post(() => counted!(n, null));
                    break;
            }
        }

        /// <summary>Fails the call, as a lost network would (or as a server's refusal of that kind).</summary>
        public void Fail(string message = "no network", CloudErrorKind kind = CloudErrorKind.Failed)
        {
            Finish();
            var error = new CloudError(message, kind);
            switch (Kind)
            {
                case CallKind.Save: store.post(() => saved!(error)); break;
                case CallKind.Find: store.post(() => found!([], error)); break;
                default: store.post(() => counted!(0, error)); break;
            }
        }

        private void Finish()
        {
            if (Done) throw new InvalidOperationException("the call was completed already");
            Done = true;
            store.pending.Remove(this);
        }
    }

    public void Save(CloudRecord record, Action<CloudError?> done) =>
        Add(new Call(this, CallKind.Save, Sent(record), record, null, done, null, null));

    public void Find(CloudQuery query, Action<IReadOnlyList<CloudRecord>, CloudError?> done) =>
        Add(new Call(this, CallKind.Find, null, null, query, null, done, null));

    public void Count(CloudQuery query, Action<int, CloudError?> done) =>
        Add(new Call(this, CallKind.Count, null, null, query, null, null, done));

    /// <summary>Completes every call under way, oldest first, and the calls their completions make once posted.</summary>
    public void CompleteAll()
    {
        while (pending.Count > 0) pending[0].Complete();
    }

    public void FailAll(string message = "no network")
    {
        while (pending.Count > 0) pending[0].Fail(message);
    }

    /// <summary>Puts a record straight into the table (other players); returns its object id.</summary>
    public string Insert(string name, long hiscore, string hiscoredate, long score, string scoredate, long time = 60)
    {
        var r = new CloudRecord(Ranking.RankingRecord.CloudClassName) { ObjectId = RankingIds.NewId() };
        r.Set("name", name);
        r.Set("hiscore", hiscore);
        r.Set("score", score);
        r.Set("hiscoredate", hiscoredate);
        r.Set("scoredate", scoredate);
        r.Set("time", time);
        Table.Add(r);
        return r.ObjectId;
    }

    public CloudRecord? ById(string id) => Table.Find(r => r.ObjectId == id);

    private void Add(Call call)
    {
        pending.Add(call);
        Log.Add(call);
    }

    private CloudError? Apply(CloudRecord sent, out string? id)
    {
        id = null;
        if (Refusal(sent) is { } refused) return refused;
        // A creation whose registration key a record holds answers that record and changes nothing.
        if (sent.ObjectId == null && sent.RegistrationKey is { } key && byRegistrationKey.TryGetValue(key, out var held))
        {
            id = held.ObjectId;
            return null;
        }
        var name = sent.Get("name") as string;
        var target = sent.ObjectId == null ? null : ById(sent.ObjectId);
        if (sent.ObjectId != null && target == null) return new CloudError("no such record");
        // The day's best never above the best of all time, the values sent against the ones held.
        if (target != null && (Number(sent, "score") ?? Number(target, "score")) > (Number(sent, "hiscore") ?? Number(target, "hiscore")))
            return new CloudError("score above hiscore");
        if (name != null && Table.Exists(r => !ReferenceEquals(r, target) && r.GetText("name") == name))
            return new CloudError("name taken", CloudErrorKind.NameTaken);
        if (target == null)
        {
            // The id a registration key makes, or a random one.
            var made = sent.RegistrationKey;
            target = new CloudRecord(sent.ClassName) { ObjectId = made == null ? RankingIds.NewId() : RankingIds.IdFromRegistrationKey(made) };
            Table.Add(target);
            id = target.ObjectId;
            if (made != null) byRegistrationKey[made] = target;
        }
        foreach (var f in sent.Fields)
        {
            if (f.Value is long n) target.Set(f.Key, n);
            else target.Set(f.Key, (string)f.Value);
        }
        return null;
    }

    /// <summary>The record rules of the ranking's contract, as every store keeps them (the dates without a clock).</summary>
    private static CloudError? Refusal(CloudRecord sent)
    {
        var fields = sent.Fields.Select(f => new RankingField(f.Key, f.Value is long n ? RankingValue.Of(n) : RankingValue.Of((string)f.Value))).ToList();
        try
        {
            if (sent.ObjectId != null) RankingRules.CheckUpdate(fields);
            else
            {
                RankingRules.CheckCreate(fields);
                RankingRules.CheckRegistrationKey(new RankingExtras { RegistrationKey = sent.RegistrationKey });
            }
            return null;
        }
        catch (RankingStoreException e)
        {
            return new CloudError(e.Message);
        }
    }

    private static long? Number(CloudRecord r, string key) => r.Get(key) as long?;

    private List<CloudRecord> Matching(CloudQuery q) =>
        Table.FindAll(r => r.ClassName == q.ClassName && q.Where.All(c => Holds(r, c)));

    private List<CloudRecord> Select(CloudQuery q)
    {
        var rows = Matching(q);
        // Stable sorts: ties keep creation order.
        IEnumerable<CloudRecord> sorted = rows;
        if (q.DescendingKey is { } d)
        {
            var ordered = rows.OrderByDescending(r => r.Get(d), ValueOrder.Instance);
            sorted = q.AscendingKey is { } a ? ordered.ThenBy(r => r.Get(a), ValueOrder.Instance) : ordered;
        }
        else if (q.AscendingKey is { } a)
        {
            sorted = rows.OrderBy(r => r.Get(a), ValueOrder.Instance);
        }
        return sorted.Skip(q.Skip).Take(q.Limit).Select(r => Copy(r, withId: false)).ToList();
    }

    private static bool Holds(CloudRecord r, CloudCondition c)
    {
        var v = r.Get(c.Key);
        if (v == null) return false;
        var cmp = ValueOrder.Instance.Compare(v, c.Value);
        return c.Op switch
        {
            CloudOp.EqualTo => cmp == 0,
            CloudOp.GreaterThan => cmp > 0,
            CloudOp.GreaterThanOrEqualTo => cmp >= 0,
            _ => cmp < 0,
        };
    }

    /// <summary>The record as sent, with what it carries beside its keys.</summary>
    private static CloudRecord Sent(CloudRecord r)
    {
        var c = Copy(r);
        c.RegistrationKey = r.RegistrationKey;
        c.HiscoreReplay = r.HiscoreReplay;
        c.ScoreReplay = r.ScoreReplay;
        return c;
    }

    private static CloudRecord Copy(CloudRecord r, bool withId = true)
    {
        var c = new CloudRecord(r.ClassName) { ObjectId = withId ? r.ObjectId : null, RegistrationKey = withId ? r.RegistrationKey : null };
        foreach (var f in r.Fields)
        {
            if (f.Value is long n) c.Set(f.Key, n);
            else c.Set(f.Key, (string)f.Value);
        }
        return c;
    }

    /// <summary>Integers by value, texts as byte strings, as the server compares them.</summary>
    private sealed class ValueOrder : IComparer<object?>
    {
        public static readonly ValueOrder Instance = new();

        public int Compare(object? x, object? y) => (x, y) switch
        {
            (long a, long b) => a.CompareTo(b),
            (string a, string b) => string.CompareOrdinal(a, b),
            _ => string.CompareOrdinal(x?.ToString(), y?.ToString()),
        };
    }
}
