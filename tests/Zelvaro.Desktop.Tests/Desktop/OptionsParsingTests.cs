/*
 * Covers how LaunchOptions.Parse turns command-line words into three kinds of result: overrides of
 * named settings, host choices held as properties, and section-key arguments handed on untouched.
 * A fault is reported through the out error, not by an exception, so the tests look at the error
 * as well as the returned object. ParseSize is also tested directly.
 */
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.Tests.Desktop;

/// <summary>The command line a player types.</summary>
public class OptionsParsingTests
{
    [Fact]
    public void The_short_options_become_settings_and_host_choices()
    {
        // The capital X in the size and the capital JA show that letter case does not matter in
        // these values.
        var o = LaunchOptions.Parse(["--windowed", "--size", "1024X576", "--data-dir", "/tmp/z", "--lang", "JA",
            "--scene", "Main", "--frames", "300", "--screenshot", "a.png"], out var error);

        Assert.Null(error);
        Assert.Equal("false", o.Overrides["Window:FullScreen"]);
        Assert.Equal("1024", o.Overrides["Window:Width"]);
        Assert.Equal("576", o.Overrides["Window:Height"]);
        Assert.Equal(("/tmp/z", true, "Main", 300, "a.png"), (o.DataDir, o.Japanese, o.Scene, o.QuitAfterFrames, o.ScreenshotPath));
    }

    [Fact]
    public void No_options_leave_every_choice_to_the_settings()
    {
        var o = LaunchOptions.Parse([], out var error);
        Assert.Null(error);
        Assert.Empty(o.Overrides);
        Assert.Empty(o.SettingArgs);
        // Null is a third state beside true and false: the player made no choice, so the settings
        // decide.
        Assert.Null(o.Japanese);
        Assert.Null(o.DataDir);
    }

    [Theory]
    [InlineData("--fullscreen", "true")]
    [InlineData("--windowed", "false")]
    public void Full_screen_can_be_asked_either_way(string option, string value) =>
        Assert.Equal(value, LaunchOptions.Parse([option], out _).Overrides["Window:FullScreen"]);

    [Theory]
    [InlineData(new[] { "--Keys:Action0=J" }, "--Keys:Action0=J")]
    [InlineData(new[] { "--Save:Key=abc==" }, "--Save:Key=abc==")]
    public void Section_key_settings_pass_through_to_the_configuration(string[] args, string expected) =>
        Assert.Equal([expected], LaunchOptions.Parse(args, out _).SettingArgs);

    [Theory]
    [InlineData("--size")]                       // no value
    [InlineData("--size", "1280")]
    [InlineData("--size", "1280x")]
    [InlineData("--size", "100x720")]            // too small to use
    [InlineData("--size", "-1280x720")]
    [InlineData("--size", "99999x720")]
    [InlineData("--lang", "fr")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--data-dir", "--windowed")]     // an option where the value belongs
    [InlineData("--screenshot", "x.png")]        // a screenshot needs --frames
    [InlineData("--render-audio")]               // no folder
    [InlineData("--fps")]
    [InlineData("windowed")]
    [InlineData("--Keys:Action0")]               // a setting without a value
    public void A_wrong_command_line_is_an_error_and_gives_no_options(params string[] args)
    {
        // Parse still returns an object on failure, and it must carry nothing over. With
        // "--screenshot x.png" alone the path is well formed, yet ScreenshotPath has to be null
        // because --frames is absent.
        var o = LaunchOptions.Parse(args, out var error);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Empty(o.Overrides);
        Assert.Null(o.ScreenshotPath);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked(string option) => Assert.True(LaunchOptions.Parse([option], out _).Help);

    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("160x160", 160, 160)]
    [InlineData("3840X2160", 3840, 2160)]
    public void Sizes_read_width_then_height(string text, int w, int h) =>
        Assert.Equal((w, h), LaunchOptions.ParseSize(text));
}
