using System.Globalization;

namespace Zelvaro.RankingServer.Web;

/// <summary>
/// Dates on the web board: the records' UTC date codes (ticks with bit 62 set, as decimal text) and the ranking
/// day, which begins at 15:00 UTC, when the today board starts anew.
/// </summary>
internal static class BoardClock
{
    private const long KindUtc = 0x4000000000000000;
    private const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    public static readonly TimeSpan ResetHour = TimeSpan.FromHours(15);

    /// <summary>The all-time board's lower date bound, below every real record.</summary>
    public static readonly string AllTimeBound = Code(new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    public static string Code(DateTime utc) => (utc.Ticks | KindUtc).ToString(CultureInfo.InvariantCulture);

    /// <summary>The instant of a record's date code; the store only holds valid ones.</summary>
    public static DateTime TimeOf(string code) =>
        new(long.Parse(code, NumberStyles.None, CultureInfo.InvariantCulture) & TicksMask, DateTimeKind.Utc);

    /// <summary>The start of the ranking day holding <paramref name="utc"/>: 15:00 UTC of that day or the day before.</summary>
    public static DateTime DayStart(DateTime utc)
    {
        var start = utc.Date + ResetHour;
        return DateTime.SpecifyKind(start > utc ? start.AddDays(-1) : start, DateTimeKind.Utc);
    }

    /// <summary>The next reset of the today board after <paramref name="utc"/>.</summary>
    public static DateTime NextReset(DateTime utc) => DayStart(utc).AddDays(1);
}
