using Zelvaro.Game.Core;

namespace Zelvaro.Game.Menus;

/// <summary>
/// The daily login bonus day: it runs from 07:00 local time to 07:00 the next morning.
/// "lastdate" holds a local date code (the bits of a local DateTime.ToBinary, taken in the given zone).
/// </summary>
public static class LoginBonusDay
{
    public const int StartHour = 7;

    private const long TicksCeiling = Utility.TicksMask + 1;

    /// <summary>The moment whose date names the bonus day: before 07:00 it is still the day before.</summary>
    public static DateTime Shifted(DateTime localNow) => localNow.Hour < StartHour ? localNow.AddDays(-1) : localNow;

    /// <summary>07:00 of the bonus day that <paramref name="localNow"/> belongs to.</summary>
    public static DateTime Boundary(DateTime localNow) => Shifted(localNow).Date.AddHours(StartHour);

    /// <summary>
    /// Whether a bonus is due now for the saved "lastdate". An empty text gives none. A text that is not
    /// a date code reads as the earliest date, so the bonus comes and the saved date is mended.
    /// </summary>
    public static bool IsDue(DateTime localNow, string lastdate, TimeZoneInfo zone)
    {
        if (lastdate.Length == 0) return false;
        var last = TryReadLocal(lastdate, zone) ?? DateTime.MinValue;
        return last < Boundary(localNow);
    }

    /// <summary>The local date code of a local wall time: the UTC instant's ticks with the local kind bit.</summary>
    public static string LocalCode(DateTime local, TimeZoneInfo zone)
    {
        var ticks = local.Ticks - zone.GetUtcOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified)).Ticks;
        if (ticks < 0) ticks += TicksCeiling; // as DateTime.ToBinary does near year 1
        return (ticks | Utility.KindLocal).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The local wall time of a date code of any kind, or null when the text is not one.</summary>
    public static DateTime? TryReadLocal(string code, TimeZoneInfo zone)
    {
        if (!Utility.TryParseDateCode(code.Trim(), out var data)) return null;
        var ticks = data & Utility.TicksMask;
        if (ticks > DateTime.MaxValue.Ticks) return null;
        var kind = data & Utility.KindMask;
        if (kind == 0) return new DateTime(ticks, DateTimeKind.Unspecified);
        if (kind != Utility.KindUtc && kind != Utility.KindLocal) return null;
        try
        {
            var local = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(ticks, DateTimeKind.Utc), zone);
            return DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null; // beyond the calendar once the offset is added
        }
    }
}
