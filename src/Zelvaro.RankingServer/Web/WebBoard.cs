using Zelvaro.Ranking;

namespace Zelvaro.RankingServer.Web;

/// <summary>
/// What the web board's pages show, read through the same store calls the API answers, so a page shows
/// exactly the API's order. Every failure is the store's <see cref="RankingStoreException"/>.
/// </summary>
internal sealed class WebBoard(IRankingStore store, SharedDistribution distribution, TimeProvider clock)
{
    public DateTime Now => clock.GetUtcNow().UtcDateTime;

    public static ResetView ResetAt(DateTime now)
    {
        var next = BoardClock.NextReset(now);
        return new ResetView(BoardClock.DayStart(now), next, next - now);
    }

    /// <summary>A page of a board (1 and up); its rows are empty past the board's end.</summary>
    public async Task<BoardView> PageAsync(BoardKind kind, int page, CancellationToken cancel)
    {
        var now = Now;
        var bound = kind.Bound(now);
        var skip = (page - 1) * BoardKind.RowsPerPage;
        var found = await store.QueryAsync(kind.Page(bound, BoardKind.RowsPerPage + 1, skip), cancel);
        var rows = found.Take(BoardKind.RowsPerPage)
            .Select((r, i) => new BoardRow(skip + i + 1, r.Name, kind.ScoreOf(r), BoardClock.TimeOf(kind.DateOf(r))))
            .ToList();
        var players = await PlayersAsync(kind, bound, cancel);
        return new BoardView(kind, page, rows, found.Count > BoardKind.RowsPerPage && page < BoardKind.MaxPage,
            Math.Max(players, skip + rows.Count), ResetAt(now));
    }

    /// <summary>A player's page, or null when no record holds the name.</summary>
    public async Task<PlayerView?> PlayerAsync(string name, CancellationToken cancel)
    {
        var found = await store.QueryAsync(new([new(RankingKeys.Name.Name, RankingOp.Eq, RankingValue.Of(name))], [], 1, 0), cancel);
        if (found.Count == 0) return null;
        var record = found[0];
        var now = Now;
        var all = await PlaceAsync(BoardKind.AllTime, record, BoardKind.AllTime.Bound(now), cancel);
        var todayBound = BoardKind.Today.Bound(now);
        var today = string.CompareOrdinal(record.Scoredate, todayBound) >= 0
            ? await PlaceAsync(BoardKind.Today, record, todayBound, cancel)
            : null;
        var chart = ScoreChart.Build(await distribution.GetAsync().WaitAsync(cancel), record.Hiscore, all.Rank);
        return new PlayerView(record.Name, all, today, record.Time, ResetAt(now), chart);
    }

    private async Task<long> PlayersAsync(BoardKind kind, string bound, CancellationToken cancel) =>
        kind == BoardKind.AllTime
            ? (await distribution.GetAsync().WaitAsync(cancel)).Total
            : await distribution.TodayAsync(bound).WaitAsync(cancel);

    /// <summary>
    /// The record's rank as the board orders it: the records with a higher score, or an equal one reached
    /// earlier, come first (the game's own count); records equal in both follow the order they were made in,
    /// which only the page itself shows, so then the rank is where the name stands on the rows from there on.
    /// </summary>
    private async Task<PlaceView> PlaceAsync(BoardKind kind, RankingRow record, string bound, CancellationToken cancel)
    {
        var score = kind.ScoreOf(record);
        var date = kind.DateOf(record);
        var inBoard = new RankingCondition(kind.Date.Name, RankingOp.Gte, RankingValue.Of(bound));
        var higher = await store.CountAsync([new(kind.Score.Name, RankingOp.Gt, RankingValue.Of(score)), inBoard], cancel);
        var earlier = await store.CountAsync([new(kind.Score.Name, RankingOp.Eq, RankingValue.Of(score)),
            new(kind.Date.Name, RankingOp.Lt, RankingValue.Of(date)), inBoard], cancel);
        var ahead = higher + earlier;
        var same = await store.CountAsync([new(kind.Score.Name, RankingOp.Eq, RankingValue.Of(score)),
            new(kind.Date.Name, RankingOp.Eq, RankingValue.Of(date)), inBoard], cancel);
        if (same > 1 && ahead <= RankingRules.MaxSkip)
        {
            var rows = await store.QueryAsync(kind.Page(bound, RankingRules.MaxLimit, (int)ahead), cancel);
            for (var i = 0; i < rows.Count && kind.ScoreOf(rows[i]) == score && kind.DateOf(rows[i]) == date; i++)
                if (rows[i].Name == record.Name) { ahead += i; break; }
        }
        var players = await PlayersAsync(kind, bound, cancel);
        return new PlaceView(kind, ahead + 1, score, BoardClock.TimeOf(date), Math.Max(players, ahead + 1));
    }
}
