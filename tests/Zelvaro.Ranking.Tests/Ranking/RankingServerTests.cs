/*
 * Drives the ranking server over real HTTP, with bodies written by hand so that they can break
 * rules a proper client would keep. Each test starts its own server through StoreUnderTest, sends
 * requests with Post and then checks the status, the answer's text and often the stored rows
 * through s.Store. The cases cover malformed and oversized bodies, randomly mangled ones, racing
 * registrations, leaks of object ids into answers or logs, and request limits per client.
 * Configuration keys given at the start change the limits, the log level and the proxies for one
 * test alone.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using Zelvaro.Ranking;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>The server from outside: raw HTTP requests, well-formed and hostile.</summary>
public class RankingServerTests
{
    /// <summary>
    /// There is no leading slash, so the path is resolved relative to the client's BaseAddress.
    /// </summary>
    private const string Class = "v1/classes/Ranking";

    /// <summary>
    /// The exact text matters: the table below bends it with string.Replace, which does nothing
    /// when its target is not found. Changing the spacing, the order of the keys or the numbers
    /// here would turn such cases into valid creations. The name is inserted unescaped.
    /// </summary>
    private static string Record(string name) =>
        $$"""{"name":"{{name}}","hiscore":10,"score":5,"hiscoredate":"{{At(0)}}","scoredate":"{{At(1)}}","time":3}""";

    /// <summary>
    /// Each row is path, body and expected status. 409 belongs to the one name the test registers
    /// beforehand, 413 to the two oversized bodies, and 404 to an unknown class or to an update
    /// that is well formed but whose id no record has, whatever characters the id holds. The rest
    /// are 400. Several rows repeat a JSON key, because a parser that keeps the last value would
    /// otherwise hide the first.
    /// </summary>
    public static TheoryData<string, string, int> HostileRequests => new()
    {
        { Class + "/count", "{\"where\": [", 400 },
        { Class + "/count", "", 400 },
        { Class + "/count", "[]", 400 },
        { Class + "/count", "{\"where\":[],\"extra\":1}", 400 },
        { Class + "/count", "{\"where\":[{\"key\":\"name\",\"op\":\"eq\",\"value\":\"ABC' OR '1'='1\"}]}", 400 },
        { Class + "/count", "{\"where\":[{\"key\":\"name = name OR 1\",\"op\":\"eq\",\"value\":\"ABC\"}]}", 400 },
        { Class + "/count", "{\"where\":[{\"key\":\"hiscore\",\"op\":\"ne\",\"value\":1}]}", 400 },
        { Class + "/count", "{\"where\":[{\"key\":\"hiscore\",\"op\":\"gt\",\"value\":1.5}]}", 400 },
        { Class + "/count", "{\"where\":[{\"key\":\"hiscore\",\"op\":\"gt\",\"value\":null}]}", 400 },
        { Class + "/count", "{\"where\":[{\"key\":\"hiscore\",\"op\":\"gt\",\"value\":{\"$gt\":0}}]}", 400 },
        { Class + "/count", "{\"where\":[{\"key\":\"objectId\",\"op\":\"eq\",\"value\":\"AAAAAAAAAAAAAAAAAAAAAA\"}]}", 400 },
        { Class + "/count", "{\"where\":[{\"key\":\"hiscore\",\"op\":\"gt\",\"value\":0,\"key\":\"seq\"}]}", 400 },
        { Class + "/count", "{\"where\":" + string.Concat(Enumerable.Repeat("[", 40)) + string.Concat(Enumerable.Repeat("]", 40)) + "}", 400 },
        { Class + "/query", "{\"where\":[],\"order\":[],\"limit\":0}", 400 },
        { Class + "/query", "{\"where\":[],\"order\":[],\"limit\":51}", 400 },
        { Class + "/query", "{\"where\":[],\"order\":[],\"limit\":8,\"skip\":-1}", 400 },
        { Class + "/query", "{\"where\":[],\"order\":[],\"limit\":8,\"skip\":1000001}", 400 },
        { Class + "/query", "{\"where\":[],\"order\":[],\"limit\":\"8\"}", 400 },
        { Class + "/query", "{\"where\":[],\"order\":[{\"key\":\"hiscore\",\"desc\":\"yes\"}],\"limit\":8}", 400 },
        { Class + "/query", "{\"where\":[],\"order\":[{\"key\":\"hiscore; DROP TABLE ranking\",\"desc\":true}],\"limit\":8}", 400 },
        { Class + "/query", "{\"where\":[" + string.Join(",", Enumerable.Repeat("{\"key\":\"hiscore\",\"op\":\"gt\",\"value\":0}", 5)) + "],\"order\":[],\"limit\":8}", 400 },
        { Class + "/query", "{\"where\":[],\"order\":[{\"key\":\"hiscore\"},{\"key\":\"score\"},{\"key\":\"time\"}],\"limit\":8}", 400 },
        { Class, Record("abc"), 400 },
        { Class, Record("ABCDEFGHI"), 400 },
        { Class, Record("ABC").Replace("\"hiscore\":10", "\"hiscore\":\"10\""), 400 },
        { Class, Record("ABC").Replace("\"time\":3", "\"time\":3,\"objectId\":\"AAAAAAAAAAAAAAAAAAAAAA\""), 400 },
        { Class, Record("ABC").Replace("\"time\":3", "\"time\":3,\"admin\":true"), 400 },
        { Class, Record("ABC").Replace(",\"time\":3", ""), 400 },
        { Class, Record("TAKEN"), 409 },
        { Class, Record("ABC").Replace("\"time\":3", "\"time\":3,\"registrationKey\":12"), 400 },
        { Class, Record("ABC").Replace("\"time\":3", "\"time\":3,\"registrationKey\":\"short\""), 400 },
        { Class, Record("ABC").Replace("\"time\":3", "\"time\":3,\"registrationKey\":\"AAAAAAAAAAAAAAAAAAAAAB\""), 400 },
        { Class, Record("ABC").Replace("\"time\":3", "\"time\":3,\"registrationKey\":\"AAAAAAAAAAAAAAAAAAAAAA\",\"registrationKey\":\"AAAAAAAAAAAAAAAAAAAAAA\""), 400 },
        { Class + "/update", "{\"objectId\":\"AAAAAAAAAAAAAAAAAAAAAA\",\"registrationKey\":\"AAAAAAAAAAAAAAAAAAAAAA\",\"score\":1}", 400 },
        { Class + "/update", "{\"score\":1}", 400 },
        { Class + "/update", "{\"objectId\":\"AAAAAAAAAAAAAAAAAAAAAA\",\"score\":1}", 404 },
        { Class + "/update", "{\"objectId\":\"' OR 1=1 --\",\"score\":1}", 404 },
        { Class + "/update", "{\"objectId\":\"AAAAAAAAAAAAAAAAAAAAAA\"}", 400 },
        { Class + "/update", "{\"objectId\":12,\"score\":1}", 400 },
        { Class + "/count", "{\"where\":[],\"pad\":\"" + new string('x', 80_000) + "\"}", 413 },
        { Class + "/count", "{\"where\":[" + string.Join(",", Enumerable.Repeat("{}", 200_000)) + "]}", 413 },
        { "v1/classes/Other/count", "{\"where\":[]}", 404 },
        // Escapes of half a UTF-16 pair are no text.
        { Class + "/count", "{\"where\":[{\"key\":\"\\ud800\",\"op\":\"eq\",\"value\":1}]}", 400 },
        { Class + "/count", "{\"where\":[{\"key\":\"name\",\"op\":\"eq\",\"value\":\"A\\udc00\"}]}", 400 },
        { Class + "/count", "{\"\\ud800\":[]}", 400 },
        { Class, Record("ABC").Replace("\"name\":\"ABC\"", "\"name\":\"\\ud83d\"") , 400 },
    };

    [Theory]
    [MemberData(nameof(HostileRequests))]
    public async Task Requests_outside_the_rules_get_4xx_and_change_nothing(string path, string body, int status)
    {
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite);
        using var http = new HttpClient { BaseAddress = s.Address };
        // This record makes the 409 row possible and gives the other requests something they could
        // damage.
        Assert.Equal(HttpStatusCode.Created, (await Post(http, Class, Record("TAKEN"))).Status);

        var (got, answer) = await Post(http, path, body);
        Assert.Equal(status, (int)got);
        // Refusals of each kind, the size limit included, must answer with the JSON error object
        // and not with an empty or HTML page.
        Assert.StartsWith("{\"error\":", answer);

        var rows = await s.Store.QueryAsync(new([], [], 50, 0));
        // Comparing the whole list catches an added row as well as a changed or deleted one.
        Assert.Equal([new RankingRow("TAKEN", 10, 5, At(0), At(1), 3)], rows);
    }

    /// <summary>
    /// Each array holds 0xFF or 0xC0, bytes that occur in no valid UTF-8 text.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x77, 0x68, 0x65, 0x72, 0x65, 0x22, 0x3A, 0x5B, 0x7B, 0x22, 0x6B, 0x65, 0x79, 0x22, 0x3A, 0x22, 0xFF, 0xFE, 0x22, 0x7D, 0x5D, 0x7D })]
    [InlineData(new byte[] { 0x7B, 0x22, 0xC0, 0xAF, 0x22, 0x3A, 0x31, 0x7D })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 })]
    public async Task A_body_that_is_not_UTF_8_gets_400(byte[] body)
    {
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite);
        using var http = new HttpClient { BaseAddress = s.Address };
        // Raw bytes are needed because StringContent would encode a string into valid UTF-8.
        using var content = new ByteArrayContent(body);
        // With the JSON media type set, the refusal must come from the bytes and not from the
        // content type.
        content.Headers.ContentType = new("application/json");
        using var response = await http.PostAsync(Class + "/count", content);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Mangled_requests_never_get_a_5xx()
    {
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite);
        using var http = new HttpClient { BaseAddress = s.Address };
        var (_, created) = await Post(http, Class, Record("OWNER"));
        // Cuts the id out of a one-member answer: the start skips the colon and the opening quote,
        // the end drops the closing quote and brace. In {"k":"abc"} the colon is at 4, so the
        // slice runs from 6 up to 9 and gives abc. Whitespace or a second member in the answer
        // would break this.
        var id = created[(created.IndexOf(':') + 2)..^2];
        (string Path, string Body)[] valid =
        [
            (Class, Record("NEWONE")),
            (Class + "/update", $"{{\"objectId\":\"{id}\",\"score\":7,\"scoredate\":\"{At(3)}\"}}"),
            (Class + "/query", $"{{\"where\":[{{\"key\":\"hiscoredate\",\"op\":\"gte\",\"value\":\"{Bound1900}\"}}],\"order\":[{{\"key\":\"hiscore\",\"desc\":true}}],\"limit\":8,\"skip\":0}}"),
            (Class + "/count", "{\"where\":[{\"key\":\"hiscore\",\"op\":\"gt\",\"value\":3},{\"key\":\"name\",\"op\":\"eq\",\"value\":\"OWNER\"}]}"),
        ];
        // Fragments that upset a parser in different ways: structure, halves of surrogate pairs, a
        // null character, and numbers that are no integer or too large for 64 bits.
        string[] pieces = ["\"", "\\", "{", "}", "[", "]", ",", ":", "\\u0000", "\\ud800", "\\udfff", "\u00e9", "-", "1e9", "9999999999999999999", "null", "true", " ", "0"];
        // The fixed seed repeats the same edits on each run, so a failure can be reproduced.
        var random = new Random(5);
        // The four valid requests take turns, which gives each of them 100 mangled variants.
        for (var i = 0; i < 400; i++)
        {
            var (path, body) = valid[i % valid.Length];
            var chars = new StringBuilder(body);
            // One to three edits are made; the length check stops early once removals have emptied
            // the body.
            for (var edits = random.Next(1, 4); edits > 0 && chars.Length > 0; edits--)
            {
                var at = random.Next(chars.Length);
                // Remove throws when asked to go past the end, so the count is capped. At position
                // 9 of 10 characters, a wish for 3 removes 1.
                if (random.Next(2) == 0) chars.Remove(at, Math.Min(chars.Length - at, random.Next(1, 4)));
                else chars.Insert(at, pieces[random.Next(pieces.Length)]);
            }
            var (status, answer) = await Post(http, path, chars.ToString());
            // Some edits leave a valid request, so success is as acceptable as a 4xx. Only a
            // server error fails, and the message shows the body that caused it.
            Assert.True((int)status < 500, $"{(int)status} for {chars}: {answer}");
        }
    }

    [SkippableTheory]
    [InlineData(Backend.HttpSqlite)]
    [InlineData(Backend.HttpPostgres)]
    public async Task Two_devices_registering_one_name_at_once_leave_one_holder(Backend backend)
    {
        TestPostgres.SkipUnlessPresent(backend);
        await using var s = await StoreUnderTest.StartAsync(backend);
        using var http = new HttpClient { BaseAddress = s.Address };
        for (var round = 0; round < 5; round++)
        {
            var name = $"RACE{round}";
            // Eight identical creations start on pool threads together, so they can meet between a
            // check of the name and its insert. Each round takes a new name, because the earlier
            // one already has its holder.
            var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => Post(http, Class, Record(name)))));
            Assert.Single(answers, a => a.Status == HttpStatusCode.Created);
            // A 429 would fail here too, so the 40 creations of the five rounds must fit the write
            // limit in force.
            Assert.All(answers.Where(a => a.Status != HttpStatusCode.Created), a => Assert.Equal(HttpStatusCode.Conflict, a.Status));
            Assert.Equal(1, await s.Store.CountAsync([Where("name", RankingOp.Eq, name)]));
        }
    }

    [Fact]
    public async Task No_answer_nor_log_line_but_the_creation_shows_an_object_id()
    {
        var log = new ConcurrentQueue<string>();
        // Trace level lets through as much as the server can log, and the added provider collects
        // it in the queue.
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite,
            new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Trace" },
            b => b.Logging.AddProvider(new ListLogger(log)));
        using var http = new HttpClient { BaseAddress = s.Address };
        var (_, created) = await Post(http, Class, Record("OWNER"));
        var id = created[(created.IndexOf(':') + 2)..^2];
        // Guards the slice above: a wrongly cut id would be found nowhere, and the checks below
        // would pass without proving anything.
        Assert.Equal(22, id.Length);

        var answers = new List<string>();
        // The id is placed where an error message might echo it: beside a bad name, as an unknown
        // key, as a repeated key and as a condition's key and value. The valid update and the
        // query show the ordinary answers, and the last request provokes the name conflict.
        foreach (var (path, body) in new[]
        {
            (Class + "/update", $"{{\"objectId\":\"{id}\",\"hiscore\":50}}"),
            (Class + "/update", $"{{\"objectId\":\"{id}\",\"name\":\"bad name\"}}"),
            (Class + "/update", $"{{\"objectId\":\"{id}\",\"{id}\":1}}"),
            (Class + "/update", $"{{\"objectId\":\"{id}\",\"objectId\":\"{id}\"}}"),
            (Class + "/count", $"{{\"where\":[{{\"key\":\"{id}\",\"op\":\"eq\",\"value\":\"{id}\"}}]}}"),
            (Class + "/query", $"{{\"where\":[],\"order\":[],\"limit\":50,\"{id}\":0}}"),
            (Class + "/query", "{\"where\":[],\"order\":[],\"limit\":50}"),
            (Class, Record("OWNER")),
        })
            answers.Add((await Post(http, path, body)).Body);
        answers.Add(await http.GetStringAsync("health"));

        // Proves that the update took effect and that an answer carried the record's data, so the
        // missing id is not due to empty answers.
        Assert.Contains(answers, a => a.Contains("\"hiscore\":50", StringComparison.Ordinal));
        Assert.All(answers, a => Assert.DoesNotContain(id, a, StringComparison.Ordinal));
        // The default request logging is on at this level, and it names paths only.
        Assert.Contains(log, line => line.Contains("Request starting", StringComparison.Ordinal));
        Assert.All(log, line => Assert.DoesNotContain(id, line, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Writes_beyond_the_limit_get_429_while_reads_go_on()
    {
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite,
            new Dictionary<string, string?> { ["RateLimit:WritePermits"] = "2", ["RateLimit:ReadPermits"] = "5" });
        using var http = new HttpClient { BaseAddress = s.Address };
        // Reading Result inside Select makes the requests run strictly one after another, so it is
        // certain that the third one exceeds the two permits.
        var creates = new[] { "R1", "R2", "R3" }.Select(n => Post(http, Class, Record(n)).Result.Status).ToArray();
        Assert.Equal([HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.TooManyRequests], creates);
        var counts = Enumerable.Range(0, 6).Select(_ => Post(http, Class + "/count", "{\"where\":[]}").Result).ToArray();
        // The count of 2 shows that the refused creation wrote nothing, and that spent write
        // permits leave the five read permits untouched.
        Assert.All(counts[..5], c => Assert.Equal("{\"count\":2}", c.Body));
        Assert.Equal(HttpStatusCode.TooManyRequests, counts[5].Status);
        Assert.StartsWith("{\"error\":", counts[5].Body);
    }

    /// <summary>
    /// With one write permit, the second creation shows whose budget it used. Without a trusted
    /// proxy both count for the connection's own address and the second gets 429; with the loopback
    /// address trusted, the two forwarded addresses have a permit each.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.TooManyRequests)]
    [InlineData("127.0.0.1", HttpStatusCode.Created)]
    public async Task A_forwarded_client_address_counts_only_from_a_trusted_proxy(string? proxy, HttpStatusCode second)
    {
        var settings = new Dictionary<string, string?> { ["RateLimit:WritePermits"] = "1" };
        if (proxy != null) settings["Server:TrustedProxies:0"] = proxy;
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite, settings);
        using var http = new HttpClient { BaseAddress = s.Address };
        Assert.Equal(HttpStatusCode.Created, (await Post(http, Class, Record("F1"), "203.0.113.1")).Status);
        Assert.Equal(second, (await Post(http, Class, Record("F2"), "203.0.113.2")).Status);
    }

    /// <summary>
    /// SendAsync does not throw for 4xx or 5xx, so callers get the status to judge. The body is
    /// read before the response is disposed.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> Post(HttpClient http, string path, string body, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Provider and logger in one: each category gets this same instance, so all lines end in one
    /// queue. The queue is concurrent because server threads log in parallel.
    /// </summary>
    internal sealed class ListLogger(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// Formatters usually leave the exception out, so its text is appended to be searched as
        /// well; a null exception adds nothing.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + exception);
        /// <summary>
        /// Nothing is released here, since the queue belongs to the test, which still reads it.
        /// </summary>
        public void Dispose() { }
    }
}
