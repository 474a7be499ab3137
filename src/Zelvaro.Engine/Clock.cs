namespace Zelvaro.Engine;

/// <summary>Wall-clock time for dates (bonus days, ranking days); injected so tests choose the moment.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    TimeZoneInfo LocalZone { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}

/// <summary>A clock that shows what a test sets.</summary>
public sealed class FixedClock : IClock
{
    public FixedClock(DateTime utc, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow { get; set; }
    public TimeZoneInfo LocalZone { get; set; }

    public void Advance(TimeSpan span) => UtcNow += span;
}

public static class ClockExtensions
{
    /// <summary>Local wall time of the clock's zone.</summary>
    public static DateTime LocalNow(this IClock c) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(c.UtcNow, c.LocalZone), DateTimeKind.Unspecified);
}
