/*
 * Presses keyboard keys in the ending, the running bout, the title and the instruction screen, and
 * checks that each has the effect of its button. The ending tests set up a bout with chosen saved
 * values, finish it with EndBout and play the closing show with RunEnding, after which the choices
 * accept input. Results are read from the test doubles for video, sharing, sound and dialogs, from
 * the active scene and from the saved view. The negative tests press the same keys while the
 * choices are not yet shown, under a dialog, during a camera move or while paused.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Menus;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Menus;

/// <summary>
/// The keys of the buttons without an action key (each with its arrow, which the pad's D-pad gives): they go
/// through the button's own handler, so they do what a tap does and nothing while the button is greyed, off,
/// hidden or under a dialog.
/// </summary>
public class ChoiceKeysTests
{
    /// <summary>The ending with its choices up and nothing pending.</summary>
    private static SceneMain Ending(TestGame g, int credit = 3)
    {
        // A saved review of -1 keeps the review dialog away, which would otherwise be able to
        // cover the choices and swallow the keys.
        var s = StartBout(g, ("credit", credit), ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);
        return s;
    }

    /// <summary>
    /// Rows come in pairs, the choice's own key and then its arrow, and both must lead to the same
    /// outcome.
    /// </summary>
    public static TheoryData<Key, string> EndingChoices => new()
    {
        { ChoiceKeys.End, "Title" },
        { Key.Up, "Title" },
        { ChoiceKeys.Video, "video" },
        { Key.Left, "video" },
        { ChoiceKeys.Share, "share" },
        { Key.Down, "share" },
        { ChoiceKeys.Instruction, "instructions" },
        { Key.Right, "instructions" },
    };

    [Theory]
    [MemberData(nameof(EndingChoices))]
    public void At_the_ending_each_key_does_what_its_button_does(Key key, string outcome)
    {
        using var g = new TestGame();
        var s = Ending(g);
        MenuTestKit.PressKey(g, key);
        g.Run(2f);
        switch (outcome)
        {
            case "Title":
                Assert.True(MenuTestKit.RunUntilScene(g, "Title"));
                break;
            case "video":
                Assert.Equal(1, g.Video.PlayCount);
                break;
            case "share":
                Assert.Single(g.Share.Posts);
                break;
            default:
                Assert.True(s.PanelInstruction.ActiveSelf);
                // The panel is given a moment before Enter is pressed, and time to close
                // afterwards. The check on btnMovie then shows that the choices below take input
                // again, not merely that the panel is gone.
                g.Run(0.3f);
                MenuTestKit.PressKey(g, Key.Enter); // CLOSE
                g.Run(2.2f);
                Assert.False(s.PanelInstruction.ActiveSelf);
                Assert.True(s.btnMovie.AcceptsInput);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(EndingChoices))]
    public void At_the_ending_a_key_does_nothing_before_its_choice_is_up(Key key, string outcome)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 3), ("review", -1));
        EndBout(s, 10, clear: false);
        g.Run(0.8f); // the knock-out message: no choice shown yet
        MenuTestKit.PressKey(g, key);
        // The closing show runs to its end after the early key press, so the checks below also
        // prove that the press was not kept and carried out once the choices appeared.
        RunEnding(g, s);
        g.Run(0.1f);
        Assert.Equal("Main", g.World.Scenes.ActiveScene);
        Assert.Equal(0, g.Video.PlayCount);
        Assert.Empty(g.Share.Posts);
        Assert.False(s.PanelInstruction.ActiveSelf);
        // The shared rows have two columns, so the method must take both. The outcome is not
        // needed, since none of the four may happen.
        _ = outcome;
    }

    [Fact]
    public void At_the_ending_the_keys_are_inert_under_the_review_dialog()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 3), ("review", 0));
        // With review at 0, a score of 300 is over the 256 points that bring up the review dialog.
        // The test confirms that it is open before pressing keys, as otherwise their silence would
        // prove nothing.
        EndBout(s, 300, clear: false);
        RunEnding(g, s);
        g.Run(2.5f);
        Assert.True(g.Dialogs.IsOpen);
        foreach (var key in new[] { ChoiceKeys.End, ChoiceKeys.Video, ChoiceKeys.Share, ChoiceKeys.Instruction, Key.Up, Key.Left, Key.Down, Key.Right })
            MenuTestKit.PressKey(g, key);
        g.Run(2f);
        Assert.Equal("Main", g.World.Scenes.ActiveScene);
        Assert.Equal(0, g.Video.PlayCount);
        Assert.Empty(g.Share.Posts);
        Assert.False(s.PanelInstruction.ActiveSelf);
    }

    [Fact]
    public void The_view_key_switches_as_the_button_does_and_not_while_paused_or_moving()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("view", 0));
        MenuTestKit.PressKey(g, ChoiceKeys.View);
        // FlagView is true while the camera moves, whichever view it moves to; it is false again
        // further down although the saved view is still 1. The new view is saved at the press,
        // before the move is over.
        Assert.True(s.FlagView);
        Assert.Equal(1, SavedData.Int(g, "view"));
        MenuTestKit.PressKey(g, ChoiceKeys.View); // while the camera moves: nothing
        // One second lets the camera arrive. Had the second press counted, the saved view would be
        // back at 0.
        g.Run(1f);
        Assert.Equal(1, SavedData.Int(g, "view"));
        Assert.False(s.btn3D.Interactable);

        s.btnPause.Press();
        MenuTestKit.PressKey(g, ChoiceKeys.View);
        Assert.False(s.FlagView);
        Assert.Equal(1, SavedData.Int(g, "view"));
        // A second press on the pause button resumes the bout, and the same key now switches back
        // to 2D. This shows that the pause alone had blocked it.
        s.btnPause.Press();
        MenuTestKit.PressKey(g, ChoiceKeys.View);
        Assert.Equal(0, SavedData.Int(g, "view"));
    }

    [Theory]
    [InlineData(Key.Enter, "Select")]
    [InlineData(ChoiceKeys.Ranking, "Name")]
    [InlineData(Key.Left, "Name")]
    [InlineData(ChoiceKeys.HowToPlay, "Instruction")]
    [InlineData(Key.Right, "Instruction")]
    public void On_the_title_each_key_presses_its_button(Key key, string next)
    {
        using var g = new TestGame();
        g.Start("Title");
        g.Run(0.2f);
        MenuTestKit.PressKey(g, key);
        // Single also fails when two sounds were played, so one key press must set off its button
        // exactly once.
        Assert.Equal("Start", g.Audio.Cues("se").Single());
        Assert.True(MenuTestKit.RunUntilScene(g, next));
    }

    [Fact]
    public void Enter_closes_the_instruction_screen_through_its_button()
    {
        using var g = new TestGame();
        g.Start("Instruction");
        g.Run(0.2f);
        MenuTestKit.PressKey(g, Key.Enter);
        Assert.Equal("Damage", g.Audio.Cues("se").Single()); // the close button's fade-out, not the back key's jump
        Assert.True(MenuTestKit.RunUntilScene(g, "Title"));
        // The flag is true after a first launch, as on this new data folder, so it must have been
        // cleared by the time the title is back.
        Assert.False(Game.Core.ManagerGame.FlagFirstBoot);
    }
}
