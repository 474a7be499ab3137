using System.Data.Common;

namespace Zelvaro.Ranking.Sql;

/// <summary>
/// The ranking records in a SQL database, embedded SQLite or PostgreSQL. Key names reach SQL only through the
/// fixed key table and every value is a parameter. Safe to call from any thread: each call has a session of its
/// own. Every failure is a <see cref="RankingStoreException"/>.
/// </summary>
public sealed partial class SqlRankingStore : IRankingStore, IDisposable
{
    private readonly SqlEngine engine;
    private readonly TimeProvider clock;

    private SqlRankingStore(SqlEngine engine, TimeProvider? clock)
    {
        this.engine = engine;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>Opens (and makes, when missing) the SQLite file and its schema; <paramref name="clock"/> bounds the records' dates.</summary>
    public static Task<SqlRankingStore> OpenSqliteAsync(string path, TimeProvider? clock = null, CancellationToken cancel = default) =>
        OpenAsync(new SqliteEngine(path), clock, cancel);

    /// <summary>Opens a store on another engine's database and makes the schema when missing.</summary>
    internal static async Task<SqlRankingStore> OpenAsync(SqlEngine engine, TimeProvider? clock, CancellationToken cancel)
    {
        var store = new SqlRankingStore(engine, clock);
        try
        {
            await store.RunAsync((s, ct) => store.MigrateAsync(s, ct), cancel);
            engine.Opened();
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Creates a record. With a registration key the id is the one the key makes, and a key the store holds
    /// already answers that id again and changes nothing (a device that lost the first answer asks once more).
    /// </summary>
    public async Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default)
    {
        RankingRules.CheckCreate(fields, clock.GetUtcNow());
        RankingRules.CheckRegistrationKey(extras);
        var key = extras?.RegistrationKey;
        var registration = key == null ? null : RankingIds.RegistrationHashOf(key);
        var id = key == null ? RankingIds.NewId() : RankingIds.IdFromRegistrationKey(key)!;
        var hash = RankingIds.HashOf(id)!;
        var hiscore = ValueOf(fields, RankingKeys.Hiscore).Integer;
        var score = ValueOf(fields, RankingKeys.Score).Integer;
        var hiscoredate = SqlTally.Code(ValueOf(fields, RankingKeys.Hiscoredate).Text!);
        var scoreday = RankingDays.DayOf(ValueOf(fields, RankingKeys.Scoredate).Text!);
        var s = new SqlStatement();
        s.Add($"INSERT INTO ranking (id_hash, {SqlSchema.RegistrationColumn}, {SqlSchema.Columns}, scoreday) VALUES ({s.P(hash)}, {s.P((object?)registration ?? DBNull.Value)}");
        foreach (var k in RankingKeys.All) s.Add(", " + s.P(DbValue(ValueOf(fields, k))));
        s.Add($", {s.P(scoreday)});");
        engine.AddTally(s, SqlTally.Net([
            (SqlSchema.BoardAll, SqlTally.AllKey(hiscore, SqlTally.DayOf(hiscoredate)), +1),
            (SqlSchema.BoardToday, SqlTally.TodayKey(score, scoreday + 1), +1)]));
        try
        {
            await RunAsync((session, ct) =>
            {
                // Without a key, one batch that runs all or none where the engine allows it (no transaction's round trips).
                if (registration == null && engine.BatchIsAtomic) return session.ExecuteAsync(s, ct);
                return session.InTransactionAsync(async () =>
                    registration != null && await HoldsAsync(session, registration, ct) ? 0 : await session.ExecuteAsync(s, ct), ct);
            }, cancel, write: true);
        }
        catch (RankingStoreException) when (registration != null)
        {
            // Two creations with one key at once: the one that lost the race on an index answers as a repeat.
            bool held;
            try
            {
                held = await RunAsync((session, ct) => HoldsAsync(session, registration, ct), cancel);
            }
            catch (RankingStoreException)
            {
                held = false;
            }
            if (!held) throw;
        }
        return id;
    }

    private static async Task<bool> HoldsAsync(SqlSession session, byte[] registration, CancellationToken cancel)
    {
        var s = new SqlStatement();
        s.Add($"SELECT 1 FROM ranking WHERE {SqlSchema.RegistrationColumn} = {s.P(registration)}");
        return await session.ScalarAsync(s, cancel) is not (null or DBNull);
    }

    public Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
        UpdateCheckedAsync(objectId, fields, extras, null, cancel);

    /// <summary>
    /// The update, with <paramref name="check"/> called on the record as it stands, inside the transaction that changes
    /// it and before anything is written: a check that throws a <see cref="RankingStoreException"/> leaves the record as
    /// it was. The server's score proofs compare the values given with the ones held this way, so no other writer can
    /// come between the comparison and the write.
    /// </summary>
    public Task UpdateCheckedAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras, Action<RankingRow>? check,
        CancellationToken cancel = default)
    {
        RankingRules.CheckUpdate(fields, clock.GetUtcNow());
        var hash = RankingIds.HashOf(objectId) ?? throw NotFound();
        return RunAsync((session, ct) => session.InTransactionAsync(async () =>
        {
            var read = new SqlStatement();
            read.Add($"SELECT {SqlSchema.Columns} FROM ranking WHERE id_hash = {read.P(hash)}{engine.LockRow}");
            var found = await session.RowsAsync(read, Row, ct);
            if (found.Count == 0) throw NotFound();
            var held = found[0];
            RankingRules.CheckScores(Find(fields, RankingKeys.Hiscore)?.Integer ?? held.Hiscore, Find(fields, RankingKeys.Score)?.Integer ?? held.Score);
            check?.Invoke(held);
            var (hiscore, hiscoredate, score, scoreday) = (held.Hiscore, held.Hiscoredate, held.Score, RankingDays.DayOf(held.Scoredate));
            var (oldAll, oldToday) = (SqlTally.AllKey(hiscore, SqlTally.DayOf(SqlTally.Code(hiscoredate))), SqlTally.TodayKey(score, scoreday + 1));

            var s = new SqlStatement();
            var sets = new List<string>();
            foreach (var f in fields)
            {
                var key = RankingRules.KeyOf(f.Key);
                sets.Add($"{key.Column} = {s.P(DbValue(f.Value))}");
                if (key == RankingKeys.Hiscore) hiscore = f.Value.Integer;
                else if (key == RankingKeys.Score) score = f.Value.Integer;
                else if (key == RankingKeys.Hiscoredate) hiscoredate = f.Value.Text!;
                else if (key == RankingKeys.Scoredate)
                {
                    scoreday = RankingDays.DayOf(f.Value.Text!);
                    sets.Add($"scoreday = {s.P(scoreday)}");
                }
            }
            s.Add($"UPDATE ranking SET {string.Join(", ", sets)} WHERE id_hash = {s.P(hash)};");
            var (newAll, newToday) = (SqlTally.AllKey(hiscore, SqlTally.DayOf(SqlTally.Code(hiscoredate))), SqlTally.TodayKey(score, scoreday + 1));
            engine.AddTally(s, SqlTally.Net([
                (SqlSchema.BoardAll, oldAll, -1), (SqlSchema.BoardAll, newAll, +1),
                (SqlSchema.BoardToday, oldToday, -1), (SqlSchema.BoardToday, newToday, +1)]));
            return await session.ExecuteAsync(s, ct);
        }, ct), cancel, write: true);
    }

    public Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default)
    {
        RankingRules.CheckQuery(query);
        return RunAsync((s, ct) => QueryOnAsync(engine, s, query, ct), cancel);
    }

    public Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default)
    {
        RankingRules.CheckWhere(where);
        return RunAsync((s, ct) => CountOnAsync(engine, s, where, ct), cancel);
    }

    /// <summary>Every row of the tally as reads see it (a bucket's table row and deltas summed), for checks.</summary>
    internal Task<List<(int Board, int Level, long Bucket, long N)>> TallyAsync(CancellationToken cancel = default) =>
        RunAsync((session, ct) => session.RowsAsync(new SqlStatement().Add(
            $"SELECT CAST(board AS BIGINT), CAST(level AS BIGINT), bucket, CAST(SUM(n) AS BIGINT) FROM {engine.TallySource} AS tally GROUP BY board, level, bucket HAVING SUM(n) <> 0 " +
            "ORDER BY board, level, bucket"), r => ((int)r.GetInt64(0), (int)r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)), ct), cancel);

    /// <summary>A session of the store's database for the benchmark's bare run, held by its caller.</summary>
    internal ValueTask<SqlSession> OpenBareAsync(CancellationToken cancel) => engine.OpenSessionAsync(cancel);

    internal SqlEngine Engine => engine;

    /// <summary>Closes the connections the store keeps between calls (as if it had just been opened).</summary>
    internal void CloseIdleConnections() => engine.CloseIdle();

    public void Dispose() => engine.Dispose();

    private static RankingValue ValueOf(IReadOnlyList<RankingField> fields, RankingKey key) =>
        Find(fields, key) ?? throw RankingRules.Invalid($"\"{key.Name}\" is missing");

    private static RankingValue? Find(IReadOnlyList<RankingField> fields, RankingKey key)
    {
        foreach (var f in fields)
            if (f.Key == key.Name) return f.Value;
        return null;
    }

    private static object DbValue(RankingValue v) => v.IsText ? v.Text! : v.Integer;

    private static RankingStoreException NotFound() => new(RankingError.NotFound, "no such record");

    private async Task<T> RunAsync<T>(Func<SqlSession, CancellationToken, Task<T>> work, CancellationToken cancel, bool write = false)
    {
        var gate = write ? engine.WriteGate : null;
        var entered = false;
        SqlSession? session = null;
        var failed = false;
        try
        {
            if (gate != null) entered = await gate.WaitAsync(Timeout.InfiniteTimeSpan, cancel);
            session = await engine.RentAsync(cancel);
            return await work(session, cancel);
        }
        catch (RankingStoreException)
        {
            throw;
        }
        catch (Exception e) when (engine.IsNameTaken(e))
        {
            throw new RankingStoreException(RankingError.NameTaken, "that name is already taken");
        }
        catch (OperationCanceledException e)
        {
            failed = true;
            throw new RankingStoreException(RankingError.Unavailable, "the request was cancelled", e);
        }
        catch (Exception e)
        {
            failed = true;
            throw new RankingStoreException(RankingError.Unavailable, $"the {engine.Label} store failed", e);
        }
        finally
        {
            if (session != null)
            {
                session.Unhurried = false;
                await engine.ReturnAsync(session, failed);
            }
            if (entered) gate!.Release();
        }
    }
}
