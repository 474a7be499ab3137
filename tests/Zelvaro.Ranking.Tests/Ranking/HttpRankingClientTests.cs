using System.Net;
using System.Net.Sockets;
using System.Text;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>Every way a request to the server can fail reaches the game as a store error of the matching kind.</summary>
public class HttpRankingClientTests
{
    [Theory]
    [InlineData(400, RankingError.Invalid)]
    [InlineData(404, RankingError.NotFound)]
    [InlineData(409, RankingError.NameTaken)]
    [InlineData(413, RankingError.TooLarge)]
    [InlineData(429, RankingError.RateLimited)]
    [InlineData(500, RankingError.Unavailable)]
    [InlineData(503, RankingError.Unavailable)]
    [InlineData(302, RankingError.Unavailable)]
    [InlineData(200, RankingError.Unavailable)] // a create answered 200 instead of 201
    public async Task An_error_status_is_the_matching_store_error(int status, RankingError error)
    {
        using var client = new HttpRankingClient(new Uri("http://127.0.0.1:9/"), 5, new Answer((HttpStatusCode)status, "{\"error\":\"x\"}"));
        var e = await Assert.ThrowsAsync<RankingStoreException>(() => client.CreateAsync(Fields("ABC", 1, At(0))));
        Assert.Equal(error, e.Error);
    }

    [Theory]
    [InlineData("{\"error\":\"\\\"hiscore\\\": this server runs rules 3, the game sent 2\",\"field\":\"hiscore\",\"reason\":\"other-rules\"}", RankingError.OutdatedRules, "hiscore", "other-rules")]
    [InlineData("{\"error\":\"x\",\"field\":\"score\",\"reason\":\"not-reached\"}", RankingError.Unproven, "score", "not-reached")]
    [InlineData("{\"error\":\"x\",\"field\":\"time\",\"reason\":\"no-replay\"}", RankingError.Unproven, "time", "no-replay")]
    // An older server's answer to a replay that overran its time: the server's want of time, sent again later.
    [InlineData("{\"error\":\"x\",\"field\":\"hiscore\",\"reason\":\"timed-out\"}", RankingError.Unavailable, "hiscore", "timed-out")]
    [InlineData("{\"error\":\"x\"}", RankingError.Unproven, null, null)]
    [InlineData("not json at all", RankingError.Unproven, null, null)]
    public async Task A_refused_score_is_unproven_or_asks_for_a_newer_game(string body, RankingError error, string? field, string? reason)
    {
        using var client = new HttpRankingClient(new Uri("http://127.0.0.1:9/"), 5, new Answer(HttpStatusCode.UnprocessableEntity, body));
        var create = await Assert.ThrowsAsync<RankingStoreException>(() => client.CreateAsync(Fields("ABC", 1, At(0))));
        var update = await Assert.ThrowsAsync<RankingStoreException>(() => client.UpdateAsync(RankingIds.NewId(), [Set("hiscore", 2)]));
        Assert.All(new[] { create, update }, e => Assert.Equal((error, field, reason), (e.Error, e.Field, e.Reason)));
    }

    [Fact]
    public async Task The_replays_travel_beside_the_keys()
    {
        var sent = new Answer(HttpStatusCode.Created, "{\"objectId\":\"" + RankingIds.NewId() + "\"}");
        using var client = new HttpRankingClient(new Uri("http://127.0.0.1:9/"), 5, sent);
        await client.CreateAsync(Fields("ABC", 1, At(0)), new RankingExtras { HiscoreReplay = "H-replay", ScoreReplay = "S-replay" });
        await client.CreateAsync(Fields("ABC", 1, At(0)));
        Assert.Contains("\"hiscoreReplay\":\"H-replay\"", sent.Bodies[0]);
        Assert.Contains("\"scoreReplay\":\"S-replay\"", sent.Bodies[0]);
        Assert.DoesNotContain("Replay", sent.Bodies[1]);
        Assert.All(sent.ContentTypes, t => Assert.Equal("application/json", t));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"results\":{}}")]
    [InlineData("{\"results\":[{\"name\":\"abc\",\"hiscore\":1,\"score\":1,\"hiscoredate\":\"1\",\"scoredate\":\"1\",\"time\":1}]}")]
    [InlineData("{\"count\":-1}")]
    [InlineData("")]
    public async Task A_malformed_answer_is_unavailable(string body)
    {
        using var client = new HttpRankingClient(new Uri("http://127.0.0.1:9/"), 5, new Answer(HttpStatusCode.OK, body));
        var query = await Assert.ThrowsAsync<RankingStoreException>(() => client.QueryAsync(new([], [], 8, 0)));
        var count = await Assert.ThrowsAsync<RankingStoreException>(() => client.CountAsync([]));
        Assert.Equal(RankingError.Unavailable, query.Error);
        Assert.Equal(RankingError.Unavailable, count.Error);
    }

    [Fact]
    public async Task A_stopped_server_is_unavailable()
    {
        Uri address;
        await using (var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite))
        {
            address = s.Address!;
            await s.Store.CreateAsync(Fields("ABC", 1, At(0)));
        }
        using var client = new HttpRankingClient(address, 5);
        var e = await Assert.ThrowsAsync<RankingStoreException>(() => client.CountAsync([]));
        Assert.Equal(RankingError.Unavailable, e.Error);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_as_unavailable()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = silent.AcceptTcpClientAsync();
        using var client = new HttpRankingClient(new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"), 0.3);
        var e = await Assert.ThrowsAsync<RankingStoreException>(() => client.QueryAsync(new([], [], 8, 0)));
        Assert.Equal(RankingError.Unavailable, e.Error);
        (await accepted).Dispose();
    }

    [Fact]
    public async Task A_request_outside_the_rules_is_refused_before_it_is_sent()
    {
        var sent = new Answer(HttpStatusCode.OK, "{\"count\":0}");
        using var client = new HttpRankingClient(new Uri("http://127.0.0.1:9/"), 5, sent);
        var e = await Assert.ThrowsAsync<RankingStoreException>(() => client.CountAsync([Where("objectId", RankingOp.Eq, "x")]));
        Assert.Equal(RankingError.Invalid, e.Error);
        Assert.Equal(0, sent.Calls);
    }

    private sealed class Answer(HttpStatusCode status, string body) : HttpMessageHandler
    {
        public int Calls { get; private set; }
        public List<string> Bodies { get; } = [];
        public List<string?> ContentTypes { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Calls++;
            if (request.Content != null)
            {
                Bodies.Add(await request.Content.ReadAsStringAsync(cancellationToken));
                ContentTypes.Add(request.Content.Headers.ContentType?.ToString());
            }
            return new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        }
    }
}
