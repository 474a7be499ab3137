using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Platform;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Bout;

/// <summary>
/// A whole Main scene in a mode, driven frame by frame. The six action buttons and pause are pressed
/// through key bindings, the same path as the desktop keys, so a press acts in the next frame's input step.
/// </summary>
public sealed class BoutFixture : IDisposable
{
    public const float Frame = TestGame.Frame;
    public static readonly Key[] ActionKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6];

    public BoutFixture(int mode = 0, int credit = 9, int view = 0, int seed = 1, IPresentation? presentation = null)
    {
        Game = new TestGame(seed, presentation: presentation);
        SavedData.Seed(Game, ("mode", mode), ("credit", credit), ("view", view));
        for (var i = 0; i < 6; i++) Game.World.Input.BindKeyToButton(ActionKeys[i], SceneMain.ActionButtonNames[i]);
        Game.World.Input.BindKeyToButton(Key.P, SceneMain.PauseButtonName);
        Game.Start("Main");
        Main = Game.Find("SceneMain").GetRequired<SceneMain>();
    }

    public TestGame Game { get; }
    public SceneMain Main { get; }
    public World World => Game.World;
    public double Now => World.Time.Time;

    /// <summary>Runs the opening until the bout runs.</summary>
    public BoutFixture Started()
    {
        if (!Game.RunUntil(() => Main.FlagStart, 5f)) throw new InvalidOperationException("the bout did not start");
        return this;
    }

    /// <summary>No launches and no level rise, so the moves can be watched alone.</summary>
    public BoutFixture QuietStreet()
    {
        Main.APPEARANCE_NUM = 0;
        Main.SOJOURNTIME = float.MaxValue;
        return this;
    }

    /// <summary>The body boxes are taken away, so enemies fly past and the bout never ends.</summary>
    public BoutFixture Untouchable()
    {
        foreach (var b in Main.PlayerHitbox) b.SetActive(false);
        return this;
    }

    /// <summary>Button i goes down in the next frame (and stays down until released).</summary>
    public void Press(int i) => World.Input.PressKey(ActionKeys[i]);

    public void Release(int i) => World.Input.ReleaseKey(ActionKeys[i]);

    /// <summary>Pressed in the next frame, released in the frame after.</summary>
    public void Tap(int i)
    {
        Press(i);
        Step();
        Release(i);
    }

    /// <summary>A whole press of the pause key (the button acts on its release).</summary>
    public void PressPause()
    {
        World.Input.PressKey(Key.P);
        Step();
        World.Input.ReleaseKey(Key.P);
        Step();
    }

    public void Step() => Game.Step();

    public void Frames(int n) => Game.Frames(n);

    public void Run(float seconds) => Game.Run(seconds);

    /// <summary>The moves shown over n frames: slot 0 and its side while the fighter is not idle, repeats merged.</summary>
    public List<(int Action, int Side)> Moves(int frames)
    {
        var moves = new List<(int, int)>();
        for (var k = 0; k < frames; k++)
        {
            Step();
            if (Main.State_Action == 0) continue;
            var m = (Main.Action_Reserve[0], Main.Action_LR_Reserve[0]);
            if (moves.Count == 0 || moves[^1] != m) moves.Add(m);
        }
        return moves;
    }

    /// <summary>Steps until the condition holds; the game time then, or fails.</summary>
    public double Until(Func<bool> condition, float maxSeconds = 5f)
    {
        if (!Game.RunUntil(condition, maxSeconds)) throw new Xunit.Sdk.XunitException("the condition never held");
        return Now;
    }

    public void Dispose() => Game.Dispose();
}
