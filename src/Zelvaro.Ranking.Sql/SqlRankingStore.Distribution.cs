namespace Zelvaro.Ranking.Sql;

/// <summary>
/// How many records hold each all-time best score, in buckets of equal width: bucket <c>i</c> holds the scores
/// from <c>Start + i * Width</c> to <c>Start + (i + 1) * Width - 1</c> (no score is below 0), the first bucket
/// the lowest score's. <see cref="Above"/> counts the records whose score is <see cref="End"/> or more.
/// </summary>
public sealed record ScoreDistribution(long Start, long Width, IReadOnlyList<long> Counts, long Above)
{
    public static readonly ScoreDistribution Empty = new(0, 1, [], 0);

    public long Total { get; } = Counts.Sum() + Above;

    /// <summary>The lowest score past the buckets.</summary>
    public long End => Start + Width * Counts.Count;
}

public sealed partial class SqlRankingStore
{
    /// <summary>At most this many buckets are read: the finest level of the count table that stays within it.</summary>
    public const int MaxDistributionBuckets = 4096;

    /// <summary>How many times finer each bucket width of the distribution is than the next wider one.</summary>
    public const int DistributionStep = (int)SqlTally.Fan;

    /// <summary>
    /// The all-time board's distribution of scores up to <paramref name="upTo"/> (the records above it counted
    /// together), read from the count table, never from the records, so a million of them cost no more than a
    /// hundred. The web board draws it. Whoever changes the count table's shape keeps this method right: the
    /// store tests compare it with the records themselves. Rows are summed per bucket, so several rows for one
    /// bucket (the table's and its deltas), or rows whose count went to 0, read correctly.
    /// </summary>
    public Task<ScoreDistribution> ScoreDistributionAsync(long upTo = int.MaxValue, CancellationToken cancel = default) =>
        RunAsync(async (s, ct) =>
        {
            // The all-time tally's levels from ScoreLevel up hold score + 1, one score wide at ScoreLevel and
            // Fan times wider at each level above. From the coarsest down, to scores up to the bound, while the
            // finer level's buckets that exist below it fit the budget.
            const int top = SqlTally.Levels - 1;
            int Wide(int level) => SqlTally.Shift * (level - SqlTally.ScoreLevel);
            long Wanted(int level) => (Math.Max(upTo, 0) + 1) >> Wide(level);
            var level = top;
            var buckets = await LevelBucketsAsync(s, level, Wanted(level), ct);
            var total = buckets.Sum(b => b.N) + (upTo < int.MaxValue ? await AboveAsync(s, Wanted(level), ct) : 0);
            while (level > SqlTally.ScoreLevel && buckets.Count > 0)
            {
                var highest = Math.Min(Wanted(level - 1), ((buckets[^1].Bucket + 1) << SqlTally.Shift) - 1);
                if (highest + 1 > MaxDistributionBuckets) break;
                buckets = await LevelBucketsAsync(s, --level, highest, ct);
            }
            if (buckets.Count == 0) return new ScoreDistribution(0, 1, [], total);

            // Bucket b of a level holds score + 1 from b * width on, so its scores start at b * width - 1.
            var width = 1L << Wide(level);
            var first = buckets[0].Bucket;
            var counts = new long[buckets[^1].Bucket - first + 1];
            foreach (var (bucket, n) in buckets) counts[bucket - first] = n;
            return new ScoreDistribution(first * width - 1, width, counts, total - counts.Sum());
        }, cancel);

    /// <summary>The records in the coarsest buckets above <paramref name="bucket"/>.</summary>
    private Task<long> AboveAsync(SqlSession session, long bucket, CancellationToken cancel)
    {
        var s = new SqlStatement();
        s.Add($"SELECT CAST(COALESCE(SUM(n), 0) AS BIGINT) FROM {engine.TallySource} AS tally WHERE board = {SqlSchema.BoardAll} " +
            $"AND level = {SqlTally.Levels - 1} AND bucket > {s.P(bucket)}");
        return session.LongAsync(s, cancel);
    }

    private Task<List<(long Bucket, long N)>> LevelBucketsAsync(SqlSession session, int level, long upTo, CancellationToken cancel)
    {
        var s = new SqlStatement();
        s.Add($"SELECT bucket, CAST(SUM(n) AS BIGINT) FROM {engine.TallySource} AS tally WHERE board = {SqlSchema.BoardAll} " +
            $"AND level = {level} AND bucket <= {s.P(upTo)} GROUP BY bucket HAVING SUM(n) > 0 ORDER BY bucket");
        return session.RowsAsync(s, r => (r.GetInt64(0), r.GetInt64(1)), cancel);
    }
}
