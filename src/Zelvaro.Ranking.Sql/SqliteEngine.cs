using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zelvaro.Ranking.Sql;

/// <summary>
/// SQLite in one file: write-ahead log so readers never wait for the writer, a busy timeout so writers queue,
/// and a pooled connection per call so any thread may call.
/// </summary>
internal sealed class SqliteEngine(string path) : SqlEngine
{
    private const int BusyMilliseconds = 10_000;

    private readonly string connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = BusyMilliseconds / 1000,
    }.ToString();

    public override string Label => "SQLite";

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancel);
            await SqlRankingStore.ExecuteAsync(connection, null, $"PRAGMA busy_timeout = {BusyMilliseconds}", cancel);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    public override IReadOnlyList<string> TableStatements { get; } =
    [
        "PRAGMA journal_mode = WAL",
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
        CREATE TABLE IF NOT EXISTS ranking_counts (
            board INTEGER NOT NULL,
            level INTEGER NOT NULL,
            bucket INTEGER NOT NULL,
            n INTEGER NOT NULL,
            PRIMARY KEY (board, level, bucket)) WITHOUT ROWID
        """,
    ];

    public override async Task CreateSchemaAsync(DbConnection connection, CancellationToken cancel)
    {
        // The journal mode cannot change inside a transaction.
        await SqlRankingStore.ExecuteAsync(connection, null, TableStatements[0], cancel);
        await using var tx = await connection.BeginTransactionAsync(cancel);
        foreach (var sql in TableStatements.Skip(1).Append(SqlSchema.HealthTable))
            await SqlRankingStore.ExecuteAsync(connection, tx, sql, cancel);
        await AddMissingColumnsAsync(connection, tx, cancel);
        foreach (var sql in SqlSchema.Indexes)
            await SqlRankingStore.ExecuteAsync(connection, tx, sql, cancel);
        await tx.CommitAsync(cancel);
    }

    public override async Task AddMissingColumnsAsync(DbConnection connection, DbTransaction tx, CancellationToken cancel)
    {
        await using (var has = SqlRankingStore.Command(connection, tx,
            "SELECT count(*) FROM pragma_table_info('ranking') WHERE name = @c", ("@c", SqlSchema.RegistrationColumn)))
            if (Convert.ToInt64(await has.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture) > 0) return;
        await SqlRankingStore.ExecuteAsync(connection, tx, $"ALTER TABLE ranking ADD COLUMN {SqlSchema.RegistrationColumn} BLOB", cancel);
    }

    public override SemaphoreSlim? WriteGate { get; } = new(1, 1);

    public override string LockRow => "";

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

    public override void Dispose()
    {
        // Closes this file's idle pooled connections, so the file is free once the store is gone.
        using (var connection = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(connection);
        WriteGate!.Dispose();
    }
}
