using System.Globalization;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.Bench.Ranking;

/// <summary>
/// A million made-up players: a tenth who never scored, most with modest scores and a few high ones, best scores
/// spread over a year, and a few percent who played since today's 15:00 UTC. The last record is the last-ranked
/// player (score 0, the newest date). The first records' ids are kept so the load can update them.
/// </summary>
internal sealed class RankingFill
{
    public const int KeptIds = 4096;

    public readonly int Count;
    public readonly DateTime DayStart;
    public readonly string[] Ids = new string[KeptIds];
    public readonly RankingRow[] Rows;

    public RankingFill(int count, DateTime nowUtc)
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

    public static string NameOf(int i)
    {
        Span<char> name = stackalloc char[8];
        name[0] = 'B';
        for (var k = 7; k >= 1; k--, i /= 36) name[k] = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ"[i % 36];
        return new string(name);
    }

    public static string Code(DateTime utc) => (utc.Ticks | 0x4000000000000000).ToString(CultureInfo.InvariantCulture);
}
