/*
 * Drives the title scene through its buttons and keys and checks what the player sees and where
 * each leads. Saved values are written after StartManagers and before the scene starts, so that
 * the title finds them when it opens. Scene buttons share one exit, a blink followed by a wipe,
 * whose timing AssertBlinkAndWipe checks from recorded frames. The privacy button and the back key
 * behave differently: they leave the title in place and usable.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Menus;

public class TitleSceneTests
{
    private static SceneTitle Title(TestGame g) => g.Find("SceneTitle").GetRequired<SceneTitle>();

    [Fact]
    public void The_first_title_of_a_launch_shows_the_best_score_at_once()
    {
        using var g = new TestGame();
        g.Start("Title");
        Assert.Equal("0", Title(g).txtHiscore.Value);
        var shots = MenuTestKit.Record(g, null, g.World.Time.Time, 0.5f);
        // The title opens without a wipe-in here, so the overlay stays at 0 from the first
        // recorded frame.
        Assert.All(shots, s => Assert.Equal(0f, s.Overlay));
        Assert.False(ManagerGame.FlagFirstBoot);
    }

    [Fact]
    public void The_best_score_is_the_saved_one()
    {
        using var g = new TestGame();
        g.StartManagers();
        Utility.SavedSetInt("hiscore", 12345);
        g.Start("Title");
        Assert.Equal("12345", Title(g).txtHiscore.Value);
    }

    /// <summary>
    /// The ranking button has two targets, chosen by the saved objectid; with abc123 saved it leads
    /// to Ranking.
    /// </summary>
    [Theory]
    [InlineData("btnPlay", "", "Select")]
    [InlineData("btnRanking", "", "Name")]
    [InlineData("btnRanking", "abc123", "Ranking")]
    [InlineData("btnInstruction", "", "Instruction")]
    public void Each_button_blinks_wipes_out_and_loads_its_scene(string button, string objectid, string target)
    {
        using var g = new TestGame();
        g.StartManagers();
        Utility.SavedSetString("objectid", objectid);
        g.Start("Title");
        var t = Title(g);
        // The button is looked up before the click because the recording needs its image after the
        // press, up to the point where the title is replaced.
        var pressed = g.FindButton(button);
        g.Click(button);
        Assert.Same(pressed, t.btnTemp);
        Assert.Equal("Start", g.Audio.Cues("se").Last());
        Assert.All([t.btnPlay, t.btnRanking, t.btnInstruction], b => Assert.False(b.AcceptsInput));
        var shots = MenuTestKit.RecordFromNow(g, pressed.Image!, 3f);
        Assert.Equal(target, g.World.Scenes.ActiveScene);
        // That frame would otherwise be read as part of the old scene's blink and wipe.
        shots.RemoveAt(shots.Count - 1); // the frame of the new scene
        AssertBlinkAndWipe(shots);
    }

    /// <summary>Ten blinks 0.16 s apart (hidden on even counts, ending shown), then the wipe 0 to 100 in steps of 20.</summary>
    internal static void AssertBlinkAndWipe(List<MenuTestKit.FrameShot> shots)
    {
        var changes = new List<(double t, bool shown)>();
        // The first shot counts as a change, which makes ten entries: the initial hiding and the
        // nine switches after it.
        for (var i = 0; i < shots.Count; i++)
            if (i == 0 || shots[i].ImageShown != shots[i - 1].ImageShown) changes.Add((shots[i].Time, shots[i].ImageShown));
        Assert.Equal(10, changes.Count);
        for (var k = 0; k < 10; k++) Assert.Equal(k % 2 == 1, changes[k].shown);
        // A wait ends on a frame and so cannot be shorter than 0.16 s, apart from rounding, but
        // may last up to two frames longer.
        for (var k = 1; k < 10; k++) Assert.InRange(changes[k].t - changes[k - 1].t, 0.16 - 0.001, 0.16 + 2 * TestGame.Frame);
        Assert.Equal([0f, 20f, 40f, 60f, 80f, 100f], MenuTestKit.OverlaySteps(shots));
        var wipeStart = shots.First(s => s.Overlay > 0).Time;
        // Ten blinks of 0.16 s make 1.6 s, and the first visible wipe step follows 0.02 s later.
        // The 12 frames of slack absorb the small overrun that each of these waits can add.
        Assert.InRange(wipeStart - changes[0].t, 1.6 + 0.02 - 0.001, 1.6 + 0.02 + 12 * TestGame.Frame);
    }

    [Fact]
    public void Only_the_first_press_counts()
    {
        using var g = new TestGame();
        g.Start("Title");
        g.Click("btnInstruction");
        var ranking = g.FindButton("btnRanking");
        // Both later taps fall within the blink of the first press; neither may change the target
        // or play the Start sound again.
        MenuTestKit.Tap(g, ranking);
        MenuTestKit.Tap(g, g.FindButton("btnPlay"));
        Assert.True(MenuTestKit.RunUntilScene(g, "Instruction"));
        Assert.Single(g.Audio.Cues("se"), c => c == "Start");
    }

    [Fact]
    public void The_privacy_page_opens_once_within_a_second_and_the_button_comes_back()
    {
        using var g = new TestGame();
        g.Start("Title");
        g.Click("btnPrivacyPoricy");
        var privacy = g.FindButton("btnPrivacyPoricy");
        Assert.False(privacy.Interactable);
        // The button is disabled straight after the first press, so this tap must not open a
        // second page; the list of opened addresses still has one entry.
        MenuTestKit.Tap(g, privacy);
        Assert.Equal([g.Settings.PrivacyPolicyUrl], g.Platform.OpenedUrls);
        Assert.EndsWith("/policy/zelvaro.html", g.Settings.PrivacyPolicyUrl);
        Assert.True(Title(g).btnPlay.AcceptsInput, "the other buttons stay usable");
        g.Run(1f);
        Assert.True(privacy.Interactable);
        // Pressing again after the second has passed shows that the button really works and does
        // not just look enabled.
        g.Click("btnPrivacyPoricy");
        Assert.Equal(2, g.Platform.OpenedUrls.Count);
    }

    [Theory]
    [InlineData(false, "Is the game over?", "No", "Yes")]
    [InlineData(true, "ゲームを終了しますか？", "いいえ", "はい")]
    public void The_back_key_asks_and_Yes_sends_the_game_to_the_background(bool japanese, string message, string no, string yes)
    {
        using var g = new TestGame(japanese: japanese);
        g.Start("Title");
        MenuTestKit.PressBack(g);
        var d = g.Dialogs.Current!;
        Assert.Equal(("", message), (d.Title, d.Message));
        Assert.Equal([no, yes], d.Buttons);
        MenuTestKit.PressBack(g); // the Escape that answers the dialog does not ask again
        // History counts the dialogs ever opened, so a second question would show here even if it
        // replaced the first.
        Assert.Single(g.Dialogs.History);
        g.Dialogs.Answer(no);
        g.Run(0.5f);
        Assert.Equal(0, g.Platform.MinimizeCount);
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        Assert.True(Title(g).btnPlay.AcceptsInput);

        // The question can be asked again after No, and this time Yes minimises the game once
        // without changing the scene.
        MenuTestKit.PressBack(g);
        g.Dialogs.Answer(yes);
        g.Run(0.5f);
        Assert.Equal(1, g.Platform.MinimizeCount);
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        Assert.True(Title(g).btnPlay.AcceptsInput, "nothing is reset: the title is as it was");
    }

    [Fact]
    public void Enter_plays()
    {
        using var g = new TestGame();
        g.Start("Title");
        // The key takes the same route as the play button and ends in Select.
        MenuTestKit.PressKey(g, Key.Enter);
        Assert.True(MenuTestKit.RunUntilScene(g, "Select"));
    }
}
