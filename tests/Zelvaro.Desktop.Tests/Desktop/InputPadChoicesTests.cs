/*
 * Plays real scenes with a scripted pad and checks what a D-pad direction or Y sets off on the
 * title, at the ending and in the bout. Press supplies one short button press, after which a test
 * runs the game on and looks at the scene, the fake services or the saved settings. The last test
 * covers the keyboard side: V belongs to the view switch, so KeyMap refuses it as an action.
 */
using Zelvaro.Desktop.Input;
using Zelvaro.Engine;
using Zelvaro.Game.Menus;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Desktop;

/// <summary>
/// Every screen by pad: the D-pad presses the button on its side or below, Y switches the bout's view, and the
/// keyboard's keys stay as they are; V can be no action key.
/// </summary>
public class InputPadChoicesTests
{
    /// <summary>
    /// Holds the button for one stepped frame, then lets go. No step follows the release, so the
    /// scene sees it when the caller next runs the game.
    /// </summary>
    private static void Press(TestGame g, ScriptedPad pad, PadButton button)
    {
        pad.Hold(g.World.Input, button);
        g.Step();
        pad.Hold(g.World.Input);
    }

    [Theory]
    [InlineData(PadButton.DpadLeft, "Name")]        // RANKING, on the left (no record yet: the name screen)
    [InlineData(PadButton.DpadRight, "Instruction")] // HOW TO PLAY, on the right
    public void On_the_title_the_d_pad_presses_the_button_on_its_side(PadButton button, string next)
    {
        using var g = new TestGame();
        g.Start("Title");
        Press(g, new ScriptedPad(), button);
        Assert.True(MenuTestKit.RunUntilScene(g, next));
    }

    [Theory]
    [InlineData(PadButton.DpadUp, "Title")]
    [InlineData(PadButton.DpadLeft, "video")]
    [InlineData(PadButton.DpadDown, "share")]
    [InlineData(PadButton.DpadRight, "instructions")]
    public void At_the_ending_the_d_pad_presses_end_and_the_buttons_in_their_order(PadButton button, string outcome)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 3), ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);
        Press(g, new ScriptedPad(), button);
        // Gives the chosen button two seconds to take effect before the outcome is checked.
        g.Run(2f);
        // "Title" is also the scene name to wait for, while the other outcomes are labels;
        // "instructions" falls to the default branch.
        switch (outcome)
        {
            case "Title": Assert.True(MenuTestKit.RunUntilScene(g, "Title")); break;
            case "video": Assert.Equal(1, g.Video.PlayCount); break;
            case "share": Assert.Single(g.Share.Posts); break;
            default: Assert.True(s.PanelInstruction.ActiveSelf); break;
        }
    }

    /// <summary>
    /// The first row leaves Y unbound, so it switches the view. In the second Y is action 3 and in
    /// the third it is pause, and either binding takes priority over the switch.
    /// </summary>
    [Theory]
    [InlineData(new[] { "LB", "RB", "DpadLeft", "X", "LT", "RT" }, "Start", true)]
    [InlineData(new[] { "LB", "RB", "DpadLeft", "Y", "LT", "RT" }, "Start", false)]
    [InlineData(new[] { "LB", "RB", "DpadLeft", "X", "LT", "RT" }, "Y", false)]
    public void Y_switches_the_view_unless_an_action_has_it(string[] actions, string pause, bool switches)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("view", 0));
        var pad = new ScriptedPad(PadMap.FromNames(actions, pause, []), KeyMap.Default);
        Press(g, pad, PadButton.Y);
        // The saved value starts at 0 and must become 1 on a switch, and the running scene's flag
        // has to agree with it.
        Assert.Equal(switches ? 1 : 0, Game.Core.Utility.SavedGetInt("view"));
        Assert.Equal(switches, s.FlagView);
    }

    [Fact]
    public void V_is_kept_for_the_view_switch_and_cannot_be_an_action_key()
    {
        var warnings = new List<string>();
        var map = KeyMap.FromNames(["E", "I", "V", "K", "C", "Comma"], "P", warnings);
        // Slot 2 falls back to its default D while the other names stand.
        Assert.Equal(Key.D, map.Actions[2]);
        Assert.Contains("kept for the game", Assert.Single(warnings));
        Assert.Equal(Key.V, ChoiceKeys.View);
    }
}
