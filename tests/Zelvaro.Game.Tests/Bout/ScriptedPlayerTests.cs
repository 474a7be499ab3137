using Zelvaro.Game.Core;

namespace Zelvaro.Tests.Bout;

/// <summary>Whole bouts played through the on-screen buttons by a player that reads the street.</summary>
public sealed class ScriptedPlayerTests
{
    private const int FramesPerMinute = 60 * 60;

    /// <summary>Plays until the bout stops or the time is up; the frames played.</summary>
    private static long Play(ScriptedPlayer p, BoutFixture f, int minutes)
    {
        long n = 0;
        for (; n < minutes * FramesPerMinute && f.Main.FlagStart; n++) p.Frame();
        return n;
    }

    [Fact]
    public void An_easy_bout_is_played_to_its_clear()
    {
        using var f = new BoutFixture(mode: 0, seed: 11).Started();
        var p = new ScriptedPlayer(f);
        var frames = Play(p, f, 20);
        var m = f.Main;
        Assert.True(m.FlagLife, $"knocked out after {frames / 60} s with {m.bottleNum} bottles left at level {m.level}");
        Assert.Equal(0, m.bottleNum);
        Assert.False(m.FlagStart);
        Assert.True(m.IsRoutineRunning("coEndingClear"));
        // Every kick scored: 100 broken bottles and the blue and red ones sent back on the way.
        Assert.True(p.Presses >= ManagerGame.BottleNum[0]);
        Assert.Equal(p.Presses * ManagerGame.Score[0, 0], m.GetScore());
        Assert.True(m.level > 0);

        f.Until(() => m.AGAIN.ActiveSelf && m.END.ActiveSelf, 15f);
    }

    [Fact]
    public void A_master_bout_runs_through_every_level_until_a_knock_out()
    {
        using var f = new BoutFixture(mode: 4, seed: 5).Started();
        var p = new ScriptedPlayer(f);
        var frames = Play(p, f, 5);
        var m = f.Main;
        Assert.True(m.FlagLife, $"knocked out after {frames / 60} s at level {m.level}");
        Assert.Equal(19, m.level);
        Assert.True(p.Jumps > 0 && p.JumpKicks > 0 && p.Crouches > 0 && p.Doubles > 0);

        // The player stops; the street goes on until something reaches him.
        p.Playing = false;
        Play(p, f, 1);
        Assert.False(m.FlagStart);
        Assert.False(m.FlagLife);
        Assert.Equal(0, m.bottleNum);
        f.Until(() => m.IsRoutineRunning("coEndingDead"), 2f);
        Assert.True(m.GetScore() > 0);
    }

    [Fact]
    public void A_seeded_bout_plays_the_same_every_time()
    {
        (long, int, int) Bout()
        {
            using var f = new BoutFixture(mode: 3, seed: 23).Started();
            var p = new ScriptedPlayer(f);
            var frames = Play(p, f, 20);
            return (frames, f.Main.GetScore(), p.Presses);
        }
        var first = Bout();
        Assert.Equal(first, Bout());
    }
}
