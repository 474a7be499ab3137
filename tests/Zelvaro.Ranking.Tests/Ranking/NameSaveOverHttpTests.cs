using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Ranking;
using Zelvaro.Ranking.Sql;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Ranking.Records;

namespace Zelvaro.Tests.Ranking;

/// <summary>
/// A rename the server's database refuses: the server answers 503 and the name screen shows its load error and
/// stays, as over the embedded database. The database is made unwritable before the server opens it: immutable
/// (chattr +i) under root, where mode 0444 does not stop writes, else mode 0444.
/// </summary>
public sealed class NameSaveOverHttpTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zelvaro-ro-server-").FullName;
    private string Db => Path.Combine(folder, "ranking.db");
    private bool immutable;

    public void Dispose()
    {
        if (immutable) Chattr("-i");
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    private bool Chattr(string flag)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, Db]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [SkippableFact]
    public async Task A_rename_the_servers_database_refuses_keeps_the_name_screen_on_its_load_error()
    {
        Skip.If(OperatingSystem.IsWindows(), "no chattr or modes here");
        string id;
        using (var made = await SqlRankingStore.OpenSqliteAsync(Db))
            id = await made.CreateAsync(Fields("OLD", 10, At(0)));
        SqliteConnection.ClearAllPools();
        if (Environment.UserName == "root")
        {
            immutable = Chattr("+i");
            Skip.IfNot(immutable, "root, and chattr +i is not allowed here: nothing makes the database unwritable");
        }
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        await using var s = await StoreUnderTest.StartAsync(Backend.HttpSqlite, new Dictionary<string, string?> { ["Store:Sqlite"] = Db });
        using var g = new TestGame(cloud: w => new RankingCloudStore(s.Store, w.MainThread.Post));
        SavedData.Seed(g, ("objectid", id), ("name", "OLD"));
        g.Start("Name");
        g.Run(0.2f);
        foreach (var k in new[] { Key.Backspace, Key.Backspace, Key.Backspace, Key.N, Key.E, Key.W, Key.Enter })
            Menus.MenuTestKit.PressKey(g, k);
        var scene = RankingKit.NameScene(g);
        var end = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < end && !scene.txtError.GameObject.ActiveInHierarchy && g.World.Scenes.ActiveScene == "Name")
        {
            Thread.Sleep(2);
            g.Step();
        }
        Assert.True(scene.txtError.GameObject.ActiveInHierarchy, "the refused rename showed no error");
        Assert.Equal(SceneRanking.LoadErrorText, scene.txtError.Value);
        Assert.False(Menus.MenuTestKit.RunUntilScene(g, "Ranking", 2.5f));
        Assert.Equal("OLD", SavedData.Text(g, "name"));
        Assert.Equal("OLD", Assert.Single(await s.Store.QueryAsync(new([], [], 8, 0))).Name);
    }
}
