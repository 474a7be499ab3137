using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Bout;

/// <summary>A whole Main scene in a mode, run until the bout has started; launches can be held back.</summary>
public sealed class HitsFixture : IDisposable
{
    public HitsFixture(int mode, int seed = 1, IPresentation? presentation = null)
    {
        Game = new TestGame(seed, presentation: presentation);
        SavedData.Seed(Game, ("mode", mode), ("credit", 9), ("view", 1));
        Game.Start("Main");
        Main = Game.Find("SceneMain").GetRequired<SceneMain>();
        if (!Game.RunUntil(() => Main.FlagStart, 10f)) throw new InvalidOperationException("the bout did not start");
    }

    public TestGame Game { get; }
    public SceneMain Main { get; }

    public Bottle Bottle(int i) => Main.Bottle[i].GetRequired<Bottle>();
    public Bomb Bomb(int i) => Main.Bomb[i].GetRequired<Bomb>();

    /// <summary>No launch and no level rise from now on, so a test places its own enemies.</summary>
    public void HoldLaunches()
    {
        Main.APPEARANCE_INTERVAL = float.MaxValue;
        Main.SOJOURNTIME = float.MaxValue;
    }

    /// <summary>The message the board shows, -1 when it shows none.</summary>
    public int ShownMessage()
    {
        var board = Main.MESS.GetRequired<MESS>();
        var r = Main.MESS.GetRequired<MeshRenderer>();
        return r.Enabled ? Array.IndexOf(board.mefMessage, r.Mesh) : -1;
    }

    public List<string> Cues() => Game.Audio.Cues("se").ToList();

    public void Dispose() => Game.Dispose();
}
