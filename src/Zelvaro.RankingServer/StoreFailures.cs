using Microsoft.Extensions.Logging;

namespace Zelvaro.RankingServer;

/// <summary>
/// The log of store failures: the first after a quiet interval is one line at once, and the ones that follow are
/// counted and told as one line per interval, so a stopped database costs a line every few seconds, not one per request.
/// </summary>
internal sealed class StoreFailures : IDisposable
{
    private readonly ILogger log;
    private readonly TimeProvider clock;
    private readonly TimeSpan interval;
    private readonly ITimer flush;
    private readonly object gate = new();
    private long counted;
    private string lastKind = "";
    private DateTimeOffset lastLine = DateTimeOffset.MinValue;

    public StoreFailures(ILogger log, TimeProvider clock, TimeSpan interval)
    {
        this.log = log;
        this.clock = clock;
        this.interval = interval;
        flush = clock.CreateTimer(_ => Flush(), null, interval, interval);
    }

    /// <summary>A request failed in the store; <paramref name="kind"/> names the failure's type, never its text.</summary>
    public void Count(string kind)
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (counted == 0 && now - lastLine >= interval)
            {
                lastLine = now;
                log.LogWarning("store failure: {Kind}; more are counted and told every {Seconds} s", kind, interval.TotalSeconds);
                return;
            }
            counted++;
            lastKind = kind;
        }
    }

    private void Flush()
    {
        lock (gate)
        {
            if (counted == 0) return;
            log.LogWarning("store failures: {Count} more in the last {Seconds} s (the latest: {Kind})", counted, interval.TotalSeconds, lastKind);
            counted = 0;
            lastLine = clock.GetUtcNow();
        }
    }

    public void Dispose()
    {
        flush.Dispose();
        Flush();
    }
}
