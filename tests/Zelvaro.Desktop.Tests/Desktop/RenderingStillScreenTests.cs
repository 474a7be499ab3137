/*
 * Checks the decision to draw or keep a frame. Write puts one small scene into a FrameRecord, with
 * at most one thing altered, and the tests ask whether it equals the frame before. A frame starts
 * with Begin and then adds its values in a fixed order, since the comparison is between what was
 * written after the last two Begins. The last test goes through StillScreen, which weighs its own
 * record together with an outside request and the time.
 */
using System.Numerics;
using Zelvaro.Desktop.Rendering;

namespace Zelvaro.Tests.Desktop;

/// <summary>A frame is drawn only when its record differs from the last one, or when something outside the record asks.</summary>
public class RenderingStillScreenTests
{
    /// <summary>A frame of a small scene: a camera matrix, some meshes, a text; <paramref name="change"/> alters one thing.</summary>
    private static void Write(FrameRecord r, string change, int meshes = 3)
    {
        r.Add(Matrix4x4.CreateTranslation(0, 1, -15));
        r.Add(change == "count" ? meshes + 1 : meshes);
        for (var i = 0; i < (change == "count" ? meshes + 1 : meshes); i++)
        {
            r.Add(7u + (uint)i);
            // The move is a thousandth of a unit on the last mesh alone, so a comparison with a
            // tolerance, or one that stops early, would miss it.
            r.Add(Matrix4x4.CreateTranslation(i, 0, change == "moved" && i == meshes - 1 ? 0.001f : 0));
        }
        r.Add(change == "text" ? "BEST 1" : "BEST 0");
        // Null and empty text must leave different records; the "null text" case differs from the
        // plain scene only here.
        r.Add(change == "null text" ? null : "");
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("moved", false)]
    [InlineData("count", false)]
    [InlineData("text", false)]
    [InlineData("null text", false)]
    public void A_frame_is_the_same_only_when_everything_written_is(string change, bool same)
    {
        var r = new FrameRecord();
        r.Begin();
        Write(r, "");
        r.Begin();
        Write(r, change);

        Assert.Equal(same, r.SameAsLast);
    }

    [Fact]
    public void The_first_frame_a_forgotten_one_and_an_animating_one_never_count_as_the_same()
    {
        var r = new FrameRecord();
        r.Begin();
        Write(r, "");
        Assert.False(r.SameAsLast);

        r.Begin();
        Write(r, "");
        r.Animating();
        Assert.False(r.SameAsLast);

        r.Begin();
        Write(r, "");
        Assert.True(r.SameAsLast);
        r.Forget();
        Assert.False(r.SameAsLast);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_larger_than_its_first_buffer_is_compared_whole(bool changeAtTheEnd)
    {
        var r = new FrameRecord();
        for (var frame = 0; frame < 2; frame++)
        {
            r.Begin();
            // A matrix is 16 floats of 4 bytes, so 1000 of them make 64,000 bytes, which is over
            // the 60,000 asserted below.
            for (var i = 0; i < 1000; i++) r.Add(Matrix4x4.CreateTranslation(i, 0, 0));
            r.Add(frame == 1 && changeAtTheEnd ? 1 : 0);
        }

        Assert.True(r.Length > 60_000);
        Assert.Equal(!changeAtTheEnd, r.SameAsLast);
    }

    [Fact]
    public void A_still_screen_is_kept_until_the_record_changes_something_asks_or_the_refresh_is_due()
    {
        var still = new StillScreen();
        var frame = (string change, bool asked, double t) =>
        {
            still.Record.Begin();
            Write(still.Record, change);
            return still.ShouldDraw(asked, t);
        };

        Assert.True(frame("", false, 0.0));        // the first
        Assert.False(frame("", false, 0.016));
        Assert.False(frame("", false, 0.033));
        Assert.True(frame("moved", false, 0.05));  // changed
        Assert.True(frame("", false, 0.066));      // and back
        Assert.False(frame("", false, 0.083));
        Assert.True(frame("", true, 0.1));         // input, a dialog, a resize...
        Assert.False(frame("", false, 0.116));
        // The refresh counts from the last drawn frame at 0.1, not from the kept one at 0.116.
        Assert.True(frame("", false, 0.1 + StillScreen.RefreshSeconds));
        Assert.True(frame("", false, 0.5));        // the clock went back
        // Drawn at 0, 0.05, 0.066, 0.1, the refresh and 0.5; kept at 0.016, 0.033, 0.083 and
        // 0.116.
        Assert.Equal((6L, 4L), (still.Drawn, still.Kept));
    }
}
