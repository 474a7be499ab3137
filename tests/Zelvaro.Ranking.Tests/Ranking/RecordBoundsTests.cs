/*
 * Holds each kind of store to the same limits on dates and on the relation of the two scores, with
 * a TestClock fixed at Now. Start turns a Store value into a running store, and Proofs supplies
 * replays so that a verifying server has no other ground for refusal. Each test creates an OWNER
 * record, tries allowed and refused writes against it in a set order, and finally reads the rows
 * back to see that only the allowed ones remain.
 */
using Zelvaro.Ranking;
using Zelvaro.Tests.Ranking.Web;
using static Zelvaro.Tests.Ranking.Records;
using R = Zelvaro.Tests.Ranking.TestReplayer;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// What no store takes, however the server checks scores: dates before 2020 or more than a day after the store's
/// clock, and a day's score above the best of all time. The clock is the test's.
/// </summary>
public class RecordBoundsTests
{
    /// <summary>
    /// The upper date limit is counted from this moment, so results do not depend on the day the
    /// tests run.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 3, 10, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Earliest = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public enum Store { Embedded, ServerTrusting, ServerVerifying, PostgresTrusting, GameScripted }

    public static TheoryData<Store> Stores => new() { Store.Embedded, Store.ServerTrusting, Store.ServerVerifying, Store.PostgresTrusting };

    /// <summary>The stores, and the scripted one of the game's tests (which keeps no clock, so not the dates' bounds).</summary>
    public static TheoryData<Store> StoresAndScripted => new() { Store.Embedded, Store.ServerTrusting, Store.ServerVerifying, Store.PostgresTrusting, Store.GameScripted };

    /// <summary>
    /// The last arm catches every value not named above, so a new Store member without its own arm
    /// would run against the scripted store.
    /// </summary>
    private static Task<StoreUnderTest> Start(Store store) => store switch
    {
        Store.Embedded => StoreUnderTest.StartAsync(Backend.Sqlite, clock: new TestClock(Now)),
        Store.ServerTrusting => StoreUnderTest.StartAsync(Backend.HttpSqlite, clock: new TestClock(Now)),
        Store.ServerVerifying => StoreUnderTest.StartAsync(Backend.HttpSqlite, R.Verifying(), R.Use, new TestClock(Now)),
        Store.PostgresTrusting => StoreUnderTest.StartAsync(Backend.HttpPostgres, clock: new TestClock(Now)),
        _ => StoreUnderTest.StartAsync(Backend.GameScripted),
    };

    /// <summary>Replays for the scores of a create, so that a verifying server judges only the dates.</summary>
    private static RankingExtras Proofs(long hiscore, long score, long time) => new()
    {
        HiscoreReplay = hiscore > 0 ? R.Encode(hiscore, (int)time) : null,
        ScoreReplay = score > 0 ? R.Encode(score, 1) : null,
    };

    /// <summary>
    /// Both limits are inclusive and tested to one tick (100 nanoseconds). The clock's own moment
    /// must stay last, because the date test expects the owner to end with it.
    /// </summary>
    public static TheoryData<string, DateTime, bool> Dates => new()
    {
        { "the first moment of 2020", Earliest, true },
        { "the last moment of 2019", Earliest.AddTicks(-1), false },
        { "the year 1", DateTime.MinValue, false },
        { "a day past the clock", Now.AddDays(1), true },
        { "a day and a moment past the clock", Now.AddDays(1).AddTicks(1), false },
        { "the year 9999", DateTime.MaxValue, false },
        { "the clock's own moment", Now, true },
    };

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task Dates_outside_2020_to_a_day_past_the_clock_are_refused(Store store)
    {
        // Only the Postgres variant can be skipped; the others pass Sqlite, which stands for
        // needing no database server.
        TestPostgres.SkipUnlessPresent(store == Store.PostgresTrusting ? Backend.HttpPostgres : Backend.Sqlite);
        await using var s = await Start(store);
        var id = await s.Store.CreateAsync(Fields("OWNER", 10, Code(Now), 5, Code(Now), 3), Proofs(10, 5, 3));
        var i = 0;
        foreach (var (label, date, allowed) in Dates.Select(d => ((string)d[0], (DateTime)d[1], (bool)d[2])))
        {
            foreach (var key in new[] { "hiscoredate", "scoredate" })
            {
                // One date is bent while the other stays at Now, so each key is checked alone.
                // Both scores are 0, so no replays are sent. The counter runs through the loops
                // and gives each creation a new name.
                var fields = Fields($"N{i++}", 0, Code(Now), 0, Code(Now), 0).Select(f => f.Key == key ? Set(key, Code(date)) : f).ToList();
                var create = () => s.Store.CreateAsync(fields);
                var update = () => s.Store.UpdateAsync(id, [Set(key, Code(date))]);
                // Each date goes through both paths, since a limit kept at creation could still be
                // missing from updates.
                foreach (var write in new[] { create, update })
                {
                    if (allowed)
                    {
                        await write();
                        continue;
                    }
                    var e = await Assert.ThrowsAsync<RankingStoreException>(write);
                    Assert.True(e.Error == RankingError.Invalid, $"{label}, {key}: {e.Error} {e.Message}");
                }
            }
        }
        // Nothing refused was written: the owner's dates are the last allowed ones, the refused creations absent.
        var rows = await s.Store.QueryAsync(new([], [], 50, 0));
        // Three of the seven dates are allowed, each for two keys, so the owner and six creations
        // make seven rows.
        Assert.Equal(1 + 2 * Dates.Count(d => (bool)d[2]), rows.Count);
        Assert.Equal(Code(Now), rows.Single(r => r.Name == "OWNER").Hiscoredate);
    }

    [SkippableTheory]
    [MemberData(nameof(StoresAndScripted))]
    public async Task The_day_score_is_never_above_the_best(Store store)
    {
        TestPostgres.SkipUnlessPresent(store == Store.PostgresTrusting ? Backend.HttpPostgres : Backend.Sqlite);
        await using var s = await Start(store);
        // Both scores come with replays of their own, so only 101 standing above 100 can be the
        // reason for the refusal.
        var create = await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.CreateAsync(Fields("ABOVE", 100, Code(Now), 101, Code(Now), 3), Proofs(100, 101, 3)));
        // Both sides pass through Told, so the comparison is between what this store tells of each
        // error and not between the raw values.
        Assert.Equal(s.Told(RankingError.Invalid), s.Told(create.Error));

        // Equal scores are allowed, and 100 for both puts the record right on the limit for the
        // updates that follow.
        var id = await s.Store.CreateAsync(Fields("OWNER", 100, Code(Now), 100, Code(Now), 3), Proofs(100, 100, 3));
        // One key alone is checked against the other as stored.
        (string Label, List<RankingField> Fields, RankingExtras Extras, bool Allowed)[] updates =
        [
            ("the day score alone, above the stored best", [Set("score", 150)], Proofs(0, 150, 0), false),
            ("the best alone, below the stored day score", [Set("hiscore", 90), Set("time", 2)], Proofs(90, 0, 2), false),
            ("both, the day score above", [Set("hiscore", 200), Set("score", 201), Set("time", 4)], Proofs(200, 201, 4), false),
            ("the best raised", [Set("hiscore", 200), Set("time", 4)], Proofs(200, 0, 4), true),
            ("then the day score up to it", [Set("score", 200)], Proofs(0, 200, 0), true),
        ];
        // The order matters: the refused updates are judged against the stored 100 and 100, and
        // the last one, a day score of 200, is allowed only because the step before it raised the
        // best to 200.
        foreach (var (label, fields, extras, allowed) in updates)
        {
            if (allowed)
            {
                await s.Store.UpdateAsync(id, fields, extras);
                continue;
            }
            var e = await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.UpdateAsync(id, fields, extras));
            Assert.True(s.Told(e.Error) == s.Told(RankingError.Invalid), $"{label}: {e.Error} {e.Message}");
        }
        var row = Assert.Single(await s.Store.QueryAsync(new([], [], 50, 0)));
        // These are the values of the two allowed updates; any refused one that got through in
        // part would have to leave them intact to go unseen.
        Assert.Equal((200, 200, 4), (row.Hiscore, row.Score, row.Time));
    }
}
