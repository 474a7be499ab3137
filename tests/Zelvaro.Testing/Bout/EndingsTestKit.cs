using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Bout;

/// <summary>Brings a bout scene to a chosen moment: running, stopped with a score, choices up.</summary>
public static class EndingsTestKit
{
    public static SceneMain Scene(TestGame g) => g.Find("SceneMain").GetRequired<SceneMain>();

    /// <summary>Seeds the saved values, loads the bout scene and runs it until the opening has set the bout going.</summary>
    public static SceneMain StartBout(TestGame g, params (string Key, object Value)[] saved)
    {
        SavedData.Seed(g, saved);
        g.Start("Main");
        var s = Scene(g);
        Assert.True(g.RunUntil(() => s.FlagStart, 5f), "the opening never set the bout going");
        return s;
    }

    /// <summary>Stops the running bout with a score and starts its ending, as a knock-out or the last bottle would.</summary>
    public static void EndBout(SceneMain s, int score, bool clear)
    {
        s.SetScore(score);
        s.GameStop(clear);
        if (clear) s.StartRoutine("coEndingClear", s.coEndingClear());
        else s.StartRoutine("coEndingDead", s.coEndingDead());
    }

    /// <summary>
    /// Runs until the ending routine has finished (choices up, screenshot taken, review shown if due), also when
    /// a knock-back has still to start it.
    /// </summary>
    public static void RunEnding(TestGame g, SceneMain s)
    {
        Assert.True(g.RunUntil(() => s.END.ActiveSelf && !s.IsRoutineRunning("coEndingDead") && !s.IsRoutineRunning("coEndingClear"), 20f),
            "the ending did not finish");
    }

    public static bool ColliderOn(GameObject o) => o.GetComponent<BoxCollider>() is { Enabled: true };

    /// <summary>Taps the centre of a 3D board through the main camera.</summary>
    public static void TapBoard(TestGame g, GameObject board)
    {
        var cam = g.Find("Main Camera").GetRequired<Camera>();
        g.Tap(ToScreen(cam, g.World.Screen, board.Transform.WorldPosition));
    }

    /// <summary>The screen pixel (top-left origin) at which the camera sees a world point.</summary>
    public static Vector2 ToScreen(Camera cam, Screen screen, Vector3 world)
    {
        var p = Vector3.Transform(world, cam.ViewMatrix);
        var tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var ndcX = p.X / (p.Z * tan * cam.AspectFor(screen));
        var ndcY = p.Y / (p.Z * tan);
        var v = cam.Viewport;
        return new Vector2((v.X + (ndcX + 1) / 2 * v.Width) * screen.Width, (v.Y + (1 - ndcY) / 2 * v.Height) * screen.Height);
    }
}
