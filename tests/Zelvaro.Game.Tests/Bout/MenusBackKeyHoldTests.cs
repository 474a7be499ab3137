using Zelvaro.Game.Bout;
using Zelvaro.Tests.Harness;
using Zelvaro.Tests.Menus;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Bout;

/// <summary>The bout stands still while its back-key dialog is open, and goes on where it was after "No".</summary>
public class MenusBackKeyHoldTests
{
    /// <summary>Everything that moves in a bout: its clocks, the movers and the routines' game time.</summary>
    private static string State(TestGame g, SceneMain s)
    {
        var movers = s.Bottle.Concat(s.Bomb).Select(o => $"{o.ActiveSelf}:{o.Transform.LocalPosition}");
        return $"t={g.World.Time.Time} bout={s.time} level={s.level} life={s.FlagLife} start={s.FlagStart} " +
               $"credit={SavedData.Int(g, "credit")} movers={string.Join(",", movers)}";
    }

    /// <summary>Whether the channel's last pause or resume left it paused.</summary>
    private static bool Paused(TestGame g, string channel) =>
        g.Audio.Log.LastOrDefault(e => e.Channel == channel && e.Action is "pause" or "resume").Action == "pause";

    /// <summary>A bout a few seconds in, with movers in flight and nothing pressed.</summary>
    private static SceneMain RunningBout(TestGame g, bool pausedBefore)
    {
        var s = StartBout(g, ("credit", 4), ("mode", 1));
        Assert.True(g.RunUntil(() => s.Bottle.Concat(s.Bomb).Any(o => o.ActiveSelf), 10f), "nothing was launched");
        g.Frames(20);
        if (pausedBefore) s.btnPause.Press();
        return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Eight_seconds_behind_the_dialog_then_No_go_on_exactly_where_the_bout_was(bool pausedBefore)
    {
        using var g = new TestGame();
        var s = RunningBout(g, pausedBefore);
        MenuTestKit.PressBack(g);
        Assert.True(g.Dialogs.IsOpen);
        var held = State(g, s);

        g.Run(8f);
        Assert.Equal(held, State(g, s));
        Assert.True(Paused(g, "se"));
        Assert.True(Paused(g, "bgm"));
        Assert.Equal(0f, g.World.Time.TimeScale);

        g.Dialogs.Answer("No");
        Assert.Equal(held, State(g, s));
        Assert.Equal(pausedBefore ? 0f : 1f, g.World.Time.TimeScale);
        Assert.Equal(pausedBefore, Paused(g, "se"));
        Assert.Equal(pausedBefore, Paused(g, "bgm"));

        var t = g.World.Time.Time;
        g.Frames(3);
        Assert.Equal(pausedBefore, g.World.Time.Time == t);
        Assert.True(s.FlagLife);
        Assert.Equal("Main", g.World.Scenes.ActiveScene);
        if (pausedBefore)
        {
            s.btnPause.Press(); // the pause's own button still ends it
            Assert.Equal(1f, g.World.Time.TimeScale);
            Assert.False(Paused(g, "bgm"));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Yes_returns_to_the_title_with_time_and_sound_running(bool pausedBefore)
    {
        using var g = new TestGame();
        var s = RunningBout(g, pausedBefore);
        MenuTestKit.PressBack(g);
        g.Run(8f);
        g.Dialogs.Answer("Yes");
        g.Step();

        Assert.Equal("Title", g.World.Scenes.ActiveScene);
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.False(Paused(g, "se"));
        Assert.False(Paused(g, "bgm"));
        Assert.Equal(4, SavedData.Int(g, "credit"));
    }
}
