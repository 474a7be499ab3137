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
        string Keys(string label) => string.Join(' ', rows.Single(r => r[0] == label)[1..3]);
        Assert.Equal(high, Keys("high"));
        Assert.Equal(middle, Keys("middle"));
        Assert.Equal(low, Keys("low"));
        var pauseRow = rows.Single(r => r.Contains("pause"));
        Assert.Equal(pauseShown, pauseRow[Array.IndexOf(pauseRow, "pause") - 1]);
    }
}
