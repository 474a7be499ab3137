/*
 * Feeds touches and keys straight into World.Input and records, from a probe's update, what a
 * component sees in each frame. The end of a step ages the input: a begun or moved touch turns
 * stationary, an ended one leaves, and key edges are cleared while held keys stay.
 */
using System.Numerics;
using Zelvaro.Engine;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

public class InputTests
{
    [Fact]
    public void ATouchIsSeenByUpdatesWithItsPhaseAndPositionAndEndedTouchesLeave()
    {
        var w = NewWorld();
        var p = AddProbe(w);
        var seen = new List<string>();
        p.OnUpdate = () =>
        {
            var i = w.Input;
            seen.Add(i.TouchCount == 0 ? "none" : $"{i.TouchCount} {i.GetTouch(0).Phase} {i.GetTouch(0).Position.X}");
        };
        w.Input.AddTouch(new Touch(0, TouchPhase.Began, new Vector2(10, 20)));
        w.Step(Frame);
        w.Step(Frame);                                  // no news from the host: it is held still
        w.Input.SetTouches([new Touch(0, TouchPhase.Moved, new Vector2(30, 20))]);
        w.Step(Frame);
        w.Input.SetTouches([new Touch(0, TouchPhase.Ended, new Vector2(40, 20))]);
        w.Step(Frame);
        w.Step(Frame);
        Assert.Equal(["1 Began 10", "1 Stationary 10", "1 Moved 30", "1 Ended 40", "none"], seen);
    }

    [Fact]
    public void KeysReportDownAndUpOnlyInTheirFrameAndHeldMeanwhile()
    {
        var w = NewWorld();
        var p = AddProbe(w);
        var seen = new List<string>();
        p.OnUpdate = () =>
        {
            var i = w.Input;
            // The four values are down, held, up and back key, in that order. K gives "True True
            // False" when pressed, "False True False" while held and "False False True" when
            // released.
            seen.Add($"{i.GetKeyDown(Key.K)} {i.GetKey(Key.K)} {i.GetKeyUp(Key.K)} {i.BackKeyDown}");
        };
        w.Input.PressKey(Key.K);
        w.Input.PressKey(Key.Escape);
        w.Step(Frame);
        w.Input.PressKey(Key.K);                         // repeats of a held key are no new press
        w.Step(Frame);
        w.Input.ReleaseKey(Key.K);
        w.Step(Frame);
        w.Step(Frame);
        Assert.Equal(
            ["True True False True", "False True False False", "False False True False", "False False False False"], seen);
        // Escape was never released, so it is still held, while BackKeyDown reports just the frame
        // of the press.
        Assert.True(w.Input.GetKey(Key.Escape));
        Assert.False(w.Input.BackKeyDown);
    }
}
