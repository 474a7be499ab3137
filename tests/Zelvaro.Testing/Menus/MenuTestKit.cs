using Zelvaro.Engine;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Menus;

/// <summary>Frame-by-frame probes of the menu scenes.</summary>
public static class MenuTestKit
{
    /// <summary>One frame as seen after it ran: seconds since the mark, overlay %, the watched image, the scene.</summary>
    public readonly record struct FrameShot(double Time, float Overlay, bool ImageShown, string? Scene);

    /// <summary>The width of "fdeBlack" as a percentage of the screen; -1 when the scene has none.</summary>
    public static float Overlay(TestGame g)
    {
        var img = g.World.Find("fdeBlack")?.GetComponent<Image>();
        return img == null ? -1 : img.Size.X * 100f / Screen.ReferenceWidth;
    }

    /// <summary>A tap at the centre of that very button (names repeat across the select scene's canvases).</summary>
    public static void Tap(TestGame g, Button b)
    {
        var (min, size) = b.CanvasRect;
        g.Tap(g.World.Screen.CanvasToScreen(min + size / 2));
    }

    /// <summary>Escape goes down in one frame and is released before the next.</summary>
    public static void PressBack(TestGame g) => PressKey(g, Key.Escape);

    public static void PressKey(TestGame g, Key key, float dt = TestGame.Frame)
    {
        g.World.Input.PressKey(key);
        g.Step(dt);
        g.World.Input.ReleaseKey(key);
    }

    /// <summary>Runs frames and records each, timed from <paramref name="mark"/>, until the scene changes or time is up.</summary>
    public static List<FrameShot> Record(TestGame g, Image? watched, double mark, float seconds)
    {
        var shots = new List<FrameShot>();
        var start = g.World.Scenes.LoadCount;
        var n = (int)(seconds / TestGame.Frame);
        for (var i = 0; i < n && g.World.Scenes.LoadCount == start; i++)
        {
            g.Step();
            shots.Add(new FrameShot(g.World.Time.Time - mark, Overlay(g), watched is { Enabled: true }, g.World.Scenes.ActiveScene));
        }
        return shots;
    }

    /// <summary>The state right after the frame of a press (time 0), then every frame after it.</summary>
    public static List<FrameShot> RecordFromNow(TestGame g, Image watched, float seconds)
    {
        var mark = g.World.Time.Time;
        var shots = new List<FrameShot> { new(0, Overlay(g), watched.Enabled, g.World.Scenes.ActiveScene) };
        shots.AddRange(Record(g, watched, mark, seconds));
        return shots;
    }

    public static bool RunUntilScene(TestGame g, string scene, float maxSeconds = 5f) =>
        g.RunUntil(() => g.World.Scenes.ActiveScene == scene, maxSeconds);

    /// <summary>The distinct overlay values in the order they were shown.</summary>
    public static List<float> OverlaySteps(IEnumerable<FrameShot> shots)
    {
        var steps = new List<float>();
        foreach (var s in shots)
            if (s.Overlay >= 0 && (steps.Count == 0 || MathF.Abs(steps[^1] - s.Overlay) > 0.01f)) steps.Add(s.Overlay);
        return steps;
    }
}
