using System.Globalization;

namespace Zelvaro.Ranking.Sql;

/// <summary>
/// The count table <c>ranking_tally</c>: per board, how many records fall in each bucket of a 60-bit key, at ten
/// levels (the key itself, then 6 bits fewer at each level up), so that counting the records in a range of keys
/// sums at most 63 bucket rows per level, however many records there are. The all-time board's key is score
/// (32 bits) then day (24 bits), descending days within a score, so that the key falls as the board's order goes
/// on and one score is a range of days; level 4 is the score alone. The today board's key is day then score
/// (36 bits), so that one day is a range of scores and a bucket of its own at level 6. A day is the ranking day of
/// the date plus one (0 for the first hours of the calendar).
/// </summary>
internal static class SqlTally
{
    public const int Levels = 10;
    public const int Shift = 6;
    public const long Fan = 1L << Shift;

    /// <summary>The bits of the day in an all-time key, and of the score in a today key.</summary>
    public const int DayBits = 24, ScoreBits = 36;

    /// <summary>The level at which an all-time bucket is one score, and a today bucket one day.</summary>
    public const int ScoreLevel = DayBits / Shift, DayLevel = ScoreBits / Shift;

    /// <summary>The highest day the bits of a day hold; the last day of the calendar is 3,652,060.</summary>
    public const long MaxDay = (1L << DayBits) - 1;

    public const long ScoreMask = (1L << ScoreBits) - 1;

    public const long CodeBase = 0x4000000000000000;
    public static readonly long DayOffset = TimeSpan.FromHours(15).Ticks;

    public static long DayOf(long code) => Math.DivRem(code - CodeBase - DayOffset, TimeSpan.TicksPerDay) switch
    {
        var (q, r) when r < 0 => q,
        var (q, _) => q + 1,
    };

    /// <summary>The date code (as a number) of the first moment of a day.</summary>
    public static long DayStart(long day) => CodeBase + (day - 1) * TimeSpan.TicksPerDay + DayOffset;

    public static long Code(string text) => long.Parse(text, CultureInfo.InvariantCulture);

    public static string Text(long code) => code.ToString(CultureInfo.InvariantCulture);

    public static long AllKey(long hiscore, long day) => ((hiscore + 1) << DayBits) | (MaxDay - day);

    public static long TodayKey(long score, long day) => (day << ScoreBits) | (score + 1);

    /// <summary>The day in an all-time key.</summary>
    public static long DayOfAllKey(long key) => MaxDay - (key & MaxDay);

    /// <summary>
    /// SQL for the number of records on the board with a key in [lo, hi): those above lo - 1 less those above
    /// hi - 1, where the records above k are, at each level, the buckets above k's within k's bucket of the level
    /// above, and at the top every bucket above k's. All the levels' ranges are one list, planned as one.
    /// </summary>
    public static string Range(SqlStatement s, string source, string board, long lo, long hi)
    {
        var ranges = new List<string>();
        void Above(long k, int sign)
        {
            if (k >= (1L << 62)) return; // nothing lies above
            for (var level = 0; level < Levels; level++)
            {
                var z = level < Levels - 1 ? ((k >> (Shift * (level + 1))) + 1) << Shift : long.MaxValue;
                ranges.Add($"({level}, {s.P(k >> (Shift * level))}, {s.P(z)}, {sign})");
            }
        }
        Above(lo - 1, 1);
        Above(hi - 1, -1);
        if (ranges.Count == 0) return "0";
        // VALUES columns are column1, column2, ... in both engines; each range is its own index scan, whatever the
        // planner guesses of the ranges' widths.
        return $"(SELECT COALESCE(SUM(r.column4 * (SELECT COALESCE(SUM(t.n), 0) FROM {source} AS t WHERE t.board = {board} " +
            $"AND t.level = r.column1 AND t.bucket > r.column2 AND t.bucket < r.column3)), 0) FROM (VALUES {string.Join(", ", ranges)}) AS r)";
    }

    /// <summary>
    /// SQL for a recursive CTE <c>walk(level, bucket, before)</c> that goes down the board's buckets from level
    /// <paramref name="top"/> (those in [ta, tz) there) to <paramref name="bottom"/>, at each level taking the bucket
    /// in which the record of rank <paramref name="rank"/> (0 first, keys descending) lies, with the records before
    /// it: one row per level, none past the last record. One statement, each level one index range of at most
    /// <see cref="Fan"/> buckets joined to the pick above it (the statement needs LATERAL, which SQLite lacks; there
    /// <see cref="WalkInStepsAsync"/> takes one statement per level, which costs nothing to send in process).
    /// </summary>
    public static string Walk(SqlStatement s, string source, string board, int top, int bottom, long ta, long tz, string rank)
    {
        var (a, z) = (s.P(ta), s.P(tz));
        return $"walk(level, bucket, before) AS (SELECT {top + 1}, CAST(-1 AS BIGINT), CAST(0 AS BIGINT) UNION ALL " +
            "SELECT w.level - 1, p.bucket, p.before FROM walk w CROSS JOIN LATERAL (" +
            $"SELECT g.bucket, w.before + CAST(SUM(g.n) OVER (ORDER BY g.bucket DESC) AS BIGINT) - g.n AS before, g.n FROM (" +
            $"SELECT t.bucket, CAST(SUM(t.n) AS BIGINT) AS n FROM {source} AS t WHERE t.board = {board} AND t.level = w.level - 1 " +
            $"AND t.bucket >= CASE WHEN w.level > {top} THEN {a} ELSE w.bucket * {Fan} END " +
            $"AND t.bucket < CASE WHEN w.level > {top} THEN {z} ELSE (w.bucket + 1) * {Fan} END GROUP BY t.bucket) g) p " +
            $"WHERE w.level > {bottom} AND p.before <= {rank} AND p.before + p.n > {rank})";
    }

    /// <summary>
    /// What <see cref="Walk"/> finds, a level at a time: the bucket at <paramref name="bottom"/> in which the record of
    /// rank <paramref name="rank"/> lies and the records before it, or null past the last record.
    /// </summary>
    public static async Task<(long Bucket, long Before)?> WalkInStepsAsync(SqlSession session, string source, int board, int top, int bottom,
        long ta, long tz, long rank, CancellationToken cancel)
    {
        if (rank < 0) return null;
        long before = 0, bucket = -1;
        for (var level = top; level >= bottom; level--)
        {
            var s = new SqlStatement();
            s.Add($"SELECT bucket, CAST(SUM(n) AS BIGINT) FROM {source} AS t WHERE board = {s.P((long)board)} AND level = {s.P((long)level)} " +
                $"AND bucket >= {s.P(level == top ? ta : bucket * Fan)} AND bucket < {s.P(level == top ? tz : (bucket + 1) * Fan)} GROUP BY bucket ORDER BY bucket DESC");
            var rows = await session.RowsAsync(s, r => (Bucket: r.GetInt64(0), N: r.GetInt64(1)), cancel);
            var picked = false;
            foreach (var (b, n) in rows)
            {
                if (before + n > rank)
                {
                    (bucket, picked) = (b, true);
                    break;
                }
                before += n;
            }
            if (!picked) return null;
        }
        return (bucket, before);
    }

    /// <summary>The net change per bucket of moving records' keys, in one order for every writer.</summary>
    public static SortedDictionary<(int Board, int Level, long Bucket), long> Net(IEnumerable<(int Board, long Key, int Delta)> moves)
    {
        var net = new SortedDictionary<(int, int, long), long>();
        foreach (var (board, key, delta) in moves)
            for (var level = 0; level < Levels; level++)
            {
                var k = (board, level, key >> (Shift * level));
                net[k] = net.GetValueOrDefault(k) + delta;
            }
        foreach (var k in net.Where(e => e.Value == 0).Select(e => e.Key).ToList()) net.Remove(k);
        return net;
    }

    /// <summary>SQL that fills the empty tally from the records, level by level, each in key order (faster into the index).</summary>
    public static IEnumerable<string> Rebuild()
    {
        // The day of a date code, computed as the code's ticks from 15:00 on the day before the calendar's first,
        // which is never negative, so that integer division rounds down.
        var allDay = $"(CAST(hiscoredate AS BIGINT) - {CodeBase} - {DayOffset} + {TimeSpan.TicksPerDay}) / {TimeSpan.TicksPerDay}";
        yield return $"INSERT INTO ranking_tally (board, level, bucket, n) SELECT {SqlSchema.BoardAll}, 0, k, count(*) FROM " +
            $"(SELECT (hiscore + 1) * {1L << DayBits} + ({MaxDay} - {allDay}) AS k FROM ranking) x GROUP BY k ORDER BY k";
        yield return $"INSERT INTO ranking_tally (board, level, bucket, n) SELECT {SqlSchema.BoardToday}, 0, k, count(*) FROM " +
            $"(SELECT (scoreday + 1) * {1L << ScoreBits} + (score + 1) AS k FROM ranking) x GROUP BY k ORDER BY k";
        for (var level = 1; level < Levels; level++)
            yield return $"INSERT INTO ranking_tally (board, level, bucket, n) SELECT board, {level}, bucket / {Fan}, SUM(n) " +
                $"FROM ranking_tally WHERE level = {level - 1} GROUP BY board, bucket / {Fan} ORDER BY board, bucket / {Fan}";
    }
}
