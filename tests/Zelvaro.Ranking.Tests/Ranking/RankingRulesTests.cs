/*
 * Checks what the ranking rules refuse before anything is written and what they must still let
 * through. Two tables feed most of the tests: one bends a valid field list in a single way and
 * gives it to a fresh SQLite store, the other hands bent queries straight to
 * RankingRules.CheckQuery, which needs no store. Both expect a RankingStoreException carrying
 * RankingError.Invalid. The other tests cover the values of a new device, parallel calls on the
 * embedded store and a file that cannot be opened.
 */
using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>The record's rules, kept by every store before anything is written.</summary>
public class RankingRulesTests
{
    public static IEnumerable<object[]> RefusedCreations()
    {
        // The typed parameter gives each lambda its delegate type, which it could not get from a
        // bare object array.
        object[] Row(string label, Func<List<RankingField>, List<RankingField>> change) => [label, change];
        yield return Row("lower-case name", f => Replace(f, Set("name", "abc")));
        yield return Row("9-character name", f => Replace(f, Set("name", "ABCDEFGHI")));
        yield return Row("empty name", f => Replace(f, Set("name", "")));
        yield return Row("name with a space", f => Replace(f, Set("name", "A B")));
        yield return Row("name with a quote", f => Replace(f, Set("name", "A'--")));
        yield return Row("name as an integer", f => Replace(f, Set("name", 12)));
        yield return Row("negative hiscore", f => Replace(f, Set("hiscore", -1)));
        yield return Row("score below -1", f => Replace(f, Set("score", -2)));
        // The cast comes before the addition, so the sum is 2147483648 as a long instead of an int
        // overflow.
        yield return Row("score past 32 bits", f => Replace(f, Set("score", (long)int.MaxValue + 1)));
        yield return Row("negative time", f => Replace(f, Set("time", -1)));
        yield return Row("time as a text", f => Replace(f, Set("time", "1")));
        yield return Row("date of 18 digits", f => Replace(f, Set("hiscoredate", At(0)[1..])));
        yield return Row("date of 20 digits", f => Replace(f, Set("hiscoredate", At(0) + "0")));
        yield return Row("local date code", f => Replace(f, Set("scoredate", "-" + At(0)[1..])));
        // In DateTime's binary form the UTC kind is the bit worth 2^62, about 4.6 * 10^18; this
        // number is below that, so it carries no kind.
        yield return Row("date code without kind", f => Replace(f, Set("scoredate", "1000000000000000000")));
        // Taking 2^62 (4611686018427387904) away leaves 3388313981572612095 ticks, more than the
        // 3155378975999999999 of DateTime.MaxValue.
        yield return Row("date code past the calendar", f => Replace(f, Set("scoredate", "7999999999999999999")));
        yield return Row("date with a sign", f => Replace(f, Set("scoredate", "+" + At(0)[1..])));
        yield return Row("date as an integer", f => Replace(f, Set("scoredate", 5250686018427387904)));
        yield return Row("a key missing", f => f.Where(x => x.Key != "time").ToList());
        // Five fields and one more name make six entries, as many as the record has keys, so a
        // count alone cannot reveal the repeat.
        yield return Row("a key twice", f => [.. f.Take(5), Set("name", "ABC")]);
        yield return Row("an unknown key", f => [.. f, Set("objectId", "x")]);
        // The third argument names the field to swap out; without it "Name" would match no field
        // and the list would stay valid.
        yield return Row("a key in another case", f => Replace(f, Set("Name", "ABC"), "name"));
    }

    [Theory]
    [MemberData(nameof(RefusedCreations))]
    public async Task A_creation_outside_the_rules_is_refused_and_writes_nothing(string label, Func<List<RankingField>, List<RankingField>> change)
    {
        await using var s = await StoreUnderTest.StartAsync(Backend.Sqlite);
        var e = await Assert.ThrowsAsync<RankingStoreException>(() => s.Store.CreateAsync(change(Fields("ABC", 1, At(0)))));
        // The label is the failure message, so a failing row can be told from the others.
        Assert.True(e.Error == RankingError.Invalid, label);
        Assert.Equal(0, await s.Store.CountAsync([]));
    }

    /// <summary>
    /// Limit runs from 1 to 50 and skip from 0 to 1,000,000, ends included. Each refused row is one
    /// step outside in one value while the other stays valid.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(50, 1_000_000, true)]
    [InlineData(0, 0, false)]
    [InlineData(51, 0, false)]
    [InlineData(8, -1, false)]
    [InlineData(8, 1_000_001, false)]
    public void Limit_and_skip_keep_their_ranges(int limit, int skip, bool allowed)
    {
        var check = () => RankingRules.CheckQuery(new([], [], limit, skip));
        if (allowed) check();
        else Assert.Equal(RankingError.Invalid, Assert.Throws<RankingStoreException>(check).Error);
    }

    /// <summary>
    /// Limit 8 and skip 0 are valid throughout, so only the labelled part can cause the refusal.
    /// The three sort keys differ from each other for the same reason: a repeated key has its own
    /// row.
    /// </summary>
    public static TheoryData<string, RankingQuery> RefusedQueries => new()
    {
        { "five conditions", new([.. Enumerable.Repeat(Where("hiscore", RankingOp.Gt, 0), 5)], [], 8, 0) },
        { "three sort keys", new([], [new("hiscore", true), new("hiscoredate", false), new("time", false)], 8, 0) },
        { "a sort key twice", new([], [new("hiscore", true), new("hiscore", false)], 8, 0) },
        { "the object id as a condition", new([Where("objectId", RankingOp.Eq, "x")], [], 8, 0) },
        { "a column that is no key", new([Where("seq", RankingOp.Gt, 0)], [], 8, 0) },
        { "a sort on no key", new([], [new("id_hash", true)], 8, 0) },
        { "an integer key compared with a text", new([Where("hiscore", RankingOp.Gt, "0")], [], 8, 0) },
        { "a date compared with a non-date", new([Where("scoredate", RankingOp.Gte, "0 OR 1=1")], [], 8, 0) },
        { "an unknown operator", new([new("hiscore", (RankingOp)9, RankingValue.Of(1))], [], 8, 0) },
    };

    [Theory]
    [MemberData(nameof(RefusedQueries))]
    public void Queries_outside_the_rules_are_refused(string label, RankingQuery query)
    {
        var e = Assert.Throws<RankingStoreException>(() => RankingRules.CheckQuery(query));
        Assert.True(e.Error == RankingError.Invalid, label);
    }

    [Fact]
    public async Task What_a_new_device_sends_is_accepted()
    {
        // A fresh install registers with score 0 and its launch time as both dates; a new ranking day sends -1.
        await using var s = await StoreUnderTest.StartAsync(Backend.Sqlite);
        var id = await s.Store.CreateAsync(Fields("NEW", 0, Code(DateTime.UtcNow), 0, Code(DateTime.UtcNow), 0));
        await s.Store.UpdateAsync(id, [Set("score", -1)]);
        // The code check judges only form and kind, so both ends of the calendar pass here,
        // although a store refuses such dates in a record.
        Assert.True(RankingRules.IsUtcDateCode(Bound1900));
        Assert.True(RankingRules.IsUtcDateCode(Code(DateTime.MaxValue)));
        Assert.True(RankingRules.IsUtcDateCode(Code(DateTime.MinValue)));
        Assert.Equal(-1, Assert.Single(await s.Store.QueryAsync(new([], [], 1, 0))).Score);
    }

    [Fact]
    public async Task Threads_of_the_pool_may_call_the_embedded_store_at_once()
    {
        await using var s = await StoreUnderTest.StartAsync(Backend.Sqlite);
        // Task.Run puts the calls on pool threads at once. WhenAll keeps the order of its tasks,
        // so ids[i] belongs to the name T{i}.
        var ids = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Task.Run(() => s.Store.CreateAsync(Fields($"T{i}", i, At(i))))));
        await Task.WhenAll(ids.Select((id, i) => Task.Run(async () =>
        {
            await s.Store.UpdateAsync(id, [Set("hiscore", 100 + i)]);
            await s.Store.CountAsync([Where("hiscore", RankingOp.Gt, 0)]);
        })));
        // The hiscores start as 0 to 15 and become 100 to 115, so sixteen rows above 99 mean that
        // no update was lost.
        Assert.Equal(16, await s.Store.CountAsync([Where("hiscore", RankingOp.Gt, 99)]));
        Assert.Equal(16, ids.Distinct().Count());
    }

    [Fact]
    public async Task A_store_whose_file_cannot_be_opened_fails_as_unavailable()
    {
        // On Linux, /proc takes no new directories, so the path cannot come into being even for a
        // privileged user.
        var e = await Assert.ThrowsAsync<RankingStoreException>(() => SqlRankingStore.OpenSqliteAsync("/proc/no/such/ranking.db"));
        Assert.Equal(RankingError.Unavailable, e.Error);
    }

    /// <summary>
    /// Builds a new list with the order kept. When no field has the key, the result equals the
    /// input.
    /// </summary>
    private static List<RankingField> Replace(List<RankingField> fields, RankingField with, string? key = null) =>
        [.. fields.Select(f => f.Key == (key ?? with.Key) ? with : f)];
}
