using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.RankingServer.Web;

/// <summary>
/// The all-time distribution of scores as the picture shows it, and the today board's size, each read at most
/// once per cache period however many pages are made meanwhile: every player page shows the same picture, only
/// the marked place differs. A failed read is not kept.
/// </summary>
internal sealed class SharedDistribution(SqlRankingStore store, IRankingStore records, TimeProvider clock, WebSettings settings)
{
    private readonly Lock gate = new();
    private Task<ScoreDistribution>? current;
    private DateTimeOffset readAt;
    private (string Bound, Task<long> Count, DateTimeOffset At)? today;

    public Task<ScoreDistribution> GetAsync()
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (current is null || Stale(current, readAt, now))
            {
                // Not tied to one request: a viewer who leaves must not cancel the read the others wait for.
                current = ReadAsync(store);
                readAt = now;
            }
            return current;
        }
    }

    /// <summary>How many records the today board holds from <paramref name="bound"/> on, read as seldom as the distribution.</summary>
    public Task<long> TodayAsync(string bound)
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (today is not { } t || t.Bound != bound || Stale(t.Count, t.At, now))
                today = t = (bound, records.CountAsync([new(RankingKeys.Scoredate.Name, RankingOp.Gte, RankingValue.Of(bound))], CancellationToken.None), now);
            return t.Count;
        }
    }

    private bool Stale(Task task, DateTimeOffset at, DateTimeOffset now) =>
        task.IsFaulted || task.IsCanceled || now - at >= settings.CacheFor || now < at;

    /// <summary>
    /// The distribution up to its far-out scores, which are counted together: a handful of scores far above
    /// everyone else's would otherwise squeeze every other player into the first bar. Each cut is read again
    /// at the finer width it allows, until the cut stays.
    /// </summary>
    public static async Task<ScoreDistribution> ReadAsync(SqlRankingStore store)
    {
        var d = await store.ScoreDistributionAsync();
        for (var i = 0; i < 3; i++)
        {
            var cut = FarOut(d);
            if (cut is not { } upTo || upTo >= d.End - 1) break;
            var finer = await store.ScoreDistributionAsync(upTo);
            var same = finer.Width == d.Width && finer.Counts.Count == d.Counts.Count;
            d = finer;
            if (same) break;
        }
        return d;
    }

    /// <summary>
    /// The highest score that is not far out: the upper quartile plus three times the spread of the middle half
    /// (scores read to the top of their buckets). When the middle half shares one bucket: the top of that bucket
    /// if so few buckets lie below it that a finer look can tell, else the score 99 % of players reach.
    /// </summary>
    public static long? FarOut(ScoreDistribution d)
    {
        if (d.Total == 0 || d.Counts.Count == 0) return null;
        long TopOf(int bucket) => d.Start + (bucket + 1) * d.Width - 1;
        int BucketOf(double share)
        {
            var rank = (long)Math.Ceiling(share * d.Total);
            long sum = 0;
            for (var i = 0; i < d.Counts.Count; i++)
                if ((sum += d.Counts[i]) >= rank) return i;
            return d.Counts.Count - 1;
        }
        var q1 = BucketOf(0.25);
        var q3 = BucketOf(0.75);
        if (q1 != q3) return TopOf(q3) + 3 * (TopOf(q3) - TopOf(q1));
        var closer = d.Width > 1 && (d.Start + 1) / d.Width + q3 < SqlRankingStore.MaxDistributionBuckets / SqlRankingStore.DistributionStep;
        return closer ? TopOf(q3) : TopOf(BucketOf(0.99));
    }
}
