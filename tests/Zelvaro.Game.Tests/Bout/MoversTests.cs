/*
 * Drives single bottles and bombs by hand: a test launches a mover with Init, often overwrites its
 * x position, steps game frames and reads the mover's flags, colour and transform back. Most
 * launches that test a position rule use speed 0, so the mover stays where the test puts it.
 * Direction 1 means flight from negative x towards positive x, and -1 the reverse, which decides
 * what counts as past the centre. xUnit builds a new instance of the class for each test case, so
 * each case has its own MoversFixture, torn down by Dispose.
 */
using Zelvaro.Engine;

namespace Zelvaro.Tests.Bout;

public sealed class MoversTests : IDisposable
{
    /// <summary>
    /// Length of one frame in seconds; the kicked-bottle test adds it up to time the flight.
    /// </summary>
    private const float Frame = MoversFixture.Frame;
    private readonly MoversFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Each course lies 1.25 below the one above it: 8.3, 7.05, 5.8. The sign of x is opposite to
    /// the direction, and patterns 6 and 7 start 1.5 further out, at 15.5 instead of 14. Pattern 5
    /// shows that the colour comes from the pattern and not from the course: it flies on course 1
    /// with colour 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, -14f, 8.3f, 0)]
    [InlineData(1, -1, 1, 14f, 7.05f, 1)]
    [InlineData(2, 1, 2, -14f, 5.8f, 2)]
    [InlineData(5, -1, 1, 14f, 7.05f, 0)]
    [InlineData(6, 1, 0, -15.5f, 8.3f, 0)]
    [InlineData(7, -1, 0, 15.5f, 8.3f, 0)]
    public void A_bottle_starts_on_its_side_course_and_colour(int pattern, int direction, int course, float x, float y, int color)
    {
        var b = f.Bottles[0];
        // All four flags are raised first, so the check at the end proves that Init clears them
        // and not merely that a new bottle has them down.
        b.FlagLoop = b.FlagWaiting = b.FlagReturn = b.FlagHitMark = true;
        b.Init(pattern, 3f, direction, course);
        Assert.True(b.GameObject.ActiveSelf);
        Assert.Equal((x, y, -2.3f), (b.GetPositionX(), b.Transform.LocalPosition.Y, b.Transform.LocalPosition.Z));
        Assert.Equal(color, b.GetColor());
        Assert.Same(b.MATERIAL[color], b.GameObject.GetComponent<MeshRenderer>()!.Material);
        Assert.False(b.GetLoop() || b.GetWaiting() || b.FlagReturn || b.GetHitMark());
    }

    /// <summary>
    /// Bombs fly 0.1 lower than bottles on the same course, so course 2 is 8.2 - 2 * 1.25 = 5.7.
    /// Pattern 6 starts a bomb at 14, although it starts a bottle at 15.5.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0, -14f, 8.2f)]
    [InlineData(4, -1, 2, 14f, 5.7f)]
    [InlineData(6, 1, 2, -14f, 5.7f)]
    public void A_bomb_starts_on_its_side_and_course(int pattern, int direction, int course, float x, float y)
    {
        var b = f.Bombs[0];
        b.FlagEvasion = b.FlagHitMark = true;
        b.Init(pattern, 3f, direction, course);
        Assert.Equal((x, y, -2.1f), (b.GetPositionX(), b.Transform.LocalPosition.Y, b.Transform.LocalPosition.Z));
        Assert.False(b.GetEvasion() || b.GetHitMark());
    }

    [Fact]
    public void Movers_fly_at_their_speed_and_only_bottles_spin()
    {
        f.Bottles[0].Init(0, 3f, 1, 0);
        f.Bombs[0].Init(3, 6f, -1, 0);
        // Sixty frames make one second: the bottle goes from -14 to -14 + 3 = -11 and the bomb
        // from 14 to 14 - 6 = 8. At 1.3 turns a second the bottle has turned 468 degrees, which
        // reads as 108.
        f.Frames(60);
        Assert.Equal(-11f, f.Bottles[0].GetPositionX(), 0.01f);
        Assert.Equal(8f, f.Bombs[0].GetPositionX(), 0.01f);
        Assert.Equal(1.3f * 360f % 360f, f.Bottles[0].Transform.LocalEulerAngles.Z, 0.5f);
        Assert.Equal(0f, f.Bombs[0].Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void The_loop_mark_needs_a_strict_crossing_and_lasts_until_the_next_launch()
    {
        var b = f.Bottles[0];
        // Speed 0 leaves the bottle at the x set below. With direction -1 it comes from positive
        // x, so only an x below 0 is a crossing.
        b.Init(0, 0f, -1, 0);
        b.Transform.LocalPosition.X = 0f;
        f.Frames(2);
        Assert.False(b.GetLoop());
        b.Transform.LocalPosition.X = 0.01f; // on the side it came from
        f.Frames(1);
        Assert.False(b.GetLoop());
        b.Transform.LocalPosition.X = -0.01f;
        f.Frames(1);
        Assert.True(b.GetLoop());

        b.Color = 1;
        b.Return();
        // The return flight nominally takes 0.26 s, so by now it is over and the bottle hangs,
        // ready to be sent in again.
        f.Game.Run(0.4f);
        b.SetSpeed(5f);
        b.SetWaiting(false); // sent in again: it flies back at the fighter, still marked
        f.Frames(10);
        Assert.True(b.GetLoop());
        b.Init(0, 3f, -1, 0);
        Assert.False(b.GetLoop());
    }

    /// <summary>
    /// Whatever the old direction, the new one points from the bottle back to the centre, and the
    /// flight goes the opposite way for 6.6 units: from x = -1 with new direction 1 it ends at -1 -
    /// 6.6 = -7.6.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1, 1, -7.6f)]  // approaching: flies back to its own side
    [InlineData(1f, 1, -1, 7.6f)]   // already past: flies on and turns to come back
    [InlineData(0f, 1, 1, -6.6f)]   // at the centre: keeps its direction
    [InlineData(-1f, -1, 1, -7.6f)] // came from +x and passed
    public void A_kicked_bottle_flies_away_from_the_centre_and_hangs(float x, int direction, int newDirection, float endX)
    {
        var b = f.Bottles[0];
        // Pattern 2 launches with colour 2, so the colour 1 read after Return is a real change.
        b.Init(2, 4f, direction, 0);
        b.Transform.LocalPosition.X = x;
        var hitbox = b.GameObject.Find("BottleHitbox")!;
        b.Return();
        Assert.Equal(1, b.GetColor());
        Assert.Same(b.MATERIAL[1], b.GameObject.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(newDirection, b.GetDirection());

        // Holds each distinct x in order, beginning with the start. The bottle moves in steps with
        // waits between them, so frames that leave x unchanged add nothing.
        var visited = new List<float> { b.GetPositionX() };
        var spin = b.Transform.LocalEulerAngles.Z;
        var elapsed = 0f;
        while (!b.GetWaiting())
        {
            Assert.True(b.FlagReturn);
            Assert.False(hitbox.ActiveSelf);
            f.Frames(1);
            elapsed += Frame;
            if (b.GetPositionX() != visited[^1]) visited.Add(b.GetPositionX());
            // Ends the loop with a failure if the bottle never starts to wait.
            Assert.True(elapsed < 1f);
        }
        // 0.26 s of game time; each of the 11 waits can only end on a frame.
        Assert.InRange(elapsed, 0.26f - 1e-4f, 0.26f + 11 * Frame);
        // Ten steps, each 0.12 shorter than the one before: 1.2, 1.08, 0.96 and so on down to
        // 0.12, 6.6 in total. Two steps taken within one frame would leave a position out, and the
        // count check would fail.
        float[] offsets = [0, 1.2f, 2.28f, 3.24f, 4.08f, 4.8f, 5.4f, 5.88f, 6.24f, 6.48f, 6.6f];
        Assert.Equal(offsets.Length, visited.Count);
        for (var i = 0; i < offsets.Length; i++)
            Assert.Equal(x - newDirection * offsets[i], visited[i], 0.001f);
        Assert.Equal(endX, b.GetPositionX(), 0.001f);
        Assert.True(hitbox.ActiveSelf);
        Assert.False(b.FlagReturn || b.GetHitMark());
        Assert.NotEqual(spin, b.Transform.LocalEulerAngles.Z);

        // At its launch speed of 4 the bottle would travel 2 units in these 30 frames, so an
        // unchanged x shows that waiting holds it.
        f.Frames(30); // hangs where it is until it is sent in again
        Assert.Equal(endX, b.GetPositionX(), 0.001f);
    }

    /// <summary>
    /// The line lies 0.48 beyond the centre on the far side, and the comparison is strict: 0.48
    /// itself does not count, 0.481 does. Patterns 6 and 7 do not count even 5 units past.
    /// </summary>
    [Theory]
    [InlineData(3, -1, -0.48f, false)]
    [InlineData(3, -1, -0.481f, true)]
    [InlineData(4, 1, 0.48f, false)]
    [InlineData(4, 1, 0.481f, true)]
    [InlineData(3, -1, 0.6f, false)] // still approaching
    [InlineData(6, -1, -5f, false)]
    [InlineData(7, 1, 5f, false)]
    public void A_single_bomb_counts_as_evaded_only_past_the_line(int pattern, int direction, float x, bool evaded)
    {
        var b = f.Bombs[0];
        b.Init(pattern, 0f, direction, pattern == 3 ? 0 : 2);
        b.Transform.LocalPosition.X = x;
        f.Frames(3);
        Assert.Equal(evaded, b.GetEvasion());
    }

    [Fact]
    public void The_stop_freezes_movers_and_fuse_flames_but_lets_a_return_flight_end()
    {
        var canvas = f.Game.World.CreateRoot("Canvas");
        var m = f.Main;
        m.btnPause = new GameObject("btnPause", canvas).AddComponent<Button>();
        m.btn2D = new GameObject("btn2D", canvas).AddComponent<Button>();
        m.btn3D = new GameObject("btn3D", canvas).AddComponent<Button>();
        m.FlagStart = true;
        f.Bottles[0].Init(0, 3f, 1, 0);
        f.Bottles[1].Init(1, 3f, -1, 1);
        f.Bombs[0].Init(3, 5f, 1, 0);
        f.Frames(20);
        f.Bottles[1].Return();
        // One frame gets the return flight under way before the stop.
        f.Frames(1);

        m.GameStop(false);
        var x0 = f.Bottles[0].GetPositionX();
        var spin = f.Bottles[0].Transform.LocalEulerAngles.Z;
        var bx = f.Bombs[0].GetPositionX();
        var flame = f.Fires[0].Transform.LocalScale;
        // One second is well beyond the 0.26 s flight of the kicked bottle, and long enough for a
        // mover still running at speed 3 or 5 to shift visibly. The values noted after the stop
        // are therefore compared without tolerance.
        f.Game.Run(1f);

        Assert.Equal(x0, f.Bottles[0].GetPositionX());
        Assert.Equal(spin, f.Bottles[0].Transform.LocalEulerAngles.Z);
        Assert.Equal(bx, f.Bombs[0].GetPositionX());
        Assert.Equal(flame, f.Fires[0].Transform.LocalScale);
        Assert.True(f.Bottles[1].GetWaiting()); // its flight ran to its end
        Assert.Equal((false, false, true), (m.FlagLife, m.FlagStart, m.FlagPopupEnable));
        Assert.False(m.btnPause.Interactable);
        Assert.False(m.btn2D.GameObject.ActiveSelf || m.btn3D.GameObject.ActiveSelf);
        Assert.True(m.btnPause.GameObject.ActiveSelf);
    }
}
