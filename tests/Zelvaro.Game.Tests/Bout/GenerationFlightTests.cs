/*
 * Launches real movers and times them frame by frame against the forecast made at launch. Slot 0
 * of the forecast is the first mover's entry into the reach, slot 1 its exit on the far side, and
 * slot 2 the bottle's entry when a bomb leads; a slot of 0 means there is no such event.
 * MoversFixture moves the objects only, so the test runs the bookings down itself after each
 * frame.
 */
namespace Zelvaro.Tests.Bout;

/// <summary>The forecast against the movers' real flight: each booked time runs out when its event happens.</summary>
public sealed class GenerationFlightTests
{
    private const float Reach = 1.6f;
    private const float Frame = MoversFixture.Frame;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 9)]
    [InlineData(3, 1)]
    [InlineData(4, 7)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    [InlineData(7, 3)]
    public void Every_forecast_time_is_when_its_event_happens_in_flight(int pattern, int speedIndex)
    {
        using var f = new MoversFixture(mode: 1);
        var m = f.Main;
        f.OnlyPattern(pattern);
        // With every bound equal, the speed draw can give only this index, whichever range the
        // Pattern uses.
        m.BOTTLE_SPEED_MIN = m.BOTTLE_SPEED_MAX = m.BOMB_SPEED_MIN = m.BOMB_SPEED_MAX = speedIndex;
        m.LaunchStep();
        // Copied at launch, so later changes to the array cannot alter the expected times.
        var forecast = (float[])m.ArrivalTime_Attackbox.Clone();
        var bottle = f.Bottles.FirstOrDefault(b => b.GameObject.ActiveSelf);
        var bomb = f.Bombs.FirstOrDefault(b => b.GameObject.ActiveSelf);
        // Pattern 5's second bottle is not booked but arrives with the first.
        var partner = pattern == 5 ? f.Bottles.Last(b => b.GameObject.ActiveSelf) : null;

        float? entry = null, exit = null, pairBottle = null, partnerEntry = null;
        // For 6 and 7 the bomb is the first mover, yet the pair is booked in the bottle table, so
        // that row is the one watched.
        var bookedRow = pattern is 3 or 4 ? RowOf(m.ArrivalTime_Bomb_Attackbox, 0) : RowOf(m.ArrivalTime_Bottle_Attackbox, 0);
        float? bookingOut = null;
        var t = 0f;
        // Waits only for the events this Pattern has. The cap of 2000 frames ends a run in which
        // one never comes, and the null left behind then fails in AssertOnFrame.
        bool Pending() => entry == null || bookingOut == null || (forecast[1] != 0 && exit == null)
            || (forecast[2] != 0 && pairBottle == null) || (partner != null && partnerEntry == null);
        for (var n = 0; n < 2000 && Pending(); n++)
        {
            f.Frames(1);
            m.ProgressArrivalTime(Frame);
            t += Frame;
            var first = pattern is 0 or 1 or 2 or 5 ? bottle!.GetPositionX() : bomb!.GetPositionX();
            var firstDirection = pattern is 0 or 1 or 2 or 5 ? bottle!.GetDirection() : bomb!.GetDirection();
            if (entry == null && MathF.Abs(first) <= Reach) entry = t;
            // Multiplying by the direction measures progress along the flight, so one test serves
            // both sides: x = -1.6 at direction -1 gives 1.6.
            if (exit == null && first * firstDirection >= Reach) exit = t;
            if (pattern is 6 or 7 && pairBottle == null && MathF.Abs(bottle!.GetPositionX()) <= Reach) pairBottle = t;
            if (partner != null && partnerEntry == null && MathF.Abs(partner.GetPositionX()) <= Reach) partnerEntry = t;
            if (bookingOut == null && bookedRow() == 0) bookingOut = t;
        }

        AssertOnFrame(forecast[0], entry);
        AssertOnFrame(forecast[0], bookingOut);
        if (forecast[1] != 0) AssertOnFrame(forecast[1], exit);
        if (forecast[2] != 0) AssertOnFrame(forecast[2], pairBottle);
        if (partner != null) AssertOnFrame(forecast[0], partnerEntry);
        Assert.Equal(pattern is 3 or 4 or 6, forecast[1] != 0);
        Assert.Equal(pattern is 6 or 7, forecast[2] != 0);
    }

    /// <summary>
    /// Returns a reader rather than a value, so each call sees the booking as it has run down so
    /// far.
    /// </summary>
    private static Func<float> RowOf(float[,] table, int row) => () => table[row, 0];

    /// <summary>The event falls in the frame that reaches or passes the forecast time.</summary>
    private static void AssertOnFrame(float forecast, float? observed)
    {
        Assert.NotNull(observed);
        // Events are seen only at the end of a frame, hence up to one Frame late; 2e-3 allows for
        // rounding in the summed times.
        Assert.InRange(observed.Value, forecast - 2e-3f, forecast + Frame + 2e-3f);
    }

    [Fact]
    public void A_relaunched_bottle_reaches_the_reach_when_its_booking_runs_out()
    {
        using var f = new MoversFixture();
        var m = f.Main;
        var b = f.Bottles[6];
        b.Init(1, 4f, 1, 0);
        b.Transform.LocalPosition.X = -8.2f;
        b.Return(); // from -8.2 it flies out to -14.8
        Assert.True(f.Game.RunUntil(b.GetWaiting, 1f));
        // A returning bottle takes its new speed from the bomb range and drops the 4 it flew with.
        m.BOMB_SPEED_MIN = 2; // 4.6 units a second
        m.WaitingBottleStep();
        Assert.False(b.GetWaiting());
        Assert.Equal(m.SPEED[2], b.GetSpeed());
        var booked = m.ArrivalTime_Bottle_Attackbox[6, 0];
        // From 14.8 to 1.6 is 13.2 units, about 2.87 s at 4.6.
        Assert.Equal((14.8f - Reach) / 4.6f, booked, 0.001f);
        Assert.Equal(1, b.GetDirection()); // it comes back at the fighter
        var t = 0f;
        while (MathF.Abs(b.GetPositionX()) > Reach && t < 10f)
        {
            f.Frames(1);
            t += Frame;
        }
        AssertOnFrame(booked, t);
    }

    /// <summary>
    /// The cast picks the nullable overload; without it this method would call itself.
    /// </summary>
    private static void AssertOnFrame(float forecast, float observed) => AssertOnFrame(forecast, (float?)observed);
}
