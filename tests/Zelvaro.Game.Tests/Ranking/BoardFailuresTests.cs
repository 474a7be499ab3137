/*
 * Drives the ranking board against a scripted cloud store whose calls stay pending until the test
 * completes or fails them, which lets each test choose the order in which answers arrive. Opening
 * the board starts the first page query and, if "unsentf" is 1 and the player has an object id, a
 * retry of the unsent scores ahead of it. The tests fail single calls, let the retry land late, or
 * leave the board with calls still under way. They then check the rows shown, the active scene and
 * the saved "unsentf" flag. Settle lets outstanding calls finish, so calls that must fail or wait
 * are handled before it.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using static Zelvaro.Tests.Ranking.RankingKit;

namespace Zelvaro.Tests.Ranking;

/// <summary>The board's load error, the unsent retry, and completions that arrive late or after the scene.</summary>
public class BoardFailuresTests
{
    /// <summary>
    /// The state shared by each failing call: the exact error text in red, the tabs, arrows and
    /// other buttons hidden, no row left visible, and Close still live.
    /// </summary>
    private static void AssertErrorState(SceneRankingView v)
    {
        var s = v.Scene;
        Assert.True(s.txtError.GameObject.ActiveInHierarchy);
        Assert.Equal("LOAD ERROR\n\n\nPLEASE TRY AGAIN LATER\n", s.txtError.Value);
        Assert.Equal(Rgba.Red, s.txtError.Color);
        foreach (var b in new[] { s.btnAll, s.btnToday, s.btnLeft, s.btnRight, s.btnMyPosition, s.btnEdit })
            Assert.False(b.GameObject.ActiveInHierarchy, b.GameObject.Name + " is hidden");
        Assert.All(s.txtRank.Concat(s.txtName).Concat(s.txtScore), t => Assert.False(t.GameObject.ActiveInHierarchy));
        Assert.True(Live(s.btnClose));
    }

    /// <summary>
    /// Inside this namespace the plain name Ranking means the tests' own namespace, so the scene's
    /// type is written in full.
    /// </summary>
    private readonly record struct SceneRankingView(Zelvaro.Game.Ranking.SceneRanking Scene);

    /// <summary>Each store call the board makes, failed on its own: the load error, and only Close leads on.</summary>
    [Theory]
    [InlineData("retry")]
    [InlineData("first page")]
    [InlineData("today count")]
    [InlineData("ahead count")]
    [InlineData("tied count")]
    [InlineData("next page")]
    public void A_failed_store_call_shows_the_load_error_and_leaves_only_Close(string failing)
    {
        using var g = new TestGame();
        // The player's score of 1 comes after ten others, which makes the list long enough for the
        // right arrow to ask for another page.
        Register(g, "ME", 1, Code(2, 12));
        Others(g, 10);
        // Set only for this case, because it decides what the first pending call is: the save when
        // the flag is set, the first page query when it is not.
        if (failing == "retry") SavedData.Seed(g, ("unsentf", 1));
        g.Start("Ranking");
        var s = Board(g);
        switch (failing)
        {
            case "retry":
                g.Cloud.Pending[0].Fail();
                break;
            case "first page":
                g.Cloud.Pending[0].Fail();
                break;
            default:
                // The first page has to load first. Then the click starts the call under test,
                // which is the only one left pending.
                Settle(g);
                if (failing == "next page") g.Click("btnRight");
                else g.Click(failing == "today count" ? "btnToday" : "btnMyPosition");
                // The position button asks for two counts in turn. The second is issued only after
                // the first has been answered and a step has run, so the first is completed here
                // and the second fails below.
                if (failing == "tied count")
                {
                    g.Cloud.Pending[0].Complete();
                    g.Step();
                }
                g.Cloud.Pending[0].Fail();
                break;
        }
        g.Step();
        Settle(g); // whatever else was under way completes and changes nothing
        AssertErrorState(new(s));
        // The failed retry keeps its flag, so a later board tries again.
        if (failing == "retry") Assert.Equal(1, SavedData.Int(g, "unsentf"));

        g.Click("btnClose");
        Assert.Equal("Damage", g.Audio.Cues("se").Last());
        Assert.True(MenuTestKit.RunUntilScene(g, "Title"));
    }

    [Fact]
    public void An_ending_without_network_leaves_the_scores_unsent_and_the_next_board_sends_the_same_five_values()
    {
        using var g = new TestGame();
        var id = Register(g, "ME", 100, Code(2, 12));
        var main = Bout.EndingsTestKit.StartBout(g);
        Bout.EndingsTestKit.EndBout(main, 250, clear: false);
        g.Step();
        var sent = Assert.Single(Saves(g));
        // Fails while the ending is still running. The store therefore keeps the old 100, although
        // the device already has 250.
        sent.Fail();
        Bout.EndingsTestKit.RunEnding(g, main);
        Assert.Equal(1, SavedData.Int(g, "unsentf"));
        Assert.Equal(100L, g.Cloud.ById(id)!.Get("hiscore"));

        g.Start("Ranking");
        var retry = Saves(g).Last();
        // Makes sure that the board issued a call of its own, and that the comparison below is not
        // between the failed save and itself.
        Assert.NotSame(sent, retry);
        Assert.Equal(sent.Record!.Fields, retry.Record!.Fields);
        // Checks the order as well as the names of the fields.
        Assert.Equal(["hiscore", "score", "hiscoredate", "scoredate", "time"], retry.Record.Fields.Select(f => f.Key));
        Assert.Equal(id, retry.Record.ObjectId);
        Settle(g);
        Assert.Equal(0, SavedData.Int(g, "unsentf"));
        Assert.Equal(250L, g.Cloud.ById(id)!.Get("hiscore"));
        Assert.Equal("1ST ME 250", Rows(Board(g))[0]);
    }

    public static TheoryData<string> RetryLandings => new() { "after the first page showed", "while the today tab loads" };

    /// <summary>
    /// The retry and the first page query go side by side; a server that verifies answers the retry only after it
    /// played the bouts, so the page can show the record as it was. The page shown in the end is one asked for after
    /// the retry landed, with what it sent.
    /// </summary>
    [Theory]
    [MemberData(nameof(RetryLandings))]
    public void A_retry_that_lands_after_the_page_was_asked_for_shows_the_page_again_with_what_it_sent(string when)
    {
        using var g = new TestGame();
        Register(g, "ME", 100, Code(23, 1), 100);
        Others(g, 2, top: 200, date: Code(23, 2));
        // The device has 300 while the store still has 100, so the player's row tells which state
        // a page was read from: third with 100 before the retry lands, first with 300 after it.
        SavedData.Seed(g, ("hiscore", 300), ("score", 300), ("unsentf", 1));
        g.Start("Ranking");
        var s = Board(g);
        var retry = g.Cloud.Pending.Single(c => c.Kind == ScriptedCloudStore.CallKind.Save);
        // Answers only the page query and holds the retry back, so the board shows the old record
        // first.
        g.Cloud.Pending.Single(c => c.Kind == ScriptedCloudStore.CallKind.Find).Complete();
        g.Step();
        Assert.Equal(["1ST P0 200", "2ND P1 199", "3RD ME 100"], Rows(s));
        if (when == "while the today tab loads")
        {
            // Leaves the today tab's count unanswered, so the retry lands in the middle of another
            // load.
            s.btnToday.Press();
            g.Step();
            Assert.Contains(g.Cloud.Pending, c => c.Kind == ScriptedCloudStore.CallKind.Count);
        }
        // Marks the end of the log before the retry is answered. A Find beyond this point proves
        // that the page was asked for again, not just redrawn from old data.
        var landed = g.Cloud.Log.Count;
        retry.Complete();
        Settle(g);
        Assert.Contains(g.Cloud.Log.Skip(landed), c => c.Kind == ScriptedCloudStore.CallKind.Find);
        // The reload keeps to the tab in use: the all-time list with the others at 200 and 199, or
        // the today list with both at 10.
        Assert.Equal(when == "after the first page showed" ? ["1ST ME 300", "2ND P0 200", "3RD P1 199"] : ["1ST ME 300", "2ND P0 10", "3RD P1 10"],
            Rows(s));
        Assert.Equal(0, SavedData.Int(g, "unsentf"));
        Assert.True(Live(s.btnClose) && Live(s.btnEdit));
    }

    [Fact]
    public void The_retry_is_skipped_while_the_registration_has_not_yet_stored_an_object_id()
    {
        using var g = new TestGame();
        SavedData.Seed(g, ("unsentf", 1), ("objectid", ""), ("hiscore", 40));
        Others(g, 3);
        var s = OpenBoard(g);

        Assert.Empty(Saves(g));
        // Nothing was sent, so the flag stays set and the scores are not lost. The page itself
        // loads as usual.
        Assert.Equal(1, SavedData.Int(g, "unsentf"));
        Assert.Equal(3, Rows(s).Count);
        Assert.False(s.txtError.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Of_two_sends_under_way_the_later_arrival_sets_unsentf()
    {
        using var g = new TestGame();
        var id = Register(g, "ME", 100, Code(2, 12));
        var main = Bout.EndingsTestKit.StartBout(g);
        Bout.EndingsTestKit.EndBout(main, 250, clear: false);
        g.Step();
        var ending = Saves(g).Single();
        // The ending's save is still pending and has not set the flag itself; without this the
        // board would have nothing to retry.
        SavedData.Seed(g, ("unsentf", 1)); // as a send that failed before
        g.Start("Ranking");
        var retry = Saves(g).Last();

        retry.Complete();
        g.Step();
        Assert.Equal(0, SavedData.Int(g, "unsentf"));
        // The order of arrival counts, not the order of sending. The retry succeeded and set 0,
        // then the older save fails and sets 1, even though the store already has the 250. The
        // cost is one more send of the same values.
        ending.Fail();
        g.Step();
        Assert.Equal(1, SavedData.Int(g, "unsentf"));
        Assert.Equal(250L, g.Cloud.ById(id)!.Get("hiscore"));
    }

    [Fact]
    public void Completions_after_the_board_was_left_write_only_the_saved_key()
    {
        using var g = new TestGame();
        Register(g, "ME", 1, Code(2, 12));
        Others(g, 10);
        SavedData.Seed(g, ("unsentf", 1));
        g.Start("Ranking");
        // Keeps hold of the board that is about to be left, so its rows can be checked after the
        // late answers arrive.
        var old = Board(g);
        Assert.Equal(2, g.Cloud.Pending.Count); // the retry and the first page

        MenuTestKit.PressBack(g);
        g.Step();
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        g.Cloud.CompleteAll();
        g.Step();
        // The retry's success must still be saved, or the scores would be sent once more. The page
        // answer, in contrast, must not fill the old board or change the scene.
        Assert.Equal(0, SavedData.Int(g, "unsentf"));
        Assert.Empty(Rows(old));
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
    }

    [Fact]
    public void A_failed_retry_after_the_board_was_left_changes_nothing()
    {
        using var g = new TestGame();
        Register(g, "ME", 1, Code(2, 12));
        SavedData.Seed(g, ("unsentf", 1));
        g.Start("Ranking");
        MenuTestKit.PressBack(g);
        g.Step();
        // Both the retry and the page query fail with the board gone: the flag keeps its 1, and
        // the error does not bring the board back.
        g.Cloud.FailAll();
        g.Step();
        Assert.Equal(1, SavedData.Int(g, "unsentf"));
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
    }

    [Fact]
    public void The_back_key_goes_to_the_title_at_once_without_its_wipe()
    {
        using var g = new TestGame();
        Register(g, "ME", 1, Code(2, 12));
        OpenBoard(g);
        MenuTestKit.PressBack(g);
        // One step is enough here, whereas the Close button's way to the title has to be run until
        // the scene changes.
        g.Step();
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        Assert.False(ManagerGame.FlagFirstBoot); // the title took it: no wipe-in
        Assert.Equal(0f, MenuTestKit.Overlay(g));
    }
}
