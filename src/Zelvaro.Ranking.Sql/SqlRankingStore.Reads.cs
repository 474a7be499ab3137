using System.Data.Common;

namespace Zelvaro.Ranking.Sql;

/// <summary>
/// The boards' reads. A count of one board's score and date conditions is summed from the tally, with only the
/// records of the days the conditions cut through (or that fall outside a date bound) counted one by one; a deep
/// page starts at the score (and day) on which its skip falls, found in the tally. The records outside a date
/// bound are counted through the date's index, at most <see cref="Outside"/> of them; past that the plain query
/// runs. So no record, however far its date or score lies, switches these paths off for the others.
/// </summary>
public sealed partial class SqlRankingStore
{
    /// <summary>Pages closer to the top than this are found by walking the index.</summary>
    private const int SeekFromSkip = 256;

    /// <summary>How many records outside a date bound are counted one by one before the plain query is cheaper.</summary>
    private const int Outside = 1000;

    private const string Cols = SqlSchema.Columns;

    private sealed record Board(int Number, RankingKey Score, RankingKey Date);

    private static readonly Board All = new(SqlSchema.BoardAll, RankingKeys.Hiscore, RankingKeys.Hiscoredate);
    private static readonly Board Today = new(SqlSchema.BoardToday, RankingKeys.Score, RankingKeys.Scoredate);

    /// <summary>Scores in [SLo, SHi] and date codes in [DLo, DHi), open where null.</summary>
    private readonly record struct Bounds(long SLo, long SHi, long? DLo, long? DHi)
    {
        public bool Empty => SLo > SHi || (DLo is { } lo && DHi is { } hi && lo >= hi);
        public bool AnyScore => SLo <= -1 && SHi >= int.MaxValue; // no condition on the score
    }

    private static Board? BoardOf(string key) =>
        key == All.Score.Name || key == All.Date.Name ? All : key == Today.Score.Name || key == Today.Date.Name ? Today : null;

    /// <summary>The bounds of conditions that all lie on this board's score and date; null when one does not.</summary>
    private static Bounds? Parse(IReadOnlyList<RankingCondition> where, Board board)
    {
        var b = new Bounds(-1, int.MaxValue, null, null);
        foreach (var c in where)
        {
            if (c.Key == board.Score.Name)
            {
                var v = c.Value.Integer;
                b = c.Op switch
                {
                    RankingOp.Eq => b with { SLo = Math.Max(b.SLo, v), SHi = Math.Min(b.SHi, v) },
                    RankingOp.Gt => b with { SLo = Math.Max(b.SLo, v + 1) },
                    RankingOp.Gte => b with { SLo = Math.Max(b.SLo, v) },
                    _ => b with { SHi = Math.Min(b.SHi, v - 1) },
                };
            }
            else if (c.Key == board.Date.Name)
            {
                var v = SqlTally.Code(c.Value.Text!);
                b = c.Op switch
                {
                    RankingOp.Eq => b with { DLo = Max(b.DLo, v), DHi = Min(b.DHi, v + 1) },
                    RankingOp.Gt => b with { DLo = Max(b.DLo, v + 1) },
                    RankingOp.Gte => b with { DLo = Max(b.DLo, v) },
                    _ => b with { DHi = Min(b.DHi, v) },
                };
            }
            else return null;
        }
        return b;
    }

    private static long Max(long? a, long b) => a is { } x ? Math.Max(x, b) : b;

    private static long Min(long? a, long b) => a is { } x ? Math.Min(x, b) : b;

    /// <summary>A checked count on a session (also what the benchmark runs bare).</summary>
    internal static async Task<long> CountOnAsync(SqlEngine engine, SqlSession session, IReadOnlyList<RankingCondition> where, CancellationToken ct)
    {
        var board = where.Count == 0 ? All : BoardOf(where[0].Key);
        if (board != null && Parse(where, board) is { } b)
        {
            if (b.Empty) return 0;
            var s = new SqlStatement();
            var sql = board == All ? CountAll(s, engine.TallySource, b) : CountToday(s, engine.TallySource, b);
            if (sql != null) return await session.LongAsync(s.Add("SELECT CAST(" + sql + " AS BIGINT)"), ct);
        }
        var plain = new SqlStatement();
        plain.Add("SELECT count(*) FROM ranking").Add(Where(plain, where, ""));
        return await session.LongAsync(plain, ct);
    }

    /// <summary>
    /// The all-time board: one score is a range of days in the tally, with the days a date bound cuts through
    /// counted from the index; a range of scores is summed over all days, less the records outside the dates.
    /// </summary>
    private static string CountAll(SqlStatement s, string source, Bounds b)
    {
        var board = All.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (b.SLo == b.SHi)
        {
            var x = b.SLo;
            var (f1, f2, head, tail) = FullDays(b);
            var direct = $"(SELECT count(*) FROM ranking WHERE hiscore = {s.P(x)}";
            if (f1 > f2) return direct + DateRange(s, "hiscoredate", b.DLo, b.DHi) + ")";
            var terms = new List<string> { SqlTally.Range(s, source, board, SqlTally.AllKey(x, f2), SqlTally.AllKey(x, f1) + 1) };
            if (head is { } h) terms.Add($"(SELECT count(*) FROM ranking WHERE hiscore = {s.P(x)}" + DateRange(s, "hiscoredate", h.Lo, h.Hi) + ")");
            if (tail is { } t) terms.Add($"(SELECT count(*) FROM ranking WHERE hiscore = {s.P(x)}" + DateRange(s, "hiscoredate", t.Lo, t.Hi) + ")");
            return "(" + string.Join(" + ", terms) + ")";
        }
        var total = SqlTally.Range(s, source, board, SqlTally.AllKey(b.SLo, SqlTally.MaxDay), SqlTally.AllKey(b.SHi + 1, SqlTally.MaxDay));
        if (b.DLo is null && b.DHi is null) return total;
        var scores = $"hiscore >= {s.P(b.SLo)} AND hiscore <= {s.P(b.SHi)}";
        var (probe, outside) = OutsideAll(s, b, scores);
        var plain = $"(SELECT count(*) FROM ranking WHERE {scores}{DateRange(s, "hiscoredate", b.DLo, b.DHi)})";
        return $"(CASE WHEN {probe} < {Outside} THEN {total} - {outside} ELSE {plain} END)";
    }

    /// <summary>
    /// SQL for how many records lie outside the bounds' dates (counting at most <see cref="Outside"/> on each
    /// side), and for how many of those meet <paramref name="condition"/>.
    /// </summary>
    private static (string Probe, string Matching) OutsideAll(SqlStatement s, Bounds b, string condition)
    {
        var probes = new List<string>();
        var matching = new List<string>();
        void Side(string op, long code, string order)
        {
            var rows = $"(SELECT hiscore, hiscoredate FROM ranking WHERE hiscoredate {op} {s.P(SqlTally.Text(code))} ORDER BY hiscoredate {order} LIMIT {Outside}) o";
            probes.Add($"(SELECT count(*) FROM {rows})");
            matching.Add($"(SELECT count(*) FROM {rows} WHERE {condition})");
        }
        if (b.DLo is { } lo) Side("<", lo, "ASC");
        if (b.DHi is { } hi) Side(">=", hi, "DESC");
        if (probes.Count == 0) return ("0", "0");
        return ("(" + string.Join(" + ", probes) + ")", "(" + string.Join(" + ", matching) + ")");
    }

    /// <summary>
    /// The today board: the first day of the bound is a range of scores in the tally; the later days and the
    /// days a bound cuts through are counted from the index (after the current day, only records dated ahead).
    /// </summary>
    private static string? CountToday(SqlStatement s, string source, Bounds b)
    {
        if (b.DLo is null) return null;
        var board = Today.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var first = SqlTally.DayOf(b.DLo.Value);
        var (f1, f2, head, tail) = FullDays(b);
        string Direct(string days, long? lo, long? hi) =>
            $"(SELECT count(*) FROM ranking WHERE {days}{Scores(s, "score", b)}{DateRange(s, "scoredate", lo, hi)})";
        if (f1 > f2)
        {
            var last = SqlTally.DayOf(b.DHi!.Value - 1);
            var days = first == last ? $"scoreday = {s.P(first - 1)}" : $"scoreday >= {s.P(first - 1)} AND scoreday <= {s.P(last - 1)}";
            return Direct(days, b.DLo, b.DHi);
        }
        var terms = new List<string> { SqlTally.Range(s, source, board, SqlTally.TodayKey(b.SLo, f1), SqlTally.TodayKey(b.SHi + 1, f1)) };
        if (f2 > f1)
            terms.Add(Direct(f2 >= SqlTally.MaxDay ? $"scoreday >= {s.P(f1)}" : $"scoreday >= {s.P(f1)} AND scoreday <= {s.P(f2 - 1)}", null, null));
        if (head is { } h) terms.Add(Direct($"scoreday = {s.P(first - 1)}", h.Lo, h.Hi));
        if (tail is { } t) terms.Add(Direct($"scoreday = {s.P(SqlTally.DayOf(t.Lo) - 1)}", t.Lo, t.Hi));
        return "(" + string.Join(" + ", terms) + ")";
    }

    /// <summary>
    /// The days wholly within the bounds' dates, [f1, f2] (f2 the last day when no upper bound), and the parts of
    /// the days at either end that the bounds cut through.
    /// </summary>
    private static (long F1, long F2, (long Lo, long Hi)? Head, (long Lo, long Hi)? Tail) FullDays(Bounds b)
    {
        long f1 = 0, f2 = SqlTally.MaxDay;
        (long, long)? head = null, tail = null;
        if (b.DLo is { } lo)
        {
            var day = SqlTally.DayOf(lo);
            f1 = day;
            if (lo != SqlTally.DayStart(day))
            {
                f1 = day + 1;
                head = (lo, SqlTally.DayStart(day + 1));
            }
        }
        if (b.DHi is { } hi)
        {
            var day = SqlTally.DayOf(hi);
            f2 = day - 1;
            if (hi != SqlTally.DayStart(day)) tail = (SqlTally.DayStart(day), hi);
        }
        return (f1, f2, head, tail);
    }

    private static string DateRange(SqlStatement s, string column, long? lo, long? hi) =>
        (lo is { } l ? $" AND {column} >= {s.P(SqlTally.Text(l))}" : "") + (hi is { } h ? $" AND {column} < {s.P(SqlTally.Text(h))}" : "");

    private static string Scores(SqlStatement s, string column, Bounds b) =>
        (b.SLo > -1 ? $" AND {column} >= {s.P(b.SLo)}" : "") + (b.SHi < int.MaxValue ? $" AND {column} <= {s.P(b.SHi)}" : "");

    /// <summary>A checked query on a session (also what the benchmark runs bare).</summary>
    internal static async Task<IReadOnlyList<RankingRow>> QueryOnAsync(SqlEngine engine, SqlSession session, RankingQuery q, CancellationToken ct)
    {
        if (q.Order.Count > 0 && q.Order[0].Descending && BoardOf(q.Order[0].Key) is { } board && q.Order[0].Key == board.Score.Name
            && (q.Order.Count == 1 || (q.Order[1].Key == board.Date.Name && !q.Order[1].Descending))
            && Parse(q.Where, board) is { AnyScore: true } b)
        {
            if (b.Empty) return [];
            var page = board == All ? await AllPageAsync(engine, session, q, b, ct) : await TodayPageAsync(engine, session, q, b, ct);
            if (page != null) return page;
        }
        var plain = new SqlStatement();
        plain.Add($"SELECT {Cols} FROM ranking").Add(Where(plain, q.Where, "")).Add($" ORDER BY {Order(q)} LIMIT {plain.P((long)q.Limit)} OFFSET {plain.P((long)q.Skip)}");
        return await session.RowsAsync(plain, Row, ct);
    }

    /// <summary>
    /// A deep page of the all-time board: the tally gives the score and day on which the skip falls among all
    /// records; those outside the date bound ahead of it are taken off; the page then walks from there.
    /// </summary>
    private static async Task<IReadOnlyList<RankingRow>?> AllPageAsync(SqlEngine engine, SqlSession session, RankingQuery q, Bounds b, CancellationToken ct)
    {
        if (q.Skip < SeekFromSkip) return null;
        var byDay = q.Order.Count == 2;
        var bottom = byDay ? 0 : SqlTally.ScoreLevel;
        const int top = SqlTally.Levels - 1;
        long outside, bucket, ahead;
        if (engine.InProcess)
        {
            var o = new SqlStatement();
            outside = await session.LongAsync(o.Add($"SELECT CAST({OutsideAll(o, b, "TRUE").Probe} AS BIGINT)"), ct);
            if (outside >= Outside) return null;
            if (await SqlTally.WalkInStepsAsync(session, engine.TallySource, SqlSchema.BoardAll, top, bottom, 0, SqlTally.Fan, q.Skip, ct) is not { } pick)
                return []; // past the last record
            (bucket, ahead) = pick;
            if (outside > 0)
            {
                var c = new SqlStatement();
                var (score, dayStart) = (c.P(AllScore(bucket, byDay)), c.P(SqlTally.Text(AllDayStart(bucket, byDay))));
                ahead -= await session.LongAsync(c.Add("SELECT CAST(" + OutsideAll(c, b, AheadOf(score, dayStart, byDay)).Matching + " AS BIGINT)"), ct);
            }
        }
        else
        {
            // One statement: the records outside the bound, the walk, and those of them ahead of where it ends.
            var s = new SqlStatement();
            var walk = SqlTally.Walk(s, engine.TallySource, SqlSchema.BoardAll.ToString(System.Globalization.CultureInfo.InvariantCulture), top, bottom, 0, SqlTally.Fan, s.P((long)q.Skip));
            var score = byDay ? $"(pick.bucket / {1L << SqlTally.DayBits} - 1)" : "(pick.bucket - 1)";
            var dayStart = $"CAST({SqlTally.CodeBase} + ({SqlTally.MaxDay} - pick.bucket % {1L << SqlTally.DayBits} - 1) * {TimeSpan.TicksPerDay} + {SqlTally.DayOffset} AS TEXT)";
            var (probe, matching) = OutsideAll(s, b, AheadOf(score, dayStart, byDay));
            s.Add($"WITH RECURSIVE pr AS (SELECT CAST({probe} AS BIGINT) AS outside), {walk}, pick AS (SELECT bucket, before FROM walk WHERE level = {bottom}) " +
                $"SELECT pr.outside, pick.bucket, pick.before - CASE WHEN pr.outside > 0 THEN CAST({matching} AS BIGINT) ELSE 0 END FROM pr LEFT JOIN pick ON 1 = 1");
            var found = (await session.RowsAsync(s, r => (Outside: r.GetInt64(0), Bucket: r.IsDBNull(1) ? (long?)null : r.GetInt64(1), Ahead: r.IsDBNull(2) ? 0 : r.GetInt64(2)), ct))[0];
            if (found.Outside >= Outside) return null;
            if (found.Bucket is not { } at) return []; // past the last record
            (outside, bucket, ahead) = (found.Outside, at, found.Ahead);
        }
        var skip = q.Skip - ahead;
        var p = new SqlStatement();
        var conds = Where(p, q.Where, " AND ");
        var top1 = p.P(AllScore(bucket, byDay));
        if (!byDay)
        {
            p.Add($"SELECT {Cols} FROM ranking WHERE hiscore <= {top1}{conds} ORDER BY {Order(q)} LIMIT {p.P((long)q.Limit)} OFFSET {p.P(skip)}");
            return await session.RowsAsync(p, Row, ct);
        }
        var (n, limit, offset) = (p.P(skip + q.Limit), p.P((long)q.Limit), p.P(skip));
        p.Add(engine.MergedPage(
            $"SELECT {Cols}, seq FROM ranking WHERE hiscore = {top1} AND hiscoredate >= {p.P(SqlTally.Text(AllDayStart(bucket, byDay)))}{conds}",
            $"SELECT {Cols}, seq FROM ranking WHERE hiscore < {top1}{conds}", Order(q), n, limit, offset));
        return await session.RowsAsync(p, Row, ct);
    }

    /// <summary>The score of an all-time bucket at the walk's bottom level, and the start of its day (by day).</summary>
    private static long AllScore(long bucket, bool byDay) => byDay ? (bucket >> SqlTally.DayBits) - 1 : bucket - 1;

    private static long AllDayStart(long bucket, bool byDay) => byDay ? SqlTally.DayStart(SqlTally.DayOfAllKey(bucket)) : 0;

    /// <summary>The records ahead of the start of a bucket: a higher score, or by day the same score on an earlier day.</summary>
    private static string AheadOf(string score, string dayStart, bool byDay) =>
        byDay ? $"hiscore > {score} OR (hiscore = {score} AND hiscoredate < {dayStart})" : $"hiscore > {score}";

    /// <summary>
    /// A page of the today board from the start of a day on: the day's records, then those dated in later days
    /// (only ever a few: dated ahead of the clock), each walked in its own stretch of the index and merged. A deep
    /// page starts at the score on which its skip falls, from the day's part of the tally.
    /// </summary>
    private static async Task<IReadOnlyList<RankingRow>?> TodayPageAsync(SqlEngine engine, SqlSession session, RankingQuery q, Bounds b, CancellationToken ct)
    {
        if (b.DLo is not { } lo) return null;
        var day = SqlTally.DayOf(lo);
        long skip = q.Skip;
        long? below = null;
        if (q.Skip >= SeekFromSkip && lo == SqlTally.DayStart(day) && b.DHi is null)
        {
            // The records of later days are counted first; the rank among the day's own then lies no lower than the
            // skip less all of them, and those with a higher score than where the walk ends come before it.
            string Later(SqlStatement x) => $"(SELECT score FROM ranking WHERE scoreday > {x.P(day - 1)} ORDER BY scoreday LIMIT {Outside}) o";
            long later;
            (long Bucket, long Ahead)? found = null;
            if (engine.InProcess)
            {
                var l = new SqlStatement();
                later = await session.LongAsync(l.Add($"SELECT CAST(count(*) AS BIGINT) FROM {Later(l)}"), ct);
                if (later < Outside && await SqlTally.WalkInStepsAsync(session, engine.TallySource, SqlSchema.BoardToday, SqlTally.DayLevel, 0, day, day + 1,
                        q.Skip - later - 1, ct) is { } pick)
                {
                    var ahead = pick.Before;
                    if (later > 0)
                    {
                        var c = new SqlStatement();
                        ahead += await session.LongAsync(c.Add($"SELECT CAST(count(*) AS BIGINT) FROM {Later(c)} WHERE score > {c.P(TodayScore(pick.Bucket))}"), ct);
                    }
                    found = (pick.Bucket, ahead);
                }
            }
            else
            {
                var s = new SqlStatement();
                var laterRows = Later(s);
                var walk = SqlTally.Walk(s, engine.TallySource, SqlSchema.BoardToday.ToString(System.Globalization.CultureInfo.InvariantCulture), SqlTally.DayLevel, 0,
                    day, day + 1, $"({s.P((long)q.Skip)} - (SELECT later FROM pr) - 1)");
                s.Add($"WITH RECURSIVE pr AS (SELECT CAST((SELECT count(*) FROM {laterRows}) AS BIGINT) AS later), {walk}, " +
                    "pick AS (SELECT bucket, before FROM walk WHERE level = 0) " +
                    $"SELECT pr.later, pick.bucket, pick.before + CASE WHEN pr.later > 0 THEN CAST((SELECT count(*) FROM {laterRows} " +
                    $"WHERE score > pick.bucket % {1L << SqlTally.ScoreBits} - 1) AS BIGINT) ELSE 0 END FROM pr LEFT JOIN pick ON 1 = 1");
                var row = (await session.RowsAsync(s, r => (Later: r.GetInt64(0), Bucket: r.IsDBNull(1) ? (long?)null : r.GetInt64(1), Ahead: r.IsDBNull(2) ? 0 : r.GetInt64(2)), ct))[0];
                later = row.Later;
                if (row.Bucket is { } at) found = (at, row.Ahead);
            }
            if (later < Outside)
            {
                if (found is { } f)
                {
                    skip = q.Skip - f.Ahead;
                    below = TodayScore(f.Bucket);
                }
                else if (q.Skip - later - 1 >= 0) return []; // past the last record
            }
        }
        var p = new SqlStatement();
        var (n, limit, offset) = (p.P(skip + q.Limit), p.P((long)q.Limit), p.P(skip));
        var conds = Where(p, q.Where, " AND ") + (below is { } top ? $" AND score <= {p.P(top)}" : "");
        var laterDays = $"scoreday > {p.P(day - 1)}" + (b.DHi is { } hi ? $" AND scoreday <= {p.P(SqlTally.DayOf(hi - 1) - 1)}" : "");
        p.Add(engine.MergedPage($"SELECT {Cols}, seq FROM ranking WHERE scoreday = {p.P(day - 1)}{conds}",
            $"SELECT {Cols}, seq FROM ranking WHERE {laterDays}{conds}", Order(q), n, limit, offset));
        return await session.RowsAsync(p, Row, ct);
    }

    /// <summary>The score of a today bucket at the tally's bottom level.</summary>
    private static long TodayScore(long bucket) => (bucket & SqlTally.ScoreMask) - 1;

    private static string Order(RankingQuery q) =>
        string.Join(", ", q.Order.Select(o => $"{RankingRules.KeyOf(o.Key).Column} {(o.Descending ? "DESC" : "ASC")}").Append("seq ASC"));

    private static RankingRow Row(DbDataReader r) =>
        new(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetInt64(5));

    /// <summary>
    /// The conditions as SQL after <paramref name="join"/> (" WHERE " when empty), with the ranking days that
    /// "scoredate" bounds imply, so the today index's day stretch is used.
    /// </summary>
    private static string Where(SqlStatement s, IReadOnlyList<RankingCondition> where, string join)
    {
        if (where.Count == 0) return "";
        var parts = new List<string>();
        foreach (var c in where)
        {
            var op = c.Op switch
            {
                RankingOp.Eq => "=",
                RankingOp.Gt => ">",
                RankingOp.Gte => ">=",
                RankingOp.Lt => "<",
                _ => throw RankingRules.Invalid("unknown operator"),
            };
            parts.Add($"{RankingRules.KeyOf(c.Key).Column} {op} {s.P(DbValue(c.Value))}");
            if (c.Key != RankingKeys.Scoredate.Name) continue;
            var day = RankingDays.DayOf(c.Value.Text!);
            if (c.Op != RankingOp.Lt) parts.Add($"scoreday >= {s.P(day)}");
            if (c.Op is RankingOp.Eq or RankingOp.Lt) parts.Add($"scoreday <= {s.P(day)}");
        }
        return (join.Length == 0 ? " WHERE " : join) + string.Join(" AND ", parts);
    }
}
