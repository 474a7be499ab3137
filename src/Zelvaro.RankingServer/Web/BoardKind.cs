using System.Globalization;
using Zelvaro.Ranking;

namespace Zelvaro.RankingServer.Web;

/// <summary>
/// One of the two boards: the all-time board of best scores and the today board of the current ranking day's,
/// each ordered as the game orders it (score descending, then the earlier date, then the earlier record).
/// </summary>
public sealed class BoardKind
{
    public const int RowsPerPage = 25;

    /// <summary>The last page whose first row the store's deepest skip still reaches.</summary>
    public const int MaxPage = RankingRules.MaxSkip / RowsPerPage + 1;

    public static readonly BoardKind AllTime = new("all", "/", RankingKeys.Hiscore, RankingKeys.Hiscoredate, "ALL TIME", "All-time board", "best scores of all time");
    public static readonly BoardKind Today = new("today", "/today", RankingKeys.Score, RankingKeys.Scoredate, "TODAY", "Today board", "best scores since today's board began at 15:00 UTC");

    private BoardKind(string id, string path, RankingKey score, RankingKey date, string tab, string title, string about)
    {
        Id = id;
        Path = path;
        Score = score;
        Date = date;
        Tab = tab;
        Title = title;
        About = about;
    }

    public string Id { get; }
    public string Path { get; }
    public RankingKey Score { get; }
    public RankingKey Date { get; }
    public string Tab { get; }
    public string Title { get; }
    public string About { get; }

    public long ScoreOf(RankingRow r) => this == AllTime ? r.Hiscore : r.Score;

    public string DateOf(RankingRow r) => this == AllTime ? r.Hiscoredate : r.Scoredate;

    /// <summary>The lower date bound of the board at <paramref name="utcNow"/>, as the game sends it.</summary>
    public string Bound(DateTime utcNow) => this == AllTime ? BoardClock.AllTimeBound : BoardClock.Code(BoardClock.DayStart(utcNow));

    /// <summary>The board's page of rows from <paramref name="skip"/> on, in the board's order.</summary>
    public RankingQuery Page(string bound, int limit, int skip) =>
        new([new(Date.Name, RankingOp.Gte, RankingValue.Of(bound))], [new(Score.Name, true), new(Date.Name, false)], limit, skip);

    /// <summary>The address of a page, with the row of <paramref name="mark"/> as its fragment.</summary>
    public string Link(int page, string? mark = null)
    {
        var link = page <= 1 ? Path : Path + "?page=" + page.ToString(CultureInfo.InvariantCulture);
        return mark is null ? link : link + "#" + mark;
    }

    /// <summary>The page on which a rank stands; null beyond the last page.</summary>
    public static int? PageOf(long rank) => rank <= (long)MaxPage * RowsPerPage ? (int)((rank - 1) / RowsPerPage) + 1 : null;
}
