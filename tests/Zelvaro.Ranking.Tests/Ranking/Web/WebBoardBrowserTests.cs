/*
 * Walks the ranking pages in Chromium and compares what is rendered with the order that
 * WebServer.BoardAsync reads from the same store. Each test starts its own server on a TestClock,
 * puts in the records it needs, and only then asks the shared BrowserFixture for a page. That call
 * also skips the test when no Chromium is found, so the tests must be Skippable ones: under a
 * plain Fact or Theory the skip would count as a failure. RowsAsync turns the table on screen into
 * tuples for the comparisons.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using Zelvaro.Game.Ranking;
using Zelvaro.RankingServer.Web;

namespace Zelvaro.Tests.Ranking.Web;

/// <summary>The web board in a real browser (the system's Chromium), against a real server with records made through the API.</summary>
public sealed class WebBoardBrowserTests(BrowserFixture browser) : IClassFixture<BrowserFixture>
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static TheoryData<string> Boards => new() { "all", "today" };

    /// <summary>
    /// Every id but "all" becomes Today, so a further id in Boards needs a case of its own here.
    /// </summary>
    private static BoardKind Kind(string id) => id == "all" ? BoardKind.AllTime : BoardKind.Today;

    [SkippableTheory]
    [MemberData(nameof(Boards))]
    public async Task A_board_shows_the_APIs_order_page_by_page_and_its_links_walk_it(string board)
    {
        var kind = Kind(board);
        var clock = new TestClock(WebServer.Now);
        await using var s = await WebServer.StartAsync(clock);
        await WebServer.CrowdAsync(s.Store, clock.UtcNow);
        var expected = await WebServer.BoardAsync(s.Store, kind, clock.UtcNow);
        // With 25 records or fewer there would be no link to a second page, and both loops below
        // would pass without walking anything.
        Assert.True(expected.Count > 25, "the board needs more than one page");
        var page = await browser.PageAsync();

        await page.GotoAsync(new Uri(s.Address!, kind.Path).ToString());
        var seen = new List<(string Rank, string Name, string Score)>();
        var pages = 0;
        while (true)
        {
            pages++;
            seen.AddRange(await RowsAsync(page));
            // The first page must have no link back and each later page exactly one; two such
            // links would fail here as well.
            Assert.Equal(pages > 1, await page.Locator("a[rel=prev]").CountAsync() == 1);
            var next = page.Locator("a[rel=next]");
            // The missing next link is the only way out of the loop. CountAsync looks once and
            // does not wait, so the answer is that of the page as it stands.
            if (await next.CountAsync() == 0) break;
            await next.ClickAsync();
        }
        // Rounds up to whole pages of 25: 60 records give 84 / 25 = 3, while 50 give 74 / 25 = 2
        // and no empty third page.
        Assert.Equal((expected.Count + 24) / 25, pages);
        // Ranks run on across the pages, so the expected rank comes from the index in the whole
        // board and not from the row's place on its page. The comparison is in order and covers
        // length, so a row lost or shown twice at a page break fails it.
        Assert.Equal(expected.Select((r, i) => (SceneRanking.GetOrdinal((i + 1).ToString(Invariant)), r.Name, kind.ScoreOf(r).ToString("N0", Invariant))), seen);

        // And back, page by page, to the first.
        for (var p = pages - 1; p >= 1; p--)
        {
            await page.Locator("a[rel=prev]").ClickAsync();
            var rows = await RowsAsync(page);
            // Page p holds the rows from index (p - 1) * 25: going back from page 3, p is 2 and
            // rows 26 to 50 are expected, then p is 1 and rows 1 to 25.
            Assert.Equal(seen.Skip((p - 1) * 25).Take(25), rows);
        }
        // The link back to the first page gives the bare path of the board, without a page=1 in
        // the query.
        Assert.Equal(kind.Path, new Uri(page.Url).PathAndQuery);
    }

    [SkippableFact]
    public async Task A_name_leads_to_its_page_and_back_to_its_row_marked()
    {
        var clock = new TestClock(WebServer.Now);
        await using var s = await WebServer.StartAsync(clock);
        await WebServer.CrowdAsync(s.Store, clock.UtcNow);
        var board = await WebServer.BoardAsync(s.Store, BoardKind.AllTime, clock.UtcNow);
        var page = await browser.PageAsync();
        await page.GotoAsync(new Uri(s.Address!, "/?page=2").ToString());

        // The 33rd of the board: a player with a score that others share.
        var player = board[32];
        // Page 2 holds ranks 26 to 50, so index 32 is on it. Exact keeps the link from being
        // matched by part of a longer name.
        await page.GetByRole(AriaRole.Link, new() { Name = player.Name, Exact = true }).ClickAsync();
        Assert.Equal("/player/" + player.Name, new Uri(page.Url).AbsolutePath);
        Assert.Equal(player.Name, await page.Locator("h1").InnerTextAsync());
        var allTime = page.Locator("section[aria-labelledby=all-time]");
        Assert.Equal("33RD of 60", await allTime.Locator("dd.rank").InnerTextAsync());
        Assert.Equal(player.Hiscore.ToString("N0", Invariant), await allTime.Locator("dd.score").InnerTextAsync());
        Assert.Equal($"{player.Time / 60} min {player.Time % 60} s", await allTime.Locator("dd.time").InnerTextAsync());

        await allTime.GetByRole(AriaRole.Link).ClickAsync();
        // PathAndQuery leaves the fragment out, so it is joined on to check the page and the row
        // together.
        Assert.Equal("/?page=2#" + player.Name, new Uri(page.Url).PathAndQuery + new Uri(page.Url).Fragment);
        // The CSS :target matches only the row whose id equals the fragment, so this finds nothing
        // if the row has no such id.
        var marked = page.Locator("tr:target");
        Assert.Equal(player.Name, await marked.Locator("th").InnerTextAsync());
        Assert.Equal("33RD", await marked.Locator("td.rank").InnerTextAsync());
        await Assertions.Expect(marked).ToBeInViewportAsync();
        // Marked by its look, not only by the address: no other row looks like it.
        var looks = await page.Locator("table.board tbody tr").EvaluateAllAsync<string[]>("rows => rows.map(r => getComputedStyle(r).backgroundColor)");
        var look = await marked.EvaluateAsync<string>("r => getComputedStyle(r).backgroundColor");
        // The list of looks includes the marked row itself, so exactly one match means that no
        // other row shares its background.
        Assert.Single(looks, l => l == look);
    }

    /// <summary>
    /// The ranking day turns at 15:00 UTC. A clock at exactly 15:00 already belongs to the new day,
    /// so the wait is a full 24 hours and not zero. Under one hour the text leaves the hours out:
    /// 14:59 gives "1 min".
    /// </summary>
    public static TheoryData<int, int, string, string> ResetTimes => new()
    {
        // hour, minute of the clock; the next reset; how long until it
        { 14, 59, "2026-12-01 15:00 UTC", "1 min" },
        { 15, 0, "2026-12-02 15:00 UTC", "24 h 0 min" },
        { 20, 0, "2026-12-02 15:00 UTC", "19 h 0 min" },
        { 0, 30, "2026-12-01 15:00 UTC", "14 h 30 min" },
    };

    [SkippableTheory]
    [MemberData(nameof(ResetTimes))]
    public async Task The_today_board_tells_when_it_resets_and_holds_only_the_days_scores(int hour, int minute, string next, string left)
    {
        var clock = new TestClock(new DateTime(2026, 12, 1, hour, minute, 0, DateTimeKind.Utc));
        await using var s = await WebServer.StartAsync(clock);
        // One score just before the day that holds the clock began, one just after.
        var dayStart = WebServer.DayStart(clock.UtcNow);
        await WebServer.MakeAsync(s.Store, "BEFORE", 500, dayStart.AddSeconds(-1), 500, dayStart.AddSeconds(-1));
        // At 15:00 the clock equals dayStart and no time of the new day has passed yet, so AFTER
        // is left out and that case tests an empty today board.
        if (clock.UtcNow > dayStart) await WebServer.MakeAsync(s.Store, "AFTER", 100, dayStart, 100, dayStart);
        var page = await browser.PageAsync();

        await page.GotoAsync(new Uri(s.Address!, "/today").ToString());
        var reset = page.Locator("p.reset");
        Assert.Equal(next, await reset.Locator("time").InnerTextAsync());
        Assert.Equal(left, await reset.Locator(".left").InnerTextAsync());
        var names = (await RowsAsync(page)).Select(r => r.Name).ToList();
        Assert.Equal(clock.UtcNow > dayStart ? ["AFTER"] : [], names);
        if (names.Count == 0) Assert.Contains("NOT FOUND", await page.Locator("p.empty").InnerTextAsync());

        // The all-time board holds both, whatever the hour.
        await page.GetByRole(AriaRole.Link, new() { Name = "ALL TIME", Exact = true }).ClickAsync();
        // BEFORE comes first because its 500 beats the 100 of AFTER.
        Assert.Equal(clock.UtcNow > dayStart ? ["BEFORE", "AFTER"] : ["BEFORE"], (await RowsAsync(page)).Select(r => r.Name));
    }

    [SkippableTheory]
    [MemberData(nameof(Boards))]
    public async Task An_empty_board_says_so(string board)
    {
        var kind = Kind(board);
        await using var s = await WebServer.StartAsync(new TestClock(WebServer.Now));
        var page = await browser.PageAsync();
        var response = await page.GotoAsync(new Uri(s.Address!, kind.Path).ToString());
        // A board without records is still a valid page, so its first page answers 200, where a
        // page number past the end gets 404.
        Assert.Equal(200, response!.Status);
        Assert.Contains("NOT FOUND", await page.Locator("p.empty").InnerTextAsync());
        Assert.Equal(0, await page.Locator("table").CountAsync());
        Assert.Equal(0, await page.Locator(".pages a").CountAsync());
    }

    [SkippableFact]
    public async Task An_unknown_name_gets_the_not_found_page_that_leads_back_to_the_board()
    {
        await using var s = await WebServer.StartAsync(new TestClock(WebServer.Now));
        await WebServer.MakeAsync(s.Store, "KNOWN", 10, WebServer.Now, 10, WebServer.Now);
        var page = await browser.PageAsync();
        var response = await page.GotoAsync(new Uri(s.Address!, "/player/NOBODY").ToString());
        Assert.Equal(404, response!.Status);
        Assert.Equal("No such player", await page.Locator("h1").InnerTextAsync());
        await page.GetByRole(AriaRole.Link, new() { Name = "The all-time board" }).ClickAsync();
        Assert.Equal(["KNOWN"], (await RowsAsync(page)).Select(r => r.Name));
    }

    [SkippableFact]
    public async Task The_picture_marks_the_place_that_the_rank_gives()
    {
        var clock = new TestClock(WebServer.Now);
        await using var s = await WebServer.StartAsync(clock);
        await WebServer.CrowdAsync(s.Store, clock.UtcNow);
        // A score far above everyone else's is counted apart and does not squeeze the others into one bar.
        await WebServer.MakeAsync(s.Store, "FAR", int.MaxValue, WebServer.Now, 0, WebServer.Now);
        var board = await WebServer.BoardAsync(s.Store, BoardKind.AllTime, clock.UtcNow);
        var page = await browser.PageAsync();

        // Takes both ends of the board and places between them: rank 1 has nobody ahead, and the
        // last rank has nobody behind and must read 0.0 %.
        foreach (var rank in new[] { 1, 2, 17, 33, board.Count })
        {
            var player = board[rank - 1];
            await page.GotoAsync(new Uri(s.Address!, "/player/" + player.Name).ToString());
            var svg = page.Locator("figure.chart svg");
            await Assertions.Expect(svg).ToBeVisibleAsync();
            var bars = await svg.Locator("rect.bar").EvaluateAllAsync<BarSeen[]>(
                "rs => rs.map(r => ({ low: +r.dataset.low, high: +r.dataset.high, count: +r.dataset.count, own: r.classList.contains('own'), x: +r.getAttribute('x'), width: +r.getAttribute('width') }))");
            // The bar for the score counted apart comes on top of MaxBars, hence the one more.
            Assert.InRange(bars.Length, 2, ScoreChart.MaxBars + 1);
            Assert.Equal(board.Count, bars.Sum(b => b.Count));
            var own = Assert.Single(bars, b => b.Own);
            Assert.InRange(player.Hiscore, own.Low, own.High);
            // The players in the bars above the own bar rank ahead; so do some of the own bar's, never all.
            var ahead = bars.SkipWhile(b => !b.Own).Skip(1).Sum(b => b.Count);
            // With 5 players in the higher bars and 3 in the own bar, rank - 1 must lie from 5 to
            // 7. Counting the higher bars with SkipWhile relies on the bars standing in the
            // document from low to high scores.
            Assert.InRange(rank - 1, ahead, ahead + own.Count - 1);
            var marker = double.Parse(await svg.Locator(".marker line").GetAttributeAsync("x1") ?? "", Invariant);
            Assert.InRange(marker, own.X, own.X + own.Width);
            // Cuts to one decimal and never rounds up: rank 33 of 61 gives 1000 * 28 / 61 =
            // 459.01, so 459 and then 45.9.
            var percent = Math.Floor(1000.0 * (board.Count - rank) / board.Count) / 10;
            Assert.StartsWith($"Better than {percent.ToString("0.0", Invariant)} % of players",
                await page.Locator("figcaption").InnerTextAsync());
        }
        Assert.True(board[0].Name == "FAR");
    }

    /// <summary>
    /// Filled by Playwright from the object that the script in the chart test builds, matched by
    /// name, so a property renamed here must be renamed there too. Low and High are long because
    /// the scores reach int.MaxValue and a bar's upper end may lie beyond it.
    /// </summary>
    private sealed class BarSeen
    {
        public long Low { get; set; }
        public long High { get; set; }
        public long Count { get; set; }
        public bool Own { get; set; }
        public double X { get; set; }
        public double Width { get; set; }
    }

    /// <summary>
    /// Reads all rows in one script call, in document order, as the text that is rendered. It does
    /// not wait for a table and gives an empty list when there is none, so the caller must have
    /// arrived on the page first.
    /// </summary>
    private static async Task<List<(string Rank, string Name, string Score)>> RowsAsync(IPage page)
    {
        var rows = await page.Locator("table.board tbody tr").EvaluateAllAsync<string[][]>(
            "rows => rows.map(r => [r.querySelector('td.rank').innerText, r.querySelector('th.name').innerText, r.querySelector('td.score').innerText])");
        return [.. rows.Select(r => (r[0], r[1], r[2]))];
    }
}
