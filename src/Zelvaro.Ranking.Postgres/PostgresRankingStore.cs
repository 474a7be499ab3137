namespace Zelvaro.Ranking.Sql;

/// <summary>The SQL ranking store on PostgreSQL: only the ranking server (and its tests and bench) opens one.</summary>
public static class PostgresRankingStore
{
    /// <summary>
    /// Opens the PostgreSQL database of an Npgsql connection string and makes the schema when missing;
    /// <paramref name="clock"/> bounds the records' dates.
    /// </summary>
    public static Task<SqlRankingStore> OpenAsync(string connectionString, TimeProvider? clock = null, CancellationToken cancel = default)
    {
        SqlEngine engine;
        try
        {
            engine = new PostgresEngine(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new RankingStoreException(RankingError.Unavailable, "the PostgreSQL connection string is not valid", e);
        }
        return SqlRankingStore.OpenAsync(engine, clock, cancel);
    }
}
