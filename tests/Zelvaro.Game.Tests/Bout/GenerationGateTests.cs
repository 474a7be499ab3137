/*
 * Plays the real Main scene and checks when launches go out and when the level rises.
 * IntervalCounter gathers play time; once it reaches the level's interval, and the street has
 * room, a launch is drawn, and FlagGeneration stays true while its arrival lies too close to a
 * booked one. SojournCounter times the level in the same way, and a rise is handled before the
 * launch of that frame. To avoid long waits the tests set these counters themselves, and they
 * block arrivals by writing to booking row 9, which no mover in flight is using.
 */
using Zelvaro.Game.Bout;

namespace Zelvaro.Tests.Bout;

/// <summary>The launch gate and the level timer of the running bout, in the whole Main scene with its built-in tables.</summary>
public sealed class GenerationGateTests
{
    private const float Frame = BoutFixture.Frame;

    private static int OnStreet(SceneMain m) => m.GetBottleNum() + m.GetBombNum();

    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 2.8f)]
    public void The_first_launch_comes_when_the_interval_is_first_reached(int mode, float interval)
    {
        using var f = new BoutFixture(mode).Started().Untouchable();
        var m = f.Main;
        Assert.Equal(0f, m.time);
        while (OnStreet(m) == 0 && m.time < 5f) f.Step();
        Assert.InRange(m.time, interval - 1e-4f, interval + Frame + 1e-4f);
        // The launch clears the counter in its own frame, and a launch that went straight out
        // leaves nothing pending.
        Assert.Equal(0f, m.IntervalCounter);
        Assert.False(m.FlagGeneration);
        // Level 0 launches green bottles at 3.0: the forecast from the scene's own start distance and attack reach.
        var bottle = m.BottleMoverAt(0);
        Assert.Equal((0, 3.0f), (bottle.GetPattern(), bottle.GetSpeed()));
        Assert.Equal(14f, m.StartX, 0.00001f);
        Assert.Equal(1.6f, m.AttackboxX, 0.00001f);
        Assert.Equal(4.133f, m.ArrivalTime_Attackbox[0], 0.001f);
        // The scene-wide forecast and the row of bottle 0 hold the same time, (14 - 1.6) / 3 =
        // 4.133 s.
        Assert.Equal(12.4f / 3f, m.ArrivalTime_Bottle_Attackbox[0, 0], 0.0001f);
    }

    [Fact]
    public void A_full_street_holds_the_gate_without_a_draw_and_the_next_launch_follows_a_free_place_at_once()
    {
        using var f = new BoutFixture(0).Started().Untouchable(); // level 0: one enemy at a time
        var m = f.Main;
        f.Run(1.1f);
        Assert.Equal(1, OnStreet(m));
        f.Run(2f);
        Assert.Equal(1, OnStreet(m));
        Assert.False(m.FlagGeneration);
        // The counter runs on while the street is full: about 2.1 s since the launch at 1.0 s.
        // FlagGeneration still false shows that the gate stops before drawing.
        Assert.InRange(m.IntervalCounter, 1.9f, 2.1f);

        // Reaching the wall frees the only place. The interval of 1.0 s is long over, so the very
        // next frame launches, and bottle 0 is used again.
        m.OnContact_Wall(m.Bottle[0]);
        f.Step();
        Assert.Equal(1, OnStreet(m));
        Assert.True(m.Bottle[0].ActiveSelf);
        Assert.Equal(0f, m.IntervalCounter);
    }

    [Fact]
    public void A_hanging_bottle_holds_every_launch_until_it_is_sent_in_and_then_one_follows_in_that_frame()
    {
        using var f = new BoutFixture(1).Started().Untouchable(); // level 0: two at a time, every 2.8 s
        var m = f.Main;
        var b = m.BottleMoverAt(5);
        b.Init(1, 3f, -1, 0);
        b.Transform.LocalPosition.X = 8.2f;
        b.SetWaiting(true);
        // Only 3.0 is tried at level 0: (8.2 - 1.6) / 3 = 2.2 s, kept taken by a bomb entry.
        for (var n = 0; n < 240; n++)
        {
            // Written anew before each frame, because the bout runs its bookings down; written
            // once, it would drift off 2.2 s and let the bottle in.
            m.ArrivalTime_Bomb_Attackbox[9, 0] = 2.2f;
            f.Step();
            Assert.True(b.GetWaiting());
            Assert.Equal(1, OnStreet(m));
        }
        // The interval of 2.8 s is well past, yet nothing was drawn: a waiting bottle is dealt
        // with ahead of new launches.
        Assert.True(m.IntervalCounter > 3.9f);
        Assert.False(m.FlagGeneration);

        m.ArrivalTime_Bomb_Attackbox[9, 0] = 0;
        f.Step();
        Assert.False(b.GetWaiting());
        Assert.Equal(3.0f, b.GetSpeed());
        Assert.Equal(2, OnStreet(m));
        Assert.Equal(0f, m.IntervalCounter);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rise_in_the_frame_of_a_launch_comes_first_and_the_launch_uses_the_new_level(bool rise)
    {
        using var f = new BoutFixture(1).Started().Untouchable();
        var m = f.Main;
        // 2.5 s since the last launch: enough for level 1 (2.42 s), not for level 0 (2.8 s).
        m.IntervalCounter = 2.5f;
        // Half a frame short of the limit, so the next frame crosses it.
        m.SojournCounter = rise ? m.SOJOURNTIME - Frame / 2 : 0f;
        f.Step();
        Assert.Equal(rise ? 1 : 0, m.level);
        // Checking the launch before the rise would compare 2.5 s with 2.8 s and leave the street
        // empty.
        Assert.Equal(rise ? 1 : 0, OnStreet(m));
        if (!rise) return;
        Assert.Equal(0f, m.SojournCounter);
        Assert.Equal(m.SPEED[1], m.BottleMoverAt(0).GetSpeed()); // level 1's bottle speed
    }

    [Fact]
    public void A_launch_drawn_before_a_rise_keeps_its_pattern_and_speed()
    {
        using var f = new BoutFixture(1).Started().Untouchable();
        var m = f.Main;
        // Just under 2.8 s, so the next frame makes the draw.
        m.IntervalCounter = 2.79f;
        // The arrival of a bottle at 3.0. It is called before each step because the bookings run
        // down.
        void Block() => m.ArrivalTime_Bottle_Attackbox[9, 0] = 12.4f / 3f;
        Block();
        f.Step();
        Assert.True(m.FlagGeneration);
        var drawn = (m.GenerationPattern, m.GenerationIndex, m.GenerationSpeed);
        Assert.Equal(0, drawn.GenerationSpeed);

        m.SojournCounter = m.SOJOURNTIME;
        Block();
        f.Step();
        Assert.Equal(1, m.level);
        Assert.Equal(1, m.BOTTLE_SPEED_MIN);
        // The rise has already lifted BOTTLE_SPEED_MIN to 1, but the pending launch keeps speed
        // index 0 and later flies at SPEED[0].
        Assert.Equal(drawn, (m.GenerationPattern, m.GenerationIndex, m.GenerationSpeed));
        Assert.Equal(0, OnStreet(m));

        m.ArrivalTime_Bottle_Attackbox[9, 0] = 0;
        f.Step();
        Assert.Equal(1, OnStreet(m));
        Assert.Equal(m.SPEED[0], m.BottleMoverAt(0).GetSpeed());
    }

    [Fact]
    public void The_first_level_rise_comes_after_ten_seconds_of_play_and_the_label_keeps_the_mode()
    {
        using var f = new BoutFixture(0).Started().Untouchable();
        var m = f.Main;
        while (m.level == 0 && m.time < 12f) f.Step();
        Assert.Equal(1, m.level);
        // A rise is noticed at the end of a frame, so it may come up to one Frame after the ten
        // seconds.
        Assert.InRange(m.time, 10f - 1e-3f, 10f + Frame + 1e-3f);
        Assert.Equal(0f, m.SojournCounter);
        Assert.Equal(0.78f, m.CHECKMATE_TIME, 0.0001f);
        Assert.Equal("EASY", m.txtLevel.Value);
    }

    [Fact]
    public void A_long_frame_raises_one_level_only()
    {
        using var f = new BoutFixture(0).Started().QuietStreet();
        var m = f.Main;
        m.SOJOURNTIME = 0.05f;
        f.Game.Step(0.3f); // six sojourn times in one frame
        Assert.Equal(0.3f, m.time, 0.0001f);
        Assert.Equal(1, m.level);
        // The time left over is dropped, not carried: of 0.3 s, 0.05 s buys the rise and the
        // counter still restarts at 0.
        Assert.Equal(0f, m.SojournCounter);
    }

    [Fact]
    public void A_paused_bout_keeps_a_refused_launch_pending_and_its_bookings_still()
    {
        using var f = new BoutFixture(1).Started().Untouchable();
        var m = f.Main;
        m.IntervalCounter = 2.79f;
        // Half a second after the forecast is within the 0.9 s window, so the launch is refused.
        // The entry must fall from about 4.63 s to 4.13 - 0.9 = 3.23 s, some 1.4 s of play, before
        // the launch can go.
        m.ArrivalTime_Bottle_Attackbox[9, 0] = 12.4f / 3f + 0.5f;
        f.Step();
        Assert.True(m.FlagGeneration);
        f.PressPause();
        var booked = m.ArrivalTime_Bottle_Attackbox[9, 0];
        var counter = m.IntervalCounter;
        // Longer than the 1.4 s the block needs to clear, so bookings that ran on during the pause
        // would show.
        f.Run(3f);
        Assert.Equal((true, booked, counter), (m.FlagGeneration, m.ArrivalTime_Bottle_Attackbox[9, 0], m.IntervalCounter));
        Assert.Equal(0, OnStreet(m));
        f.PressPause();
        var before = m.time;
        while (OnStreet(m) == 0 && m.time < before + 5f) f.Step();
        // It goes out once the booking has run down to a full window (0.9 s) before the forecast.
        var expected = booked - (12.4f / 3f - m.CHECKMATE_TIME);
        // Two frames either way cover the steps in which the booking and the clock advance.
        Assert.InRange(m.time - before, expected - 2 * Frame, expected + 2 * Frame);
    }
}
