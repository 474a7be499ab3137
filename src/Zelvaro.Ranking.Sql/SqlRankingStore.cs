using System.Data.Common;

namespace Zelvaro.Ranking.Sql;

/// <summary>
/// The ranking records in a SQL database, embedded SQLite or PostgreSQL. Key names reach SQL only through the
/// fixed key table and every value is a parameter. Safe to call from any thread: each call has its own pooled
/// connection. Every failure is a <see cref="RankingStoreException"/>.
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
            await store.RunAsync(async (c, ct) =>
            {
                await engine.CreateSchemaAsync(c, ct);
                return 0;
            }, cancel);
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
        try
        {
            await RunAsync(async (c, ct) =>
            {
                await using var tx = await c.BeginTransactionAsync(ct);
                if (registration != null && await HoldsAsync(c, tx, registration, ct)) return 0;
                var p = new List<(string, object)> { ("@id", hash), ("@reg", (object?)registration ?? DBNull.Value) };
                foreach (var k in RankingKeys.All) p.Add(("@" + k.Column, DbValue(ValueOf(fields, k))));
                p.Add(("@scoreday", RankingDays.DayOf(ValueOf(fields, RankingKeys.Scoredate).Text!)));
                await ExecuteAsync(c, tx,
                    $"INSERT INTO ranking (id_hash, {SqlSchema.RegistrationColumn}, {SqlSchema.Columns}, scoreday) VALUES (@id, @reg, @name, @hiscore, @score, @hiscoredate, @scoredate, @time, @scoreday)",
                    ct, [.. p]);
                await AdjustCountsAsync(c, tx, [
                    new(SqlSchema.BoardAll, ValueOf(fields, RankingKeys.Hiscore).Integer, +1),
                    new(SqlSchema.BoardToday, ValueOf(fields, RankingKeys.Score).Integer, +1)], ct);
                await tx.CommitAsync(ct);
                return 0;
            }, cancel, write: true);
        }
        catch (RankingStoreException) when (registration != null)
        {
            // Two creations with one key at once: the one that lost the race on an index answers as a repeat.
            bool held;
            try
            {
                held = await RunAsync((c, ct) => HoldsAsync(c, null, registration, ct), cancel);
            }
            catch (RankingStoreException)
            {
                held = false;
            }
            if (!held) throw;
        }
        return id;
    }

    private static async Task<bool> HoldsAsync(DbConnection c, DbTransaction? tx, byte[] registration, CancellationToken cancel)
    {
        await using var cmd = Command(c, tx, $"SELECT 1 FROM ranking WHERE {SqlSchema.RegistrationColumn} = @reg", ("@reg", registration));
        return await cmd.ExecuteScalarAsync(cancel) != null;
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
        return RunAsync(async (c, ct) =>
        {
            await using var tx = await c.BeginTransactionAsync(ct);
            RankingRow held;
            await using (var read = Command(c, tx, $"SELECT {SqlSchema.Columns} FROM ranking WHERE id_hash = @id{engine.LockRow}", ("@id", hash)))
            await using (var reader = await read.ExecuteReaderAsync(ct))
            {
                if (!await reader.ReadAsync(ct)) throw NotFound();
                held = new RankingRow(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetString(3), reader.GetString(4), reader.GetInt64(5));
            }
            var (oldHiscore, oldScore) = (held.Hiscore, held.Score);
            RankingRules.CheckScores(Find(fields, RankingKeys.Hiscore)?.Integer ?? oldHiscore, Find(fields, RankingKeys.Score)?.Integer ?? oldScore);
            check?.Invoke(held);
            var sets = new List<string>();
            var p = new List<(string, object)> { ("@id", hash) };
            foreach (var f in fields)
            {
                var key = RankingRules.KeyOf(f.Key);
                sets.Add($"{key.Column} = @{key.Column}");
                p.Add(("@" + key.Column, DbValue(f.Value)));
                if (key != RankingKeys.Scoredate) continue;
                sets.Add("scoreday = @scoreday");
                p.Add(("@scoreday", RankingDays.DayOf(f.Value.Text!)));
            }
            await ExecuteAsync(c, tx, $"UPDATE ranking SET {string.Join(", ", sets)} WHERE id_hash = @id", ct, [.. p]);
            var moves = new List<CountMove>();
            Move(moves, SqlSchema.BoardAll, oldHiscore, fields, RankingKeys.Hiscore);
            Move(moves, SqlSchema.BoardToday, oldScore, fields, RankingKeys.Score);
            await AdjustCountsAsync(c, tx, moves, ct);
            await tx.CommitAsync(ct);
            return 0;
        }, cancel, write: true);
    }

    public Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default)
    {
        RankingRules.CheckQuery(query);
        return RunAsync<IReadOnlyList<RankingRow>>(async (c, ct) =>
        {
            var plan = await PlanPageAsync(c, query, ct);
            var p = new List<(string, object)>();
            var where = WhereSql(query.Where, p);
            if ((plan.Seek ?? await DayHintAsync(c, query.Where, ct)) is { } extra)
            {
                where += (where.Length == 0 ? " WHERE " : " AND ") + extra.Sql;
                p.Add(extra.Parameter);
            }
            var order = string.Join(", ", query.Order.Select(s => $"{RankingRules.KeyOf(s.Key).Column} {(s.Descending ? "DESC" : "ASC")}").Append("seq ASC"));
            p.Add(("@limit", query.Limit));
            p.Add(("@skip", plan.Skip));
            await using var cmd = Command(c, null, $"SELECT {SqlSchema.Columns} FROM ranking{where} ORDER BY {order} LIMIT @limit OFFSET @skip", [.. p]);
            await using var reader = await cmd.ExecuteReaderAsync(ct);
            var rows = new List<RankingRow>(query.Limit);
            while (await reader.ReadAsync(ct))
                rows.Add(new RankingRow(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2),
                    reader.GetString(3), reader.GetString(4), reader.GetInt64(5)));
            return rows;
        }, cancel);
    }

    public Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default)
    {
        RankingRules.CheckWhere(where);
        return RunAsync(async (c, ct) =>
        {
            var flat = await FlatCountAsync(c, where, ct);
            if (flat is { } n) return n;
            var p = new List<(string, object)>();
            var sql = WhereSql(where, p);
            if (await DayHintAsync(c, where, ct) is { } extra)
            {
                sql += " AND " + extra.Sql;
                p.Add(extra.Parameter);
            }
            await using var cmd = Command(c, null, $"SELECT count(*) FROM ranking{sql}", [.. p]);
            return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        }, cancel);
    }

    public void Dispose() => engine.Dispose();

    private static string WhereSql(IReadOnlyList<RankingCondition> where, List<(string, object)> p)
    {
        if (where.Count == 0) return "";
        var parts = new string[where.Count];
        for (var i = 0; i < where.Count; i++)
        {
            var c = where[i];
            var op = c.Op switch
            {
                RankingOp.Eq => "=",
                RankingOp.Gt => ">",
                RankingOp.Gte => ">=",
                RankingOp.Lt => "<",
                _ => throw RankingRules.Invalid("unknown operator"),
            };
            parts[i] = $"{RankingRules.KeyOf(c.Key).Column} {op} @w{i}";
            p.Add(($"@w{i}", DbValue(c.Value)));
        }
        return " WHERE " + string.Join(" AND ", parts);
    }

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

    private async Task<T> RunAsync<T>(Func<DbConnection, CancellationToken, Task<T>> work, CancellationToken cancel, bool write = false)
    {
        var gate = write ? engine.WriteGate : null;
        var entered = false;
        try
        {
            if (gate != null) entered = await gate.WaitAsync(Timeout.InfiniteTimeSpan, cancel);
            await using var connection = await engine.OpenAsync(cancel);
            return await work(connection, cancel);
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
            throw new RankingStoreException(RankingError.Unavailable, "the request was cancelled", e);
        }
        catch (Exception e)
        {
            throw new RankingStoreException(RankingError.Unavailable, $"the {engine.Label} store failed", e);
        }
        finally
        {
            if (entered) gate!.Release();
        }
    }

    internal static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    internal static async Task ExecuteAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken cancel, params (string, object)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        await cmd.ExecuteNonQueryAsync(cancel);
    }
}
