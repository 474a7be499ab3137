/*
 * Sends plain HTTP requests to a running server and checks the raw answers, parsing the HTML with
 * AngleSharp where its structure matters. Each test starts a server of its own on a TestClock that
 * moves only when the test sets it, so kept pages, rate limits and records do not leak between
 * tests. Records go in through s.Store, and their order against the requests matters wherever
 * pages are kept: a page fetched before a record is made may be served again without it. GetAsync
 * fetches pages that must succeed, Count stands for a read of the API, and AssertMessagePage
 * checks the pages shown in place of the one asked for.
 */
using System.Net;
using System.Text;
using AngleSharp.Html.Parser;
using Microsoft.Extensions.DependencyInjection;
using Zelvaro.RankingServer.Web;

namespace Zelvaro.Tests.Ranking.Web;

/// <summary>The web board from outside without a browser: status codes, headers, caching, escaping, limits.</summary>
public class WebBoardHttpTests
{
    /// <summary>
    /// Holds no state of a test: each ParseDocument call returns a new document.
    /// </summary>
    private static readonly HtmlParser Parser = new();

    /// <summary>
    /// The crowd fills three pages of the all-time board, so page 4 is a valid number with nothing
    /// on it and gets 404, as does MaxPage itself. One more than MaxPage, or anything but a single
    /// run of plain digits from 1 up, is a bad request and gets 400: a sign, a space, an empty
    /// value or a second page key. In the player addresses the route ignores case but the name does
    /// not, so /PLAYER/P01 is found and /player/p01 is not; a page key there is ignored.
    /// </summary>
    public static TheoryData<string, int> Addresses => new()
    {
        { "/", 200 },
        { "/?page=1", 200 },
        { "/?page=3", 200 },
        { "/?page=2&other=%3Cscript%3E", 200 },
        { "/Today?page=2", 200 },
        { "/?page=4", 404 },
        { "/?page=" + BoardKind.MaxPage, 404 },
        { "/?page=0", 400 },
        { "/?page=-1", 400 },
        { "/today?page=-5", 400 },
        { "/?page=abc", 400 },
        { "/?page=1.5", 400 },
        { "/?page=%2B2", 400 },
        { "/?page=%202", 400 },
        { "/?page=2%00", 400 },
        { "/?page=%D9%A3", 400 },
        { "/?page=", 400 },
        { "/?page", 400 },
        { "/?page=1&page=2", 400 },
        { "/?" + string.Concat(Enumerable.Repeat("page=1&", 400)), 400 },
        { "/?page=" + (BoardKind.MaxPage + 1), 400 },
        { "/?page=2147483648", 400 },
        { "/?page=" + new string('9', 3000), 400 },
        { "/player/P01", 200 },
        { "/PLAYER/P01?page=-1", 200 },
        { "/player/NOBODY", 404 },
        { "/player/p01", 404 },
        { "/player/ABCDEFGHI", 404 },
        { "/player/%3Cscript%3E", 404 },
        { "/player/%E2%80%AE", 404 },
        { "/player/" + new string('A', 3000), 404 },
        { "/board.css?v=anything", 200 },
        { "/icon.svg", 200 },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public async Task Every_address_gets_a_sound_answer_and_never_a_5xx(string path, int status)
    {
        await using var s = await WebServer.StartAsync(new TestClock(WebServer.Now));
        await WebServer.CrowdAsync(s.Store, WebServer.Now);
        using var http = new HttpClient { BaseAddress = s.Address };
        using var response = await http.GetAsync(path);
        Assert.Equal(status, (int)response.StatusCode);
        // The stylesheet and the icon are not HTML, so only their status is checked.
        if (path.StartsWith("/board.css", StringComparison.Ordinal) || path == "/icon.svg") return;
        Assert.Equal("text/html; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        var page = Parser.ParseDocument(await response.Content.ReadAsStringAsync());
        Assert.EndsWith(" · ZELVARO", page.Title);
        Assert.NotNull(page.QuerySelector("main h1"));
        // GetValues throws when the header is missing, so a page without the policy fails here
        // too. The text is compared whole: a change of the policy in the server must be made here
        // as well.
        Assert.Equal("default-src 'none'; style-src 'self'; img-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'",
            string.Join(",", response.Headers.GetValues("Content-Security-Policy")));
    }

    [Fact]
    public async Task Every_players_page_gives_the_rank_of_the_players_row_on_both_boards()
    {
        var clock = new TestClock(WebServer.Now);
        await using var s = await WebServer.StartAsync(clock);
        await WebServer.CrowdAsync(s.Store, clock.UtcNow);
        // Records equal in score and date on both boards: they rank in the order they were made.
        var at = WebServer.DayStart(clock.UtcNow).AddMinutes(3);
        // All four share one score and one time on each board, so only the order of making can
        // separate them. They must be made one after another, not in parallel.
        foreach (var name in new[] { "TIEA", "TIEB", "TIEC", "TIED" })
            await WebServer.MakeAsync(s.Store, name, 2900, at, 2250, at);
        using var http = new HttpClient { BaseAddress = s.Address };
        foreach (var (kind, section) in new[] { (BoardKind.AllTime, "all-time"), (BoardKind.Today, "today") })
        {
            var board = await WebServer.BoardAsync(s.Store, kind, clock.UtcNow);
            for (var i = 0; i < board.Count; i++)
            {
                var page = Parser.ParseDocument(await http.GetStringAsync("/player/" + board[i].Name));
                var place = page.QuerySelector($"section[aria-labelledby={section}]")!;
                // The total is that of the board at hand, so each section must count its own
                // board's records.
                Assert.Equal($"{WebText.Ordinal(i + 1)} of {board.Count}", place.QuerySelector("dd.rank")?.TextContent);
                var link = place.QuerySelector("p.row-link a")!.GetAttribute("href");
                // The link must name the page that holds the row: index 24 gives 24 / 25 + 1 =
                // page 1, and index 25 gives page 2.
                Assert.Equal(kind.Link(i / 25 + 1, board[i].Name), link);
            }
        }
    }

    [Theory]
    [InlineData("\"><b>bold")]
    [InlineData("<script>alert(1)<")]
    [InlineData("&amp;'\u00a0")]
    public async Task What_a_page_echoes_is_escaped(string name)
    {
        // The store stays empty, so every name is unknown and is echoed by the not-found page.
        await using var s = await WebServer.StartAsync(new TestClock(WebServer.Now));
        using var http = new HttpClient { BaseAddress = s.Address };
        using var response = await http.GetAsync("/player/" + Uri.EscapeDataString(name));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        var html = await response.Content.ReadAsStringAsync();
        var page = Parser.ParseDocument(html);
        // Had the markup in a name got through, the parser would have built a b or script element
        // from it.
        Assert.Empty(page.QuerySelectorAll("main b, script"));
        // Names over 16 characters are cut and end in an ellipsis. The script case has 17, so it
        // loses its last character; the other two are shown whole.
        var shown = name.Length <= 16 ? name : name[..16] + "…";
        // TextContent is already decoded, so it must give back the name as it was sent. The name
        // that begins with &amp; proves that the ampersand itself is escaped: left alone, it would
        // be decoded to a bare &.
        Assert.Contains($"No player is named {shown}.", page.QuerySelector("p.message")!.TextContent);
        // Looks at the raw HTML, where the name must not stand unescaped anywhere, attributes and
        // title included.
        Assert.DoesNotContain(name, html);
    }

    [Fact]
    public async Task No_page_link_or_header_holds_an_object_id()
    {
        var clock = new TestClock(WebServer.Now);
        await using var s = await WebServer.StartAsync(clock);
        var ids = await WebServer.CrowdAsync(s.Store, clock.UtcNow);
        using var http = new HttpClient { BaseAddress = s.Address };
        // Refused addresses are in the list too, since their pages must not give an id away
        // either: page 9 lies past the end and page=x is no number.
        var paths = new List<string> { "/", "/?page=2", "/?page=3", "/?page=9", "/today", "/today?page=2", "/player/NOBODY", "/?page=x" };
        paths.AddRange(Enumerable.Range(0, 60).Select(i => $"/player/P{i:D2}"));
        foreach (var path in paths)
        {
            using var response = await http.GetAsync(path);
            var html = await response.Content.ReadAsStringAsync();
            // HttpClient keeps the headers of the content apart from the rest, so both collections
            // are joined to cover them all.
            var headers = string.Join("\n", response.Headers.Concat(response.Content.Headers).Select(h => h.Key + ": " + string.Join(",", h.Value)));
            // Attributes come decoded from the parser, so an id written with character references,
            // which the search of the raw HTML would miss, is found here.
            var links = string.Join("\n", Parser.ParseDocument(html).QuerySelectorAll("[href], [id]").Select(e => e.GetAttribute("href") + " " + e.Id));
            foreach (var id in ids)
            {
                Assert.DoesNotContain(id, html, StringComparison.Ordinal);
                Assert.DoesNotContain(id, headers, StringComparison.Ordinal);
                Assert.DoesNotContain(id, links, StringComparison.Ordinal);
            }
            Assert.DoesNotContain("objectId", html, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public async Task A_page_is_kept_for_its_period_varies_by_page_and_day_and_answers_304_to_its_tag()
    {
        // One hour before the ranking day turns, so that the test can move the clock to the turn
        // at the end.
        var clock = new TestClock(new DateTime(2026, 12, 1, 14, 0, 0, DateTimeKind.Utc));
        await using var s = await WebServer.StartAsync(clock, cacheSeconds: 300);
        await WebServer.MakeAsync(s.Store, "FIRST", 100, clock.UtcNow, 100, clock.UtcNow);
        using var http = new HttpClient { BaseAddress = s.Address };

        var (first, tag, control) = await GetAsync(http, "/");
        Assert.Equal("public, max-age=300", control);
        Assert.NotNull(tag);
        using (var again = new HttpRequestMessage(HttpMethod.Get, "/"))
        {
            // Added without validation, so the tag goes back exactly as it was received.
            again.Headers.TryAddWithoutValidation("If-None-Match", tag);
            using var answer = await http.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, answer.StatusCode);
            Assert.Empty(await answer.Content.ReadAsByteArrayAsync());
            // The 304 has no body but must repeat the tag.
            Assert.Equal(tag, answer.Headers.ETag?.ToString());
        }

        // A record made now shows only once the kept page is gone; other query keys share the kept page.
        await WebServer.MakeAsync(s.Store, "SECOND", 200, clock.UtcNow, 200, clock.UtcNow);
        // The clock has not moved, so the kept page is still within its 300 seconds and comes back
        // unchanged, without SECOND.
        Assert.Equal(first, (await GetAsync(http, "/")).Body);
        Assert.Equal(first, (await GetAsync(http, "/?other=1")).Body);
        Assert.Contains(">SECOND<", (await GetAsync(http, "/?page=1")).Body); // another page number: made now
        Assert.Contains(">SECOND<", (await GetAsync(http, "/today")).Body);

        // The ranking day's turn at 15:00 is a new page at once: the day's scores so far are gone from it.
        clock.UtcNow = new DateTime(2026, 12, 1, 15, 0, 0, DateTimeKind.Utc);
        var turned = (await GetAsync(http, "/today")).Body;
        Assert.DoesNotContain(">SECOND<", turned);
        // FIRST and SECOND were both made at 14:00, in the day that has just ended, so the new
        // day's board is empty.
        Assert.Contains("NOT FOUND", turned);
    }

    /// <summary>
    /// {0} stands for the page's current tag, which brings its own quotes. A star, the weak form of
    /// the tag and a list that contains it all match; a foreign tag or a value that cannot be read
    /// does not, and then the full page is sent rather than an error.
    /// </summary>
    [Theory]
    [InlineData("*", true)]
    [InlineData("W/{0}", true)]
    [InlineData("\"other\", {0}", true)]
    [InlineData("\"other\"", false)]
    [InlineData("garbage \u0001", false)]
    public async Task A_tag_held_by_the_request_decides_304(string held, bool notModified)
    {
        await using var s = await WebServer.StartAsync(new TestClock(WebServer.Now));
        using var http = new HttpClient { BaseAddress = s.Address };
        // Nothing is written and the clock stands still between the two requests, so the page has
        // the same tag both times and only the header decides.
        var (_, tag, _) = await GetAsync(http, "/today");
        using var request = new HttpRequestMessage(HttpMethod.Get, "/today");
        // The cases without {0} pass through Format unchanged. Adding without validation lets the
        // unreadable value be sent at all, where Add would throw.
        request.Headers.TryAddWithoutValidation("If-None-Match", string.Format(System.Globalization.CultureInfo.InvariantCulture, held, tag));
        using var answer = await http.SendAsync(request);
        Assert.Equal(notModified ? HttpStatusCode.NotModified : HttpStatusCode.OK, answer.StatusCode);
    }

    [Fact]
    public async Task Without_a_cache_period_every_page_is_made_anew()
    {
        await using var s = await WebServer.StartAsync(new TestClock(WebServer.Now), cacheSeconds: 0);
        using var http = new HttpClient { BaseAddress = s.Address };
        var (before, tagBefore, control) = await GetAsync(http, "/");
        // With a period of 0 the browser is told to ask again each time instead of being given a
        // max-age.
        Assert.Equal("no-cache", control);
        await WebServer.MakeAsync(s.Store, "NEWONE", 5, WebServer.Now, 5, WebServer.Now);
        var (after, tagAfter, _) = await GetAsync(http, "/");
        Assert.DoesNotContain("NEWONE", before);
        Assert.Contains(">NEWONE<", after);
        // The tag must change with the content; otherwise a browser holding the old page would get
        // a 304 and go on showing it.
        Assert.NotEqual(tagBefore, tagAfter);
    }

    [Fact]
    public async Task Pages_count_against_the_APIs_read_limit()
    {
        // Four permits are used up by the four requests below: two pages, one API count and one
        // page that is not found. The fifth read is refused, whether it is for a page or for the
        // API.
        await using var s = await WebServer.StartAsync(new TestClock(WebServer.Now), cacheSeconds: 300,
            new Dictionary<string, string?> { ["RateLimit:ReadPermits"] = "4" });
        using var http = new HttpClient { BaseAddress = s.Address };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/")).StatusCode); // kept, still counted
        Assert.Equal(HttpStatusCode.OK, (await Count(http)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/player/NOBODY")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await http.GetAsync("/today")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Count(http)).StatusCode);
    }

    /// <summary>A page the board answered with in place of the one asked for: its status, heading and the page's rules.</summary>
    private static async Task AssertMessagePage(HttpResponseMessage response, HttpStatusCode status, string heading)
    {
        Assert.Equal(status, response.StatusCode);
        Assert.Equal("text/html; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        // A message page must not be kept, or it would still be shown after its cause has gone.
        Assert.Equal("no-cache", response.Headers.CacheControl?.ToString());
        Assert.Contains("default-src 'none'", string.Join(" ", response.Headers.GetValues("Content-Security-Policy")));
        // Without a tag the browser has nothing to send back, so a later request cannot be
        // answered with a 304 that stands for this message.
        Assert.Null(response.Headers.ETag);
        var text = await response.Content.ReadAsStringAsync();
        var page = Parser.ParseDocument(text);
        Assert.Equal(heading, page.QuerySelector("h1")?.TextContent);
        Assert.NotNull(page.QuerySelector("link[rel=stylesheet]"));
        Assert.Empty(page.QuerySelectorAll("script"));
        Assert.Equal("/", page.QuerySelector("main a")?.GetAttribute("href"));
        // The body must not contain the API's JSON error, neither instead of the page nor added to
        // it.
        Assert.DoesNotContain("error\":", text);
    }

    [Fact]
    public async Task A_rate_limited_page_is_a_page_of_the_board_and_the_API_keeps_its_JSON()
    {
        await using var s = await WebServer.StartAsync(new TestClock(WebServer.Now), cacheSeconds: 300,
            new Dictionary<string, string?> { ["RateLimit:ReadPermits"] = "1" });
        await WebServer.MakeAsync(s.Store, "P01", 5, WebServer.Now, 5, WebServer.Now);
        using var http = new HttpClient { BaseAddress = s.Address };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/")).StatusCode); // the one read of the window
        // Some of these would otherwise get 404 or 400, and "/" was fetched just before. All get
        // 429, so the limit takes effect before the address or a kept page is considered.
        foreach (var path in new[] { "/", "/today", "/player/P01", "/player/NOBODY", "/?page=0" })
        {
            using var page = await http.GetAsync(path);
            await AssertMessagePage(page, HttpStatusCode.TooManyRequests, "Too many requests");
        }
        // The page's stylesheet and icon still come, so that it wears the board's look.
        using (var page = await http.GetAsync("/today"))
        {
            // The two links are the stylesheet and the icon. They are taken from the refused page
            // itself and fetched while the limit is used up, so they must not count against it.
            var links = Parser.ParseDocument(await page.Content.ReadAsStringAsync()).QuerySelectorAll("link[href]").Select(l => l.GetAttribute("href")!).ToList();
            Assert.Equal(2, links.Count);
            foreach (var link in links) Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(link)).StatusCode);
        }
        // A refused HEAD keeps the status but, like any answer to HEAD, has no body.
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/today"));
        Assert.Equal(HttpStatusCode.TooManyRequests, head.StatusCode);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        using var api = await Count(http);
        Assert.Equal(HttpStatusCode.TooManyRequests, api.StatusCode);
        Assert.Equal("application/json", api.Content.Headers.ContentType?.MediaType);
        Assert.Equal("{\"error\":\"too many requests, try again later\"}", await api.Content.ReadAsStringAsync());
        // The page policy belongs to the HTML pages; the API's refusal must come without it.
        Assert.False(api.Headers.Contains("Content-Security-Policy"));
    }

    /// <summary>A store with a fault: every read fails with what no store should throw.</summary>
    private sealed class FaultyStore : Zelvaro.Ranking.IRankingStore
    {
        /// <summary>
        /// The message holds a path with the word "secret", which the test below looks for in the
        /// page to prove that exception text is not shown.
        /// </summary>
        private static Exception Fault() => new InvalidOperationException("a fault in the store at /secret/path");

        /// <summary>
        /// The writes throw at the call itself, while the two reads below return a task that has
        /// already failed, so a read's fault surfaces only when it is awaited.
        /// </summary>
        public Task<string> CreateAsync(IReadOnlyList<Zelvaro.Ranking.RankingField> fields, Zelvaro.Ranking.RankingExtras? extras = null,
            CancellationToken cancel = default) => throw Fault();

        public Task UpdateAsync(string objectId, IReadOnlyList<Zelvaro.Ranking.RankingField> fields, Zelvaro.Ranking.RankingExtras? extras = null,
            CancellationToken cancel = default) => throw Fault();

        public Task<IReadOnlyList<Zelvaro.Ranking.RankingRow>> QueryAsync(Zelvaro.Ranking.RankingQuery query, CancellationToken cancel = default) =>
            Task.FromException<IReadOnlyList<Zelvaro.Ranking.RankingRow>>(Fault());

        public Task<long> CountAsync(IReadOnlyList<Zelvaro.Ranking.RankingCondition> where, CancellationToken cancel = default) =>
            Task.FromException<long>(Fault());
    }

    [Fact]
    public async Task A_page_whose_making_fails_is_a_500_page_of_the_board_and_the_API_answers_as_before()
    {
        var clock = new TestClock(WebServer.Now);
        // Started through StoreUnderTest because the services must be changed: the faulty store is
        // registered as IRankingStore for the pages. A cache period of 0 has each page made on
        // request. The record made next still succeeds, since s.Store does not go through the
        // faulty store.
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite, new Dictionary<string, string?> { ["Web:CacheSeconds"] = "0" },
            b => b.Services.AddSingleton<TimeProvider>(clock).AddSingleton<Zelvaro.Ranking.IRankingStore>(new FaultyStore()));
        await WebServer.MakeAsync(s.Store, "P01", 5, WebServer.Now, 5, WebServer.Now);
        using var http = new HttpClient { BaseAddress = s.Address };
        foreach (var path in new[] { "/", "/today?page=2", "/player/P01" })
        {
            using var page = await http.GetAsync(path);
            // An exception that is no store failure gives 500 and this heading, unlike the 503
            // "LOAD ERROR" page shown when the database itself cannot be read.
            await AssertMessagePage(page, HttpStatusCode.InternalServerError, "Something went wrong");
            Assert.DoesNotContain("secret", await page.Content.ReadAsStringAsync());
        }
        // The API reads its own store, unharmed.
        using var api = await Count(http);
        // Status and body are compared as one pair, so a failure shows both. The count of 1 is the
        // record made above.
        Assert.Equal((HttpStatusCode.OK, "{\"count\":1}"), (api.StatusCode, await api.Content.ReadAsStringAsync()));
    }

    [Fact]
    public async Task Head_gets_the_pages_headers_without_its_body()
    {
        await using var s = await WebServer.StartAsync(new TestClock(WebServer.Now));
        using var http = new HttpClient { BaseAddress = s.Address };
        var (body, tag, _) = await GetAsync(http, "/");
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(tag, head.Headers.ETag?.ToString());
        // The length must be that of the body GET would send, counted in UTF-8 bytes. Counting
        // characters would come out too low, since the page title holds a character outside ASCII.
        Assert.Equal(Encoding.UTF8.GetByteCount(body), head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// A null body sends no content at all. Wrong methods on page addresses are listed with 404,
    /// not 405, because they fall through to the API's fallback; so do a player address without a
    /// name and one with a further segment.
    /// </summary>
    public static TheoryData<string, string, string?, int> ApiRequests => new()
    {
        { "POST", "/v1/classes/Ranking/count", "{\"where\":[]}", 200 },
        { "POST", "/v1/classes/Ranking/query", "{\"where\":[],\"order\":[],\"limit\":1}", 200 },
        { "POST", "/v1/classes/Ranking/count", "{", 400 },
        { "GET", "/health", null, 200 },
        { "GET", "/v1/classes/Ranking", null, 404 },
        { "GET", "/v1/nothing", null, 404 },
        { "GET", "/nothing", null, 404 },
        { "POST", "/", "{}", 404 },
        { "DELETE", "/today", null, 404 },
        { "POST", "/player/P01", "{}", 404 },
        { "GET", "/player/", null, 404 },
        { "GET", "/player/P01/more", null, 404 },
    };

    [Theory]
    [MemberData(nameof(ApiRequests))]
    public async Task The_API_and_its_fallback_answer_JSON_without_the_pages_headers(string method, string path, string? body, int status)
    {
        // Pages are kept for 300 seconds here, so a caching header that spread from the pages to
        // the API would show up below.
        await using var s = await WebServer.StartAsync(new TestClock(WebServer.Now), cacheSeconds: 300);
        await WebServer.MakeAsync(s.Store, "P01", 5, WebServer.Now, 5, WebServer.Now);
        using var http = new HttpClient { BaseAddress = s.Address };
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await http.SendAsync(request);
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var text = await response.Content.ReadAsStringAsync();
        // Every 404 in the list must carry this same body, which shows that the fallback gave it
        // and not a not-found page of the board.
        if (status == 404) Assert.Equal("{\"error\":\"no such route\"}", text);
        // These headers belong to the pages or their framework. The message names the request and
        // the header, because one test method covers many pairs.
        foreach (var header in new[] { "Cache-Control", "ETag", "Content-Security-Policy", "Age", "blazor-enhanced-nav", "Set-Cookie" })
            Assert.False(response.Headers.Contains(header), $"{method} {path} answers {header}");
    }

    [Fact]
    public async Task A_store_that_fails_gives_the_load_error_page_and_the_pages_come_back_with_it()
    {
        await using var s = await WebServer.StartAsync(new TestClock(WebServer.Now));
        await WebServer.MakeAsync(s.Store, "P01", 5, WebServer.Now, 5, WebServer.Now);
        using var http = new HttpClient { BaseAddress = s.Address };
        // The records' table goes away under the running server, and comes back.
        await using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + s.SqlitePath);
        // A second connection to the server's own database file, so the change reaches the server
        // while it runs.
        await db.OpenAsync();
        await Sql(db, "ALTER TABLE ranking RENAME TO ranking_away");
        try
        {
            // None of these addresses was requested before the table went away, so no kept page
            // can answer in place of the failing read.
            foreach (var path in new[] { "/", "/today", "/player/P01" })
            {
                using var response = await http.GetAsync(path);
                Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
                var page = Parser.ParseDocument(await response.Content.ReadAsStringAsync());
                Assert.Equal("LOAD ERROR", page.QuerySelector("h1")?.TextContent);
                Assert.Equal("no-cache", response.Headers.CacheControl?.ToString());
            }
        }
        finally
        {
            // Runs even when a check above fails. It must come before the last request, which
            // needs the table back under its old name.
            await Sql(db, "ALTER TABLE ranking_away RENAME TO ranking");
        }
        // The same address gave 503 a moment ago, so this shows that the error page was not kept
        // and that the server recovers without a restart.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/player/P01")).StatusCode);
    }

    /// <summary>
    /// Only for pages that must answer 200, since any other status fails the test here. Tag and
    /// CacheControl are null when the header is missing. Both are written out again from the parsed
    /// header, so they may differ from the raw text in spacing or order.
    /// </summary>
    private static async Task<(string Body, string? Tag, string? CacheControl)> GetAsync(HttpClient http, string path)
    {
        using var response = await http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadAsStringAsync(), response.Headers.ETag?.ToString(), response.Headers.CacheControl?.ToString());
    }

    /// <summary>
    /// Runs the text as it stands, without parameters; its callers pass fixed statements only.
    /// </summary>
    private static async Task Sql(Microsoft.Data.Sqlite.SqliteConnection db, string sql)
    {
        await using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// An empty where list sets no condition, so all records are counted. The request is a POST but
    /// uses up a read permit, which the rate limit tests rely on. The status is not checked here,
    /// and the caller owns the response.
    /// </summary>
    private static Task<HttpResponseMessage> Count(HttpClient http) =>
        http.PostAsync("/v1/classes/Ranking/count", new StringContent("{\"where\":[]}", Encoding.UTF8, "application/json"));
}
