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
    /// SQL that walks the board's buckets from level <paramref name="top"/> (those in [ta, tz) there) down to
    /// <paramref name="bottom"/>, at each level picking the bucket in which the record of rank <paramref name="rank"/>
    /// (0 first, keys descending) lies: the CTEs named t{level}, each one row of its bucket and the records before it.
    /// </summary>
    public static string Seek(SqlStatement s, string source, string board, int top, int bottom, long ta, long tz, string rank)
    {
        // Each level joins the one pick above it, so the statement grows (and is planned) linearly with the levels.
        var ctes = new List<string>();
        for (var level = top; level >= bottom; level--)
        {
            var buckets = level == top
                ? $"SELECT bucket, SUM(n) AS n, 0 AS base FROM {source} AS tally WHERE board = {board} AND level = {level} " +
                  $"AND bucket >= {s.P(ta)} AND bucket < {s.P(tz)} GROUP BY bucket"
                : $"SELECT x.bucket AS bucket, SUM(x.n) AS n, MIN(t.before) AS base FROM t{level + 1} t JOIN {source} AS x ON x.board = {board} AND x.level = {level} " +
                  $"AND x.bucket >= t.bucket * {Fan} AND x.bucket < (t.bucket + 1) * {Fan} GROUP BY x.bucket";
            ctes.Add($"l{level} AS (SELECT bucket, n, base + SUM(n) OVER (ORDER BY bucket DESC) - n AS before FROM ({buckets}) g)");
            // Materialized: a pick left inline may be evaluated again for every row of the level below it, and so on
            // down; at most one row, as LIMIT tells the planner, which would otherwise join whole levels to it.
            ctes.Add($"t{level} AS MATERIALIZED (SELECT bucket, before FROM l{level} WHERE before <= {rank} AND before + n > {rank} LIMIT 1)");
        }
        return string.Join(", ", ctes);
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
