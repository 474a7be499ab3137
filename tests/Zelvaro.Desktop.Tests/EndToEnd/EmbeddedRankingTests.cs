/*
 * Takes a new player headless from the title through the name screen to the ranking board, with
 * the store that default settings open in a temporary folder. The store's answers come back
 * through the game's main-thread queue, so the test must keep stepping frames while it waits. The
 * game is disposed before the store, and the folder goes last.
 */
using Zelvaro.Game.Ranking;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using Zelvaro.Tests.Ranking;

namespace Zelvaro.Tests.EndToEnd;

/// <summary>Out of the box: the ranking in the embedded database of the data folder, as the desktop composes it.</summary>
public class EmbeddedRankingTests
{
    [Fact]
    public void A_new_player_registers_and_the_board_that_follows_shows_the_own_row()
    {
        var dir = Directory.CreateTempSubdirectory("zelvaro-embedded-").FullName;
        var store = RankingStores.Open(new RankingSettings(), dir);
        // Set by the lambda that TestGame is given, and kept here so the loop can watch its
        // requests in flight.
        RankingCloudStore cloud = null!;
        try
        {
            using var g = new TestGame(dataDir: dir, cloud: w => cloud = new RankingCloudStore(store, w.MainThread.Post));
            g.Start("Title");
            g.Click("btnRanking");
            Assert.True(MenuTestKit.RunUntilScene(g, "Name"));
            g.Run(0.2f);
            foreach (var k in new[] { Key.Z, Key.E, Key.L, Key.V, Key.A, Key.Enter }) MenuTestKit.PressKey(g, k);
            // The database answers in real time: frames go on, a little apart, until the board has shown its page.
            var end = DateTime.UtcNow.AddSeconds(15);
            // The scene is checked first, so the board is looked up only once Ranking is active.
            // Waiting ends with a row or a visible error, and the asserts below tell which.
            while (DateTime.UtcNow < end && (g.World.Scenes.ActiveScene != "Ranking" || cloud.InFlight > 0 || g.World.MainThread.Pending > 0
                       || RankingKit.Rows(RankingKit.Board(g)).Count == 0 && !RankingKit.Board(g).txtError.GameObject.ActiveInHierarchy))
            {
                Thread.Sleep(2);
                g.Step();
            }
            Assert.Equal(["1ST ZELVA 0"], RankingKit.Rows(RankingKit.Board(g)));
            Assert.Equal(SceneRanking.OwnRow, RankingKit.Board(g).txtName[0].Color);
            Assert.NotEqual("", SavedData.Text(g, "objectid"));
            Assert.True(File.Exists(Path.Combine(dir, "ranking.db")));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
            // Pooled connections can keep the database file open after the store is disposed,
            // which would make the delete fail on some systems.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
