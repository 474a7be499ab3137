using System.Data.Common;

namespace Zelvaro.Ranking.Sql;

/// <summary>What differs between the database engines under <see cref="SqlRankingStore"/>; the queries are shared.</summary>
internal abstract class SqlEngine : IDisposable
{
    public abstract string Label { get; }

    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>The table statements, run at start when the tables are missing.</summary>
    public abstract IReadOnlyList<string> TableStatements { get; }

    /// <summary>Makes the schema once, safe when several instances start together.</summary>
    public virtual async Task CreateSchemaAsync(DbConnection connection, CancellationToken cancel)
    {
        await using var tx = await connection.BeginTransactionAsync(cancel);
        foreach (var sql in TableStatements.Concat(SqlSchema.Indexes))
            await SqlRankingStore.ExecuteAsync(connection, tx, sql, cancel);
        await tx.CommitAsync(cancel);
    }

    /// <summary>Appended to the select that reads a record before changing it.</summary>
    public abstract string LockRow { get; }

    /// <summary>True when the failure is the unique name index refusing a second holder.</summary>
    public abstract bool IsNameTaken(Exception e);

    /// <summary>Loads many records fast into empty tables (the benchmark's fill).</summary>
    public abstract Task BulkInsertAsync(DbConnection connection, IEnumerable<SqlBulkRecord> records, CancellationToken cancel);

    /// <summary>Refreshes the planner's statistics after a fill.</summary>
    public abstract string AnalyzeStatement { get; }

    public virtual void Dispose() { }
}

/// <summary>One record as the fill writes it: the hash of its id and its values.</summary>
internal readonly record struct SqlBulkRecord(byte[] IdHash, RankingRow Row);
