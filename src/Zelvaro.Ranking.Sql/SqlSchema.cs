namespace Zelvaro.Ranking.Sql;

/// <summary>
/// The tables both engines share: <c>ranking</c>, one row per record, <c>seq</c> its creation order, <c>id_hash</c>
/// the SHA-256 of its object id, <c>reg_hash</c> the keyed hash of the registration key it was created with (none for
/// a record created without one, and for every record made before there were keys), <c>scoreday</c> the ranking day of "scoredate"; and <c>ranking_counts</c>, how many records of each board fall in each score
/// bucket of three levels: level 0 one score, level 1 1,024 scores, level 2 1,048,576 (buckets of score + 1, which
/// is never negative).
/// </summary>
internal static class SqlSchema
{
    /// <summary>The boards' numbers in <c>ranking_counts</c>: all-time by "hiscore", today by "score".</summary>
    public const int BoardAll = 0, BoardToday = 1;

    public static readonly IReadOnlyList<string> Indexes =
    [
        "CREATE UNIQUE INDEX IF NOT EXISTS ranking_id ON ranking (id_hash)",
        "CREATE UNIQUE INDEX IF NOT EXISTS ranking_name ON ranking (name)",
        // One record per registration key; records without a key (null) are not compared.
        "CREATE UNIQUE INDEX IF NOT EXISTS ranking_reg ON ranking (reg_hash)",
        // The all-time board's page order and its equal-score count, holding every key so that a page skips
        // along the index alone; its date alone for the bound's probe.
        "CREATE INDEX IF NOT EXISTS ranking_all ON ranking (hiscore DESC, hiscoredate, seq, name, score, scoredate, time)",
        "CREATE INDEX IF NOT EXISTS ranking_all_date ON ranking (hiscoredate)",
        // The same for the today board, within the ranking day of "scoredate", so one day's records lie together;
        // its date alone for the bound's probe.
        "CREATE INDEX IF NOT EXISTS ranking_today ON ranking (scoreday, score DESC, scoredate, seq, name, hiscore, hiscoredate, time)",
        "CREATE INDEX IF NOT EXISTS ranking_today_date ON ranking (scoredate)",
    ];

    public static readonly IReadOnlyList<string> DropIndexes =
        ["ranking_id", "ranking_name", "ranking_reg", "ranking_all", "ranking_all_date", "ranking_today", "ranking_today_date"];

    /// <summary>The registration key's column, added at open to a database made before there were keys.</summary>
    public const string RegistrationColumn = "reg_hash";

    public const string Columns = "name, hiscore, score, hiscoredate, scoredate, time";

    /// <summary>One row that the server's health check writes, so that it knows the store takes writes.</summary>
    public const string HealthTable = "CREATE TABLE IF NOT EXISTS ranking_health (id INTEGER PRIMARY KEY, at BIGINT NOT NULL)";

    public const string RebuildCounts =
        "DELETE FROM ranking_counts; " +
        "INSERT INTO ranking_counts (board, level, bucket, n) SELECT 0, 0, hiscore + 1, count(*) FROM ranking GROUP BY hiscore; " +
        "INSERT INTO ranking_counts (board, level, bucket, n) SELECT 1, 0, score + 1, count(*) FROM ranking GROUP BY score; " +
        "INSERT INTO ranking_counts (board, level, bucket, n) SELECT board, 1, bucket / 1024, SUM(n) FROM ranking_counts WHERE level = 0 GROUP BY board, bucket / 1024; " +
        "INSERT INTO ranking_counts (board, level, bucket, n) SELECT board, 2, bucket / 1024, SUM(n) FROM ranking_counts WHERE level = 1 GROUP BY board, bucket / 1024";
}
