using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Zelvaro.Ranking;
using Zelvaro.RankingServer.Web;

namespace Zelvaro.Tests.Ranking.Web;

/// <summary>A clock the test sets; the web board reads the time from it.</summary>
internal sealed class TestClock(DateTime utcNow) : TimeProvider
{
    public DateTime UtcNow { get; set; } = utcNow;

    public override DateTimeOffset GetUtcNow() => new(UtcNow, TimeSpan.Zero);
}

/// <summary>A real ranking server on a loopback port for the web board's tests, and records made through its API.</summary>
internal static class WebServer
{
    /// <summary>20:00 UTC: the ranking day began at 15:00 the same day.</summary>
    public static readonly DateTime Now = new(2026, 12, 1, 20, 0, 0, DateTimeKind.Utc);

    public static Task<StoreUnderTest> StartAsync(TestClock clock, int cacheSeconds = 0, IDictionary<string, string?>? settings = null)
    {
        var all = new Dictionary<string, string?> { ["Web:CacheSeconds"] = cacheSeconds.ToString(CultureInfo.InvariantCulture) };
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        return StoreUnderTest.StartAsync(Backend.HttpSqlite, all, b => b.Services.AddSingleton<TimeProvider>(clock));
    }

    /// <summary>Creates a record through the API; returns its object id.</summary>
    public static Task<string> MakeAsync(IRankingStore api, string name, long hiscore, DateTime hiscoreAt, long score, DateTime scoreAt, long time = 60) =>
        api.CreateAsync(Records.Fields(name, hiscore, Records.Code(hiscoreAt), score, Records.Code(scoreAt), time));

    /// <summary>The start of the ranking day that holds <paramref name="now"/>.</summary>
    public static DateTime DayStart(DateTime now) => now.Hour >= 15 ? now.Date.AddHours(15) : now.Date.AddHours(-9);

    /// <summary>The whole board in the API's order, asked for as the game asks for its pages.</summary>
    public static async Task<List<RankingRow>> BoardAsync(IRankingStore api, BoardKind kind, DateTime now)
    {
        var (key, bound) = kind == BoardKind.AllTime ? ("hiscore", Records.Bound1900) : ("score", Records.Code(DayStart(now)));
        var rows = new List<RankingRow>();
        for (var skip = 0; ; skip += RankingRules.MaxLimit)
        {
            var page = await api.QueryAsync(Records.Board(key, bound, RankingRules.MaxLimit, skip));
            rows.AddRange(page);
            if (page.Count < RankingRules.MaxLimit) return rows;
        }
    }

    /// <summary>
    /// Sixty players with ties of score, and of score and date, on both boards: some scored today (since 15:00
    /// UTC), others only before. Returns their object ids.
    /// </summary>
    public static async Task<List<string>> CrowdAsync(IRankingStore api, DateTime now)
    {
        var dayStart = DayStart(now);
        var ids = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            var hiscore = 1000 + i * 37 % 11 * 250; // 11 distinct scores: many equal
            var at = dayStart.AddDays(-(i % 4)).AddMinutes(i % 3 * 7); // equal dates among equal scores
            var today = i % 3 != 2;
            var scoreAt = today ? dayStart.AddMinutes(1 + i % 5) : at;
            var score = today ? hiscore - i % 4 * 100 : hiscore;
            ids.Add(await MakeAsync(api, $"P{i:D2}", hiscore, at, score, scoreAt, 75 + i));
        }
        return ids;
    }
}
