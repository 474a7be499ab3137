using System.Globalization;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Core;

/// <summary>
/// Date codes: a date-time saved as the signed decimal text of its 64-bit form (bits 0-61 the ticks,
/// bit 62 = UTC, bit 63 = local, whose ticks are the UTC instant). The same bits as DateTime.ToBinary.
/// </summary>
public static partial class Utility
{
    internal const long KindUtc = 0x4000000000000000;
    internal const long KindLocal = unchecked((long)0x8000000000000000);
    internal const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    internal const long KindMask = ~TicksMask;

    /// <summary>The UTC code of an instant.</summary>
    public static long DateCodeUtc(DateTime utc) => ToUtc(utc).Ticks | KindUtc;

    /// <summary>The local code of an instant: its UTC ticks with the local mark.</summary>
    public static long DateCodeLocal(DateTime utc) => ToUtc(utc).Ticks | KindLocal;

    /// <summary>The UTC code of now, as saved text.</summary>
    public static string DateCodeUtcNow() =>
        DateCodeUtc(Services.Current.Clock.UtcNow).ToString(CultureInfo.InvariantCulture);

    /// <summary>The local code of now, as saved text.</summary>
    public static string DateCodeLocalNow() =>
        DateCodeLocal(Services.Current.Clock.UtcNow).ToString(CultureInfo.InvariantCulture);

    /// <summary>Parses a code's text; false when it is not a 64-bit integer.</summary>
    public static bool TryParseDateCode(string text, out long code) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out code);

    /// <summary>Reads a saved code as its UTC instant; false when the text is no code of a valid date.</summary>
    public static bool TryReadDateCode(string text, out DateTime utc)
    {
        utc = default;
        if (!TryParseDateCode(text, out var code) || (code & TicksMask) > DateTime.MaxValue.Ticks) return false;
        utc = DateCodeToUtc(code);
        return true;
    }

    /// <summary>The instant of a code, in UTC (a code without kind is taken as UTC; out of range clamps).</summary>
    public static DateTime DateCodeToUtc(long code) =>
        new(Math.Min(code & TicksMask, DateTime.MaxValue.Ticks), DateTimeKind.Utc);

    /// <summary>The wall time of a code in a time zone: local codes are shifted, UTC codes too.</summary>
    public static DateTime DateCodeToLocal(long code, TimeZoneInfo zone) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateCodeToUtc(code), zone), DateTimeKind.Unspecified);

    private static DateTime ToUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };
}
