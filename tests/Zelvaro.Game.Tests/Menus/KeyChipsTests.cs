/*
 * Checks the small key chips on the buttons of the title, the instruction screen and the bout, and
 * the key plates on the ending boards. Chip fetches a button's chip and its text, and AssertClear
 * then tests the chip's rectangle against the screen and the other buttons, using LayoutKit. The
 * scene has to be in the state where the button is laid out, so the bout tests first run the
 * ending where it is needed.
 */
using Zelvaro.Engine;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;
using static Zelvaro.Tests.Menus.LayoutKit;

namespace Zelvaro.Tests.Menus;

/// <summary>Each button a key presses shows that key on a chip, on screen, clear of the other buttons.</summary>
public class KeyChipsTests
{
    /// <summary>The chip's text under a button (its "imgKey" child).</summary>
    private static (Image Chip, string Key) Chip(TestGame g, string button)
    {
        var b = g.FindButton(button);
        var chip = b.GameObject.FindRequired("imgKey").GetRequired<Image>();
        return (chip, chip.GameObject.FindRequired("txtKey").GetRequired<Text>().Value);
    }

    private static void AssertClear(TestGame g, Image chip, string owner)
    {
        Assert.True(OnScreen(Rect(chip)), $"{owner}'s chip is on screen");
        // One list serves several scenes. Names that the current canvas lacks are skipped below,
        // and so is the owner, since a chip may lie on its own button. A new button must be added
        // here to be checked.
        foreach (var other in new[] { "btnPlay", "btnRanking", "btnInstruction", "btnMovie", "btnSNS", "btn2D", "btn3D", "btnPause", "btnClose" })
        {
            if (other == owner || g.World.Canvas.FindButton(other) is not { } b) continue;
            Assert.False(Overlap(Rect(chip), Rect(b)), $"{owner}'s chip covers {other}");
        }
    }

    [Theory]
    [InlineData("btnPlay", "Enter")]
    [InlineData("btnRanking", "R")]
    [InlineData("btnInstruction", "H")]
    public void The_title_shows_its_keys(string button, string key)
    {
        using var g = new TestGame();
        g.Start("Title");
        var (chip, shown) = Chip(g, button);
        Assert.Equal(key, shown);
        AssertClear(g, chip, button);
    }

    [Fact]
    public void The_instruction_screens_close_shows_enter()
    {
        using var g = new TestGame();
        g.Start("Instruction");
        var (chip, shown) = Chip(g, "btnClose");
        Assert.Equal("Enter", shown);
        AssertClear(g, chip, "btnClose");
    }

    [Theory]
    [InlineData("btnMovie", "W")]
    [InlineData("btnSNS", "S")]
    [InlineData("btnInstruction", "H")]
    [InlineData("btn3D", "V")]
    public void The_bout_shows_the_keys_of_the_view_switch_and_of_the_endings_buttons(string button, string key)
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 3), ("review", -1));
        // The view switch is checked while the bout is running; the other buttons belong to the
        // ending, so the bout is ended and the ending played first.
        if (button != "btn3D")
        {
            EndBout(s, 10, clear: false);
            RunEnding(g, s);
        }
        var (chip, shown) = Chip(g, button);
        Assert.Equal(key, shown);
        AssertClear(g, chip, button);
        if (button == "btnMovie")
        {
            // Clear too of the note that says why "AGAIN" is missing, which stands under the video button.
            s.btnMovie.GameObject.FindRequired(Game.Bout.SceneMain.NoCreditNoteName).SetActive(true);
            // The note was switched on by hand above, so its rectangle can be compared whatever
            // the wallet holds. Its background image is measured, as that is the area it covers.
            var note = s.btnMovie.GameObject.FindRequired(Game.Bout.SceneMain.NoCreditNoteName).FindRequired("imgBack").GetRequired<Image>();
            Assert.False(Overlap(Rect(chip), Rect(note)));
        }
    }

    [Fact]
    public void The_ending_boards_carry_their_keys_and_the_instructions_panel_its_close_key()
    {
        using var g = new TestGame();
        var s = StartBout(g, ("credit", 3), ("review", -1));
        // The plates are expected right after the bout starts, before an ending has run.
        Assert.NotNull(s.AGAIN.Find("keyPlate"));
        Assert.NotNull(s.END.Find("keyPlate"));
        // The boards are meshes with no Text to read, so the name of the plate's material tells
        // which key it shows: ENTER for AGAIN and T for END.
        Assert.Equal("board.key.ENTER", s.AGAIN.FindRequired("keyPlate").GetRequired<MeshRenderer>().Material!.Name);
        Assert.Equal("board.key.T", s.END.FindRequired("keyPlate").GetRequired<MeshRenderer>().Material!.Name);
        Assert.Equal("Enter", s.btnInstructionClose.GameObject.FindRequired("imgKey").FindRequired("txtKey").GetRequired<Text>().Value);
    }
}
