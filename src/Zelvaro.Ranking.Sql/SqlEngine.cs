using System.Data.Common;

namespace Zelvaro.Ranking.Sql;

/// <summary>What differs between the database engines under <see cref="SqlRankingStore"/>; the queries are shared.</summary>
internal abstract class SqlEngine : IDisposable
{
    public abstract string Label { get; }

    /// <summary>A new session on a newly opened connection, for the caller alone.</summary>
    public abstract ValueTask<SqlSession> OpenSessionAsync(CancellationToken cancel);

    /// <summary>A session for one call; given back by <see cref="ReturnAsync"/>.</summary>
    public virtual ValueTask<SqlSession> RentAsync(CancellationToken cancel) => OpenSessionAsync(cancel);

    /// <summary>Takes back a rented session; one whose call failed is closed rather than kept.</summary>
    public virtual ValueTask ReturnAsync(SqlSession session, bool failed) => session.DisposeAsync();

    /// <summary>Called once the schema is there, before the store is handed out.</summary>
    public virtual void Opened() { }

    /// <summary>Closes the connections kept between calls, so the next call opens the database anew.</summary>
    public virtual void CloseIdle() { }

    /// <summary>The table statements, run at start when the tables are missing.</summary>
    public abstract IReadOnlyList<string> TableStatements { get; }

    /// <summary>Adds the columns that a database made by an earlier version lacks (before their indexes are made).</summary>
    public abstract Task AddMissingColumnsAsync(SqlSession session, CancellationToken cancel);

    /// <summary>Runs before the schema's transaction (what cannot run inside one).</summary>
    public virtual Task BeforeSchemaAsync(SqlSession session, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>
    /// Taken by each write of this process in turn, for an engine with one writer at a time: writers then queue here
    /// instead of sleeping in the database's busy wait. Null when the database orders writers itself.
    /// </summary>
    public virtual SemaphoreSlim? WriteGate => null;

    /// <summary>
    /// True when the database runs in this process, so that a statement costs no round trip and a read may take
    /// several small ones where one large one would cost more to plan and run.
    /// </summary>
    public virtual bool InProcess => false;

    /// <summary>
    /// A page of two walks of the index merged in the board's order: <paramref name="a"/> and <paramref name="b"/> each
    /// select the columns and <c>seq</c> from <c>ranking</c> with their conditions, <paramref name="n"/> is the most
    /// either gives to the page (its limit and offset together). Here each arm stops at <paramref name="n"/> and the
    /// two are sorted together: a top-N sort that the planner picks for two limited arms.
    /// </summary>
    public virtual string MergedPage(string a, string b, string order, string n, string limit, string offset) =>
        $"SELECT {SqlSchema.Columns} FROM (SELECT * FROM ({a} ORDER BY {order} LIMIT {n}) a UNION ALL SELECT * FROM ({b} ORDER BY {order} LIMIT {n}) b) u " +
        $"ORDER BY {order} LIMIT {limit} OFFSET {offset}";

    /// <summary>Appended to the select that reads a record before changing it.</summary>
    public abstract string LockRow { get; }

    /// <summary>True when the statements of one command run all or none without a transaction of their own.</summary>
    public abstract bool BatchIsAtomic { get; }

    /// <summary>Where reads find the tally: a table, or a subquery of the rows that hold it (to be named with AS).</summary>
    public abstract string TallySource { get; }

    /// <summary>Appends the statements that add these net changes to the tally.</summary>
    public abstract void AddTally(SqlStatement s, SortedDictionary<(int Board, int Level, long Bucket), long> net);

    /// <summary>Empties the tally before it is built anew from the records.</summary>
    public abstract IReadOnlyList<string> ClearTally { get; }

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
