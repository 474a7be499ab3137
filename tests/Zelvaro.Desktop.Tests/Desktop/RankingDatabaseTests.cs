/*
 * Puts a ranking database into a chosen bad state in a temporary folder, then opens it at three
 * levels: the store itself, the ranking board in a test game, and the whole game process. Damage
 * prepares the file, starting from MakeGood where a real database is needed first. The store test
 * compares the file before and after, and a further test covers a database that does not exist
 * yet. Dispose has to undo whatever would keep the folder from being deleted.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Game.Platform;
using Zelvaro.Ranking;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using Zelvaro.Tests.Ranking;

namespace Zelvaro.Tests.Desktop;

/// <summary>
/// The embedded ranking database damaged or taken away in each way a player's disk can: every call fails, the
/// board shows its load error, the reason is told once, and nothing of the file is changed or opened that is no
/// file. Unwritable means immutable (chattr +i) under root, where mode 0444 does not stop writes, else mode 0444.
/// </summary>
public sealed class RankingDatabaseTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("zelvaro-rankdb-").FullName;
    private string Db => Path.Combine(dir, RankingStores.DatabaseFile);
    /// <summary>
    /// True only after chattr +i has succeeded. Dispose reads it to lift the flag, since even root
    /// cannot delete an immutable file.
    /// </summary>
    private bool immutable;

    public void Dispose()
    {
        if (immutable) Chattr("-i", Db);
        // Pooled connections keep the file open after they are closed, and on some systems an open
        // file blocks deletion of its folder.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Answers false both when chattr refuses, by its exit code, and when the program cannot be
    /// started, by the Win32Exception. The caller can then skip instead of failing.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>A database the game made and used, with one record in it.</summary>
    private void MakeGood()
    {
        var store = RankingStores.Open(new RankingSettings(), dir);
        store.CreateAsync(Records.Fields("ACE", 10, Records.At(0))).GetAwaiter().GetResult();
        (store as IDisposable)!.Dispose();
        // Without this an idle pooled connection could still hold the file while Damage alters it.
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// Each reason is compared as the start of the told line. "it is damaged (" stops at the
    /// bracket, leaving open which detail follows.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "the file is empty" },
        { "random", "it is not a database (file is not a database)" },
        { "truncated", "it is damaged (" },
        { "folder", "it is a folder, not a file" },
        { "fifo", "it is a FIFO (named pipe), not a file" },
        { "wal-folder", "its -wal file is a folder, not a file" },
        { "unwritable", "it cannot be written (attempt to write a readonly database)" },
    };

    private void Damage(string how)
    {
        switch (how)
        {
            case "empty":
                File.WriteAllBytes(Db, []);
                break;
            case "random":
                // A fixed formula gives the same bytes on each run: 0, 138, 25 and so on. They do
                // not begin with the SQLite header, so the file is refused as no database.
                File.WriteAllBytes(Db, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray());
                break;
            case "truncated":
                MakeGood();
                // With pooling off, disposing the connection really closes the file before it is
                // cut below.
                using (var c = new SqliteConnection($"Data Source={Db};Pooling=False"))
                {
                    c.Open();
                    using var fill = c.CreateCommand();
                    // The 200000-byte blob spreads the database over many pages, and the
                    // checkpoint moves anything still in the write-ahead log into the main file.
                    // The cut then falls on real content.
                    fill.CommandText = "CREATE TABLE filler (x); INSERT INTO filler VALUES (randomblob(200000)); PRAGMA wal_checkpoint(TRUNCATE);";
                    fill.ExecuteNonQuery();
                }
                // A third of the file keeps the header, so it still looks like a database, but
                // pages it counts on are gone. That separates this case from "random".
                using (var f = new FileStream(Db, FileMode.Open)) f.SetLength(f.Length / 3);
                break;
            case "folder":
                Directory.CreateDirectory(Db);
                break;
            case "fifo":
                Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "no FIFOs here");
                using (var p = Process.Start("mkfifo", [Db])) p.WaitForExit();
                break;
            case "wal-folder":
                MakeGood();
                // The main file stays sound here. Only the place where SQLite would put its
                // write-ahead log is taken by a folder.
                Directory.CreateDirectory(Db + "-wal");
                break;
            case "unwritable":
                MakeGood();
                if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
                {
                    immutable = Chattr("+i", Db);
                    // Without the flag root could write the file after all and the case would test
                    // nothing, so it is skipped.
                    Skip.IfNot(immutable, "root, and chattr +i is not allowed here: nothing makes the file unwritable");
                }
                else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                else File.SetAttributes(Db, FileAttributes.ReadOnly);
                break;
        }
    }

    /// <summary>The file's bytes; a FIFO or folder is not read (reading a FIFO would wait for a writer).</summary>
    private static byte[]? Bytes(string path) =>
        Zelvaro.Engine.FileKind.Of(path) == Zelvaro.Engine.FileKindName.Regular ? File.ReadAllBytes(path) : null;

    [SkippableTheory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_database_fails_every_call_says_why_once_and_is_left_as_it_was(string how, string reason)
    {
        Damage(how);
        // Null for the folder and the FIFO, so the byte comparison at the end says nothing about
        // them. The check of the file kind covers those two.
        var before = Bytes(Db);
        var told = new List<string>();
        // The lock keeps the list whole if the callback arrives on another thread.
        var store = RankingStores.Open(new RankingSettings(), dir, (path, why) => { lock (told) told.Add(RankingStores.CannotUseLine(path, why)); });
        try
        {
            // A read, a count and a write each have to fail with Unavailable, whichever comes
            // first. Three failures against the single told line below prove that the reason is
            // not repeated.
            foreach (var call in new Func<Task>[]
                     {
                         () => store.QueryAsync(new([], [], 8, 0)),
                         () => store.CountAsync([]),
                         () => store.CreateAsync(Records.Fields("NEW", 1, Records.At(0))),
                     })
            {
                var e = await Assert.ThrowsAsync<RankingStoreException>(call);
                Assert.Equal(RankingError.Unavailable, e.Error);
            }
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
        var line = Assert.Single(told);
        Assert.StartsWith($"zelvaro: the ranking database '{Db}' cannot be used: {reason}", line);
        Assert.Equal(before, Bytes(Db));
        Assert.Equal(how is "fifo" ? Zelvaro.Engine.FileKindName.Fifo : how is "folder" ? Zelvaro.Engine.FileKindName.Directory : Zelvaro.Engine.FileKindName.Regular,
            Zelvaro.Engine.FileKind.Of(Db));
    }

    [SkippableTheory]
    [InlineData("random")]
    [InlineData("unwritable")]
    public void The_board_over_a_damaged_database_shows_its_load_error(string how)
    {
        Damage(how);
        var store = RankingStores.Open(new RankingSettings(), dir);
        RankingCloudStore cloud = null!;
        try
        {
            // The store is wrapped so that its answers are posted to the game's main thread, and
            // the board sees them only as the game steps.
            using var g = new TestGame(cloud: w => cloud = new RankingCloudStore(store, w.MainThread.Post));
            g.Start("Ranking");
            var board = RankingKit.Board(g);
            // The store answers in real time, not in game frames, so the loop sleeps briefly
            // between steps. It stops as soon as the error shows, and after 15 seconds the asserts
            // fail instead of the test hanging.
            var end = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < end && !board.txtError.GameObject.ActiveInHierarchy)
            {
                Thread.Sleep(2);
                g.Step();
            }
            Assert.Equal(Zelvaro.Game.Ranking.SceneRanking.LoadErrorText, board.txtError.Value);
            Assert.False(board.btnAll.GameObject.ActiveInHierarchy);
            // A failed load must not trap the player: the close button still works while the list
            // button is hidden.
            Assert.True(board.btnClose.AcceptsInput);
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public async Task A_missing_database_is_made_whole_before_it_takes_the_name_and_an_interrupted_making_leaves_nothing_in_the_way()
    {
        File.WriteAllBytes(Db + ".new", [1, 2, 3]); // a making that was killed half way
        var store = RankingStores.Open(new RankingSettings(), dir);
        try
        {
            await store.CreateAsync(Records.Fields("ACE", 10, Records.At(0)));
            Assert.Single(await store.QueryAsync(new([], [], 8, 0)));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
        // The leftover bytes neither stopped the making nor stayed behind, and the record above
        // was read back from the finished file.
        Assert.False(File.Exists(Db + ".new"));
        Assert.True(new FileInfo(Db).Length > 0);
    }

    [WindowFact]
    public void The_game_over_a_damaged_database_says_on_stderr_why_and_still_runs()
    {
        File.WriteAllBytes(Db, Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 % 253)).ToArray());
        // The game ends by itself after 90 frames, so exit code 0 shows that it ran its course
        // despite the bad database.
        using var game = GameProcess.Start(dir, "--windowed", "--size", "640x360", "--scene", "Ranking", "--frames", "90");
        var exit = game.WaitForExit();
        Assert.True(exit == 0, $"exit {exit}\n{game.Output}");
        var lines = game.Output.Split('\n').Where(l => l.Contains("ranking database", StringComparison.Ordinal)).ToList();
        // Single proves that the line is printed once. TrimEnd drops the carriage return that
        // splitting on the newline leaves on Windows.
        Assert.Equal($"zelvaro: the ranking database '{Db}' cannot be used: it is not a database (file is not a database)", Assert.Single(lines).TrimEnd());
    }
}
