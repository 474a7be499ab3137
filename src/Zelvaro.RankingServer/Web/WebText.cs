using System.Globalization;

namespace Zelvaro.RankingServer.Web;

/// <summary>How the web board writes ranks, numbers, dates and lengths of time.</summary>
public static class WebText
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The rank with its English ordinal suffix, as the game's board writes it: 1ST, 2ND, 3RD, 4TH, 11TH, 21ST, 112TH.</summary>
    public static string Ordinal(long rank)
    {
        var suffix = (rank % 100) is 11 or 12 or 13 ? "TH" : (rank % 10) switch
        {
            1 => "ST",
            2 => "ND",
            3 => "RD",
            _ => "TH",
        };
        return rank.ToString(Invariant) + suffix;
    }

    /// <summary>A count or score with thousands separated: 1,234,567.</summary>
    public static string Number(long n) => n.ToString("N0", Invariant);

    /// <summary>A date and time of day, to the minute: 2026-12-01 15:04.</summary>
    public static string Date(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm", Invariant);

    public static string Day(DateTime utc) => utc.ToString("yyyy-MM-dd", Invariant);

    public static string Clock(DateTime utc) => utc.ToString("HH:mm", Invariant);

    /// <summary>The machine-readable form for a time element: 2026-12-01T15:04:05Z.</summary>
    public static string IsoDate(DateTime utc) => utc.ToString("yyyy-MM-ddTHH:mm:ssZ", Invariant);

    /// <summary>A play time in seconds: 45 s, 1 min 35 s, 2 h 5 min 0 s.</summary>
    public static string PlayTime(long seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        var hours = (long)t.TotalHours;
        if (hours > 0) return string.Create(Invariant, $"{hours} h {t.Minutes} min {t.Seconds} s");
        return t.Minutes > 0 ? string.Create(Invariant, $"{t.Minutes} min {t.Seconds} s") : string.Create(Invariant, $"{t.Seconds} s");
    }

    /// <summary>How long until a moment, to the minute, rounded up: 3 h 12 min, 1 min.</summary>
    public static string Until(TimeSpan left)
    {
        var minutes = (long)Math.Ceiling(Math.Max(0, left.TotalMinutes));
        return minutes >= 60
            ? string.Create(Invariant, $"{minutes / 60} h {minutes % 60} min")
            : string.Create(Invariant, $"{minutes} min");
    }

    /// <summary>A share in per cent, rounded down to a tenth, so that nobody short of everyone reads 100.</summary>
    public static string Percent(long part, long whole) =>
        whole <= 0 ? "0" : (Math.Floor(1000.0 * Math.Clamp(part, 0, whole) / whole) / 10).ToString("0.0", Invariant);
}
