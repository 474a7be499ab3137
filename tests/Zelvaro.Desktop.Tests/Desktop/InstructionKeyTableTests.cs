/*
 * Checks that the instruction screen's key table shows the keys in use, by building its rows from
 * a key map and reading cells by their place beside a label. In the first test the action keys
 * stand to the right of their row's label, while the pause key stands to the left of its own. The
 * second test covers the other buttons, whose keys also stand left of their labels.
 */
using Zelvaro.Desktop.Input;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Tests.Desktop;

public class InstructionKeyTableTests
{
    /// <summary>The host's key map (actions by button index, pause) as the instruction screen's key table reads it.</summary>
    [Theory]
    [InlineData(new[] { "E", "I", "D", "K", "C", "," }, "P", "E I", "D K", "C ,", "P")]
    [InlineData(new[] { "Q", "W", "A", "S", "Z", "X" }, "O", "Q W", "A S", "Z X", "O")]
    [InlineData(new[] { "1", "2", ";", "/", "Left", "Right" }, "Space", "1 2", "; /", "Left Right", "Space")]
    public void The_key_table_follows_the_key_map(string[] actions, string pause, string high, string middle, string low, string pauseShown)
    {
        var map = KeyMap.FromNames(actions, pause, []);
        var rows = InstructionLayout.KeyTable(map.ColumnNames(), KeyMap.DisplayName(map.Pause));
        // Cells 1 and 2 follow the label, so a row starting "high", "E", "I" gives "E I". Single
        // fails if the label is missing or heads two rows.
        string Keys(string label) => string.Join(' ', rows.Single(r => r[0] == label)[1..3]);
        Assert.Equal(high, Keys("high"));
        Assert.Equal(middle, Keys("middle"));
        Assert.Equal(low, Keys("low"));
        var pauseRow = rows.Single(r => r.Contains("pause"));
        Assert.Equal(pauseShown, pauseRow[Array.IndexOf(pauseRow, "pause") - 1]);
    }

    [Fact]
    public void The_key_table_names_the_keys_of_the_buttons_without_an_action_key()
    {
        var rows = InstructionLayout.KeyTable(KeyMap.Default.ColumnNames(), "P");
        string[] labels = ["2D/3D", "end", "video", "share", "help", "choose", "back"];
        // Zip pairs each cell with its right neighbour, giving (key, label). ToDictionary throws
        // if a label appears twice, so each label must have just one key.
        var cells = rows.SelectMany(r => r.Zip(r.Skip(1))).Where(p => labels.Contains(p.Second)).ToDictionary(p => p.Second, p => p.First);
        Assert.Equal("V", cells["2D/3D"]);
        Assert.Equal("T", cells["end"]);
        Assert.Equal("W", cells["video"]);
        Assert.Equal("S", cells["share"]);
        Assert.Equal("H", cells["help"]);
        Assert.Equal("Enter", cells["choose"]);
        Assert.Equal("Esc", cells["back"]);
        Assert.All(rows, r => Assert.Equal(rows[0].Length, r.Length));
    }
}
