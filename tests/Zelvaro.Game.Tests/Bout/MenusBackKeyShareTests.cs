/*
 * Drives whole bouts through a TestGame and checks what the back key, the instructions panel and
 * the share button do in the Main scene. Tests of the ending keep one order: StartBout with seeded
 * saved values, EndBout with a score and a result, RunEnding, and only then the button presses.
 * Effects that take frames are awaited with RunUntil and a time limit, while effects that must be
 * immediate are asserted straight after the press.
 */
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Bout;

/// <summary>The back key in a bout, the instructions panel and the share.</summary>
public class MenusBackKeyShareTests
{
    [Theory]
    [InlineData(false, "Do you want to return to the title screen?", "No", "Yes")]
    [InlineData(true, "タイトルに戻りますか？", "いいえ", "はい")]
    public void The_back_key_asks_in_the_system_language_and_yes_leaves_at_once(bool japanese, string message, string no, string yes)
    {
        using var g = new TestGame(japanese: japanese);
        var s = StartBout(g, ("credit", 4));
        MenuTestKit.PressBack(g);
        var d = g.Dialogs.Current!;
        Assert.Equal("", d.Title);
        Assert.Equal(message, d.Message);
        Assert.Equal([no, yes], d.Buttons);

        // The answer is given by its label, so the row's own language picks the choice. After "No"
        // the bout must still be running three frames later.
        g.Dialogs.Answer(no);
        g.Frames(3);
        Assert.Equal("Main", g.World.Scenes.ActiveScene);
        Assert.True(s.FlagStart);

        MenuTestKit.PressBack(g);
        g.Dialogs.Answer(yes);
        g.Step();
        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        // Credit still holds the seeded 4 and no best score is stored, so leaving midway neither
        // costs a credit nor records a result.
        Assert.Equal(4, SavedData.Int(g, "credit"));
        Assert.Equal(0, SavedData.Int(g, "hiscore"));
    }

    [Fact]
    public void Leaving_a_paused_bout_by_the_back_key_frees_time_and_sound_and_stops_the_music()
    {
        using var g = new TestGame();
        var s = StartBout(g);
        s.btnPause.Press();
        MenuTestKit.PressBack(g);
        // The log length is taken before the answer, so the entries checked below come from
        // leaving and not from the pause press.
        var mark = g.Audio.Log.Count;
        g.Dialogs.Answer("Yes");
        g.Step();

        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        Assert.Equal(1f, g.World.Time.TimeScale);
        var after = g.Audio.Log.Skip(mark).ToList();
        Assert.Contains(after, e => e.Channel == "se" && e.Action == "resume");
        Assert.Contains(after, e => e.Channel == "bgm" && e.Action == "resume");
        // Contains ignores order. This check of the last bgm entry is what proves that the stop
        // follows the resume.
        Assert.Equal("stop", after.Last(e => e.Channel == "bgm").Action);
        // The title's own routines run again.
        var t = g.World.Time.Time;
        g.Run(0.5f);
        Assert.True(g.World.Time.Time > t);
    }

    [Fact]
    public void The_back_key_with_the_instructions_open_only_closes_them()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);
        s.btnInstruction.Press();
        Assert.True(g.RunUntil(() => s.PanelInstruction.ActiveSelf, 3f));
        Assert.False(ColliderOn(s.END));

        // The panel is checked straight after the key, without the wait that the close button
        // needs for its wipe.
        MenuTestKit.PressBack(g);
        Assert.False(s.PanelInstruction.ActiveSelf);
        Assert.False(g.Dialogs.IsOpen);
        Assert.True(ColliderOn(s.END) && s.btnSNS.Enabled);
    }

    [Fact]
    public void The_instructions_open_and_close_with_a_wipe_each_way()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);

        s.btnInstruction.Press();
        Assert.False(s.btnMovie.Enabled);
        Assert.True(g.RunUntil(() => s.PanelInstruction.ActiveSelf, 3f));
        // An overlay of 0 marks the end of the wipe, so the lock on the other buttons is checked
        // with the panel fully open.
        Assert.True(g.RunUntil(() => MenuTestKit.Overlay(g) == 0f, 1f));
        Assert.False(ColliderOn(s.AGAIN) || s.btnMovie.Enabled);

        s.btnInstructionClose.Press();
        Assert.False(s.btnInstructionClose.Enabled);
        Assert.True(g.RunUntil(() => !s.PanelInstruction.ActiveSelf, 3f));
        Assert.True(ColliderOn(s.AGAIN) && s.btnMovie.Enabled);
        // The close button was disabled by its own press and has to come back, or the panel could
        // not be closed a second time.
        Assert.True(g.RunUntil(() => MenuTestKit.Overlay(g) == 0f && s.btnInstructionClose.Enabled, 1f));
    }

    [Fact]
    public void Sharing_before_any_best_score_posts_without_a_picture()
    {
        using var g = new TestGame();
        g.Settings.WebPageUrl = "https://example.test/zelvaro.html";
        var s = StartBout(g, ("hiscore", 50), ("review", -1));
        // A score of 10 stays under the seeded best of 50, so this bout yields no new best and no
        // picture to send.
        EndBout(s, 10, clear: false);
        RunEnding(g, s);

        s.btnSNS.Press();
        Assert.True(g.RunUntil(() => g.Share.Posts.Count == 1, 3f));
        var post = g.Share.Posts[0];
        Assert.Equal(("#Zelvaro", "https://example.test/zelvaro.html"), (post.text, post.url));
        Assert.Null(post.image);
        Assert.Null(post.path);
        Assert.Equal(0f, MenuTestKit.Overlay(g));
        Assert.True(ColliderOn(s.AGAIN) && s.btnSNS.Enabled);
    }

    [Fact]
    public void Sharing_after_a_new_best_sends_its_screenshot()
    {
        using var g = new TestGame();
        // Here 10 beats the seeded best of 5, which is the case that attaches a picture.
        var s = StartBout(g, ("hiscore", 5), ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);
        var shot = Path.Combine(g.DataDir, "Zelvaro.png");
        File.WriteAllBytes(shot, [1, 2, 3]); // what the capture left

        s.btnSNS.Press();
        Assert.True(g.RunUntil(() => g.Share.Posts.Count == 1, 3f));
        Assert.Equal([1, 2, 3], g.Share.Posts[0].image);
        Assert.Equal(shot, g.Share.Posts[0].path);
    }
}
