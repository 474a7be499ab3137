using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zelvaro.Ranking.Sql;

/// <summary>
/// SQLite in one file: write-ahead log so readers never wait for the writer, a busy timeout so writers queue.
/// The engine keeps its own open connections, each with its prepared statements, and lends one to each call,
/// so a call neither opens a connection nor compiles its SQL again.
/// </summary>
internal sealed class SqliteEngine(string path) : SqlEngine
{
    private const int BusyMilliseconds = 10_000;

    static SqliteEngine()
    {
        // SQLite's memory statistics take one mutex of the whole process on every allocation, which lets only one
        // connection at a time sort or compute (deep pages ran no faster on 8 connections than on one). Nothing
        // here reads them. This must come before SQLite's first use, and is refused, harmlessly, after it.
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }
    private const int KeptSessions = 64;

    private readonly ConcurrentBag<SqlSession> idle = [];
    private volatile bool disposed;

    private readonly string connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
        DefaultTimeout = BusyMilliseconds / 1000,
    }.ToString();

    public override string Label => "SQLite";

    public override async ValueTask<SqlSession> OpenSessionAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancel);
            await using (var pragma = connection.CreateCommand())
            {
                pragma.CommandText = $"PRAGMA busy_timeout = {BusyMilliseconds}";
                await pragma.ExecuteNonQueryAsync(cancel);
            }
            return new SqlSession(connection, keepCommands: true);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    public override ValueTask<SqlSession> RentAsync(CancellationToken cancel) =>
        idle.TryTake(out var session) ? ValueTask.FromResult(session) : OpenSessionAsync(cancel);

    public override ValueTask ReturnAsync(SqlSession session, bool failed)
    {
        if (failed || disposed || idle.Count >= KeptSessions) return session.DisposeAsync();
        idle.Add(session);
        // A dispose that ran meanwhile did not see this one.
        if (disposed && idle.TryTake(out var late)) return late.DisposeAsync();
        return ValueTask.CompletedTask;
    }

    public override IReadOnlyList<string> TableStatements { get; } =
    [
        """
        CREATE TABLE IF NOT EXISTS ranking (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            id_hash BLOB NOT NULL,
            name TEXT NOT NULL,
            hiscore INTEGER NOT NULL,
            score INTEGER NOT NULL,
            hiscoredate TEXT NOT NULL,
            scoredate TEXT NOT NULL,
            scoreday INTEGER NOT NULL,
            time INTEGER NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS ranking_tally (
            board INTEGER NOT NULL,
            level INTEGER NOT NULL,
            bucket INTEGER NOT NULL,
            n INTEGER NOT NULL,
            PRIMARY KEY (board, level, bucket)) WITHOUT ROWID
        """,
    ];

    // The journal mode cannot change inside a transaction.
    public override Task BeforeSchemaAsync(SqlSession session, CancellationToken cancel) =>
        session.ExecuteAsync("PRAGMA journal_mode = WAL", cancel);

    public override async Task AddMissingColumnsAsync(SqlSession session, CancellationToken cancel)
    {
        var has = new SqlStatement();
        has.Add($"SELECT count(*) FROM pragma_table_info('ranking') WHERE name = {has.P(SqlSchema.RegistrationColumn)}");
        if (await session.LongAsync(has, cancel) > 0) return;
        await session.ExecuteAsync($"ALTER TABLE ranking ADD COLUMN {SqlSchema.RegistrationColumn} BLOB", cancel);
    }

    public override SemaphoreSlim? WriteGate { get; } = new(1, 1);

    public override string LockRow => "";

    public override bool InProcess => true;

    // SQLite merges the arms of a compound select as they come from the index, stopping at the page; the arms as
    // subqueries would each be sorted again, all their rows (a deep page among many equal scores took six times longer).
    public override string MergedPage(string a, string b, string order, string n, string limit, string offset) =>
        $"{a} UNION ALL {b} ORDER BY {order} LIMIT {limit} OFFSET {offset}";

    public override bool BatchIsAtomic => false;

    public override string TallySource => "ranking_tally";

    public override void AddTally(SqlStatement s, SortedDictionary<(int Board, int Level, long Bucket), long> net)
    {
        if (net.Count == 0) return;
        s.Add("INSERT INTO ranking_tally (board, level, bucket, n) VALUES ");
        var first = true;
        foreach (var ((board, level, bucket), delta) in net)
        {
            s.Add($"{(first ? "" : ", ")}({s.P((long)board)}, {s.P((long)level)}, {s.P(bucket)}, {s.P(delta)})");
            first = false;
        }
        s.Add(" ON CONFLICT (board, level, bucket) DO UPDATE SET n = ranking_tally.n + excluded.n;");
        foreach (var ((board, level, bucket), delta) in net)
            if (delta < 0)
                s.Add($" DELETE FROM ranking_tally WHERE board = {s.P((long)board)} AND level = {s.P((long)level)} AND bucket = {s.P(bucket)} AND n = 0;");
    }

    public override IReadOnlyList<string> ClearTally { get; } = ["DELETE FROM ranking_tally"];

    public override bool IsNameTaken(Exception e) =>
        e is SqliteException { SqliteExtendedErrorCode: 2067 } s && s.Message.Contains("ranking.name", StringComparison.Ordinal);

    public override IReadOnlyList<string> AnalyzeStatements { get; } = ["ANALYZE"];

    public override async Task BulkInsertAsync(DbConnection connection, IEnumerable<SqlBulkRecord> records, CancellationToken cancel)
    {
        await using var tx = await connection.BeginTransactionAsync(cancel);
        await using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"INSERT INTO ranking (id_hash, {SqlSchema.Columns}, scoreday) VALUES ($h, $n, $hs, $s, $hd, $sd, $t, $day)";
        var p = new[] { "$h", "$n", "$hs", "$s", "$hd", "$sd", "$t", "$day" }.Select(name =>
        {
            var parameter = cmd.CreateParameter();
            parameter.ParameterName = name;
            cmd.Parameters.Add(parameter);
            return parameter;
        }).ToArray();
        cmd.Prepare();
        foreach (var (hash, row) in records)
        {
            p[0].Value = hash;
            p[1].Value = row.Name;
            p[2].Value = row.Hiscore;
            p[3].Value = row.Score;
            p[4].Value = row.Hiscoredate;
            p[5].Value = row.Scoredate;
            p[6].Value = row.Time;
            p[7].Value = RankingDays.DayOf(row.Scoredate);
            await cmd.ExecuteNonQueryAsync(cancel);
        }
        await tx.CommitAsync(cancel);
    }

    public override void CloseIdle()
    {
        while (idle.TryTake(out var session)) session.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public override void Dispose()
    {
        // Closes the idle connections, so the file is free once the store is gone.
        disposed = true;
        CloseIdle();
        WriteGate!.Dispose();
    }
}
