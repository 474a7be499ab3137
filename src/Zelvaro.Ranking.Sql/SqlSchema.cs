namespace Zelvaro.Ranking.Sql;

/// <summary>
/// The tables both engines share: <c>ranking</c>, one row per record, <c>seq</c> its creation order, <c>id_hash</c>
/// the SHA-256 of its object id, <c>reg_hash</c> the keyed hash of the registration key it was created with (none for
/// a record created without one, and for every record made before there were keys), <c>scoreday</c> the ranking day
/// of "scoredate"; <c>ranking_tally</c>, the boards'
/// counts (see <see cref="SqlTally"/>); and <c>ranking_schema</c>, the version of this layout, so that a database
/// made by an earlier version is brought up to date when it is opened.
/// </summary>
internal static class SqlSchema
{
    /// <summary>
    /// 1: the first layout, with <c>ranking_counts</c> (per board, the records of each score); no version table.
    /// 2: <c>ranking_tally</c> in place of <c>ranking_counts</c>, its keys holding the day too.
    /// </summary>
    public const int Version = 2;

    /// <summary>The boards' numbers in the tally: all-time by "hiscore", today by "score".</summary>
    public const int BoardAll = 0, BoardToday = 1;

    public static readonly IReadOnlyList<string> Indexes =
    [
        "CREATE UNIQUE INDEX IF NOT EXISTS ranking_id ON ranking (id_hash)",
        "CREATE UNIQUE INDEX IF NOT EXISTS ranking_name ON ranking (name)",
        // One record per registration key; records without a key (null) are not compared.
        "CREATE UNIQUE INDEX IF NOT EXISTS ranking_reg ON ranking (reg_hash)",
        // The all-time board's page order and its equal-score count, holding every key so that a page skips
        // along the index alone; its date alone for the records outside a date bound.
        "CREATE INDEX IF NOT EXISTS ranking_all ON ranking (hiscore DESC, hiscoredate, seq, name, score, scoredate, time)",
        "CREATE INDEX IF NOT EXISTS ranking_all_date ON ranking (hiscoredate)",
        // The same for the today board, within the ranking day of "scoredate", so one day's records lie together.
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

    public const string VersionTable = "CREATE TABLE IF NOT EXISTS ranking_schema (version INTEGER NOT NULL)";
}
