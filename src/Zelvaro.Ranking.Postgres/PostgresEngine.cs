using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace Zelvaro.Ranking.Sql;

/// <summary>
/// PostgreSQL through a pooled data source. Texts use the "C" collation, so dates and names compare as bytes,
/// as in SQLite.
/// </summary>
internal sealed class PostgresEngine(string connectionString) : SqlEngine
{
    // Any fixed number: the lock that lets only one starting instance make the schema.
    private const long SchemaLock = 0x5A454C5641524F;

    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    public override string Label => "PostgreSQL";

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) =>
        await source.OpenConnectionAsync(cancel);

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
        CREATE TABLE IF NOT EXISTS ranking_counts (
            board SMALLINT NOT NULL,
            level SMALLINT NOT NULL,
            bucket BIGINT NOT NULL,
            n BIGINT NOT NULL,
            PRIMARY KEY (board, level, bucket))
        """,
    ];

    public override Task AddMissingColumnsAsync(DbConnection connection, DbTransaction tx, CancellationToken cancel) =>
        SqlRankingStore.ExecuteAsync(connection, tx, $"ALTER TABLE ranking ADD COLUMN IF NOT EXISTS {SqlSchema.RegistrationColumn} BYTEA", cancel);

    public override string LockRow => " FOR UPDATE";

    public override bool IsNameTaken(Exception e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation, ConstraintName: "ranking_name" };

    public override IReadOnlyList<string> AnalyzeStatements { get; } = ["VACUUM ANALYZE ranking", "VACUUM ANALYZE ranking_counts"];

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

    public override void Dispose() => source.Dispose();
}
