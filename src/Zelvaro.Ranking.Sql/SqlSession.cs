using System.Data.Common;

namespace Zelvaro.Ranking.Sql;

/// <summary>
/// One open connection and what runs on it: statements, with their commands kept and reused when the engine
/// prepares them itself (SQLite), the transaction in course. Not for two callers at once.
/// </summary>
internal sealed class SqlSession(DbConnection connection, bool keepCommands) : IAsyncDisposable
{
    private readonly Dictionary<string, DbCommand>? commands = keepCommands ? [] : null;
    private DbTransaction? transaction;

    public DbConnection Connection => connection;

    /// <summary>When set, statements may run as long as they take (the migration's and the fill's), not the connection's default.</summary>
    public bool Unhurried { get; set; }

    /// <summary>Runs <paramref name="work"/> in a transaction, committed when it returns, rolled back when it throws.</summary>
    public async Task<T> InTransactionAsync<T>(Func<Task<T>> work, CancellationToken cancel)
    {
        transaction = await connection.BeginTransactionAsync(cancel);
        try
        {
            var result = await work();
            await transaction.CommitAsync(cancel);
            return result;
        }
        finally
        {
            await transaction.DisposeAsync();
            transaction = null;
        }
    }

    public async Task<object?> ScalarAsync(SqlStatement s, CancellationToken cancel)
    {
        var cmd = Command(s);
        try
        {
            return await cmd.ExecuteScalarAsync(cancel);
        }
        finally
        {
            await ReleaseAsync(cmd);
        }
    }

    public async Task<long> LongAsync(SqlStatement s, CancellationToken cancel) =>
        Convert.ToInt64(await ScalarAsync(s, cancel), System.Globalization.CultureInfo.InvariantCulture);

    public async Task<int> ExecuteAsync(SqlStatement s, CancellationToken cancel)
    {
        var cmd = Command(s);
        try
        {
            return await cmd.ExecuteNonQueryAsync(cancel);
        }
        finally
        {
            await ReleaseAsync(cmd);
        }
    }

    public Task<int> ExecuteAsync(string sql, CancellationToken cancel) => ExecuteAsync(new SqlStatement().Add(sql), cancel);

    /// <summary>Every row of the answer, each made by <paramref name="row"/>.</summary>
    public async Task<List<T>> RowsAsync<T>(SqlStatement s, Func<DbDataReader, T> row, CancellationToken cancel)
    {
        var cmd = Command(s);
        try
        {
            await using var reader = await cmd.ExecuteReaderAsync(cancel);
            var rows = new List<T>();
            while (await reader.ReadAsync(cancel)) rows.Add(row(reader));
            return rows;
        }
        finally
        {
            await ReleaseAsync(cmd);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (commands != null)
            foreach (var cmd in commands.Values) await cmd.DisposeAsync();
        await connection.DisposeAsync();
    }

    private DbCommand Command(SqlStatement s)
    {
        var text = s.Text;
        if (commands == null || !commands.TryGetValue(text, out var cmd))
        {
            cmd = connection.CreateCommand();
            cmd.CommandText = text;
            for (var i = 0; i < s.Values.Count; i++)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = SqlStatement.Name(i);
                cmd.Parameters.Add(p);
            }
            if (commands != null) commands[text] = cmd;
        }
        for (var i = 0; i < s.Values.Count; i++) cmd.Parameters[i].Value = s.Values[i];
        cmd.Transaction = transaction;
        if (Unhurried) cmd.CommandTimeout = 0;
        return cmd;
    }

    private ValueTask ReleaseAsync(DbCommand cmd) => commands == null ? cmd.DisposeAsync() : ValueTask.CompletedTask;
}
