/*
 * Plays the video's stage frame by frame without a view and checks its bottles, its fighter and
 * its effects. Show advances one frame for a given phase and clip time, so a test plays a clip by
 * raising the time in steps of 1/60 s. Restart comes before each clip and clears the count of
 * broken bottles and the celebration.
 */
using Zelvaro.Tests.Harness;
using Zelvaro.Desktop.Video;
using Zelvaro.Engine;

namespace Zelvaro.Tests.Desktop;

/// <summary>The house video's street: the fighter breaks every bottle at its contact, and the closing text gets a clear street.</summary>
public sealed class VideoStageTests
{
    private const float Frame = 1f / 60;

    private static VideoStage Stage() => new(new HeadlessPlatform(Path.GetTempPath(), false));

    private static int ShownBottles(VideoStage s) => s.Bottles.Count(b => b.ActiveSelf);

    /// <summary>A frame of the clip as the video's view draws it: the stage's moment, then its looks moved on.</summary>
    private static void Show(VideoStage s, VideoPhase phase, double t)
    {
        s.Show(phase, t, Frame, 1280, 720);
        s.Feel.Update(s.World);
    }

    [Fact]
    public void While_the_clip_plays_each_bottle_breaks_at_the_fighter_and_none_gets_past()
    {
        var s = Stage();
        s.Restart();
        var kicked = false;
        for (var t = 0.0; t < 5.0; t += Frame)
        {
            Show(s, VideoPhase.Playing, t);
            Assert.InRange(ShownBottles(s), 0, VideoStage.BottleCount);
            // The distance is taken without its sign, so the rule holds on either side of the
            // fighter; 0.2 is the leeway inside the contact distance.
            foreach (var b in s.Bottles.Where(b => b.ActiveSelf))
                Assert.True(MathF.Abs(b.Transform.LocalPosition.X) >= VideoStage.Contact - 0.2f, $"a bottle at {b.Transform.LocalPosition.X} at {t:0.00} s");
            // Any mesh but the standing one counts as a kick, and one such frame in the whole clip
            // is enough.
            kicked |= !ReferenceEquals(s.Fighter.Mesh, s.Feel.Cast.Standing);
        }
        Assert.InRange(s.Broken, 5, 8);
        Assert.True(kicked, "the fighter kicks");
        Assert.True(s.Feel.Effects.LiveBlobs + s.Feel.Effects.LiveBits > 0);
        Assert.False(s.Feel.Victory);
    }

    [Theory]
    [InlineData(5.0, 1)]
    [InlineData(5.0, 120)]
    [InlineData(1.0, 30)]
    public void Once_the_clip_is_over_no_bottle_flies_over_the_closing_text_and_the_fighter_celebrates(double seconds, int framesAfter)
    {
        var s = Stage();
        s.Restart();
        for (var t = 0.0; t < seconds; t += Frame) Show(s, VideoPhase.Playing, t);
        // After five seconds a bottle must be in view, or the clearing below would prove nothing;
        // the one-second case may have none yet.
        Assert.True(ShownBottles(s) > 0 || seconds < 2);
        for (var i = 0; i < framesAfter; i++)
        {
            Show(s, VideoPhase.Done, seconds);
            Assert.Equal(0, ShownBottles(s));
            Assert.True(s.Feel.Victory);
        }
        Assert.True(s.Feel.Effects.ConfettiFalling);

        // The next clip starts on an empty street again.
        s.Restart();
        Show(s, VideoPhase.Playing, 0);
        Assert.Equal(0, s.Broken);
        Assert.False(s.Feel.Victory);
        Assert.False(s.Feel.Effects.ConfettiFalling);
    }

    [Fact]
    public void Playing_the_clip_allocates_nothing_once_warmed_up()
    {
        var s = Stage();
        s.Restart();
        var t = 0.0;
        for (var i = 0; i < 120; i++, t += Frame) Show(s, VideoPhase.Playing, t);
        // The time is shared with the warm-up, so the 600 measured frames go on from second 2 to
        // second 12.
        var allocated = Allocations.Of(() =>
        {
            for (var i = 0; i < 600; i++, t += Frame) Show(s, VideoPhase.Playing, t);
        });
        Assert.Equal(0, allocated);
        // Shows that bottles kept breaking, so the zero was not measured on an idle stage.
        Assert.True(s.Broken > 10);
    }
}
