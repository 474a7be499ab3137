/*
 * Runs the same checks against each back end of the ranking store and compares its answers with
 * literals or with a list sorted in memory. A theory receives a Backend, skips if that one needs a
 * PostgreSQL that is not present, then starts a store that is disposed when the test ends. Records
 * are made through the store's own CreateAsync, one after another, because creation order is the
 * last tie-break in the expected pages. Expected errors are passed through the store's Told on
 * both sides, so errors are compared as Told gives them.
 */
using Zelvaro.Ranking;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// What every back end of the ranking store does alike: embedded SQLite, and the server over SQLite and PostgreSQL; each
/// also as the game sees it, and the scripted store that stands in for them in the game's tests.
/// </summary>
public class StoreBehaviourTests
{
    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.AllAndAsTheGameSeesThem), MemberType = typeof(StoreUnderTest))]
    public async Task Update_sets_only_the_given_keys_and_an_unknown_id_is_not_found(Backend backend)
    {
        // The skip has to come before StartAsync, which would otherwise try to start a back end
        // whose database is not there.
        TestPostgres.SkipUnlessPresent(backend);
        await using var s = await StoreUnderTest.StartAsync(backend);
        var id = await s.Store.CreateAsync(Fields("ABC", 10, At(0), 5, At(1), 7));
        // 22 characters is the length of 16 bytes in base64url without padding.
        Assert.Equal(22, id.Length);

        // Only two of the six fields are sent; the row below must still hold hiscore 10, its date
        // At(0) and time 7 from the creation.
        await s.Store.UpdateAsync(id, [Set("score", 9), Set("scoredate", At(2))]);
        var row = Assert.Single(await s.Store.QueryAsync(new([Where("name", RankingOp.Eq, "ABC")], [], 50, 0)));
        Assert.Equal(new RankingRow("ABC", 10, 9, At(0), At(2), 7), row);

        // Unknown ids, also ones of the right length that are no base64url (or not in its one spelling).
        foreach (var unknown in new[] { Zelvaro.Ranking.RankingIds.NewId(), "not-an-id", "", "f,K0KvAyouSg2ZqLQk0izA", "AAAAAAAAAAAAAAAAAAAAA=", "AAAAAAAAAAAAAAAAAAAAAB" })
        {
            var e = await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.UpdateAsync(unknown, [Set("score", 1)]));
            // Assert.True is used for its message: it names the id that failed and the inner
            // error, which Assert.Equal would not show inside this loop.
            Assert.True(s.Told(e.Error) == s.Told(RankingError.NotFound), $"{unknown}: {e.Error} {e.Message} {e.InnerException?.Message}");
        }
        // The refused updates all tried to set the score to 1, so a 9 here shows that none of them
        // reached the one record.
        Assert.Equal(9, Assert.Single(await s.Store.QueryAsync(new([], [], 50, 0))).Score);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.AllAndAsTheGameSeesThem), MemberType = typeof(StoreUnderTest))]
    public async Task Pages_go_by_score_then_date_then_creation_and_never_overlap(Backend backend)
    {
        TestPostgres.SkipUnlessPresent(backend);
        await using var s = await StoreUnderTest.StartAsync(backend);
        // Equal scores: the earlier date ranks higher; equal dates too: the earlier creation.
        (string Name, long Score, int Minute)[] made = [("A", 100, 2), ("B", 100, 1), ("C", 100, 1), ("D", 50, 0), ("E", 200, 3), ("F", 100, 1)];
        // Awaited one by one, not in parallel: B, C and F tie on score and date, so only the order
        // of these calls decides their places.
        foreach (var (name, score, minute) in made) await s.Store.CreateAsync(Fields(name, score, At(minute)));

        var pages = new List<string>();
        // Skips 0, 2, 4 and 6 ask for four pages of two. Six records fill three of them and the
        // last adds nothing, so a repeated or lost record would show in the joined list. B and C
        // end one page while F, their equal, opens no gap on the next.
        for (var skip = 0; skip < 8; skip += 2) pages.AddRange(await NamesAsync(s.Store, Board("hiscore", Bound1900, 2, skip)));
        Assert.Equal(["E", "B", "C", "F", "A", "D"], pages);
        Assert.Equal(["E", "B", "C", "F", "A", "D"], await NamesAsync(s.Store, Board("hiscore", Bound1900, 50, 0)));
        Assert.Equal(["A", "D"], await NamesAsync(s.Store, Board("hiscore", Bound1900, 8, 4)));
        Assert.Empty(await s.Store.QueryAsync(Board("hiscore", Bound1900, 8, 6)));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.AllAndAsTheGameSeesThem), MemberType = typeof(StoreUnderTest))]
    public async Task Deep_pages_and_counts_agree_with_the_sorted_records(Backend backend)
    {
        TestPostgres.SkipUnlessPresent(backend);
        await using var s = await StoreUnderTest.StartAsync(backend);
        // Enough records that the deep pages start from the score counts; many equal scores and dates.
        var made = new List<(string Name, long Hiscore, string Date, long Score, string ScoreDate, int Order)>();
        // For i = 5 the hiscore is 35 % 23 = 12, times 49,999, plus 2 = 599,990, dated At(0), with
        // a day's score of 0 dated At(5). The highest made here is 22 * 49,999 + 2 = 1,099,980,
        // and the day's scores run from -1 to 2.
        for (var i = 0; i < 300; i++)
        {
            // Scores across buckets of every size the counts keep (1, 1,024 and 1,048,576 scores wide).
            // The day's score is never above the all-time one.
            var hiscore = (long)(i * 7 % 23) * 49_999 + i % 3;
            var r = ($"P{i}", hiscore, At(i * 11 % 5), Math.Min(i % 4 - 1, hiscore), At(i % 9), i);
            // The list is the model the store is checked against. Its last member, Order, stands
            // for the creation order, so records must be added here in the same order as they are
            // created in the store.
            made.Add(r);
            await s.Store.CreateAsync(Fields(r.Item1, r.Item2, r.Item3, r.Item4, r.Item5));
        }
        // Scores on the first score of a bucket (score + 1 a multiple of 1,024 or 1,048,576).
        foreach (var (name, score) in new[] { ("EDGE1", 1023L), ("EDGE2", 2047L), ("EDGE3", 1_048_575L) })
        {
            made.Add((name, score, At(1), 0, At(1), made.Count));
            await s.Store.CreateAsync(Fields(name, score, At(1)));
        }
        // One later update moves a record to another score.
        await s.Store.UpdateAsync(await s.Store.CreateAsync(Fields("MOVED", 1, At(0))), [Set("hiscore", 1_100_000), Set("hiscoredate", At(4))]);
        // The model takes only the values after the update. With 1,100,000 this record leads the
        // board, and it is number 304; had the counts kept it at its first score of 1, the deep
        // pages would be shifted.
        made.Add(("MOVED", 1_100_000, At(4), 0, At(0), made.Count));

        // Dates are compared ordinally because the store orders them as text; a culture's rules
        // could sort the same strings differently.
        var all = made.OrderByDescending(r => r.Hiscore).ThenBy(r => r.Date, StringComparer.Ordinal).ThenBy(r => r.Order).Select(r => r.Name).ToList();
        // With 304 records, skip 296 gives exactly the last eight and skip 304 an empty page,
        // while the page at 255 reaches across 256.
        foreach (var skip in new[] { 0, 255, 256, 263, 290, 296, 304 })
            Assert.Equal(all.Skip(skip).Take(8), await NamesAsync(s.Store, Board("hiscore", Bound1900, 8, skip)));
        // By the score alone: ties in the order the records were made.
        var byScore = made.OrderByDescending(r => r.Hiscore).ThenBy(r => r.Order).Select(r => r.Name).ToList();
        foreach (var skip in new[] { 256, 290, 304 })
            Assert.Equal(byScore.Skip(skip).Take(8),
                await NamesAsync(s.Store, new RankingQuery([Where("hiscoredate", RankingOp.Gte, Bound1900)], [new("hiscore", true)], 8, skip)));

        // A bound that leaves records out: the plain path must give the same as the sorted list.
        var today = made.Where(r => string.CompareOrdinal(r.ScoreDate, At(1)) >= 0)
            .OrderByDescending(r => r.Score).ThenBy(r => r.ScoreDate, StringComparer.Ordinal).ThenBy(r => r.Order).Select(r => r.Name).ToList();
        // Guards the test data itself: the bound must leave out at least one record, yet keep
        // enough for the page at 256 to hold some. Here 269 of 304 remain: 34 generated records
        // and MOVED are dated At(0).
        Assert.InRange(today.Count, 260, made.Count - 1);
        foreach (var skip in new[] { 0, 100, 256, today.Count - 3 })
            Assert.Equal(today.Skip(skip).Take(8), await NamesAsync(s.Store, Board("score", At(1), 8, skip)));

        // The start of the ranking day as the bound, with a record of the day before; then also one of a later day.
        made.Add(("OLD", 3, At(-60), 3, At(-60), made.Count));
        await s.Store.CreateAsync(Fields("OLD", 3, At(-60), 3, At(-60)));
        // The first pass has only the older record outside the day; the second adds one dated
        // after it. The bound has no upper end, so LATER belongs to the expected list while OLD
        // does not.
        foreach (var later in new[] { false, true })
        {
            if (later)
            {
                made.Add(("LATER", 5, At(0), 1, At(24 * 60 + 1), made.Count));
                await s.Store.CreateAsync(Fields("LATER", 5, At(0), 1, At(24 * 60 + 1)));
            }
            var day = made.Where(r => string.CompareOrdinal(r.ScoreDate, At(0)) >= 0)
                .OrderByDescending(r => r.Score).ThenBy(r => r.ScoreDate, StringComparer.Ordinal).ThenBy(r => r.Order).Select(r => r.Name).ToList();
            // The last skip leaves a page of three, which shows that the end of the list is cut at
            // the right record and OLD does not slip in.
            foreach (var skip in new[] { 0, 150, 256, day.Count - 3 })
                Assert.Equal(day.Skip(skip).Take(8), await NamesAsync(s.Store, Board("score", At(0), 8, skip)));
            foreach (var x in new[] { -1L, 0, 1 })
            {
                // For x = 1 this counts the 73 records with a score of 2. OLD has a score of 3 but
                // is dated before At(0), so a count that ignored the date would give 74.
                Assert.Equal(made.Count(r => r.Score > x && string.CompareOrdinal(r.ScoreDate, At(0)) >= 0),
                    await s.Store.CountAsync([Where("score", RankingOp.Gt, x), Where("scoredate", RankingOp.Gte, At(0))]));
                Assert.Equal(made.Count(r => r.Score == x && string.CompareOrdinal(r.ScoreDate, At(3)) < 0 && string.CompareOrdinal(r.ScoreDate, At(0)) >= 0),
                    await s.Store.CountAsync([Where("score", RankingOp.Eq, x), Where("scoredate", RankingOp.Lt, At(3)), Where("scoredate", RankingOp.Gte, At(0))]));
            }
        }

        // Buckets are cut at score + 1, so 1,023 opens the second bucket of 1,024 and 1,048,575
        // the second of 1,048,576. EDGE1 and EDGE3 sit on those scores and must not count as above
        // themselves. Past 1,099,999 only MOVED is left, and past 1,100,000 nothing.
        foreach (var x in new[] { 0L, 1, 1023, 1024, 10 * 49_999, 20 * 49_999 + 2, 1_048_575, 1_048_576, 1_099_999, 1_100_000 })
        {
            Assert.Equal(made.Count(r => r.Hiscore > x), await s.Store.CountAsync([Where("hiscore", RankingOp.Gt, x), Where("hiscoredate", RankingOp.Gte, Bound1900)]));
            // The same scores with a date bound that does leave records out, so a count by score
            // alone would be too high.
            Assert.Equal(made.Count(r => r.Hiscore > x && string.CompareOrdinal(r.Date, At(2)) >= 0),
                await s.Store.CountAsync([Where("hiscore", RankingOp.Gt, x), Where("hiscoredate", RankingOp.Gte, At(2))]));
        }
        // Without a date condition OLD and LATER count as well; above 2 there is only OLD with its
        // 3.
        foreach (var x in new[] { -1L, 0, 2 })
            Assert.Equal(made.Count(r => r.Score > x), await s.Store.CountAsync([Where("score", RankingOp.Gt, x)]));
    }

    /// <summary>
    /// Gives one row for each back end, holding the whole list of cases, so that a store is started
    /// once per back end and not once per case. The label stands in for the test name when a case
    /// fails.
    /// </summary>
    public static IEnumerable<object[]> ConditionCases()
    {
        // Records: N1 10 @0, N2 20 @5, N3 20 @10, N4 30 @15 (score = hiscore - 10, scoredate = hiscoredate).
        (string Label, RankingCondition[] Where, string[] Names)[] cases =
        [
            ("int eq", [Where("hiscore", RankingOp.Eq, 20)], ["N2", "N3"]),
            ("int gt", [Where("hiscore", RankingOp.Gt, 20)], ["N4"]),
            ("int gte", [Where("hiscore", RankingOp.Gte, 20)], ["N2", "N3", "N4"]),
            ("int lt", [Where("hiscore", RankingOp.Lt, 20)], ["N1"]),
            ("score of -1 and 0", [Where("score", RankingOp.Lt, 10)], ["N1"]),
            ("date eq", [Where("hiscoredate", RankingOp.Eq, At(5))], ["N2"]),
            ("date gt", [Where("scoredate", RankingOp.Gt, At(5))], ["N3", "N4"]),
            ("date gte", [Where("hiscoredate", RankingOp.Gte, At(5))], ["N2", "N3", "N4"]),
            ("date lt", [Where("hiscoredate", RankingOp.Lt, At(5))], ["N1"]),
            ("dates a century apart compare as text", [Where("hiscoredate", RankingOp.Gte, Code(new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc)))], []),
            ("name eq", [Where("name", RankingOp.Eq, "N3")], ["N3"]),
            ("name eq is exact", [Where("name", RankingOp.Eq, "N")], []),
            ("ahead on the board", [Where("hiscore", RankingOp.Gt, 10), Where("hiscoredate", RankingOp.Gte, Bound1900)], ["N2", "N3", "N4"]),
            ("equal and earlier", [Where("hiscore", RankingOp.Eq, 20), Where("hiscoredate", RankingOp.Lt, At(10)), Where("hiscoredate", RankingOp.Gte, Bound1900)], ["N2"]),
            ("today's own record", [Where("name", RankingOp.Eq, "N4"), Where("scoredate", RankingOp.Gte, At(10))], ["N4"]),
            ("today's own record, old", [Where("name", RankingOp.Eq, "N1"), Where("scoredate", RankingOp.Gte, At(10))], []),
            ("time eq", [Where("time", RankingOp.Eq, 3)], ["N3"]),
            ("no condition", [], ["N1", "N2", "N3", "N4"]),
        ];
        foreach (var backend in StoreUnderTest.AllAndAsTheGameSeesThem) yield return [backend[0], cases];
    }

    [SkippableTheory]
    [MemberData(nameof(ConditionCases))]
    public async Task Conditions_find_and_count_the_same_records(Backend backend, (string Label, RankingCondition[] Where, string[] Names)[] cases)
    {
        TestPostgres.SkipUnlessPresent(backend);
        await using var s = await StoreUnderTest.StartAsync(backend);
        // Made out of name order, so that the order by name is the store's own.
        foreach (var i in new[] { 3, 1, 4, 2 })
        {
            // N1 gets 10, N4 gets 30, and N2 and N3 share 20 so that equality finds two records.
            // N1's score is one lower than the others' rule gives: 10 - 10 - 1 = -1, the negative
            // score the cases need. The time is i itself, which is why time 3 finds N3.
            long hiscore = i == 1 ? 10 : i == 4 ? 30 : 20;
            await s.Store.CreateAsync(Fields($"N{i}", hiscore, At((i - 1) * 5), hiscore - 10 - (i == 1 ? 1 : 0), At((i - 1) * 5), i));
        }
        foreach (var (label, where, names) in cases)
        {
            var found = await NamesAsync(s.Store, new(where, [new("name", false)], 50, 0));
            Assert.True(names.SequenceEqual(found), $"{label}: found {string.Join(",", found)}");
            // The count must match the length of the found list for the same conditions, whichever
            // way the store arrives at each.
            Assert.True(names.Length == await s.Store.CountAsync(where), $"{label}: count");
        }
    }

    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.AllAndAsTheGameSeesThem), MemberType = typeof(StoreUnderTest))]
    public async Task A_name_has_one_holder_on_creation_and_on_rename(Backend backend)
    {
        TestPostgres.SkipUnlessPresent(backend);
        await using var s = await StoreUnderTest.StartAsync(backend);
        await s.Store.CreateAsync(Fields("ABC", 10, At(0)));
        var taken = await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.CreateAsync(Fields("ABC", 99, At(1))));
        Assert.Equal(s.Told(RankingError.NameTaken), s.Told(taken.Error));

        var other = await s.Store.CreateAsync(Fields("XYZ", 20, At(0)));
        // The new name and a new hiscore go in one update, so the refusal has to drop both: the
        // record still shows 20 below, not 500.
        taken = await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.UpdateAsync(other, [Set("name", "ABC"), Set("hiscore", 500)]));
        Assert.Equal(s.Told(RankingError.NameTaken), s.Told(taken.Error));
        // Setting the name a record already holds is no clash with itself and must pass; the
        // rename to a free name after it must pass too.
        await s.Store.UpdateAsync(other, [Set("name", "XYZ")]);
        await s.Store.UpdateAsync(other, [Set("name", "NEW")]);

        var rows = await s.Store.QueryAsync(new([], [new("name", false)], 50, 0));
        // Score 0, the score's date equal to the hiscore's, and time 1 are what Fields fills in
        // when they are not given.
        Assert.Equal([new RankingRow("ABC", 10, 0, At(0), At(0), 1), new RankingRow("NEW", 20, 0, At(0), At(0), 1)], rows);
        // The refused rename left the counts as they were.
        Assert.Equal(0, await s.Store.CountAsync([Where("hiscore", RankingOp.Gt, 20)]));
    }
}
