/*
 * Checks the game clock, the fixed-step driver and the seeded random source. The clock tests build
 * a new world, set TimeScale before the steps it should affect, and then read the totals from
 * w.Time. The random test needs no world: it draws from two generators in lock step.
 */
using Zelvaro.Engine;
using static Zelvaro.Tests.Engine.EngineKit;

namespace Zelvaro.Tests.Engine;

public class TimeTests
{
    /// <summary>
    /// The given time is clamped to 0..MaxDeltaTime first and the scale applied after that: 0.02 at
    /// scale 0.5 stays 0.02 unscaled and gives 0.01 scaled.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 0.02f, 0.02f)]
    [InlineData(0.02f, 0f, 0.02f, 0f)]        // pause: game time stands still
    [InlineData(0.02f, 0.5f, 0.02f, 0.01f)]
    [InlineData(0.02f, 2f, 0.02f, 0.04f)]
    [InlineData(0.02f, -1f, 0.02f, 0f)]       // a negative scale counts as 0
    [InlineData(5f, 1f, GameTime.MaxDeltaTime, GameTime.MaxDeltaTime)] // a stall is cut short
    [InlineData(-0.1f, 1f, 0f, 0f)]
    public void FrameTimeIsUnscaledTimesScale(float given, float scale, float unscaled, float scaled)
    {
        var w = NewWorld();
        w.Time.TimeScale = scale;
        w.Step(given);
        Assert.Equal(unscaled, w.Time.UnscaledDeltaTime, 6);
        Assert.Equal(scaled, w.Time.DeltaTime, 6);
        Assert.Equal(1, w.Time.FrameCount);
    }

    [Fact]
    public void GameTimeAddsScaledFramesAndTheFrameCountEveryFrame()
    {
        var w = NewWorld();
        w.StepFrames(10, 0.1f);
        w.Time.TimeScale = 0;
        w.StepFrames(5, 0.1f);
        w.Time.TimeScale = 0.5f;
        w.StepFrames(4, 0.1f);
        Assert.Equal(19, w.Time.FrameCount);
        // 10 * 0.1 * 1 + 5 * 0.1 * 0 + 4 * 0.1 * 0.5 = 1.2, while the unscaled sum is 19 * 0.1 =
        // 1.9.
        Assert.Equal(1.2, w.Time.Time, 5);
        Assert.Equal(1.9, w.Time.UnscaledTime, 5);
    }

    [Theory]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.1f, 0.02f, 5)]
    [InlineData(0.11f, 0.02f, 6)]
    [InlineData(0f, 0.02f, 0)]
    public void TheFixedStepDriverRunsWholeFramesUntilTheSpanHasPassed(float seconds, float dt, int frames)
    {
        var w = NewWorld();
        // 0.11 / 0.02 is 5.5, so a sixth frame runs. Where the division is even, float rounding
        // must not add a frame.
        Assert.Equal(frames, w.StepFor(seconds, dt));
        Assert.Equal(frames, w.Time.FrameCount);
    }

    [Fact]
    public void TheRandomSourceIsRepeatableBySeedAndStaysInItsRange()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            var x = a.Range(3, 7);
            Assert.Equal(x, b.Range(3, 7));
            // The upper bound is exclusive: Range(3, 7) gives 3 to 6, four values.
            Assert.InRange(x, 3, 6);
            seen.Add(x);
            var f = a.Value();
            Assert.Equal(f, b.Value());
            // 0.99999994 is the largest float below 1, so Value must never reach 1.
            Assert.InRange(f, 0f, 0.99999994f);
        }
        Assert.Equal(4, seen.Count);                // every value of the range comes up
        Assert.Equal(5, a.Range(5, 5));             // an empty range gives its start
        Assert.Equal(5, a.Range(5, 2));
    }
}
