/*
 * Tests how a bout launches its movers: forecasts of when a bottle or bomb reaches the fighter,
 * tables that book those times per pool slot, and the launch step, which checks a drawn pattern
 * against the bookings and either starts it or leaves it pending. Later tests cover bottles that
 * hang waiting and are sent in under the same timing check. Tests mostly write bookings or
 * settings straight into the fixture's SceneMain and then call one step. Times are seconds until
 * arrival and 0 marks an empty cell.
 */
using Zelvaro.Game.Bout;
using Zelvaro.Game.Objects;

namespace Zelvaro.Tests.Bout;

public sealed class GenerationTests : IDisposable
{
    private const float Reach = 1.6f;
    private readonly MoversFixture f = new();
    private SceneMain M => f.Main;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Column 0 is the entry into the attack box on the near side: (14 - 1.6) / 3 = 4.133. For the
    /// single bombs, column 1 is the exit on the far side: (14 + 1.6) / 3.8 = 4.105. In patterns 6
    /// and 7 the bottle starts at 15.5, so column 2 holds its entry: (15.5 - 1.6) / 7 = 1.986.
    /// Pattern 7, with bomb and bottle from opposite sides, leaves column 1 at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3.0f, 4.133f, 0f, 0f)]
    [InlineData(2, 3.0f, 4.133f, 0f, 0f)]
    [InlineData(5, 3.0f, 4.133f, 0f, 0f)]
    [InlineData(3, 3.8f, 3.263f, 4.105f, 0f)]
    [InlineData(4, 3.8f, 3.263f, 4.105f, 0f)]
    [InlineData(6, 7.0f, 1.771f, 2.229f, 1.986f)]
    [InlineData(7, 7.0f, 1.771f, 0f, 1.986f)]
    public void Attack_zone_forecast_gives_the_worked_values(int pattern, float speed, float c0, float c1, float c2)
    {
        var a = M.ForecastArrivalTime_Attackbox(pattern, speed, 14f, Reach);
        Assert.Equal(c0, a[0], 0.001f);
        Assert.Equal(c1, a[1], 0.001f);
        Assert.Equal(c2, a[2], 0.001f);
    }

    /// <summary>
    /// The body forecast runs to the centre without taking off the reach, so 14 / 7 = 2. Patterns
    /// without a lone bomb leave it at 0, which reads as empty.
    /// </summary>
    [Theory]
    [InlineData(3, 3.8f, 14f / 3.8f)]
    [InlineData(4, 7.0f, 2f)]
    [InlineData(0, 3.0f, 0f)]
    [InlineData(6, 7.0f, 0f)]
    public void Body_forecast_is_the_single_bombs_arrival_at_the_centre(int pattern, float speed, float expected)
    {
        var h = M.ForecastArrivalTime_Hitbox(pattern, speed, 14f);
        Assert.Equal(expected, h[0], 0.0001f);
        Assert.Equal(0f, h[1]);
        Assert.Equal(0f, h[2]);
    }

    [Fact]
    public void Launch_step_forecasts_from_the_pools_start_distance_and_the_attack_boxes()
    {
        M.LaunchStep();
        Assert.Equal(12.4f / 3f, M.ArrivalTime_Attackbox[0], 0.0001f);
        Assert.Equal(12.4f / 3f, M.ArrivalTime_Bottle_Attackbox[0, 0], 0.0001f);
    }

    /// <summary>
    /// A conflict means |booked - forecast| &lt; C for bottle bookings and for column 2 of the bomb
    /// table. Columns 0 and 1 of the bomb table have a narrower window: 0.67 conflicts, while
    /// 0.675, which is 0.75 * 0.9, no longer does.
    /// </summary>
    public static TheoryData<bool, int, float, bool> ConflictCases => new()
    {
        // bomb table?, column, booked offset from the forecast t = 3 (C = 0.9), conflict?
        { false, 0, 0.89f, true },
        { false, 0, -0.89f, true },
        { false, 0, 0.9f, false },
        { false, 0, -0.9f, false },
        { false, 2, 0.8f, true },
        { true, 0, 0.67f, true },
        { true, 0, 0.675f, false },
        { true, 1, -0.67f, true },
        { true, 1, -0.7f, false },
        { true, 2, 0.8f, true },
        { true, 2, 0.9f, false },
    };

    [Theory]
    [MemberData(nameof(ConflictCases))]
    public void A_booked_time_conflicts_only_strictly_inside_its_window(bool bombTable, int column, float offset, bool conflict)
    {
        var table = bombTable ? M.ArrivalTime_Bomb_Attackbox : M.ArrivalTime_Bottle_Attackbox;
        table[7, column] = 3f + offset;
        Assert.Equal(conflict, M.CheckArrivalTime(0, M.ArrivalTime_Hitbox, [3f, 0f, 0f]));
    }

    [Fact]
    public void Every_filled_forecast_column_is_checked_and_empty_ones_are_not()
    {
        M.ArrivalTime_Bottle_Attackbox[2, 1] = 5f;
        Assert.True(M.CheckArrivalTime(0, M.ArrivalTime_Hitbox, [1f, 0f, 5.2f]));
        Assert.False(M.CheckArrivalTime(0, M.ArrivalTime_Hitbox, [1f, 0f, 0f]));
        M.ArrivalTime_Bottle_Attackbox[2, 1] = 0.3f; // close to an empty column's 0: still no conflict
        // The booking at 0.3 is 2.7 s from the forecast of 3. If the two zeros were compared as
        // times, they would lie only 0.3 s away and refuse the launch.
        Assert.False(M.CheckArrivalTime(0, M.ArrivalTime_Hitbox, [3f, 0f, 0f]));
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(5, true, false)]
    [InlineData(3, false, true)]
    [InlineData(6, true, true)]
    [InlineData(7, true, true)]
    public void Booking_writes_the_rows_of_its_pattern_and_clearing_empties_them(int pattern, bool bottleRow, bool bombRow)
    {
        float[] a = [1f, 2f, 3f];
        // The arguments name bottle slot 4 and bomb slot 6, but a lone bomb takes its row from the
        // first of them: patterns 3 and 4 write bomb row 4.
        M.SetArrivalTime(pattern, 4, 6, M.ArrivalTime_Hitbox, a);
        var rowOfBottles = pattern is 3 or 4 ? -1 : 4;
        var rowOfBombs = pattern is 3 or 4 ? 4 : pattern >= 6 ? 6 : -1;
        for (var j = 0; j < 10; j++)
            for (var k = 0; k < 3; k++)
            {
                Assert.Equal(bottleRow && j == rowOfBottles ? a[k] : 0f, M.ArrivalTime_Bottle_Attackbox[j, k]);
                Assert.Equal(bombRow && j == rowOfBombs ? a[k] : 0f, M.ArrivalTime_Bomb_Attackbox[j, k]);
            }
        M.ClearArrivalTime(pattern, 4, 6);
        foreach (var v in M.ArrivalTime_Bottle_Attackbox) Assert.Equal(0f, v);
        foreach (var v in M.ArrivalTime_Bomb_Attackbox) Assert.Equal(0f, v);
    }

    [Fact]
    public void Booked_times_count_down_and_stop_at_zero()
    {
        M.ArrivalTime_Bottle_Attackbox[1, 0] = 0.5f;
        M.ArrivalTime_Bomb_Attackbox[9, 2] = 0.05f;
        M.ProgressArrivalTime(0.1f);
        Assert.Equal(0.4f, M.ArrivalTime_Bottle_Attackbox[1, 0], 0.0001f);
        // 0.05 less 0.1 is clamped to 0, so an expired booking becomes an empty cell instead of a
        // negative time.
        Assert.Equal(0f, M.ArrivalTime_Bomb_Attackbox[9, 2]);
        M.ProgressArrivalTime(0f);
        Assert.Equal(0.4f, M.ArrivalTime_Bottle_Attackbox[1, 0], 0.0001f);
    }

    [Fact]
    public void A_refused_launch_stays_pending_and_goes_out_once_the_booking_has_moved_a_full_window_away()
    {
        f.OnlyPattern(1);
        M.BOTTLE_SPEED_MIN = 0;
        M.BOTTLE_SPEED_MAX = 0;
        var t = 12.4f / 3f;
        M.ArrivalTime_Bottle_Attackbox[9, 0] = t; // another bottle booked for the very same moment
        var frames = 0;
        while (f.ActiveBottles() == 0)
        {
            var before = M.ArrivalTime_Bottle_Attackbox[9, 0];
            M.LaunchStep();
            if (f.ActiveBottles() > 0)
            {
                Assert.True(before <= t - M.CHECKMATE_TIME + 1e-4f, $"went out with the booking at {before}");
                break;
            }
            Assert.True(M.FlagGeneration);
            // A refusal keeps the drawn pattern, index and speed, so the next frame retries the
            // same launch instead of drawing again.
            Assert.Equal((1, 0, 0), (M.GenerationPattern, M.GenerationIndex, M.GenerationSpeed));
            Assert.True(before > t - M.CHECKMATE_TIME);
            M.ProgressArrivalTime(MoversFixture.Frame);
            Assert.True(++frames < 200);
        }
        // The booking has to fall by 0.9 s, the full bottle window, while the forecast stays at t.
        // At about 1/60 s a frame that is 54 refusals, with one either way for rounding.
        Assert.InRange(frames, 53, 55); // 0.9 s of frames
        Assert.False(M.FlagGeneration);
        Assert.Equal(0f, M.IntervalCounter);
        Assert.Equal(1, f.Bottles[0].GetColor());
    }

    [Theory]
    [InlineData(new[] { 0, 30, 0, 0, 70, 0, 0, 0 }, new[] { 1, 4 })]
    [InlineData(new[] { 100, 0, 0, 0, 0, 0, 0, 0 }, new[] { 0 })]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 100 }, new[] { 7 })]
    [InlineData(new[] { 20, 10, 10, 15, 15, 10, 10, 10 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    public void The_draw_picks_only_patterns_with_weight_and_each_of_them(int[] weights, int[] expected)
    {
        weights.CopyTo(M.PERCENTAGE, 0);
        var seen = new SortedSet<int>();
        // The smallest weight is 10 in 100, so the chance that 400 draws miss such a pattern is
        // 0.9^400, practically nil.
        for (var n = 0; n < 400; n++)
        {
            M.LaunchStep();
            seen.Add(M.GenerationPattern);
            // Without emptying pools and bookings, earlier launches would soon block the next one,
            // which would then stay pending with its old pattern.
            Reset();
        }
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(0, new[] { 0, 2 })]
    [InlineData(1, new[] { 0, 1, 2 })]
    [InlineData(2, new[] { 0, 2 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 0, 1, 2 })]
    public void Single_bottles_use_the_courses_of_the_mode(int mode, int[] courses)
    {
        M.mode = mode;
        var count = new int[3];
        for (var n = 0; n < 300; n++)
        {
            M.LaunchStep();
            count[f.Bottles[0].GetCourse()]++;
            Reset();
        }
        // With two courses each is expected 150 times and may range from 105 to 195; with three,
        // 100 times and from 55 to 145. The margin is over five standard deviations, so a fair
        // draw hardly ever fails.
        for (var c = 0; c < 3; c++)
            if (courses.Contains(c)) Assert.InRange(count[c], 300 / courses.Length - 45, 300 / courses.Length + 45);
            else Assert.Equal(0, count[c]);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_launch_starts_the_movers_of_its_pattern(int pattern)
    {
        f.OnlyPattern(pattern);
        M.BOMB_SPEED_MIN = M.BOMB_SPEED_MAX = M.BOTTLE_SPEED_MIN = M.BOTTLE_SPEED_MAX = 2;
        M.LaunchStep();
        var bottles = f.Bottles.Where(b => b.GameObject.ActiveSelf).ToArray();
        var bombs = f.Bombs.Where(b => b.GameObject.ActiveSelf).ToArray();
        Assert.All(bottles, b => Assert.Equal((pattern, 0, 4.6f), (b.GetPattern(), b.GetColor(), b.GetSpeed())));
        switch (pattern)
        {
            case 3 or 4:
                Assert.Empty(bottles);
                Assert.Equal(pattern == 3 ? 0 : 2, Assert.Single(bombs).GetCourse());
                Assert.Equal(-14f * bombs[0].GetDirection(), bombs[0].GetPositionX());
                break;
            case 5:
                Assert.Empty(bombs);
                Assert.Equal([-1, 1], bottles.Select(b => b.GetDirection()));
                Assert.All(bottles, b => Assert.Equal(1, b.GetCourse()));
                Assert.Equal([14f, -14f], bottles.Select(b => b.GetPositionX()));
                break;
            default:
                var bottle = Assert.Single(bottles);
                var bomb = Assert.Single(bombs);
                Assert.Equal((0, 2), (bottle.GetCourse(), bomb.GetCourse()));
                Assert.Equal(pattern == 6 ? bottle.GetDirection() : -bottle.GetDirection(), bomb.GetDirection());
                // The bottle of a mixed pair starts 1.5 further out than a lone mover, so at a
                // shared speed it reaches the fighter after the bomb.
                Assert.Equal(-15.5f * bottle.GetDirection(), bottle.GetPositionX());
                Assert.Equal(pattern, bomb.Pattern);
                break;
        }
    }

    [Fact]
    public void A_double_books_only_its_first_bottle()
    {
        f.OnlyPattern(5);
        M.LaunchStep();
        Assert.Equal(2, f.ActiveBottles());
        Assert.NotEqual(0f, M.ArrivalTime_Bottle_Attackbox[0, 0]);
        // Both bottles start 14 away at one speed and arrive together, so one booking in row 0
        // covers the pair.
        for (var j = 1; j < 10; j++) Assert.Equal(0f, M.ArrivalTime_Bottle_Attackbox[j, 0]);
    }

    [Fact]
    public void A_double_with_one_free_bottle_slot_waits_until_a_second_one_is_free()
    {
        // Nine of the ten slots are taken, and the bookings are emptied so that only the lack of a
        // second slot can hold the launch back.
        for (var i = 0; i < 9; i++) f.Bottles[i].Init(0, 3f, 1, 0);
        f.ClearBookings();
        f.OnlyPattern(5);
        M.IntervalCounter = 5f;
        for (var n = 0; n < 3; n++)
        {
            M.LaunchStep();
            Assert.True(M.FlagGeneration);
            // A failed attempt must leave nothing half done: no lone bottle started, the interval
            // counter not reset and no time booked.
            Assert.Equal(9, f.ActiveBottles());
            Assert.Equal(5f, M.IntervalCounter);
        }
        Assert.All(M.ArrivalTime_Bottle_Attackbox.Cast<float>(), v => Assert.Equal(0f, v));
        f.Bottles[4].GameObject.SetActive(false);
        M.LaunchStep();
        Assert.False(M.FlagGeneration);
        Assert.True(f.Bottles[4].GameObject.ActiveSelf && f.Bottles[9].GameObject.ActiveSelf);
        Assert.Equal((5, 5), (f.Bottles[4].GetPattern(), f.Bottles[9].GetPattern()));
        Assert.NotEqual(f.Bottles[4].GetDirection(), f.Bottles[9].GetDirection());
    }

    [Theory]
    [InlineData(3, 0, 3)]   // nothing booked: the level's lowest bomb speed index
    [InlineData(3, 1, 2)]   // that one conflicts: the next slower one
    [InlineData(3, 4, -1)]  // all conflict: it keeps hanging
    [InlineData(-1, 0, -1)] // no speed to try
    public void A_hanging_bottle_is_sent_in_at_the_fastest_speed_that_keeps_its_distance(int bombSpeedMin, int blocked, int chosen)
    {
        var b = f.Bottles[3];
        // 8.2 from the centre leaves 6.6 to the attack box. With one speed blocked, index 2 comes
        // next, and 6.6 / 4.6 = 1.435 s is booked in the bottle's own row.
        HangAt(b, 3, 8.2f);
        M.BOMB_SPEED_MIN = bombSpeedMin;
        M.CHECKMATE_TIME = 0.1f; // narrow windows, so that each booking blocks one speed only
        // Book bomb entries exactly at the forecasts of the fastest 'blocked' speeds.
        for (var k = 0; k < blocked; k++)
            M.ArrivalTime_Bomb_Attackbox[k, 0] = (8.2f - Reach) / M.SPEED[bombSpeedMin - k];
        M.ArrivalTime_Bottle_Attackbox[3, 1] = 7f; // stale cells of its own row are cleared first
        M.WaitingBottleStep();
        Assert.Equal(chosen >= 0, !b.GetWaiting());
        Assert.Equal(chosen >= 0 ? M.SPEED[chosen] : 0.5f, b.GetSpeed());
        Assert.Equal(chosen >= 0 ? (8.2f - Reach) / M.SPEED[chosen] : 0f, M.ArrivalTime_Bottle_Attackbox[3, 0], 0.0001f);
        Assert.Equal(0f, M.ArrivalTime_Bottle_Attackbox[3, 1]);
    }

    [Fact]
    public void Of_several_hanging_bottles_the_lowest_that_can_go_goes_and_the_rest_wait()
    {
        M.BOMB_SPEED_MIN = 0; // only 3.0 is tried
        HangAt(f.Bottles[2], 2, 4.6f); // would reach at 1.0 s: blocked by a bomb booked then
        HangAt(f.Bottles[4], 4, 7.6f); // 2.0 s: free
        HangAt(f.Bottles[6], 6, 7.6f);
        M.ArrivalTime_Bomb_Attackbox[0, 0] = 1.0f;
        M.ArrivalTime_Bottle_Attackbox[2, 0] = 9f;
        M.ArrivalTime_Bottle_Attackbox[6, 0] = 9f;
        // The step ends with the first bottle it can send. Slot 2 is tried and refused, which
        // still empties its row; slot 4 goes with (7.6 - 1.6) / 3 = 2 s; slot 6 is not reached, so
        // its old 9 stays.
        M.WaitingBottleStep();
        Assert.Equal((true, false, true), (f.Bottles[2].GetWaiting(), f.Bottles[4].GetWaiting(), f.Bottles[6].GetWaiting()));
        Assert.Equal(0f, M.ArrivalTime_Bottle_Attackbox[2, 0]);
        Assert.Equal(2f, M.ArrivalTime_Bottle_Attackbox[4, 0], 0.0001f);
        Assert.Equal(9f, M.ArrivalTime_Bottle_Attackbox[6, 0]);
        Assert.True(M.AnyBottleWaiting());
    }

    /// <summary>
    /// Puts a bottle into the waiting state by hand. Even slots hang at -x heading for +x and odd
    /// ones are mirrored, so each still has the centre ahead of it.
    /// </summary>
    private static void HangAt(Bottle b, int slot, float x)
    {
        b.Init(2, 0.5f, slot % 2 == 0 ? 1 : -1, 0);
        b.Transform.LocalPosition.X = slot % 2 == 0 ? -x : x;
        b.SetWaiting(true);
    }

    /// <summary>
    /// Bookings must go along with the movers: a left-over time could refuse later launches though
    /// nothing is in flight.
    /// </summary>
    private void Reset()
    {
        foreach (var b in f.Bottles) b.GameObject.SetActive(false);
        foreach (var b in f.Bombs) b.GameObject.SetActive(false);
        f.ClearBookings();
    }
}
