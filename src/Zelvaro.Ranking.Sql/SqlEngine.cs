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
        foreach (var sql in TableStatements.Append(SqlSchema.HealthTable))
            await SqlRankingStore.ExecuteAsync(connection, tx, sql, cancel);
        await AddMissingColumnsAsync(connection, tx, cancel);
        foreach (var sql in SqlSchema.Indexes)
            await SqlRankingStore.ExecuteAsync(connection, tx, sql, cancel);
        await tx.CommitAsync(cancel);
    }

    /// <summary>Adds the columns that a database made by an earlier version lacks (before their indexes are made).</summary>
    public abstract Task AddMissingColumnsAsync(DbConnection connection, DbTransaction tx, CancellationToken cancel);

    /// <summary>
    /// Taken by each write of this process in turn, for an engine with one writer at a time: writers then queue here
    /// instead of sleeping in the database's busy wait. Null when the database orders writers itself.
    /// </summary>
    public virtual SemaphoreSlim? WriteGate => null;

    /// <summary>Appended to the select that reads a record before changing it.</summary>
    public abstract string LockRow { get; }

    /// <summary>True when the failure is the unique name index refusing a second holder.</summary>
    public abstract bool IsNameTaken(Exception e);

    /// <summary>Loads many records fast into empty tables (the benchmark's fill).</summary>
    public abstract Task BulkInsertAsync(DbConnection connection, IEnumerable<SqlBulkRecord> records, CancellationToken cancel);

    /// <summary>Refresh the planner's statistics (and PostgreSQL's visibility map) after a fill; each runs alone.</summary>
    public abstract IReadOnlyList<string> AnalyzeStatements { get; }

    public virtual void Dispose() { }
}

/// <summary>One record as the fill writes it: the hash of its id and its values.</summary>
internal readonly record struct SqlBulkRecord(byte[] IdHash, RankingRow Row);
