using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.RankingServer;

/// <summary>
/// Whether the store takes writes, found by a real write at most once per interval: /health answers from the last
/// outcome, and the callers that come while a write is under way wait for that one.
/// </summary>
internal sealed class HealthProbe(SqlRankingStore store, TimeProvider clock, TimeSpan interval, StoreFailures failures)
{
    private readonly object gate = new();
    private Task<string?>? last;
    private DateTimeOffset lastAt;

    /// <summary>Null when the store took the write; else the failure's type.</summary>
    public Task<string?> FailureAsync()
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (last is null || last.IsCompleted && now - lastAt >= interval)
            {
                lastAt = now;
                last = ProbeAsync();
            }
            return last;
        }
    }

    private async Task<string?> ProbeAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await store.ProbeWriteAsync(timeout.Token).ConfigureAwait(false);
            return null;
        }
        catch (RankingStoreException e)
        {
            var kind = e.InnerException?.GetType().Name ?? e.Error.ToString();
            failures.Count(kind);
            return kind;
        }
    }
}
