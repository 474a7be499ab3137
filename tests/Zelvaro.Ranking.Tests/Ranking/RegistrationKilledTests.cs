using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Ranking;
using Zelvaro.Ranking;
using Zelvaro.Tests.Core;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// The game killed at each write of a first registration, the device's and the store's, over the embedded
/// database and a real server: relaunched, the same player registers the same name again and owns exactly one
/// record, never told the name is taken.
/// </summary>
public sealed class RegistrationKilledTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("zelvaro-killed-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    public enum KillAt
    {
        /// <summary>While the registration key is written: nothing was sent.</summary>
        KeyWrite,
        /// <summary>With the key kept and the creation sent, before the store wrote it.</summary>
        BeforeStoreWrite,
        /// <summary>After the store wrote the record, before its answer reached the device.</summary>
        AfterStoreWrite,
        /// <summary>While the device writes the confirmed registration.</summary>
        RegistrationWrite,
    }

    public static TheoryData<Backend, KillAt> Cases()
    {
        var d = new TheoryData<Backend, KillAt>();
        foreach (var b in new[] { Backend.Sqlite, Backend.HttpSqlite })
            foreach (var k in Enum.GetValues<KillAt>())
                d.Add(b, k);
        return d;
    }

    /// <summary>The store as the dying launch sees it: creations may hang before or after they reach it.</summary>
    internal sealed class DyingStore(IRankingStore inner, KillAt kill) : IRankingStore
    {
        public readonly TaskCompletionSource Sent = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource Written = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly CancellationTokenSource Dead = new();

        public async Task<string> CreateAsync(IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default)
        {
            Sent.TrySetResult();
            if (kill == KillAt.BeforeStoreWrite) await Task.Delay(Timeout.Infinite, Dead.Token);
            var id = await inner.CreateAsync(fields, extras, cancel);
            Written.TrySetResult();
            if (kill == KillAt.AfterStoreWrite) await Task.Delay(Timeout.Infinite, Dead.Token);
            return id;
        }

        public Task UpdateAsync(string objectId, IReadOnlyList<RankingField> fields, RankingExtras? extras = null, CancellationToken cancel = default) =>
            inner.UpdateAsync(objectId, fields, extras, cancel);

        public Task<IReadOnlyList<RankingRow>> QueryAsync(RankingQuery query, CancellationToken cancel = default) => inner.QueryAsync(query, cancel);

        public Task<long> CountAsync(IReadOnlyList<RankingCondition> where, CancellationToken cancel = default) => inner.CountAsync(where, cancel);
    }

    /// <summary>Frames a little apart in real time (the store answers from other threads) until the condition holds.</summary>
    private static bool PumpUntil(TestGame g, Func<bool> done, double seconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < end)
        {
            Thread.Sleep(2);
            g.Step();
        }
        return done();
    }

    private static void Type(TestGame g, string name)
    {
        foreach (var c in name) Menus.MenuTestKit.PressKey(g, c <= '9' ? Key.D0 + (c - '0') : Key.A + (c - 'A'));
        Menus.MenuTestKit.PressKey(g, Key.Enter);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Killed_at_any_write_of_a_registration_the_same_name_registers_again_as_one_owned_record(Backend backend, KillAt kill)
    {
        await using var s = await StoreUnderTest.StartAsync(backend);
        await s.Store.CreateAsync(Fields("OTHER", 50, At(0)));

        // The first launch dies at its write; every flush from the OK on counts (the key's is the first).
        var dying = new DyingStore(s.Store, kill);
        ArmedCrashFile? file = null;
        var crashAt = kill switch { KillAt.KeyWrite => 1, KillAt.RegistrationWrite => 2, _ => int.MaxValue };
        using (var g = new TestGame(dataDir: dir, wrapPrefsFile: f => file = new ArmedCrashFile(f, crashAt),
                   cloud: w => new RankingCloudStore(dying, w.MainThread.Post)))
        {
            SavedData.Seed(g, ("hiscore", 300), ("unsentf", 1));
            g.Start("Name");
            g.Run(0.2f);
            file!.Armed = true;
            try
            {
                Type(g, "ACE");
                PumpUntil(g, Reached);
            }
            catch (SimulatedCrash)
            {
            }
            Assert.True(Reached(), "the launch did not reach its kill");

            bool Reached() => kill switch
            {
                KillAt.BeforeStoreWrite => dying.Sent.Task.IsCompleted,
                KillAt.AfterStoreWrite => dying.Written.Task.IsCompleted,
                _ => file.Crashed,
            };
        }
        await dying.Dead.CancelAsync();

        // Relaunched: the title leads to the name screen (no id was kept), where the player types the name again.
        using var again = new TestGame(dataDir: dir, cloud: w => new RankingCloudStore(s.Store, w.MainThread.Post));
        again.Start("Title");
        Assert.Equal("", SavedData.Text(again, "objectid"));
        again.Click("btnRanking");
        Assert.True(Menus.MenuTestKit.RunUntilScene(again, "Name"));
        again.Run(0.2f);
        var taken = false;
        Type(again, "ACE");
        var name = RankingKit.NameScene(again);
        Assert.True(PumpUntil(again, () =>
        {
            if (!name.GameObject.IsDestroyed) taken |= name.txtMessage.Value.Contains("TAKEN", StringComparison.Ordinal);
            return again.World.Scenes.ActiveScene == "Ranking" && SavedData.Text(again, "objectid").Length > 0
                && RankingKit.Rows(RankingKit.Board(again)).Count == 2;
        }), "the second registration did not reach the board");
        Assert.False(taken);

        var id = SavedData.Text(again, "objectid");
        Assert.Equal(1, await s.Store.CountAsync([Where("name", RankingOp.Eq, "ACE")]));
        Assert.Equal(2, await s.Store.CountAsync([]));
        await s.Store.UpdateAsync(id, [Set("time", 99)]); // the device's id owns the record
        Assert.Equal(99, (await s.Store.QueryAsync(new([Where("name", RankingOp.Eq, "ACE")], [], 1, 0)))[0].Time);
        Assert.Equal("ACE", SavedData.Text(again, "name"));
        Assert.Equal("", SavedData.Text(again, PendingRegistration.SavedKey));
        Assert.Equal(["1ST ACE 300", "2ND OTHER 50"], RankingKit.Rows(RankingKit.Board(again)));
    }
}
