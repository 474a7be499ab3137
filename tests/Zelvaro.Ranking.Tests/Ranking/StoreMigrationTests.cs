/*
 * Builds a ranking database in the older layout by plain SQL, on SQLite or PostgreSQL, and then
 * works on it through the real store. FillAsync creates the tables and indexes and writes two
 * records with their counts; the test keeps the id of one of them. The store is then opened twice
 * on that same database, so the first open meets the old layout and the second one that has been
 * opened and written to before.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// A database made before creations carried registration keys (the tables and indexes exactly as that version
/// made them, with its records) opens, keeps its records and their ids, and takes keys from then on.
/// </summary>
public class StoreMigrationTests
{
    /// <summary>
    /// Has no column for a registration key, which is the point of the test. Keep the text frozen:
    /// bringing it in line with the store's present table would leave nothing to migrate.
    /// </summary>
    private const string SqliteRanking = """
        CREATE TABLE ranking (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            id_hash BLOB NOT NULL,
            name TEXT NOT NULL,
            hiscore INTEGER NOT NULL,
            score INTEGER NOT NULL,
            hiscoredate TEXT NOT NULL,
            scoredate TEXT NOT NULL,
            scoreday INTEGER NOT NULL,
            time INTEGER NOT NULL)
        """;

    /// <summary>
    /// Board 0 counts by hiscore and board 1 by score. A bucket is (score + 1) / 1024^level and n
    /// the number of records in it, so a score of 500 counts in bucket 501 at level 0 and in bucket
    /// 0 at levels 1 and 2.
    /// </summary>
    private const string SqliteCounts = """
        CREATE TABLE ranking_counts (
            board INTEGER NOT NULL,
            level INTEGER NOT NULL,
            bucket INTEGER NOT NULL,
            n INTEGER NOT NULL,
            PRIMARY KEY (board, level, bucket)) WITHOUT ROWID
        """;

    /// <summary>
    /// COLLATE "C" compares text byte by byte, as SQLite does by default, so names and dates sort
    /// alike on both engines. The identity column is GENERATED ALWAYS, so inserts must leave seq
    /// out.
    /// </summary>
    private const string PostgresRanking = """
        CREATE TABLE ranking (
            seq BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            id_hash BYTEA NOT NULL,
            name TEXT COLLATE "C" NOT NULL,
            hiscore BIGINT NOT NULL,
            score BIGINT NOT NULL,
            hiscoredate TEXT COLLATE "C" NOT NULL,
            scoredate TEXT COLLATE "C" NOT NULL,
            scoreday BIGINT NOT NULL,
            time BIGINT NOT NULL)
        """;

    private const string PostgresCounts = """
        CREATE TABLE ranking_counts (
            board SMALLINT NOT NULL,
            level SMALLINT NOT NULL,
            bucket BIGINT NOT NULL,
            n BIGINT NOT NULL,
            PRIMARY KEY (board, level, bucket))
        """;

    /// <summary>
    /// One list serves both engines, as the statements are valid in each. The unique index on name
    /// is what makes a second holder of a name impossible in the table.
    /// </summary>
    private static readonly string[] OldIndexes =
    [
        "CREATE UNIQUE INDEX ranking_id ON ranking (id_hash)",
        "CREATE UNIQUE INDEX ranking_name ON ranking (name)",
        "CREATE INDEX ranking_all ON ranking (hiscore DESC, hiscoredate, seq, name, score, scoredate, time)",
        "CREATE INDEX ranking_all_date ON ranking (hiscoredate)",
        "CREATE INDEX ranking_today ON ranking (scoreday, score DESC, scoredate, seq, name, hiscore, hiscoredate, time)",
        "CREATE INDEX ranking_today_date ON ranking (scoredate)",
    ];

    /// <summary>Two records as that version wrote them: the hash of each id, the keys, the day, and the counts.</summary>
    private static async Task FillAsync(DbConnection c, string ranking, string counts, string oldId)
    {
        // Tables come first, since an index can only be made on a table that exists.
        var statements = new List<string> { ranking, counts };
        statements.AddRange(OldIndexes);
        foreach (var sql in statements) await Run(c, sql);
        // OTHER's id is not kept, as no step needs to change that record; only oldId comes from
        // the caller.
        foreach (var (name, id, score) in new[] { ("OLD", oldId, 500L), ("OTHER", RankingIds.NewId(), 300L) })
        {
            await using var cmd = c.CreateCommand();
            // The score and the date are each used for both boards, so OLD starts with 500 as
            // hiscore and as score.
            cmd.CommandText = "INSERT INTO ranking (id_hash, name, hiscore, score, hiscoredate, scoredate, time, scoreday) " +
                "VALUES (@h, @n, @s, @s, @d, @d, 60, @day)";
            Param(cmd, "@h", RankingIds.HashOf(id)!);
            Param(cmd, "@n", name);
            Param(cmd, "@s", score);
            Param(cmd, "@d", At(0));
            // The day is derived from the same date as scoredate; the two must agree, because the
            // index for today's board starts with the day.
            Param(cmd, "@day", RankingDays.DayOf(At(0)));
            await cmd.ExecuteNonQueryAsync();
        }
        // The + 1 puts a score of -1 in bucket 0, so no bucket is negative. The two records give
        // buckets 501 and 301 with n = 1 each.
        await Run(c, "INSERT INTO ranking_counts (board, level, bucket, n) SELECT 0, 0, hiscore + 1, count(*) FROM ranking GROUP BY hiscore");
        await Run(c, "INSERT INTO ranking_counts (board, level, bucket, n) SELECT 1, 0, score + 1, count(*) FROM ranking GROUP BY score");
        // Each level is summed from the one below, so these two statements must run in this order.
        // 501 / 1024 and 301 / 1024 are both 0 in whole numbers, which gives one row with n = 2
        // per board, and the same again at level 2.
        await Run(c, "INSERT INTO ranking_counts (board, level, bucket, n) SELECT board, 1, bucket / 1024, SUM(n) FROM ranking_counts WHERE level = 0 GROUP BY board, bucket / 1024");
        await Run(c, "INSERT INTO ranking_counts (board, level, bucket, n) SELECT board, 2, bucket / 1024, SUM(n) FROM ranking_counts WHERE level = 1 GROUP BY board, bucket / 1024");
    }

    private static async Task Run(DbConnection c, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Goes through DbCommand's own CreateParameter, so the same code fills commands of either
    /// provider.
    /// </summary>
    private static void Param(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.HttpPostgres)]
    public async Task A_database_made_before_registration_keys_opens_keeps_its_records_and_takes_keys(Backend engine)
    {
        TestPostgres.SkipUnlessPresent(engine);
        var oldId = RankingIds.NewId();
        var folder = Directory.CreateTempSubdirectory("zelvaro-migrate-").FullName;
        var file = Path.Combine(folder, "ranking.db");
        // Stays null for SQLite, which tells the cleanup that there is no schema to drop.
        string? schema = null;
        Func<Task<SqlRankingStore>> open;
        if (engine == Backend.Sqlite)
        {
            // Without pooling, disposing the connection really closes the file before the store
            // opens it.
            await using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
            {
                await c.OpenAsync();
                await Run(c, "PRAGMA journal_mode = WAL");
                await FillAsync(c, SqliteRanking, SqliteCounts, oldId);
            }
            open = () => SqlRankingStore.OpenSqliteAsync(file);
        }
        else
        {
            (var connection, schema) = await TestPostgres.NewSchemaAsync();
            await using (var c = new NpgsqlConnection(connection))
            {
                await c.OpenAsync();
                await FillAsync(c, PostgresRanking, PostgresCounts, oldId);
            }
            open = () => PostgresRankingStore.OpenAsync(connection);
        }
        try
        {
            // Made once outside the loop, so the second launch repeats a key that was stored
            // before the store was closed.
            var key = RankingIds.NewRegistrationKey();
            // Opened twice: the second open finds the column and the index in place.
            for (var launch = 0; launch < 2; launch++)
            {
                // Disposed at the end of each round, so the next round is a true reopening.
                using var store = await open();
                Assert.Equal(launch == 0 ? ["OLD", "OTHER"] : ["NEW", "OLD", "OTHER"], await NamesAsync(store, Board("hiscore", Bound1900, 8, 0)));
                // Finds the record by the hash written in FillAsync, which shows that ids given
                // out before still work.
                await store.UpdateAsync(oldId, [Set("score", 400 + launch)]);
                var taken = await Assert.ThrowsAsync<RankingStoreException>(() => store.CreateAsync(Fields("OLD", 1, At(1)), new() { RegistrationKey = RankingIds.NewRegistrationKey() }));
                Assert.Equal(RankingError.NameTaken, taken.Error);
                // Creates the record on the first launch; on the second it is itself a repeat and
                // must answer without making another.
                var id = await store.CreateAsync(Fields("NEW", 700, At(1)), new() { RegistrationKey = key });
                Assert.Equal(id, await store.CreateAsync(Fields("NEW", 700, At(1)), new() { RegistrationKey = key }));
                Assert.Equal(["NEW", "OLD", "OTHER"], await NamesAsync(store, Board("hiscore", Bound1900, 8, 0)));
                // Only NEW with 700 is above 500. OLD's hiscore is exactly 500 and the updates
                // touch just its score, so the counts written by hand must still hold.
                Assert.Equal(1, await store.CountAsync([Where("hiscore", RankingOp.Gt, 500)]));
                Assert.Equal(400 + launch, (await store.QueryAsync(new([Where("name", RankingOp.Eq, "OLD")], [], 1, 0)))[0].Score);
            }
        }
        finally
        {
            if (schema != null) await TestPostgres.DropSchemaAsync(schema);
            // Pooled connections can keep the database file open, which would stop the folder from
            // being deleted on Windows.
            SqliteConnection.ClearAllPools();
            // A folder that cannot be deleted is left behind, so that cleanup does not fail a test
            // that passed.
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
