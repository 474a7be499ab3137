using Zelvaro.Desktop.Hosting;

namespace Zelvaro.Tests.Desktop;

/// <summary>The development variable for repeatable runs: a frame step and a seed, or nothing when malformed.</summary>
public sealed class HostingFixedFramesTests
{
    [Theory]
    [InlineData("0.0166667", 0.0166667f, 1)]
    [InlineData("0.02:7", 0.02f, 7)]
    [InlineData("0.3333", 0.3333f, 1)]
    [InlineData(null, 0f, 0)]
    [InlineData("", 0f, 0)]
    [InlineData("0", 0f, 0)]        // a frame must move time on
    [InlineData("-0.01", 0f, 0)]
    [InlineData("0.5", 0f, 0)]      // longer than the engine takes in one frame
    [InlineData("NaN", 0f, 0)]
    [InlineData("0.02:x", 0f, 0)]
    [InlineData("0.02:1:2", 0f, 0)]
    [InlineData("0,02", 0f, 0)]     // the decimal point, whatever the system's language
    public void Step_and_seed_are_read_or_the_run_stays_as_usual(string? text, float step, int seed)
    {
        var parsed = GameHost.FixedFrames(text);
        if (seed == 0)
        {
            Assert.Null(parsed);
            return;
        }
        Assert.NotNull(parsed);
        Assert.Equal(step, parsed.Value.Step, 6);
        Assert.Equal(seed, parsed.Value.Seed);
    }

    [Theory]
    [InlineData("0.0166667")]
    [InlineData("0.016666668:3")]
    [InlineData("0.01666666")]
    public void One_sixtieth_to_a_few_digits_is_exactly_the_game_s_step_so_the_bout_stays_provable(string text)
    {
        // A step of any other length spoils the bout's record (its score then goes to a verifying server unproven).
        Assert.Equal(Zelvaro.Game.Proof.BoutRules.StepSeconds, GameHost.FixedFrames(text)!.Value.Step);
    }
}
