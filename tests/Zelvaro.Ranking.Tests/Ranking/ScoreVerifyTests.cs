/*
 * Runs a real ranking server with replay checking turned on and judges it by its HTTP answers and
 * by what its store holds afterwards. Each test starts its own server, builds bodies with Create
 * or Json, sends them with Post, and reads a refusal's field and reason with Refusal. The replays
 * come from the test replayer's Encode, whose optional arguments bend one property at a time: the
 * claimed score, the rules, the steps, the inflated size or the behaviour. Where a test calls
 * s.Store instead, the same server is reached through the typed client, which turns a refusal into
 * a RankingStoreException. The last test leaves checking off as the contrast.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Zelvaro.Ranking;
using Zelvaro.Tests.Ranking.Web;
using static Zelvaro.Tests.Ranking.Records;
using R = Zelvaro.Tests.Ranking.TestReplayer;

namespace Zelvaro.Tests.Ranking;

/// <summary>A verifying server takes a new score only with the replay that reaches it; everything else is a 4xx that stores nothing.</summary>
public class ScoreVerifyTests
{
    /// <summary>
    /// Creations are posted to this path and updates to the same path with "/update" added. It has
    /// no leading slash because it is resolved against each client's BaseAddress.
    /// </summary>
    private const string Class = "v1/classes/Ranking";

    /// <summary>
    /// Builds a creation body with all six record values and up to two replays. A replay left null
    /// is absent from the JSON rather than sent as null, because Json drops it. The time goes with
    /// hiscore, not with score: a best of 5000 in 95 beside a day score of 3000 from a bout of 40
    /// is sent with time 95.
    /// </summary>
    internal static string Create(string name, long hiscore, long score, long time, string? hiscoreReplay = null, string? scoreReplay = null,
        string? hiscoredate = null) =>
        Json(("name", name), ("hiscore", hiscore), ("score", score), ("hiscoredate", hiscoredate ?? At(0)), ("scoredate", At(1)), ("time", time),
            ("hiscoreReplay", hiscoreReplay), ("scoreReplay", scoreReplay));

    /// <summary>
    /// Members whose value is null are left out, while 0 and -1 are kept, since both are meaningful
    /// scores here. The update steps depend on this partial form: a body names only the values it
    /// wants changed. A key given twice throws in ToDictionary.
    /// </summary>
    internal static string Json(params (string Key, object? Value)[] members) =>
        JsonSerializer.Serialize(members.Where(m => m.Value != null).ToDictionary(m => m.Key, m => m.Value));

    /// <summary>
    /// Hands back the response undisposed beside its status and text, because the tests for a busy
    /// server still read its Retry-After header.
    /// </summary>
    internal static async Task<(HttpStatusCode Status, string Body, HttpResponseMessage Response)> Post(HttpClient http, string path, string body)
    {
        var response = await http.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), response);
    }

    /// <summary>
    /// Throws when the answer carries no objectId, so a setup creation that was refused stops the
    /// test here instead of letting it go on with an empty id.
    /// </summary>
    private static string Id(string created) => JsonDocument.Parse(created).RootElement.GetProperty("objectId").GetString()!;

    /// <summary>
    /// Either part is null when the answer lacks it. A busy answer, for one, gives (null, "busy"):
    /// it has a reason but blames no field.
    /// </summary>
    private static (string? Field, string? Reason) Refusal(string body)
    {
        var e = JsonDocument.Parse(body).RootElement;
        return (e.TryGetProperty("field", out var f) ? f.GetString() : null, e.TryGetProperty("reason", out var r) ? r.GetString() : null);
    }

    /// <summary>
    /// An honest replay that reaches 5000 in a time of 95; rows that need a valid proof, or a valid
    /// one to cut or lengthen, start from it.
    /// </summary>
    private static readonly string Proof5000 = R.Encode(5000, 95);

    /// <summary>
    /// The columns are label, body, expected status, and the field and reason of the refusal. Field
    /// and reason are compared only for a 422, so the nulls of the 201 and 400 rows are
    /// placeholders that nothing checks. Most refused rows change one thing about an acceptable
    /// creation, so the reason points at that change. The three-hour bout, for example, is 3 * 3600
    /// * 60 = 648,000 steps with score and time still matching. In the ABOVE row both replays are
    /// good, yet a day score of 5000 over a best of 3000 is a 400.
    /// </summary>
    public static TheoryData<string, string, int, string?, string?> Creations => new()
    {
        { "a fresh device: no scores yet", Create("FRESH", 0, 0, 0), 201, null, null },
        { "no score since the day turned", Create("NEWDAY", 0, -1, 0), 201, null, null },
        { "a score proven by its replay, both keys from one bout", Create("PROVEN", 5000, 5000, 95, Proof5000, Proof5000), 201, null, null },
        { "each score proven by its own bout", Create("TWO", 5000, 3000, 95, Proof5000, R.Encode(3000, 40)), 201, null, null },
        { "a huge score, no replay", Create("HUGE", 2147483647, 0, 1), 422, "hiscore", "no-replay" },
        { "a day score, no replay", Create("DAY", 5000, 3000, 95, Proof5000), 422, "score", "no-replay" },
        { "a time beside no score", Create("TIMED", 0, 0, 5), 422, "time", "no-replay" },
        { "a huge score beside the replay of a small one", Create("BENT", 2147483647, 0, 95, Proof5000), 422, "hiscore", "not-reached" },
        { "a replay that claims more than it reaches", Create("CLAIM", 9000, 0, 95, R.Encode(5000, 95, claimed: 9000)), 422, "hiscore", "not-reached" },
        { "a replay whose claim is not what it plays to", Create("CLAIM2", 5000, 0, 95, R.Encode(4000, 95, claimed: 5000)), 422, "hiscore", "not-reached" },
        { "a time other than the replay's", Create("TIME", 5000, 0, 1, Proof5000), 422, "time", "not-reached" },
        { "a replay of other rules", Create("RULES", 5000, 0, 95, R.Encode(5000, 95, rules: 6)), 422, "hiscore", "other-rules" },
        { "a replay that is no replay", Create("JUNK", 5000, 0, 95, "!!not base64url!!"), 422, "hiscore", "malformed" },
        { "a truncated replay", Create("CUT", 5000, 0, 95, Proof5000[..(Proof5000.Length / 2)]), 422, "hiscore", "malformed" },
        { "a bout of three hours", Create("LONG", 5000, 0, 95, R.Encode(5000, 95, steps: 3 * 3600 * 60)), 422, "hiscore", "too-long" },
        { "a decompression bomb", Create("BOMB", 5000, 0, 95, R.Encode(5000, 95, inflated: 1 << 30)), 422, "hiscore", "too-large" },
        { "a replay longer than the server takes", Create("BIG", 5000, 0, 95, Proof5000 + new string('A', 40_000)), 422, "hiscore", "too-large" },
        { "a replay that breaks the replayer", Create("CRASH", 5000, 0, 95, R.Encode(5000, 95, behaviour: "crash")), 422, "hiscore", "malformed" },
        { "proven, but the day score above the best", Create("ABOVE", 3000, 5000, 40, R.Encode(3000, 40), R.Encode(5000, 95)), 400, null, null },
        { "a replay that is no text", Json(("name", "NUMBER"), ("hiscore", 0), ("score", 0), ("hiscoredate", At(0)), ("scoredate", At(1)), ("time", 0), ("scoreReplay", 5)), 400, null, null },
        { "a date in the year 9999", Create("FAR", 0, 0, 0, hiscoredate: Code(new DateTime(9999, 1, 1, 0, 0, 0, DateTimeKind.Utc))), 400, null, null },
    };

    /// <summary>
    /// Every row gets a fresh server and store, so the count after the post is decided by that row
    /// alone. The label is there only to make a failure message readable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Creations))]
    public async Task A_creation_stores_only_what_its_replays_prove(string label, string body, int status, string? field, string? reason)
    {
        // The 300 ms replay limit and the clock, set one day after Day, are fixed here so that the
        // rows do not depend on the machine's date.
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite,
            R.Verifying(("Scores:MaxReplayMilliseconds", "300")), R.Use, new TestClock(Day.AddDays(1)));
        using var http = new HttpClient { BaseAddress = s.Address };
        var (got, answer, _) = await Post(http, Class, body);
        Assert.True(status == (int)got, $"{label}: {(int)got} {answer}");
        // Counts the whole store, not just the posted name, so a refused creation that left any
        // record behind would fail.
        Assert.Equal(status == 201 ? 1 : 0, await s.Store.CountAsync([]));
        if (status != 422) return;
        Assert.Equal((field, reason), Refusal(answer));
        // The error text must name the field in quotes as well, not only the machine-readable
        // member.
        Assert.Contains($"\"{field}\"", JsonDocument.Parse(answer).RootElement.GetProperty("error").GetString());
    }

    /// <summary>
    /// Checks the exact wording for the human reader first, then how the typed client maps two
    /// kinds of refusal, and last that an honest score still gets in.
    /// </summary>
    [Fact]
    public async Task A_replay_of_other_rules_names_both_versions()
    {
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite, R.Verifying(), R.Use);
        using var http = new HttpClient { BaseAddress = s.Address };
        var (_, answer, _) = await Post(http, Class, Create("OLDGAME", 5000, 0, 95, R.Encode(5000, 95, rules: 6)));
        Assert.Equal("\"hiscore\": this server runs rules 7, the game sent 6", JsonDocument.Parse(answer).RootElement.GetProperty("error").GetString());

        // The game's client reads the refusal as "update the game"; an unproven score as "never send it again".
        var e = await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.CreateAsync(
            Fields("OLDGAME", 5000, At(0), time: 95), new RankingExtras { HiscoreReplay = R.Encode(5000, 95, rules: 6) }));
        // The client tells these refusals apart by Error: a replay of other rules becomes
        // OutdatedRules, while the missing replay below becomes Unproven, although both blame
        // hiscore.
        Assert.Equal((RankingError.OutdatedRules, "hiscore", "other-rules"), (e.Error, e.Field, e.Reason));
        e = await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.CreateAsync(Fields("FORGED", 5000, At(0), time: 95)));
        Assert.Equal((RankingError.Unproven, "hiscore", "no-replay"), (e.Error, e.Field, e.Reason));
        await s.Store.CreateAsync(Fields("HONEST", 5000, At(0), time: 95), new RankingExtras { HiscoreReplay = R.Encode(5000, 95) });
        // Four creations were tried: the raw post, the outdated one, FORGED and HONEST. Only
        // HONEST may be stored.
        Assert.Equal(1, await s.Store.CountAsync([]));
    }

    /// <summary>One record, and the updates that follow in order: what each answers and what the record is after it.</summary>
    public static TheoryData<Backend> Verifying => new() { Backend.HttpSqlite, Backend.HttpPostgres };

    /// <summary>
    /// Walks one record through a fixed sequence of updates. The steps share that record, so their
    /// order matters: each starts from the Left of the step before, and a refused step must repeat
    /// that text unchanged. Left reads "hiscore score time". For example, the proven best of 6000
    /// in 100 turns "5000 3000 95" into "6000 3000 100", and only after it is a day score of 7000
    /// tested against a best of 6000.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Verifying))]
    public async Task An_update_needs_a_replay_for_each_value_the_record_does_not_hold(Backend backend)
    {
        TestPostgres.SkipUnlessPresent(backend);
        await using var s = await StoreUnderTest.StartAsync(backend, R.Verifying(), R.Use);
        using var http = new HttpClient { BaseAddress = s.Address };
        // The starting record has a best and a day score from two different bouts, so a later
        // check cannot pass by mixing up the two replays.
        var (_, created, _) = await Post(http, Class, Create("OWNER", 5000, 3000, 95, Proof5000, R.Encode(3000, 40)));
        var id = Id(created);
        (string Label, string Body, int Status, string? Field, string Left)[] steps =
        [
            ("the values it holds, again (a retry)", Json(("objectId", id), ("hiscore", 5000), ("score", 3000), ("time", 95)), 200, null, "5000 3000 95"),
            ("a new best, no replay", Json(("objectId", id), ("hiscore", 6000), ("time", 100)), 422, "hiscore", "5000 3000 95"),
            ("a new time alone", Json(("objectId", id), ("time", 1)), 422, "time", "5000 3000 95"),
            ("a new day score, no replay", Json(("objectId", id), ("score", 4000)), 422, "score", "5000 3000 95"),
            ("a new best, proven, time left out", Json(("objectId", id), ("hiscore", 6000), ("hiscoreReplay", R.Encode(6000, 100))), 422, "time", "5000 3000 95"),
            ("a new best, proven", Json(("objectId", id), ("hiscore", 6000), ("time", 100), ("hiscoreReplay", R.Encode(6000, 100))), 200, null, "6000 3000 100"),
            ("the day score above the stored best, proven", Json(("objectId", id), ("score", 7000), ("scoreReplay", R.Encode(7000, 1))), 400, null, "6000 3000 100"),
            ("a new day: no score yet", Json(("objectId", id), ("score", -1), ("scoredate", At(24 * 60))), 200, null, "6000 -1 100"),
            ("the day's first bout, proven", Json(("objectId", id), ("score", 200), ("scoreReplay", R.Encode(200, 9))), 200, null, "6000 200 100"),
            ("a rename needs no replay", Json(("objectId", id), ("name", "RENAMED")), 200, null, "6000 200 100"),
            ("a replay without its score", Json(("objectId", id), ("name", "AGAIN"), ("scoreReplay", R.Encode(9000, 9))), 400, null, "6000 200 100"),
        ];
        foreach (var (label, body, status, field, left) in steps)
        {
            var (got, answer, _) = await Post(http, Class + "/update", body);
            Assert.True(status == (int)got, $"{label}: {(int)got} {answer}");
            // A field is expected only in the 422 steps; the 400 steps carry null, and their
            // refusal is checked by status alone.
            if (field != null) Assert.Equal(field, Refusal(answer).Field);
            // The query allows up to eight rows, so an update that wrongly added a second record
            // would be caught by Single rather than hidden by the limit.
            var row = Assert.Single(await s.Store.QueryAsync(new([], [], 8, 0)));
            Assert.True(left == $"{row.Hiscore} {row.Score} {row.Time}", $"{label}: left {row.Hiscore} {row.Score} {row.Time}");
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Verifying))]
    public async Task Racing_updates_leave_the_best_and_its_time_from_one_bout(Backend backend)
    {
        // A new time alone is taken only while the record still holds the pair it belongs to; a proven new best races
        // it each round. Compared with the record read before the store's write, the old time lands beside the new best.
        TestPostgres.SkipUnlessPresent(backend);
        // Four workers let several replays be checked at the same time during the race.
        await using var s = await StoreUnderTest.StartAsync(backend, R.Verifying(("Scores:Workers", "4")), R.Use);
        using var http = new HttpClient { BaseAddress = s.Address };
        // Starts the record at 1000 in 10, the pair that round 1 takes as already held (its t - 1
        // is 10).
        var id = Id((await Post(http, Class, Create("RACE", 1000, 0, 10, R.Encode(1000, 10)))).Body);
        for (var k = 1; k <= 30; k++)
        {
            // In round 1 the record holds 1000 in 10, the new best is 1001 in 11, and the lone
            // time sent is 10. If the lone time lands first it matches what is held and gets 200;
            // if it lands second it no longer matches 11 and gets 422. Both orders must end at
            // 1001 in 11.
            var (h, t) = (1000 + k, 10 + k);
            // The task is not awaited yet, so the time update below is sent while this one is
            // still under way.
            var best = Post(http, Class + "/update", Json(("objectId", id), ("hiscore", h), ("time", t), ("hiscoreReplay", R.Encode(h, t))));
            // The time of the pair held until this new best lands.
            var time = Post(http, Class + "/update", Json(("objectId", id), ("time", t - 1)));
            Assert.Equal(HttpStatusCode.OK, (await best).Status);
            Assert.Contains((int)(await time).Status, new[] { 200, 422 });
            var row = Assert.Single(await s.Store.QueryAsync(new([], [], 8, 0)));
            // Checked after both answers, so the next round can rely on holding exactly this pair.
            Assert.Equal((h, t), (row.Hiscore, (int)row.Time));
        }
    }

    /// <summary>
    /// With one worker and one queue place, three endless replays sent together cannot all be taken
    /// in. The one turned away and those that run out of time must look the same to the client:
    /// 503, reason "busy", and a Retry-After of 1 s, which matches the 1000 ms replay limit.
    /// </summary>
    [Fact]
    public async Task A_full_queue_answers_503_with_a_time_to_come_back()
    {
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite,
            R.Verifying(("Scores:Workers", "1"), ("Scores:QueueLength", "1"), ("Scores:MaxReplayMilliseconds", "1000")), R.Use);
        using var http = new HttpClient { BaseAddress = s.Address };
        // One replay plays, one waits: the third finds no place.
        var answers = await Task.WhenAll(Enumerable.Range(0, 3).Select(i =>
            Post(http, Class, Create("SLOW" + i, 5000, 0, 95, R.Encode(5000, 95, behaviour: "endless")))));
        var busy = answers.Where(a => a.Status == HttpStatusCode.ServiceUnavailable).ToList();
        Assert.NotEmpty(busy);
        Assert.All(busy, a => Assert.Equal(TimeSpan.FromSeconds(1), a.Response.Headers.RetryAfter?.Delta));
        Assert.All(busy, a => Assert.Equal("busy", Refusal(a.Body).Reason));
        // The replays that did reach the worker overran their time: the server's want of time, never the score's.
        Assert.All(answers, a => Assert.Equal((HttpStatusCode.ServiceUnavailable, "busy"), (a.Status, Refusal(a.Body).Reason)));
        Assert.All(answers.Except(busy), a => Assert.Equal(TimeSpan.FromSeconds(1), a.Response.Headers.RetryAfter?.Delta));
        // None of the three was judged, so none may have been stored.
        Assert.Equal(0, await s.Store.CountAsync([]));
    }

    /// <summary>
    /// The expected wait is the limit rounded up to whole seconds: 2500 ms gives 3, while 10 ms and
    /// 200 ms both give 1.
    /// </summary>
    public static TheoryData<string, string, int> Overruns => new()
    {
        // what overruns, its time limit, the Retry-After asked for (the limit, in whole seconds)
        { "endless", "10", 1 },
        { "endless", "2500", 3 },
        { "stubborn", "200", 1 }, // deaf to the deadline: its worker is killed
    };

    /// <summary>
    /// Sends the overrunning replay twice, raw and through the typed client, and then an honest
    /// replay of the same name. That last creation can succeed only if the overruns neither stored
    /// the record nor blocked the single worker for good.
    /// </summary>
    [Theory]
    [MemberData(nameof(Overruns))]
    public async Task A_replay_that_overruns_its_time_is_a_busy_server_and_may_be_sent_again(string behaviour, string limit, int retryAfter)
    {
        // A bout's steps are capped, so only a server short of time lets a replay overrun: a 503, never a 422.
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite,
            R.Verifying(("Scores:Workers", "1"), ("Scores:MaxReplayMilliseconds", limit)), R.Use);
        using var http = new HttpClient { BaseAddress = s.Address };
        var (status, answer, response) = await Post(http, Class, Create("SLOW", 5000, 0, 95, R.Encode(5000, 95, behaviour: behaviour)));
        Assert.True(status == HttpStatusCode.ServiceUnavailable, $"{(int)status} {answer}");
        // No field is named, since the score itself was not found wrong.
        Assert.Equal((null, "busy"), Refusal(answer));
        Assert.Equal(TimeSpan.FromSeconds(retryAfter), response.Headers.RetryAfter?.Delta);
        Assert.Equal(0, await s.Store.CountAsync([]));

        // The game's client hears a failure to send again, not a refusal of the score.
        var e = await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.CreateAsync(
            Fields("SLOW", 5000, At(0), time: 95), new RankingExtras { HiscoreReplay = R.Encode(5000, 95, behaviour: behaviour) }));
        // Unavailable, not Unproven: by this value the client knows that the score may be sent
        // again.
        Assert.Equal(RankingError.Unavailable, e.Error);

        // Sent again when the server has the time, the same score passes.
        (status, answer, _) = await Post(http, Class, Create("SLOW", 5000, 0, 95, Proof5000));
        Assert.True(status == HttpStatusCode.Created, answer);
    }

    /// <summary>
    /// There is only one worker, so the second creation can get its 201 only if the place of the
    /// stuck worker has been filled again.
    /// </summary>
    [Fact]
    public async Task A_replayer_deaf_to_its_deadline_loses_its_worker_and_the_next_replay_still_plays()
    {
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite,
            R.Verifying(("Scores:Workers", "1"), ("Scores:MaxReplayMilliseconds", "200")), R.Use);
        using var http = new HttpClient { BaseAddress = s.Address };
        var (status, answer, _) = await Post(http, Class, Create("DEAF", 5000, 0, 95, R.Encode(5000, 95, behaviour: "stubborn")));
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "busy"), (status, Refusal(answer).Reason));
        // The deaf replay still spins on its old worker; a fresh one plays this.
        (status, answer, _) = await Post(http, Class, Create("NEXT", 5000, 0, 95, Proof5000));
        Assert.True(status == HttpStatusCode.Created, answer);
    }

    [SkippableFact]
    public async Task Two_servers_on_one_database_each_verify_what_they_are_sent()
    {
        TestPostgres.SkipUnlessPresent(Backend.HttpPostgres);
        await using var a = await StoreUnderTest.StartAsync(Backend.HttpPostgres, R.Verifying(), R.Use);
        // Started as the SQLite backend, but the settings override the store, so this server opens
        // the very Postgres database that server a uses.
        await using var b = await StoreUnderTest.StartAsync(Backend.HttpSqlite,
            R.Verifying(("Store:Provider", "Postgres"), ("ConnectionStrings:Ranking", a.ConnectionString!)), R.Use);
        using var httpA = new HttpClient { BaseAddress = a.Address };
        using var httpB = new HttpClient { BaseAddress = b.Address };

        var id = Id((await Post(httpA, Class, Create("SHARED", 5000, 0, 95, Proof5000))).Body);
        // The record was created through a and the update goes to b, so b has to compare with the
        // shared row. 9000 without a replay is refused there, and the next line sends it with
        // proof.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Post(httpB, Class + "/update", Json(("objectId", id), ("hiscore", 9000), ("time", 95)))).Status);
        Assert.Equal(HttpStatusCode.OK, (await Post(httpB, Class + "/update", Json(("objectId", id), ("hiscore", 9000), ("time", 120), ("hiscoreReplay", R.Encode(9000, 120))))).Status);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Post(httpA, Class, Create("FORGER", 99999, 0, 1))).Status);
        // Both at once, each on its own workers.
        var both = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            Post(i % 2 == 0 ? httpA : httpB, Class, Create("P" + i, 100 + i, 0, i, R.Encode(100 + i, i)))));
        Assert.All(both, x => Assert.Equal(HttpStatusCode.Created, x.Status));
        // SHARED and the ten P records make 11; FORGER was refused and must not be among them. The
        // count is read through b although half the records went in through a.
        Assert.Equal(11, await b.Store.CountAsync([]));
        Assert.Equal(9000, Assert.Single(await a.Store.QueryAsync(new([Where("name", RankingOp.Eq, "SHARED")], [], 1, 0))).Hiscore);
    }

    /// <summary>
    /// No Verifying settings are passed here. The first record has scores without replays, and the
    /// second has replay texts that are not replays at all; both must be stored.
    /// </summary>
    [Fact]
    public async Task A_server_with_verifying_off_takes_the_record_as_sent()
    {
        // Off: the record as the device sends it, replays or none.
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite);
        using var http = new HttpClient { BaseAddress = s.Address };
        var trusted = await Post(http, Class, Create("TRUSTED", 5000, 100, 1));
        Assert.True(trusted.Status == HttpStatusCode.Created, trusted.Body);
        var withProof = await Post(http, Class, Create("PROVEN", 5000, 100, 1, "anything", "at all"));
        Assert.True(withProof.Status == HttpStatusCode.Created, withProof.Body);
        Assert.Equal(2, await s.Store.CountAsync([]));
    }
}
