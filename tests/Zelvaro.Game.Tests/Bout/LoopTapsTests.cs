/*
 * Feeds touches at the screen positions of the AGAIN and END boards through the game loop, after a
 * lost bout whose ending has run; the constructor sets this up for each test. Whether a choice was
 * taken is read from the coFadeOut routine. The saved credit must still be 3 at that point.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Bout;

/// <summary>After the stop the loop turns taps on the 3D choices into their handlers: down and up on the same board.</summary>
public sealed class LoopTapsTests : IDisposable
{
    private readonly TestGame g = new();
    private readonly SceneMain s;

    public LoopTapsTests()
    {
        s = StartBout(g, ("credit", 3), ("review", -1));
        EndBout(s, 10, clear: false);
        RunEnding(g, s);
    }

    public void Dispose() => g.Dispose();

    private Vector2 At(string where) => where switch
    {
        "AGAIN" => ToScreen(g.Find("Main Camera").GetRequired<Camera>(), g.World.Screen, s.AGAIN.Transform.WorldPosition),
        "END" => ToScreen(g.Find("Main Camera").GetRequired<Camera>(), g.World.Screen, s.END.Transform.WorldPosition),
        _ => new Vector2(5, 5), // the sky: no collider
    };

    /// <summary>
    /// Each call steps one frame, so the loop sees the phases one after the other. Extra fingers
    /// land 3 pixels apart on the same target.
    /// </summary>
    private void Touch(TouchPhase phase, string where, int fingers = 1)
    {
        var list = new List<Touch>();
        for (var i = 0; i < fingers; i++) list.Add(new Touch(i, phase, At(where) + new Vector2(i * 3, 0)));
        g.World.Input.SetTouches(list);
        g.Step();
    }

    /// <summary>
    /// Releasing on a board other than the one first touched leaves the name empty, while releasing
    /// over the sky keeps it; neither starts the fade.
    /// </summary>
    [Theory]
    [InlineData("END", "END", true, "END")]
    [InlineData("AGAIN", "END", false, "")]
    [InlineData("sky", "END", false, "")]
    [InlineData("END", "sky", false, "END")]  // a release over nothing leaves the name as it was
    public void A_tap_acts_only_when_it_begins_and_ends_on_the_same_choice(string down, string up, bool acts, string name)
    {
        Touch(TouchPhase.Began, down);
        Touch(TouchPhase.Ended, up);
        Assert.Equal(acts, s.IsRoutineRunning("coFadeOut"));
        if (!acts) Assert.Equal(name, s.objName);
        Assert.Equal(3, SavedData.Int(g, "credit"));
    }

    [Fact]
    public void Two_fingers_are_ignored()
    {
        Touch(TouchPhase.Began, "AGAIN", fingers: 2);
        Touch(TouchPhase.Ended, "AGAIN", fingers: 2);
        Assert.False(s.IsRoutineRunning("coFadeOut"));
        Assert.Equal(3, SavedData.Int(g, "credit"));
    }
}
