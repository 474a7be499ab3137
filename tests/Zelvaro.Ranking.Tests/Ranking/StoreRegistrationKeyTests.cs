using System.Net;
using System.Text;
using Zelvaro.Ranking;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// A creation that carries the device's registration key: asked again with the same key (the first answer was
/// lost), the store answers the same record's id and changes nothing; on every back end alike, as the game sees
/// them too, and in the scripted store the game's tests use.
/// </summary>
public class StoreRegistrationKeyTests
{
    private static RankingExtras Key(string key) => new() { RegistrationKey = key };

    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.AllAndAsTheGameSeesThem), MemberType = typeof(StoreUnderTest))]
    public async Task A_key_asked_again_answers_the_same_id_and_changes_nothing(Backend backend)
    {
        TestPostgres.SkipUnlessPresent(backend);
        await using var s = await StoreUnderTest.StartAsync(backend);
        var key = RankingIds.NewRegistrationKey();
        var id = await s.Store.CreateAsync(Fields("ACE", 100, At(0), 5, At(1), 7), Key(key));
        Assert.Equal(RankingIds.IdFromRegistrationKey(key), id);

        // The same key again, even with other values (the device played on before it asked again).
        Assert.Equal(id, await s.Store.CreateAsync(Fields("ACE", 300, At(5), 9, At(6), 8), Key(key)));
        Assert.Equal(id, await s.Store.CreateAsync(Fields("OTHER", 1, At(5)), Key(key)));
        // The id the key made is the record's one right to change it.
        await s.Store.UpdateAsync(id, [Set("score", 11)]);
        Assert.Equal(id, await s.Store.CreateAsync(Fields("ACE", 100, At(0), 5, At(1), 7), Key(key)));
        var row = Assert.Single(await s.Store.QueryAsync(new([], [], 50, 0)));
        Assert.Equal(new RankingRow("ACE", 100, 11, At(0), At(1), 7), row);
        Assert.Equal(1, await s.Store.CountAsync([Where("hiscore", RankingOp.Gt, 0)]));

        // Another key: a name another record holds is still taken; a free one makes a second record.
        var taken = await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.CreateAsync(Fields("ACE", 1, At(0)), Key(RankingIds.NewRegistrationKey())));
        Assert.Equal(s.Told(RankingError.NameTaken), s.Told(taken.Error));
        var second = await s.Store.CreateAsync(Fields("TWO", 1, At(0)), Key(RankingIds.NewRegistrationKey()));
        Assert.NotEqual(id, second);
        // Without a key, as before: a new record with a random id, and a taken name refused.
        var plain = await s.Store.CreateAsync(Fields("PLAIN", 1, At(0)));
        Assert.NotEqual(plain, await s.Store.CreateAsync(Fields("PLAIN2", 1, At(0))));
        Assert.Equal(s.Told(RankingError.NameTaken), s.Told((await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.CreateAsync(Fields("PLAIN", 1, At(0))))).Error));
        Assert.Equal(4, (await s.Store.QueryAsync(new([], [], 50, 0))).Count);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.AllAndAsTheGameSeesThem), MemberType = typeof(StoreUnderTest))]
    public async Task A_key_that_is_no_key_is_refused_and_makes_nothing(Backend backend)
    {
        TestPostgres.SkipUnlessPresent(backend);
        await using var s = await StoreUnderTest.StartAsync(backend);
        foreach (var bad in new[] { "", "short", "AAAAAAAAAAAAAAAAAAAAAB", "AAAAAAAAAAAAAAAAAAAAA=", "f,K0KvAyouSg2ZqLQk0izA", new string('A', 23) })
        {
            var e = await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.CreateAsync(Fields("BAD", 1, At(0)), Key(bad)));
            Assert.True(s.Told(e.Error) == s.Told(RankingError.Invalid), $"'{bad}': {e.Error}");
        }
        Assert.Empty(await s.Store.QueryAsync(new([], [], 50, 0)));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.AllAndAsTheGameSeesThem), MemberType = typeof(StoreUnderTest))]
    public async Task One_key_asked_many_times_at_once_makes_one_record(Backend backend)
    {
        TestPostgres.SkipUnlessPresent(backend);
        await using var s = await StoreUnderTest.StartAsync(backend);
        for (var round = 0; round < 4; round++)
        {
            var key = RankingIds.NewRegistrationKey();
            var ids = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => s.Store.CreateAsync(Fields($"SAME{round}", 10, At(0)), Key(key)))));
            Assert.All(ids, id => Assert.Equal(RankingIds.IdFromRegistrationKey(key), id));
            Assert.Equal(1, await s.Store.CountAsync([Where("name", RankingOp.Eq, $"SAME{round}")]));
        }
        Assert.Equal(4, await s.Store.CountAsync([Where("hiscore", RankingOp.Gte, 0)]));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.AllAndAsTheGameSeesThem), MemberType = typeof(StoreUnderTest))]
    public async Task Two_devices_racing_for_one_name_with_their_own_keys_leave_one_holder(Backend backend)
    {
        TestPostgres.SkipUnlessPresent(backend);
        await using var s = await StoreUnderTest.StartAsync(backend);
        var keys = Enumerable.Range(0, 8).Select(_ => RankingIds.NewRegistrationKey()).ToArray();
        var tries = await Task.WhenAll(keys.Select(k => Task.Run(async () =>
        {
            try
            {
                return (k, await s.Store.CreateAsync(Fields("RACE", 10, At(0)), Key(k)), RankingError.Invalid);
            }
            catch (RankingStoreException e)
            {
                return (k, (string?)null, e.Error);
            }
        })));
        var won = Assert.Single(tries, t => t.Item2 != null);
        Assert.All(tries.Where(t => t.Item2 == null), t => Assert.Equal(s.Told(RankingError.NameTaken), s.Told(t.Item3)));
        // Each loser asking again with its own key is still refused; the winner gets its id again.
        foreach (var (k, _, _) in tries.Where(t => t.Item2 == null))
            Assert.Equal(s.Told(RankingError.NameTaken), s.Told((await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.CreateAsync(Fields("RACE", 10, At(0)), Key(k)))).Error));
        Assert.Equal(won.Item2, await s.Store.CreateAsync(Fields("RACE", 10, At(0)), Key(won.k)));
        Assert.Equal(1, await s.Store.CountAsync([Where("name", RankingOp.Eq, "RACE")]));
    }

    [Fact]
    public async Task Over_HTTP_the_key_is_the_member_registrationKey_and_a_repeat_is_201_with_the_same_id()
    {
        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite);
        using var http = new HttpClient { BaseAddress = s.Address };
        var key = RankingIds.NewRegistrationKey();
        var body = $$"""{"name":"ACE","hiscore":10,"score":5,"hiscoredate":"{{At(0)}}","scoredate":"{{At(1)}}","time":3,"registrationKey":"{{key}}"}""";
        var answers = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            using var response = await http.PostAsync("v1/classes/Ranking", new StringContent(body, Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.Created, response.StatusCode);
            answers.Add(await response.Content.ReadAsStringAsync());
        }
        Assert.Equal($$"""{"objectId":"{{RankingIds.IdFromRegistrationKey(key)}}"}""", answers[0]);
        Assert.Equal(answers[0], answers[1]);
        Assert.Single(await s.Store.QueryAsync(new([], [], 50, 0)));
    }
}
