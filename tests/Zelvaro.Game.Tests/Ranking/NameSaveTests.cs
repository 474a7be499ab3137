/*
 * Follows a confirmed name from the check through the save to what the device keeps. Enter presses
 * OK and leaves the check waiting; CheckFree answers it and hands back the save that follows,
 * which a test then completes, fails or holds back. Meanwhile the scene moves on to the board on
 * its own time, so the tests decide whether the answer arrives before, during or after that
 * change. The saved id, name and unsent mark are compared around the answer, because they may
 * change on a confirmed save and must stay put on a failed one.
 */
using Zelvaro.Game.Ranking;
using Zelvaro.Tests.Bout;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using static Zelvaro.Tests.Ranking.RankingKit;

namespace Zelvaro.Tests.Ranking;

/// <summary>The name check and the save: creation, rename, and their completions in time and out of it.</summary>
public class NameSaveTests
{
    /// <summary>Opens the scene, deletes <paramref name="deletes"/> characters, types and confirms.</summary>
    private static SceneName Enter(TestGame g, string name, int deletes = 0)
    {
        g.Start("Name");
        g.Run(0.2f);
        var s = NameScene(g);
        // The scene opens with the saved name in the entry, so "OLD" with one delete and an "A"
        // gives "OLA". Keys are numbered digits first, then letters from 10: 'N' is btnKey23.
        for (var i = 0; i < deletes; i++) g.Click("btnKeyBS");
        foreach (var c in name) g.Click("btnKey" + (c <= '9' ? c - '0' : c - 'A' + 10));
        g.Click("btnOk");
        return s;
    }

    /// <summary>Answers the name check, so that the save is sent.</summary>
    private static ScriptedCloudStoreCall CheckFree(TestGame g)
    {
        g.Cloud.Pending.Single().Complete();
        g.Step();
        // Saves also counts answered saves, so this holds only while the game has sent no other;
        // Single throws otherwise.
        return new(Saves(g).Single());
    }

    private readonly record struct ScriptedCloudStoreCall(Zelvaro.Game.Platform.ScriptedCloudStore.Call Call);

    [Fact]
    public void A_first_registration_creates_the_record_with_the_saved_scores_and_keeps_the_id_only_once_confirmed()
    {
        using var g = new TestGame();
        // The values differ from one another, so that a score sent in place of the high score, or
        // one date for the other, shows up below.
        SavedData.Seed(g, ("hiscore", 321), ("score", 12), ("hiscoredate", Code(20, 10)), ("scoredate", Code(23, 9)), ("time", 44), ("unsentf", 1));
        Enter(g, "NEWBIE");
        var save = CheckFree(g).Call;
        Assert.Null(save.Record!.ObjectId);
        Assert.Equal(["name", "hiscore", "score", "hiscoredate", "scoredate", "time"], save.Record.Fields.Select(f => f.Key));
        Assert.Equal<object>(["NEWBIE", 321L, 12L, Code(20, 10), Code(23, 9), 44L], save.Record.Fields.Select(f => f.Value));
        Assert.Equal("", SavedData.Text(g, "objectid"));

        // The board comes after the blink and the wipe, whatever the save does meanwhile.
        Assert.True(MenuTestKit.RunUntilScene(g, "Ranking", 1.9f));
        Assert.Equal("", SavedData.Text(g, "objectid"));
        // The creation is unanswered and the device has no id, so the board must not send the
        // marked scores as an update of its own.
        Assert.DoesNotContain(g.Cloud.Pending, c => c.Kind == Zelvaro.Game.Platform.ScriptedCloudStore.CallKind.Save && c.Record!.ObjectId != null);
        save.Complete();
        g.Step();
        var id = SavedData.Text(g, "objectid");
        Assert.NotEqual("", id);
        Assert.Equal("NEWBIE", g.Cloud.ById(id)!.GetText("name"));
        Assert.Equal("NEWBIE", SavedData.Text(g, "name"));
        Assert.Equal(0, SavedData.Int(g, "unsentf"));

        // With an id saved, the title's ranking button now leads to the board rather than to the
        // name scene.
        g.Start("Title");
        g.Click("btnRanking");
        Assert.True(MenuTestKit.RunUntilScene(g, "Ranking"));
    }

    [Fact]
    public void A_rename_sends_the_name_alone_and_the_scores_in_the_record_stay()
    {
        using var g = new TestGame();
        var id = Register(g, "OLD", 500, Code(20, 10));
        g.Cloud.ById(id)!.Set("hiscore", 400L); // the record may hold other scores than the device
        Enter(g, "A", deletes: 1);
        var save = CheckFree(g).Call;
        Assert.Equal(id, save.Record!.ObjectId);
        Assert.Equal("name", Assert.Single(save.Record.Fields).Key);
        save.Complete();
        g.Step();
        Assert.Equal("OLA", SavedData.Text(g, "name"));
        Assert.Equal(id, SavedData.Text(g, "objectid"));
        Assert.Equal("OLA", g.Cloud.ById(id)!.GetText("name"));
        // The device holds 500. Had the rename carried the saved scores along, this 400 would have
        // been overwritten.
        Assert.Equal(400L, g.Cloud.ById(id)!.Get("hiscore"));
    }

    [Theory]
    [InlineData(false, "NEWBIE", "1ST NEWBIE 321")]
    [InlineData(true, "OLA", "1ST OLA 321")]
    public void A_board_that_asked_for_its_page_before_the_save_was_confirmed_asks_again_and_shows_it(bool registered, string name, string row)
    {
        // The scene goes on to the board at once; a server that verifies confirms a creation only after playing its bouts.
        using var g = new TestGame();
        // Both cases give the player 321 points, ahead of the 200 and 199 of the others: one
        // through a record to rename, one through scores waiting for a creation.
        if (registered) Register(g, "OLD", 321, Code(20, 10));
        else SavedData.Seed(g, ("hiscore", 321), ("hiscoredate", Code(20, 10)), ("unsentf", 1));
        Others(g, 2, top: 200);
        Enter(g, registered ? "A" : name, deletes: registered ? 1 : 0);
        var save = CheckFree(g).Call;
        Assert.True(MenuTestKit.RunUntilScene(g, "Ranking", 1.9f));
        // This page is read before the save takes effect, so it lacks the new player or still
        // shows the old name.
        g.Cloud.Pending.Single(c => c.Kind == Zelvaro.Game.Platform.ScriptedCloudStore.CallKind.Find).Complete();
        g.Step();
        var board = Board(g);
        Assert.DoesNotContain(row, Rows(board));
        save.Complete();
        // Settle rather than one Step, because the confirmed save makes the board send a second
        // query that must be answered too.
        Settle(g);
        Assert.Equal([row, "2ND P0 200", "3RD P1 199"], Rows(board));
        Assert.True(Live(board.btnClose) && Live(board.btnEdit));
    }

    [Fact]
    public void Three_improving_bouts_before_registering_make_one_record_with_the_latest_scores()
    {
        using var g = new TestGame();
        // Each score beats the last, so the latest bout is also the best and both fields must end
        // at 260. The five minutes between bouts give them different dates.
        foreach (var score in new[] { 100, 180, 260 })
        {
            var main = EndingsTestKit.StartBout(g);
            EndingsTestKit.EndBout(main, score, clear: false);
            EndingsTestKit.RunEnding(g, main);
            Assert.Equal(1, SavedData.Int(g, "unsentf"));
            g.Clock.Advance(TimeSpan.FromMinutes(5));
        }
        Assert.Empty(g.Cloud.Log);
        Enter(g, "TRIO");
        CheckFree(g).Call.Complete();
        g.Step();

        var record = Assert.Single(g.Cloud.Table);
        Assert.Equal(260L, record.Get("hiscore"));
        Assert.Equal(260L, record.Get("score"));
        Assert.Equal(SavedData.Text(g, "hiscoredate"), record.GetText("hiscoredate"));
        Assert.Equal(SavedData.Text(g, "scoredate"), record.GetText("scoredate"));
        Assert.Equal(0, SavedData.Int(g, "unsentf"));
        Assert.True(MenuTestKit.RunUntilScene(g, "Ranking"));
        Assert.Empty(Saves(g).Skip(1)); // the board had nothing left to resend
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("id1", "OLD")]
    public void A_failed_name_check_shows_the_load_error_and_Close_then_leads_to_the_title(string objectId, string name)
    {
        using var g = new TestGame();
        SavedData.Seed(g, ("objectid", objectId), ("name", name));
        // Nothing is deleted, so the registered case asks for "OLDNEW"; the name does not matter,
        // as the check fails either way.
        var s = Enter(g, "NEW");
        g.Cloud.Pending.Single().Fail();
        g.Step();
        Assert.Equal("LOAD ERROR\n\n\nPLEASE TRY AGAIN LATER\n", s.txtError.Value);
        Assert.True(s.txtError.GameObject.ActiveInHierarchy);
        Assert.False(s.btnOk.GameObject.ActiveInHierarchy || s.btnKeyBS.GameObject.ActiveInHierarchy || s.btnKey[0].GameObject.ActiveInHierarchy
            || s.txtName.GameObject.ActiveInHierarchy || s.imgFrame.GameObject.ActiveInHierarchy || s.txtMessage.GameObject.ActiveInHierarchy);
        Assert.Equal(0, s.mode);
        Assert.Equal("Damage", g.Audio.Cues("se").Last());
        Assert.Empty(Saves(g));
        g.Click("btnClose");
        Assert.True(MenuTestKit.RunUntilScene(g, "Title"));
        Assert.Equal(objectId, SavedData.Text(g, "objectid"));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("id1", "OLD")]
    public void A_save_error_while_the_scene_shows_keeps_it_on_its_load_error_instead_of_going_on_to_the_board(string objectId, string name)
    {
        using var g = new TestGame();
        // The store picks the id on Insert, so the "id1" of the test data just selects the
        // registered case and is replaced by the real one.
        if (objectId.Length > 0) objectId = g.Cloud.Insert(name, 1, Code(1, 1), 1, Code(1, 1)); // the player's own record
        SavedData.Seed(g, ("unsentf", 1), ("objectid", objectId), ("name", name));
        var s = Enter(g, "NEW", deletes: name.Length);
        g.Run(0.5f); // the OK button blinks on its way out
        CheckFree(g).Call.Fail();
        g.Step();
        Assert.True(s.txtError.GameObject.ActiveInHierarchy);
        Assert.Equal(SceneRanking.LoadErrorText, s.txtError.Value);
        // Three seconds is well past the time in which the board opens after a good check, so the
        // move to it has been called off.
        Assert.False(MenuTestKit.RunUntilScene(g, "Ranking", 3f));
        // The blink switches the button's picture on and off; the failure must not strand it off
        // while the button is shown.
        Assert.True(s.btnOk.Image!.Enabled || !s.btnOk.GameObject.ActiveInHierarchy);
        Assert.Equal(0, s.fdeBlack.Image.Size.X); // no black left over the error
        Assert.Equal(objectId, SavedData.Text(g, "objectid"));
        Assert.Equal(name, SavedData.Text(g, "name"));
        Assert.Equal(1, SavedData.Int(g, "unsentf"));
        g.Click("btnClose");
        Assert.True(MenuTestKit.RunUntilScene(g, "Title"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_completing_after_the_scene_was_left_keeps_only_the_saved_keys_with_the_name_entered(bool succeeds)
    {
        using var g = new TestGame();
        var s = Enter(g, "LATE");
        var save = CheckFree(g).Call;
        s.txtName.Value = "WIDGET"; // the widget no longer holds the entry
        Assert.True(MenuTestKit.RunUntilScene(g, "Ranking"));
        // Counted once the board is open, so that earlier sounds are not taken for a cue from the
        // late answer.
        var cues = g.Audio.Log.Count;
        if (succeeds) save.Complete();
        else save.Fail();
        g.Step();
        Assert.Equal("Ranking", g.World.Scenes.ActiveScene);
        Assert.Equal(cues, g.Audio.Log.Count); // no error cue from a scene that is gone
        Assert.Equal(succeeds ? "LATE" : "", SavedData.Text(g, "name"));
        Assert.Equal(succeeds, SavedData.Text(g, "objectid").Length > 0);
        // A failure the name scene could no longer show is the board's load error: never a silent success.
        Assert.Equal(!succeeds, Board(g).txtError.GameObject.ActiveInHierarchy);
        if (!succeeds) Assert.Equal(SceneRanking.LoadErrorText, Board(g).txtError.Value);
    }

    [Fact]
    public void A_name_taken_by_another_device_between_the_check_and_the_save_fails_the_save_and_keeps_nothing()
    {
        using var g = new TestGame();
        var s = Enter(g, "TWIN");
        var save = CheckFree(g).Call;
        g.Cloud.Insert("TWIN", 1, Code(1, 1), 1, Code(1, 1)); // the other device's save came first
        save.Complete();
        g.Step();
        Assert.True(s.txtError.GameObject.ActiveInHierarchy);
        Assert.Equal("", SavedData.Text(g, "objectid"));
        // The one TWIN is the other device's: the store weighs the name again when the save
        // completes, whatever the check said before.
        Assert.Single(g.Cloud.Table, r => r.GetText("name") == "TWIN");
    }
}
