/*
 * Checks that bad settings and unwritable screenshot paths stop the game early with a reason.
 * Check takes the same steps for each case: write the file, parse the arguments, build the
 * configuration and validate it, with any refusal coming out as an exception. Other tests start
 * the real game process and look at its exit code, its output and the absence of its data folder.
 * Both classes work in a temporary folder of their own, deleted in Dispose.
 */
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.Tests.Desktop;

/// <summary>Settings that would break the game later are refused while the settings are read, before any window.</summary>
public sealed class SettingsCheckTests : IDisposable
{
    private const string GoodFile =
        """
        {
          "Window": { "FullScreen": false, "Width": 1280, "Height": 720 },
          "Save": { "Key": "WmVsdmFyb1NhdmVLZXkxIQ==" }
        }
        """;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each its own folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-check-" + Guid.NewGuid().ToString("N"));

    public SettingsCheckTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private void Check(string file, params string[] args)
    {
        File.WriteAllText(Path.Combine(dir, "appsettings.json"), file);
        var options = LaunchOptions.Parse(args, out var error);
        // The arguments themselves must parse, so that a failure after this comes from the
        // settings and not from the command line.
        Assert.Null(error);
        var config = SettingsLoader.Build(options, dir);
        SettingsCheck.Validate(config, SettingsLoader.Desktop(config), SettingsLoader.Game(config));
    }

    /// <summary>
    /// Gives well-formed Base64 for the wanted number of bytes, so only the length can be refused.
    /// </summary>
    private static string KeyOf(int bytes) => "--Save:Key=" + Convert.ToBase64String(new byte[bytes]);

    /// <summary>
    /// Takes both ends of the allowed range at once, 160 as width and 16384 as height; the refused
    /// cases include 16385.
    /// </summary>
    [Fact]
    public void Good_settings_pass() => Check(GoodFile, "--size", "160x16384");

    /// <summary>
    /// Each row is the settings file, the arguments laid over it, and a part of the message
    /// expected.
    /// </summary>
    public static TheoryData<string, string[], string> Refused => new()
    {
        { GoodFile, ["--Save:Key="], "Save:Key" },
        { GoodFile, ["--Save:Key=not*base64"], "not Base64" },
        { GoodFile, [KeyOf(3)], "not of 3" },
        { GoodFile, [KeyOf(15)], "not of 15" },
        { GoodFile, [KeyOf(17)], "not of 17" },
        { GoodFile, [KeyOf(32)], "not of 32" },
        { """{ "Window": { "Width": 1280 } }""", [], "'Save:Key' is missing" },
        { GoodFile, ["--Window:Width=-1"], "'Window:Width' must be 160 to 16384, not -1" },
        { GoodFile, ["--Window:Height=0"], "'Window:Height' must be 160 to 16384, not 0" },
        { GoodFile, ["--Window:Width=16385"], "Window:Width" },
        { """{ "Window": "big", "Save": { "Key": "WmVsdmFyb1NhdmVLZXkxIQ==" } }""", [], "'Window' must hold keys" },
        { """{ "Window": {}, "Save": "key" }""", [], "'Save' must hold keys" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_setting_is_a_format_error_that_names_it(string file, string[] args, string message)
    {
        // Throws accepts exactly this type, so a class derived from FormatException would fail
        // too.
        var e = Assert.Throws<FormatException>(() => Check(file, args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Four Base64 characters without padding, as in AAAA, are 3 bytes.
    /// </summary>
    [Theory]
    [InlineData("--Save:Key=", "Save:Key")]
    [InlineData("--Save:Key=AAAA", "not of 3")]
    [InlineData("--Window:Width=-1", "Window:Width")]
    [InlineData("--Window:Height=0", "Window:Height")]
    public void The_game_refuses_a_bad_setting_with_exit_2_before_any_window(string arg, string message)
    {
        var data = Path.Combine(dir, "data");
        using var game = GameProcess.Start(data, [arg, "--windowed", "--frames", "1"], display: false);
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains(message, game.Output);
        // The search is case-sensitive, so a message naming "Window:Width" passes while any talk
        // of a "window" fails.
        Assert.DoesNotContain("window", game.Output);
        Assert.False(Directory.Exists(data)); // stopped before the data folder was touched
    }
}

/// <summary>A screenshot that cannot be written is refused with its reason before the window opens.</summary>
public sealed class ScreenshotPathTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-shot-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Sets up two obstacles: a regular file where a path needs a folder, and a folder where the
    /// picture should go.
    /// </summary>
    public ScreenshotPathTests()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "plain"), "a regular file");
        Directory.CreateDirectory(Path.Combine(dir, "folder.png"));
    }

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("plain/shot.png")] // a folder that is a regular file
    [InlineData("folder.png")] // the picture's name taken by a folder
    [InlineData("plain/deeper/shot.png")]
    public void An_unwritable_screenshot_path_stops_with_its_reason_and_exit_1(string relative)
    {
        var shot = Path.Combine(dir, relative);
        // A display to pass the window check, which comes first; the path is checked before any window.
        using var game = GameProcess.Start(Path.Combine(dir, "data"), ["--windowed", "--frames", "1", "--screenshot", shot], display: true);
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains($"cannot write the screenshot '{shot}'", game.Output);
        // The file in the way must keep its content, and the line below checks that no data folder
        // was made.
        Assert.Equal("a regular file", File.ReadAllText(Path.Combine(dir, "plain")));
        Assert.False(Directory.Exists(Path.Combine(dir, "data")));
    }
}
