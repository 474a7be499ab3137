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

    private SqlRankingStore(SqlEngine engine) => this.engine = engine;

    /// <summary>Opens (and makes, when missing) the SQLite file and its schema.</summary>
    public static Task<SqlRankingStore> OpenSqliteAsync(string path, CancellationToken cancel = default) =>
        OpenAsync(new SqliteEngine(path), cancel);

    /// <summary>Opens a store on another engine's database and makes the schema when missing.</summary>
    internal static async Task<SqlRankingStore> OpenAsync(SqlEngine engine, CancellationToken cancel)
    {
        var store = new SqlRankingStore(engine);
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

    public async Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default)
    {
        RankingRules.CheckCreate(fields);
        var id = RankingIds.NewId();
        var hash = RankingIds.HashOf(id)!;
        var hiscore = ValueOf(fields, RankingKeys.Hiscore).Integer;
        var score = ValueOf(fields, RankingKeys.Score).Integer;
        var hiscoredate = SqlTally.Code(ValueOf(fields, RankingKeys.Hiscoredate).Text!);
        var scoreday = RankingDays.DayOf(ValueOf(fields, RankingKeys.Scoredate).Text!);
        var s = new SqlStatement();
        s.Add($"INSERT INTO ranking (id_hash, {SqlSchema.Columns}, scoreday) VALUES ({s.P(hash)}");
        foreach (var key in RankingKeys.All) s.Add(", " + s.P(DbValue(ValueOf(fields, key))));
        s.Add($", {s.P(scoreday)});");
        engine.AddTally(s, SqlTally.Net([
            (SqlSchema.BoardAll, SqlTally.AllKey(hiscore, SqlTally.DayOf(hiscoredate)), +1),
            (SqlSchema.BoardToday, SqlTally.TodayKey(score, scoreday + 1), +1)]));
        await RunAsync((session, ct) => engine.BatchIsAtomic
            ? session.ExecuteAsync(s, ct)
            : session.InTransactionAsync(() => session.ExecuteAsync(s, ct), ct), cancel, write: true);
        return id;
    }

    public Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default)
    {
        RankingRules.CheckUpdate(fields);
        var hash = RankingIds.HashOf(objectId) ?? throw NotFound();
        return RunAsync((session, ct) => session.InTransactionAsync(async () =>
        {
            var read = new SqlStatement();
            read.Add($"SELECT hiscore, hiscoredate, score, scoreday FROM ranking WHERE id_hash = {read.P(hash)}{engine.LockRow}");
            var old = await session.RowsAsync(read, r => (Hiscore: r.GetInt64(0), Hiscoredate: r.GetString(1), Score: r.GetInt64(2), Scoreday: r.GetInt64(3)), ct);
            if (old.Count == 0) throw NotFound();
            var (hiscore, hiscoredate, score, scoreday) = old[0];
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

    private static RankingValue ValueOf(IReadOnlyList<RankingField> fields, RankingKey key)
    {
        foreach (var f in fields)
            if (f.Key == key.Name) return f.Value;
        throw RankingRules.Invalid($"\"{key.Name}\" is missing");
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
