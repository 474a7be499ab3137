/*
 * Makes writes of the prefs file fail in a running game and checks that play continues, the player
 * is told and no value is lost. Break and Mend are a pair keyed by the same text: one puts the
 * failure in place, the other removes it so that the file can be read and written again.
 */
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Core;

/// <summary>A write that fails after the start (the temporary file's place taken, the folder gone): the game goes on.</summary>
public sealed class SaveFailureTests
{
    public static TheoryData<string> Breakages => ["the temporary file's place is a folder", "the data folder is gone"];

    private static void Break(TestGame g, string how)
    {
        if (how == "the data folder is gone")
        {
            File.Move(g.PrefsFile.Path, g.PrefsFile.Path + ".kept");
            Directory.Move(g.DataDir, g.DataDir + "-gone");
        }
        else Directory.CreateDirectory(g.PrefsFile.Path + ".tmp");
    }

    /// <summary>
    /// Undoes Break in reverse order. The moves throw if their target exists and Delete throws on a
    /// folder that is not empty, so anything a failed write left there fails the test here.
    /// </summary>
    private static void Mend(TestGame g, string how)
    {
        if (how == "the data folder is gone")
        {
            Directory.Move(g.DataDir + "-gone", g.DataDir);
            File.Move(g.PrefsFile.Path + ".kept", g.PrefsFile.Path);
        }
        else Directory.Delete(g.PrefsFile.Path + ".tmp");
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Go_with_a_failing_write_plays_on_tells_the_player_once_and_keeps_the_old_file(string how)
    {
        using var g = new TestGame();
        SavedData.Seed(g, ("credit", 5), ("mode", 1));
        g.Start("Select");
        g.Run(0.5f);
        var before = File.ReadAllText(g.PrefsFile.Path);
        Break(g, how);

        g.Find("SceneSelect").GetRequired<SceneSelect>().btnGo_Click();
        Assert.True(g.RunUntil(() => g.World.Scenes.ActiveScene == "Main", 5f), "the game did not go on to the bout");
        Utility.SavedSetInt("view", 1); // a second failing write

        // Both the write by Go and the one of view failed, yet Single demands exactly one dialog.
        var notice = Assert.Single(g.Dialogs.History);
        Assert.Equal(SaveFailureNotice.Message(false), notice.Message);
        Assert.Equal([SaveFailureNotice.Ok], notice.Buttons);
        Assert.Equal(4, Utility.SavedGetInt("credit")); // the game itself goes on with the values
        Assert.True(g.World.Prefs.LastWriteFailed);

        Mend(g, how);
        Assert.Equal(before, File.ReadAllText(g.PrefsFile.Path));
        Assert.False(File.Exists(g.PrefsFile.Path + ".tmp"));

        // The next write that reaches storage carries every value held meanwhile.
        Utility.SavedSetInt("review", 2);
        Assert.False(g.World.Prefs.LastWriteFailed);
        using var next = new TestGame(dataDir: g.DataDir);
        next.StartManagers();
        // Credit fell from 5 to 4 and view became 1 while writes failed; only review was set after
        // mending, so its write must have stored the others too.
        Assert.Equal((4, 1, 1, 2), (Utility.SavedGetInt("credit"), Utility.SavedGetInt("mode"), Utility.SavedGetInt("view"), Utility.SavedGetInt("review")));
    }

    [Fact]
    public void The_notice_is_in_Japanese_on_a_Japanese_system()
    {
        using var g = new TestGame(japanese: true);
        g.Start("Title");
        Break(g, "the temporary file's place is a folder");
        Utility.SavedSetInt("view", 1);
        Assert.Equal(SaveFailureNotice.Message(true), Assert.Single(g.Dialogs.History).Message);
    }
}
