using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace Zelvaro.Ranking.Sql;

/// <summary>
/// PostgreSQL through a pooled data source whose connections keep their prepared statements and skip the reset
/// on return (nothing here changes a session's state), planned once per
/// connection, without the planner's compilation to machine code and without parallel workers. Texts use the "C" collation, so dates and names compare as
/// bytes, as in SQLite. Writers never update a shared tally row: each write only inserts its changes into
/// <c>ranking_tally_delta</c>, which reads add to <c>ranking_tally</c>, and a fold moves them over now and then (one
/// instance at a time, under an advisory lock), so concurrent creates and updates do not wait on each other.
/// </summary>
internal sealed class PostgresEngine : SqlEngine
{
    // Any fixed numbers: the locks that let only one starting instance make the schema, and one fold at a time.
    private const long SchemaLock = 0x5A454C5641524F;
    private const long FoldLock = 0x5A454C5641524F + 1;
    private static readonly TimeSpan FoldEvery = TimeSpan.FromMilliseconds(200);

    private readonly NpgsqlDataSource source;
    private readonly CancellationTokenSource stopping = new();
    private Task? folding;

    public PostgresEngine(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 64;
        b.AutoPrepareMinUsages = Math.Min(b.AutoPrepareMinUsages, 2);
        b.NoResetOnClose = true;
        // The tally's statements are cheap but their estimates are not, which would have each compiled to machine
        // code (over 100 ms) before it runs in a millisecond or two; and planning them again on every call took
        // longer than running them (their plans do not depend on the values). Nor do they gain from parallel workers,
        // which take longer to start (about 10 ms) than a page of the board takes to read.
        b.Options = ((b.Options ?? "") + " -c jit=off -c plan_cache_mode=force_generic_plan -c max_parallel_workers_per_gather=0").Trim();
        source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    public override string Label => "PostgreSQL";

    public override async ValueTask<SqlSession> OpenSessionAsync(CancellationToken cancel) =>
        new(await source.OpenConnectionAsync(cancel), keepCommands: false);

    public override IReadOnlyList<string> TableStatements { get; } =
    [
        $"SELECT pg_advisory_xact_lock({SchemaLock})",
        """
        CREATE TABLE IF NOT EXISTS ranking (
            seq BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            id_hash BYTEA NOT NULL,
            name TEXT COLLATE "C" NOT NULL,
            hiscore BIGINT NOT NULL,
            score BIGINT NOT NULL,
            hiscoredate TEXT COLLATE "C" NOT NULL,
            scoredate TEXT COLLATE "C" NOT NULL,
            scoreday BIGINT NOT NULL,
            time BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS ranking_tally (
            board SMALLINT NOT NULL,
            level SMALLINT NOT NULL,
            bucket BIGINT NOT NULL,
            n BIGINT NOT NULL,
            PRIMARY KEY (board, level, bucket))
        """,
        """
        CREATE TABLE IF NOT EXISTS ranking_tally_delta (
            board SMALLINT NOT NULL,
            level SMALLINT NOT NULL,
            bucket BIGINT NOT NULL,
            n BIGINT NOT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS ranking_tally_delta_key ON ranking_tally_delta (board, level, bucket)",
    ];

    public override Task AddMissingColumnsAsync(SqlSession session, CancellationToken cancel) =>
        session.ExecuteAsync($"ALTER TABLE ranking ADD COLUMN IF NOT EXISTS {SqlSchema.RegistrationColumn} BYTEA", cancel);

    public override string LockRow => " FOR UPDATE";

    // Npgsql sends a command's statements with one sync, so the server runs them in one implicit transaction.
    public override bool BatchIsAtomic => true;

    public override string TallySource =>
        "(SELECT board, level, bucket, n FROM ranking_tally UNION ALL SELECT board, level, bucket, n FROM ranking_tally_delta)";

    public override void AddTally(SqlStatement s, SortedDictionary<(int Board, int Level, long Bucket), long> net)
    {
        if (net.Count == 0) return;
        s.Add("INSERT INTO ranking_tally_delta (board, level, bucket, n) VALUES ");
        var first = true;
        foreach (var ((board, level, bucket), delta) in net)
        {
            s.Add($"{(first ? "" : ", ")}({s.P((short)board)}, {s.P((short)level)}, {s.P(bucket)}, {s.P(delta)})");
            first = false;
        }
        s.Add(";");
    }

    public override IReadOnlyList<string> ClearTally { get; } = ["DELETE FROM ranking_tally", "DELETE FROM ranking_tally_delta"];

    public override bool IsNameTaken(Exception e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation, ConstraintName: "ranking_name" };

    public override IReadOnlyList<string> AnalyzeStatements { get; } =
        ["VACUUM ANALYZE ranking", "VACUUM ANALYZE ranking_tally", "VACUUM ANALYZE ranking_tally_delta"];

    /// <summary>Starts folding the deltas in the background, once the schema is there.</summary>
    public override void Opened() => folding ??= Task.Run(FoldLoopAsync);

    private async Task FoldLoopAsync()
    {
        using var timer = new PeriodicTimer(FoldEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token))
            {
                try
                {
                    await FoldAsync(stopping.Token);
                }
                catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException)
                {
                    // The database is away or busy: the deltas stay where reads find them, and the next tick tries again.
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Moves the deltas into the tally: those this transaction sees are deleted and added in one statement, so a
    /// read sees each change once, in one table or the other; rows left at zero are removed.
    /// </summary>
    internal async Task FoldAsync(CancellationToken cancel)
    {
        await using var session = await OpenSessionAsync(cancel);
        await session.InTransactionAsync(async () =>
        {
            if (await session.ScalarAsync(new SqlStatement().Add($"SELECT pg_try_advisory_xact_lock({FoldLock})"), cancel) is not true) return 0;
            var emptied = await session.RowsAsync(new SqlStatement().Add("""
                WITH moved AS (DELETE FROM ranking_tally_delta RETURNING board, level, bucket, n),
                     net AS (SELECT board, level, bucket, SUM(n) AS n FROM moved GROUP BY board, level, bucket)
                INSERT INTO ranking_tally (board, level, bucket, n) SELECT board, level, bucket, n FROM net WHERE n <> 0
                ON CONFLICT (board, level, bucket) DO UPDATE SET n = ranking_tally.n + excluded.n
                RETURNING board, level, bucket, n
                """), r => (Board: r.GetInt16(0), Level: r.GetInt16(1), Bucket: r.GetInt64(2), N: r.GetInt64(3)), cancel);
            var zero = emptied.Where(r => r.N == 0).ToList();
            if (zero.Count == 0) return 0;
            var s = new SqlStatement().Add("DELETE FROM ranking_tally WHERE n = 0 AND (board, level, bucket) IN (");
            s.Add(string.Join(", ", zero.Select(z => $"({s.P(z.Board)}, {s.P(z.Level)}, {s.P(z.Bucket)})"))).Add(")");
            return await session.ExecuteAsync(s, cancel);
        }, cancel);
    }

    public override async Task BulkInsertAsync(DbConnection connection, IEnumerable<SqlBulkRecord> records, CancellationToken cancel)
    {
        var npgsql = (NpgsqlConnection)connection;
        await using var copy = await npgsql.BeginBinaryImportAsync(
            $"COPY ranking (id_hash, {SqlSchema.Columns}, scoreday) FROM STDIN (FORMAT BINARY)", cancel);
        foreach (var (hash, row) in records)
        {
            await copy.StartRowAsync(cancel);
            await copy.WriteAsync(hash, NpgsqlDbType.Bytea, cancel);
            await copy.WriteAsync(row.Name, NpgsqlDbType.Text, cancel);
            await copy.WriteAsync(row.Hiscore, NpgsqlDbType.Bigint, cancel);
            await copy.WriteAsync(row.Score, NpgsqlDbType.Bigint, cancel);
            await copy.WriteAsync(row.Hiscoredate, NpgsqlDbType.Text, cancel);
            await copy.WriteAsync(row.Scoredate, NpgsqlDbType.Text, cancel);
            await copy.WriteAsync(row.Time, NpgsqlDbType.Bigint, cancel);
            await copy.WriteAsync(RankingDays.DayOf(row.Scoredate), NpgsqlDbType.Bigint, cancel);
        }
        await copy.CompleteAsync(cancel);
    }

    public override void Dispose()
    {
        stopping.Cancel();
        try
        {
            folding?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        stopping.Dispose();
        source.Dispose();
    }
}
