using System.Globalization;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// A million made-up players: a tenth who never scored, most with modest scores and a few high ones, best scores
/// spread over a year, and a few percent who played since today's 15:00 UTC. Among them the most extreme records
/// a store may hold: the highest score, a score of the day above its player's best, -1, dates at the first moment
/// the rules take and a day ahead of now, and dates at both ends of the calendar (which older stores may still
/// hold). The last record is the last-ranked player (score 0, the newest real date). The first records' ids are
/// kept so the load can update them.
/// </summary>
internal sealed class RankingFill
{
    public const int KeptIds = 4096;

    public readonly int Count;
    public readonly DateTime DayStart;
    public readonly string[] Ids = new string[KeptIds];
    public readonly RankingRow[] Rows;

    public RankingFill(int count, DateTime nowUtc, bool extremes = true)
    {
        Count = count;
        DayStart = nowUtc.Date.AddHours(15) > nowUtc ? nowUtc.Date.AddHours(-9) : nowUtc.Date.AddHours(15);
        var random = new Random(11);
        Rows = new RankingRow[count];
        for (var i = 0; i < count; i++)
        {
            var hiscore = random.Next(10) == 0 ? 0 : (long)(Math.Pow(random.NextDouble(), 3) * 200_000);
            var hiscoreAt = nowUtc.AddSeconds(-random.Next(365 * 86_400));
            var today = random.Next(100) < 3;
            var scoreAt = today ? DayStart.AddSeconds(random.Next((int)Math.Max(1, (nowUtc - DayStart).TotalSeconds))) : hiscoreAt;
            var score = today ? random.Next((int)hiscore + 1) : hiscore;
            if (i == count - 1) (hiscore, hiscoreAt, score, scoreAt) = (0, nowUtc, 0, nowUtc);
            Rows[i] = new RankingRow(NameOf(i), hiscore, score, Code(hiscoreAt), Code(scoreAt), random.Next(600));
        }
        if (!extremes) return;
        var first = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var ahead = nowUtc.AddDays(1);
        RankingRow[] outliers =
        [
            new("XTOP", int.MaxValue, -1, Code(first), Code(first), int.MaxValue),
            new("XAHEAD", 5_000, int.MaxValue, Code(ahead), Code(ahead), 1),
            new("XLOW", 0, -1, Code(first), Code(first), 0),
            new("XOLDEST", 1, 1, Code(DateTime.MinValue), Code(DateTime.MinValue), 1),
            new("XNEWEST", 7, 7, Code(DateTime.MaxValue), Code(DateTime.MaxValue), 1),
        ];
        outliers.CopyTo(Rows, count - 1 - outliers.Length);
    }

    public IEnumerable<SqlBulkRecord> Records()
    {
        for (var i = 0; i < Count; i++)
        {
            var id = RankingIds.NewId();
            if (i < KeptIds) Ids[i] = id;
            yield return new SqlBulkRecord(RankingIds.HashOf(id)!, Rows[i]);
        }
    }

    public static string NameOf(int i) => "B" + Base36(i, 7);

    public static string Base36(int n, int digits)
    {
        Span<char> text = stackalloc char[digits];
        for (var k = digits - 1; k >= 0; k--, n /= 36) text[k] = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ"[n % 36];
        return new string(text);
    }

    public static string Code(DateTime utc) => (utc.Ticks | 0x4000000000000000).ToString(CultureInfo.InvariantCulture);
}
