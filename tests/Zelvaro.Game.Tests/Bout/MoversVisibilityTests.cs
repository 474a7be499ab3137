/*
 * Places a bottle or a bomb inside or outside the camera's picture, steps the game and reads
 * GetVisible. Enemy wraps both kinds in the same three handles (read the mark, launch at an x, the
 * component itself), so one test body covers both. The mark changes only when a frame runs, so a
 * reading taken straight after a move still describes the frame before it.
 */
using Zelvaro.Engine;

namespace Zelvaro.Tests.Bout;

/// <summary>The "drawn since the last update" mark of the movers, seen through the Main scene's own camera.</summary>
public sealed class MoversVisibilityTests
{
    private const float InView = -2.5f, OutOfView = -400f;

    private static (Func<bool> Visible, Action<float> Launch, Component Mover) Enemy(HitsFixture f, bool bomb, int slot)
    {
        if (bomb)
        {
            var m = f.Bomb(slot);
            // The x is set after Init because Init puts the mover at its start point, and speed 0
            // then keeps it there.
            return (m.GetVisible, x => { m.Init(3, 0f, 1, 0); m.Transform.LocalPosition.X = x; }, m);
        }
        var b = f.Bottle(slot);
        return (b.GetVisible, x => { b.Init(0, 0f, 1, 0); b.Transform.LocalPosition.X = x; }, b);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mark_tells_whether_the_mover_was_drawn_after_its_last_update(bool bomb)
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var (visible, launch, mover) = Enemy(f, bomb, 0);
        launch(InView);
        f.Game.Step();
        Assert.True(visible());
        mover.Transform.LocalPosition.X = OutOfView;
        f.Game.Step();
        Assert.False(visible());

        // A launch leaves the mark alone: the first reading reflects the frame before.
        launch(InView);
        Assert.False(visible());
        f.Game.Step();
        Assert.True(visible());
        launch(OutOfView);
        Assert.True(visible());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_stop_a_drawn_mover_stays_marked_and_an_unseen_one_stays_unmarked(bool bomb)
    {
        using var f = new HitsFixture(0);
        f.HoldLaunches();
        var (seen, launchSeen, seenMover) = Enemy(f, bomb, 0);
        // A second slot lets a seen and an unseen mover go through the same stop side by side.
        var (unseen, launchUnseen, _) = Enemy(f, bomb, 1);
        launchSeen(InView);
        launchUnseen(OutOfView);
        f.Game.Step();
        f.Main.GameStop(true);
        seenMover.Transform.LocalPosition.X = OutOfView; // no longer drawn, but nothing clears its mark
        f.Game.Run(0.5f);
        Assert.True(seen());
        Assert.False(unseen());
    }
}
