using Zelvaro.Game.Objects;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Bout;

/// <summary>The clear ending sweeps the enemies still in view off the street, one every 0.1 s.</summary>
public class EndingsClearSweepTests
{
    [Fact]
    public void Enemies_in_view_burst_one_by_one_and_those_out_of_view_are_passed_over()
    {
        using var f = new HitsFixture(1);
        f.HoldLaunches();
        SavedData.Seed(f.Game, ("review", -1));
        var m = f.Main;
        f.Bottle(0).Init(0, 3f, 1, 0);
        f.Bottle(0).Transform.LocalPosition.X = -3f;
        f.Bottle(1).Init(0, 3f, 1, 0);
        f.Bottle(1).Transform.LocalPosition.X = -60f; // far outside the camera's view
        f.Bottle(2).Init(0, 3f, -1, 2);
        f.Bottle(2).Transform.LocalPosition.X = 4f;
        f.Bomb(0).Init(4, 3f, -1, 2);
        f.Bomb(0).Transform.LocalPosition.X = 2f;
        f.Game.Step(); // drawn once where they are
        var logFrom = f.Game.Audio.Log.Count;

        // The clear comes inside a frame, after the movers' own updates, as the last kick's contact does.
        m.StartRoutine("clear", ClearInTheNextFrame(m));
        f.Game.Step(0.001f);
        var mark = f.Game.World.Time.Time;
        Assert.True(m.IsRoutineRunning("coEndingClear"));
        f.Game.Run(0.95f, 0.001f);

        var bursts = f.Game.Audio.Log.Skip(logFrom)
            .Where(e => e.Channel == "se" && e.Cue is "Enemy_hit" or "Bomb").Select(e => (e.Cue, T: e.Time - mark)).ToList();
        Assert.Equal(["Enemy_hit", "Enemy_hit", "Bomb"], bursts.Select(b => b.Cue));
        Assert.InRange(bursts[0].T, 0.7, 0.71);
        Assert.InRange(bursts[1].T - bursts[0].T, 0.099, 0.102);
        Assert.InRange(bursts[2].T - bursts[1].T, 0.099, 0.102);
        Assert.Equal([false, true, false], m.Bottle.Take(3).Select(b => b.ActiveSelf));
        Assert.False(m.Bomb[0].ActiveSelf);
        Assert.Equal(2, m.Particle.Count(p => p.GetRequired<Particle>().IsPlaying));
        Assert.Equal(1, m.ParticleBomb.Count(p => p.GetRequired<Particle>().IsPlaying));
        // 0.1 s after the last burst, 0.5 s more, then the clear message, whose cue comes 1 s into it.
        f.Game.Run(1.7f, 0.001f);
        var clearCue = f.Game.Audio.Log.Skip(logFrom).First(e => e.Cue == "Hiscore");
        Assert.InRange(clearCue.Time - mark - bursts[2].T, 1.6, 1.61);
    }

    private static IEnumerator<Zelvaro.Engine.Wait> ClearInTheNextFrame(Zelvaro.Game.Bout.SceneMain m)
    {
        yield return Zelvaro.Engine.Wait.NextFrame;
        EndBout(m, 10, clear: true);
    }
}
