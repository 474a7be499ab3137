/*
 * Checks how StepClock turns uneven frame times into whole numbers of fixed steps. A test feeds a
 * series of frame times in seconds through Run and compares the step counts that Advance returns,
 * and in places the time left in Carried. A clock keeps its remainder between calls, so each run
 * uses a new one and the order of the frames matters.
 */
using Zelvaro.Engine;

namespace Zelvaro.Tests.Engine;

/// <summary>Real time between drawn frames becomes whole steps of 1/60 s, the rest carried.</summary>
public class StepClockTests
{
    private const double S = StepClock.Step;

    /// <summary>
    /// ToArray makes the lazy Select call Advance at once and in order, so Carried is up to date
    /// when Run returns.
    /// </summary>
    private static int[] Run(StepClock clock, IEnumerable<double> frameSeconds) => frameSeconds.Select(clock.Advance).ToArray();

    private static IEnumerable<double> Ms(params double[] ms) => ms.Select(m => m / 1000);

    /// <summary>
    /// The remainder starts at half a step. In the short-frame row 9.4 ms is 0.56 of a step: 0.50 +
    /// 0.56 = 1.06 runs one, and 0.06 + 1.43 = 1.49 runs one again. In the 0.2 s row 0.5 + 12 steps
    /// are due: 8 run, then 4.5 + 1 gives 5, then 1.
    /// </summary>
    public static TheoryData<string, double[], int[]> Frames() => new()
    {
        { "60 frames/s", [.. Enumerable.Repeat(1 / 60.0, 6)], [1, 1, 1, 1, 1, 1] },
        { "60 frames/s wobbling by 0.3 ms", [.. Ms(16.37, 16.97, 16.67, 16.4, 16.9, 16.5, 16.8)], [1, 1, 1, 1, 1, 1, 1] },
        // A frame the still screen cut short and the long one after it, as measured under a virtual display.
        { "a short frame and the long one that makes up for it", [.. Ms(16.67, 9.4, 23.9, 16.67)], [1, 1, 1, 1] },
        { "30 frames/s", [.. Enumerable.Repeat(1 / 30.0, 4)], [2, 2, 2, 2] },
        { "20 frames/s", [.. Enumerable.Repeat(1 / 20.0, 3)], [3, 3, 3] },
        { "a 0.2 s frame runs no more than the bound", [0.2, 1 / 60.0, 1 / 60.0], [8, 5, 1] },
        { "nothing, or a clock that went back", [0, -1, double.NaN, 1 / 60.0], [0, 0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Each_frame_runs_the_whole_steps_its_time_makes(string what, double[] frames, int[] steps)
    {
        var ran = Run(new StepClock(), frames);
        Assert.True(steps.SequenceEqual(ran), what + ": " + string.Join(",", ran));
    }

    [Theory]
    [InlineData(59.94)]
    [InlineData(60.2)]
    [InlineData(29.97)]
    public void A_display_close_to_60_or_30_frames_a_second_runs_the_same_steps_every_frame(double rate)
    {
        // A minute of frames. At 59.94 a frame is 1.001 steps; simply adding that up would pass a
        // boundary after about 500 frames and give one frame a second step.
        var steps = Run(new StepClock(), Enumerable.Repeat(1 / rate, (int)(rate * 60)));
        Assert.Single(steps.Distinct());
    }

    [Theory]
    [InlineData(45.0)]
    [InlineData(75.0)]
    [InlineData(144.0)]
    [InlineData(240.0)]
    [InlineData(13.0)]
    public void Other_frame_rates_keep_real_time(double rate)
    {
        const int seconds = 10;
        var steps = Run(new StepClock(), Enumerable.Repeat(1 / rate, (int)(rate * seconds)));
        Assert.InRange(steps.Sum(), seconds * 60 - 1, seconds * 60 + 1);
        // At 45 frames a second a frame is worth 1.33 steps, so it may run 1 or 2; at 13 it is
        // 4.6, so 4 or 5. Above 60 some frames run none.
        var each = rate < 60 ? 60 / rate : 0;
        Assert.All(steps, n => Assert.InRange(n, Math.Floor(each), Math.Ceiling(60 / rate)));
    }

    [Fact]
    public void A_stall_costs_at_most_twenty_steps_made_up_over_the_next_frames_and_then_each_frame_one()
    {
        var clock = new StepClock();
        var steps = Run(clock, [5.0, .. Enumerable.Repeat(1 / 60.0, 10)]);
        // The 5 s are worth 300 steps, but the backlog is cut to 20.5: 8 run and leave 12.5, then
        // 13.5 gives 8, then 6.5 gives 6. Of these 22, two belong to the later frames themselves.
        Assert.Equal([8, 8, 6, 1, 1, 1, 1, 1, 1, 1, 1], steps);
        Assert.Equal(S / 2, clock.Carried, 9); // back to the middle of a step, clear of the boundaries
        Assert.Equal(0, clock.Advance(S * 0.45));
    }

    [Fact]
    public void A_restart_forgets_the_time_carried()
    {
        var clock = new StepClock();
        // Half a step to begin with plus 0.4 makes 0.9, just short of a step. Without the restart
        // the next 0.4 would bring it to 1.3 and run one.
        Assert.Equal(0, clock.Advance(0.9 * S - S / 2));
        clock.Restart();
        Assert.Equal(0, clock.Advance(0.4 * S));
        Assert.Equal(S / 2 + 0.4 * S, clock.Carried, 9);
    }
}
