using System.Data.Common;
using System.Globalization;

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

    /// <summary>
    /// The all-time board's distribution of scores up to <paramref name="upTo"/> (the records above it counted
    /// together), read from the count table, never from the records, so a million of them cost no more than a
    /// hundred. The web board draws it. Whoever changes the count table's shape keeps this method right: the
    /// store tests compare it with the records themselves. Rows are summed per bucket, so several rows for one
    /// bucket, or rows whose count went to 0, read correctly.
    /// </summary>
    public Task<ScoreDistribution> ScoreDistributionAsync(long upTo = int.MaxValue, CancellationToken cancel = default) =>
        RunAsync(async (c, ct) =>
        {
            // From the coarsest level down, to scores up to the bound, while the finer level's buckets that
            // exist below it fit the budget.
            long Wanted(int level) => (Math.Max(upTo, 0) + 1) >> (Shift * level);
            var level = 2;
            var buckets = await LevelBucketsAsync(c, level, Wanted(level), ct);
            var total = buckets.Sum(b => b.N) + (upTo < int.MaxValue ? await AboveAsync(c, Wanted(level), ct) : 0);
            while (level > 0 && buckets.Count > 0)
            {
                var top = Math.Min(Wanted(level - 1), ((buckets[^1].Bucket + 1) << Shift) - 1);
                if (top + 1 > MaxDistributionBuckets) break;
                buckets = await LevelBucketsAsync(c, --level, top, ct);
            }
            if (buckets.Count == 0) return new ScoreDistribution(0, 1, [], total);

            // Bucket b of a level holds score + 1 from b * width on, so its scores start at b * width - 1.
            var width = 1L << (Shift * level);
            var first = buckets[0].Bucket;
            var counts = new long[buckets[^1].Bucket - first + 1];
            foreach (var (bucket, n) in buckets) counts[bucket - first] = n;
            return new ScoreDistribution(first * width - 1, width, counts, total - counts.Sum());
        }, cancel);

    /// <summary>The records in the coarsest buckets above <paramref name="bucket"/>.</summary>
    private static async Task<long> AboveAsync(DbConnection c, long bucket, CancellationToken cancel)
    {
        await using var cmd = Command(c, null, "SELECT COALESCE(SUM(n), 0) FROM ranking_counts WHERE board = @b AND level = 2 AND bucket > @top",
            ("@b", SqlSchema.BoardAll), ("@top", bucket));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
    }

    private static async Task<List<(long Bucket, long N)>> LevelBucketsAsync(DbConnection c, int level, long upTo, CancellationToken cancel)
    {
        await using var cmd = Command(c, null,
            "SELECT bucket, SUM(n) FROM ranking_counts WHERE board = @b AND level = @l AND bucket <= @top GROUP BY bucket HAVING SUM(n) > 0 ORDER BY bucket",
            ("@b", SqlSchema.BoardAll), ("@l", level), ("@top", upTo));
        await using var reader = await cmd.ExecuteReaderAsync(cancel);
        var rows = new List<(long, long)>();
        while (await reader.ReadAsync(cancel))
            rows.Add((reader.GetInt64(0), Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture)));
        return rows;
    }
}
