namespace Zelvaro.Ranking;

/// <summary>
/// The ranking day, which runs from 15:00 UTC to 15:00 UTC: the today board counts the scores reached since the
/// current one began. Days are numbered from the first one of the calendar.
/// </summary>
public static class RankingDays
{
    private const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    private static readonly long Offset = TimeSpan.FromHours(15).Ticks;

    /// <summary>The day of a UTC date code's text as the rules accept it.</summary>
    public static long DayOf(string dateCode) => Math.DivRem(Ticks(dateCode) - Offset, TimeSpan.TicksPerDay) switch
    {
        var (q, r) when r < 0 => q - 1,
        var (q, _) => q,
    };

    private static long Ticks(string dateCode) => long.Parse(dateCode, System.Globalization.CultureInfo.InvariantCulture) & TicksMask;
}
