using Zelvaro.Engine;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using static Zelvaro.Tests.Ranking.RankingKit;

namespace Zelvaro.Tests.Ranking;

/// <summary>The board's desktop keys press its buttons, so they do what the buttons do, and nothing while a button cannot be pressed.</summary>
public class BoardKeysTests
{
    [Theory]
    [InlineData(new[] { Key.Right }, "hiscore", 7, null)]
    [InlineData(new[] { Key.Right, Key.Left }, "hiscore", 0, null)]
    [InlineData(new[] { Key.Left }, "hiscore", 0, null)]
    [InlineData(new[] { Key.T }, "score", 0, null)]
    [InlineData(new[] { Key.T, Key.A }, "hiscore", 0, null)]
    [InlineData(new[] { Key.A }, "hiscore", 0, null)]
    [InlineData(new[] { Key.M }, "hiscore", 14, null)]
    // The arrows and Enter, which the pad's D-pad and A press: a board that goes without the keyboard's letters.
    [InlineData(new[] { Key.Down }, "score", 0, null)]
    [InlineData(new[] { Key.Down, Key.Up }, "hiscore", 0, null)]
    [InlineData(new[] { Key.Up }, "hiscore", 0, null)]
    [InlineData(new[] { Key.Enter }, "hiscore", 14, null)]
    [InlineData(new[] { Key.E }, "hiscore", 0, "Name")]
    [InlineData(new[] { Key.C }, "hiscore", 0, "Title")]
    public void Each_key_does_what_its_button_does(Key[] keys, string board, int cursor, string? next)
    {
        using var g = new TestGame(utcNow: new DateTime(2026, 12, 23, 16, 0, 0, DateTimeKind.Utc));
        Others(g, 15, date: Code(23, 15, 30));
        Register(g, "ME", 1, Code(23, 15, 40), score: 1, scoredate: Code(23, 15, 40));
        var s = OpenBoard(g);
        foreach (var k in keys)
        {
            MenuTestKit.PressKey(g, k);
            Settle(g);
        }
        Assert.Equal(board, s.typeName);
        Assert.Equal(cursor, s.cursor);
        var pressedNothing = keys is [Key.Left] or [Key.A] or [Key.Up]; // Left on page one and All on the all-time board are off
        Assert.Equal(pressedNothing, !g.Audio.Cues("se").Any());
        if (next == null) return;
        Assert.Equal(next == "Name" ? "Start" : "Damage", g.Audio.Cues("se").Last());
        Assert.True(MenuTestKit.RunUntilScene(g, next));
    }

    [Fact]
    public void Keys_do_nothing_while_a_page_loads()
    {
        using var g = new TestGame();
        Others(g, 15);
        Register(g, "ME", 1, Code(2, 12));
        var s = OpenBoard(g);
        MenuTestKit.PressKey(g, Key.Right);
        foreach (var k in new[] { Key.Right, Key.T, Key.M, Key.E, Key.C, Key.Down, Key.Enter })
            MenuTestKit.PressKey(g, k);
        Assert.Single(g.Cloud.Pending);
        Settle(g);
        Assert.Equal((7, "hiscore"), (s.cursor, s.typeName));
        Assert.Equal(["Damage"], g.Audio.Cues("se"));
    }
}
