using System.Globalization;
using Zelvaro.Ranking;

namespace Zelvaro.Tests.Ranking;

/// <summary>Records and date codes for the ranking tests.</summary>
internal static class Records
{
    public static readonly DateTime Day = new(2026, 12, 1, 15, 0, 0, DateTimeKind.Utc);

    /// <summary>The UTC date code text the device writes for an instant.</summary>
    public static string Code(DateTime utc) =>
        (utc.Ticks | 0x4000000000000000).ToString(CultureInfo.InvariantCulture);

    /// <summary>The code of <see cref="Day"/> plus some minutes.</summary>
    public static string At(int minutes) => Code(Day.AddMinutes(minutes));

    public static readonly string Bound1900 = Code(new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    public static List<RankingField> Fields(string name, long hiscore, string hiscoredate, long score = 0, string? scoredate = null, long time = 1) =>
    [
        new("name", RankingValue.Of(name)),
        new("hiscore", RankingValue.Of(hiscore)),
        new("score", RankingValue.Of(score)),
        new("hiscoredate", RankingValue.Of(hiscoredate)),
        new("scoredate", RankingValue.Of(scoredate ?? hiscoredate)),
        new("time", RankingValue.Of(time)),
    ];

    public static RankingField Set(string key, long v) => new(key, RankingValue.Of(v));
    public static RankingField Set(string key, string v) => new(key, RankingValue.Of(v));
    public static RankingCondition Where(string key, RankingOp op, long v) => new(key, op, RankingValue.Of(v));
    public static RankingCondition Where(string key, RankingOp op, string v) => new(key, op, RankingValue.Of(v));

    /// <summary>The all-time board's page: date from the bound on, score descending, then date ascending.</summary>
    public static RankingQuery Board(string scoreKey, string bound, int limit, int skip) =>
        new([Where(scoreKey + "date", RankingOp.Gte, bound)], [new(scoreKey, true), new(scoreKey + "date", false)], limit, skip);

    public static async Task<List<string>> NamesAsync(IRankingStore store, RankingQuery q) =>
        [.. (await store.QueryAsync(q)).Select(r => r.Name)];
}
