/*
 * Tests the callback adapter through which the game uses the asynchronous ranking store. A SQLite
 * file in a temporary folder is opened before each test and removed after it. Calls go through the
 * adapter, which posts their completions to the world's queue, and the Await helper steps the
 * world until the completion has run. Some tests save, find and count records; the others break
 * the file, the store or the folder and expect a returned error.
 */
using Zelvaro.Desktop.Hosting;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// The callback store over the ranking store, against the real embedded database: completions come through the
/// main-thread queue, and every failure is an error, never an exception.
/// </summary>
public sealed class CloudAdapterTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test or theory case, so no two share a
    /// folder, a world or a database.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("zelvaro-adapter-").FullName;
    private readonly World world = new(new SeededRandom(1), new Prefs(), new HeadlessPlatform(Path.GetTempPath()));
    private SqlRankingStore sql = null!;
    private RankingCloudStore cloud = null!;
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public async Task InitializeAsync()
    {
        sql = await SqlRankingStore.OpenSqliteAsync(Path.Combine(folder, "ranking.db"));
        cloud = new RankingCloudStore(sql, world.MainThread.Post);
    }

    public Task DisposeAsync()
    {
        sql.Dispose();
        // The pools are cleared before the delete because a pooled connection keeps the database
        // file open, and Windows refuses to delete an open file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    /// <summary>Steps the world until the completion ran (at most 10 s); it must run inside a step, on this thread.</summary>
    private T Await<T>(Action<Action<T>> start)
    {
        T result = default!;
        var done = false;
        // True only while world.Step runs, so a completion called straight from start, or during
        // the sleep, fails the first assertion below.
        var inStep = false;
        start(r =>
        {
            Assert.True(inStep, "the completion ran outside the main thread's queue");
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            result = r;
            done = true;
        });
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done && DateTime.UtcNow < until)
        {
            // The short sleep gives the store's background work time to finish; the step after it
            // then runs what was posted.
            Thread.Sleep(2);
            inStep = true;
            world.Step(1 / 60f);
            inStep = false;
        }
        Assert.True(done, "no completion within 10 s");
        Assert.Equal(0, cloud.InFlight);
        return result;
    }

    private CloudError? Save(CloudRecord r, ICloudStore? store = null) => Await<CloudError?>(k => (store ?? cloud).Save(r, e => k(e)));

    private (IReadOnlyList<CloudRecord> Rows, CloudError? Error) Find(CloudQuery q, ICloudStore? store = null) =>
        Await<(IReadOnlyList<CloudRecord>, CloudError?)>(k => (store ?? cloud).Find(q, (rows, e) => k((rows, e))));

    private (int Count, CloudError? Error) Count(CloudQuery q) => Await<(int, CloudError?)>(k => cloud.Count(q, (n, e) => k((n, e))));

    private static CloudRecord Player(string name, long hiscore, string date)
    {
        var r = new CloudRecord("Ranking");
        r.Set("name", name);
        r.Set("hiscore", hiscore);
        r.Set("score", 0);
        r.Set("hiscoredate", date);
        r.Set("scoredate", date);
        r.Set("time", 30);
        return r;
    }

    private static string At(int minutes) => Records.At(minutes);

    [Fact]
    public void A_creation_sets_the_id_an_update_by_it_changes_the_record_and_the_board_query_reads_it_back()
    {
        var me = Player("ME", 100, At(5));
        Assert.Null(Save(me));
        Assert.NotNull(me.ObjectId);
        Assert.Null(Save(Player("AHEAD", 100, At(1))));
        Assert.Null(Save(Player("BEHIND", 90, At(0))));

        // Holds only the id and the changed field: the name must survive the update, which the
        // board query shows by reading ME with 150.
        var update = new CloudRecord("Ranking") { ObjectId = me.ObjectId };
        update.Set("hiscore", 150);
        Assert.Null(Save(update));

        var page = new CloudQuery("Ranking") { Limit = 8, Skip = 0 }
            .OrderByDescending("hiscore").AddAscendingOrder("hiscoredate").WhereGreaterThanOrEqualTo("hiscoredate", Records.Bound1900);
        var (rows, error) = Find(page);
        Assert.Null(error);
        Assert.Equal(["ME 150", "AHEAD 100", "BEHIND 90"], rows.Select(r => r.GetText("name") + " " + r.GetText("hiscore")));
        Assert.All(rows, r => Assert.Null(r.ObjectId));

        // Counts who is ahead on a tie: of the records at 100, only AHEAD has a date before minute
        // 3. ME no longer matches, having moved to 150.
        var tied = new CloudQuery("Ranking").WhereEqualTo("hiscore", 100).WhereLessThan("hiscoredate", At(3))
            .WhereGreaterThanOrEqualTo("hiscoredate", Records.Bound1900);
        Assert.Equal((1, (CloudError?)null), Count(tied));
    }

    /// <summary>
    /// Each case is a factory, so its record is built inside the test, after TAKEN has been stored.
    /// </summary>
    public static TheoryData<string, Func<CloudRecord>> FailingSaves => new()
    {
        { "a name outside the rules", () => Player("lower", 1, At(0)) },
        { "an unknown object id", () => { var r = new CloudRecord("Ranking") { ObjectId = "AAAAAAAAAAAAAAAAAAAAAA" }; r.Set("name", "X"); return r; } },
        { "another class", () => { var r = new CloudRecord("Scores"); r.Set("name", "X"); return r; } },
        { "a taken name", () => Player("TAKEN", 1, At(0)) },
    };

    [Theory]
    [MemberData(nameof(FailingSaves))]
    public void A_save_the_store_refuses_is_an_error_and_the_record_keeps_no_id(string why, Func<CloudRecord> record)
    {
        Assert.Null(Save(Player("TAKEN", 5, At(0))));
        var r = record();
        // The unknown-id case starts with an id and must keep it; the others start with none and
        // must not gain one.
        var id = r.ObjectId;
        Assert.True(Save(r) != null, why + " is refused");
        Assert.Equal(id, r.ObjectId);
        Assert.Equal(["TAKEN"], Find(new CloudQuery("Ranking")).Rows.Select(x => x.GetText("name")));
    }

    [Fact]
    public void A_broken_database_file_fails_every_kind_of_call_with_an_error()
    {
        // Idle connections are closed first so that the files can be deleted and the next call has
        // to open the new one. A run of 4096 letters x lacks the SQLite header, so that file is
        // not a database.
        sql.CloseIdleConnections();
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
        File.WriteAllText(Path.Combine(folder, "ranking.db"), new string('x', 4096));
        Assert.NotNull(Save(Player("ME", 1, At(0))));
        Assert.NotNull(Find(new CloudQuery("Ranking")).Error);
        Assert.NotNull(Count(new CloudQuery("Ranking")).Error);
    }

    [Fact]
    public void A_store_that_throws_anything_at_all_gives_an_error_to_the_game()
    {
        // ThrowingStore throws from the call itself instead of returning a failed task, so the
        // adapter must guard the call as well as the await.
        var broken = new RankingCloudStore(new ThrowingStore(), world.MainThread.Post);
        Assert.NotNull(Save(Player("ME", 1, At(0)), broken));
        Assert.NotNull(Find(new CloudQuery("Ranking"), broken).Error);
    }

    [Fact]
    public void An_embedded_database_that_cannot_be_opened_fails_its_calls_instead_of_the_game()
    {
        // An ordinary file where a folder is expected, so no database can be created beneath it.
        // Open still returns a store, and the failure shows only as the error of the query.
        var notAFolder = Path.Combine(folder, "file");
        File.WriteAllText(notAFolder, "");
        var store = RankingStores.Open(new RankingSettings(), notAFolder);
        var broken = new RankingCloudStore(store, world.MainThread.Post);
        var (rows, error) = Find(new CloudQuery("Ranking"), broken);
        Assert.NotNull(error);
        Assert.Empty(rows);
        (store as IDisposable)?.Dispose();
    }

    /// <summary>Throws at once, not even a store error.</summary>
    private sealed class ThrowingStore : IRankingStore
    {
        public Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) => throw new InvalidOperationException("boom");
        public Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) => throw new InvalidOperationException("boom");
        /// <summary>
        /// A different exception type from the other methods, so an adapter that handled only one
        /// type would not pass.
        /// </summary>
        public Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default) => throw new NullReferenceException();
        public Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default) => throw new InvalidOperationException("boom");
    }
}
