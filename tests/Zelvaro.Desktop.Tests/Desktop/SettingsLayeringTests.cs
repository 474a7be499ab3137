/*
 * Checks which source wins when the same setting is given in several places, and what happens when
 * the file is missing or broken. The constructor writes a settings file into a temporary folder,
 * Env adds environment variables, and Load parses the arguments and builds both settings objects
 * from all layers. Env has to be called before Load, which reads the environment as it stands. The
 * variables belong to the whole process, so Dispose removes each one that Env has set.
 */
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.Tests.Desktop;

/// <summary>appsettings.json, then ZELVARO_ environment variables, then the command line; the later one wins.</summary>
public class SettingsLayeringTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zelvaro-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> variables = new();

    public SettingsLayeringTests()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "appsettings.json"),
            """
            {
              "Window": { "FullScreen": true, "Width": 1280, "Height": 720, "TargetFps": 60, "VSync": false },
              "Save": { "Key": "ZmlsZWtleQ==" },
              "Game": { "WebPageUrl": "https://file.example/", "StoreIdAndroid": "file.android" },
              "Keys": { "Action0": "E", "Pause": "P" }
            }
            """);
    }

    public void Dispose()
    {
        // Setting null removes the variable; one left behind would override the file in later
        // tests.
        foreach (var v in variables) Environment.SetEnvironmentVariable(v, null);
        Directory.Delete(dir, true);
    }

    private void Env(string name, string value)
    {
        // Noted before it is set, so Dispose clears it whatever happens afterwards.
        variables.Add(name);
        Environment.SetEnvironmentVariable(name, value);
    }

    private (DesktopSettings desktop, Zelvaro.Game.Platform.GameSettings game) Load(params string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        // A case whose arguments do not parse fails here, before any settings are built.
        Assert.Null(error);
        var config = SettingsLoader.Build(options, dir);
        return (SettingsLoader.Desktop(config), SettingsLoader.Game(config));
    }

    [Fact]
    public void The_file_alone_gives_its_values()
    {
        var (d, g) = Load();
        Assert.True(d.Window.FullScreen);
        Assert.Equal((1280, 720, 60, false), (d.Window.Width, d.Window.Height, d.Window.TargetFps, d.Window.VSync));
        Assert.Equal("ZmlsZWtleQ==", g.SaveKey);
        Assert.Equal("https://file.example/", g.WebPageUrl);
        Assert.Equal("E", d.Keys.Action0);
    }

    [Fact]
    public void Environment_variables_with_the_prefix_override_the_file()
    {
        // The double underscore stands for the colon between section and key: this one sets
        // Keys:Action0.
        Env("ZELVARO_Keys__Action0", "J");
        Env("ZELVARO_Game__WebPageUrl", "https://env.example/");
        Env("ZELVARO_Window__VSync", "true");
        Env("Keys__Pause", "Q"); // without the prefix: not ours

        var (d, g) = Load();

        Assert.Equal("J", d.Keys.Action0);
        Assert.Equal("P", d.Keys.Pause);
        Assert.True(d.Window.VSync);
        Assert.Equal("https://env.example/", g.WebPageUrl);
        // Only one key of the Game section came from the environment; its neighbour keeps the
        // file's value, so layers merge key by key and not by section.
        Assert.Equal("file.android", g.StoreIdAndroid);
    }

    [Fact]
    public void The_command_line_overrides_the_environment_and_the_short_options_win_last()
    {
        Env("ZELVARO_Keys__Action0", "J");
        Env("ZELVARO_Window__Width", "800");

        // FullScreen is given twice with opposite meanings, and --windowed wins. Likewise --size
        // beats both the 800 from the environment and the file's 1280 by 720.
        var (d, g) = Load("--Keys:Action0=U", "--Window:FullScreen=true", "--windowed", "--size", "1600x900", "--Save:Key=Y2xpa2V5");

        Assert.Equal("U", d.Keys.Action0);
        Assert.False(d.Window.FullScreen);
        Assert.Equal((1600, 900), (d.Window.Width, d.Window.Height));
        Assert.Equal("Y2xpa2V5", g.SaveKey);
    }

    [Fact]
    public void Without_a_file_the_built_in_defaults_hold()
    {
        // The constructor has already written a file, so it must go before the defaults can show.
        File.Delete(Path.Combine(dir, "appsettings.json"));
        var (d, g) = Load();
        Assert.True(d.Window.FullScreen);
        Assert.Equal(60, d.Window.TargetFps);
        Assert.False(d.Window.VSync);
        Assert.Equal(("E", "I", "D", "K", "C", "Comma", "P"),
            (d.Keys.Action0, d.Keys.Action1, d.Keys.Action2, d.Keys.Action3, d.Keys.Action4, d.Keys.Action5, d.Keys.Pause));
        // Loading does not refuse a missing save key; that is left to SettingsCheck.Validate,
        // which Load does not call.
        Assert.Equal("", g.SaveKey);
    }

    /// <summary>
    /// A number can be refused as well: Msaa=8 fails just like a word.
    /// </summary>
    [Theory]
    [InlineData("--Window:Width=big", "Window:Width")]
    [InlineData("--Window:FullScreen=maybe", "Window:FullScreen")]
    [InlineData("--Window:Msaa=8", "Window:Msaa")]
    [InlineData("--Window:Msaa=high", "Window:Msaa")]
    public void A_value_of_the_wrong_kind_is_a_format_error_naming_the_setting(string arg, string key)
    {
        var e = Assert.Throws<FormatException>(() => Load(arg));
        Assert.Contains(key, e.Message);
    }

    [Theory]
    [InlineData("not JSON")]
    [InlineData("a loop of links")]
    public void A_settings_file_that_cannot_be_read_is_reported_by_name_not_silently_ignored(string broken)
    {
        var path = Path.Combine(dir, "appsettings.json");
        File.Delete(path);
        // The JSON breaks off inside an object. In the other case the link points to itself, so
        // opening it can never reach a file.
        if (broken == "not JSON") File.WriteAllText(path, "{ \"Window\": ");
        else File.CreateSymbolicLink(path, path); // unreadable even for root; it crashed the start before
        var e = Assert.Throws<InvalidDataException>(() => Load());
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void A_folder_in_the_settings_file_s_place_counts_as_no_file()
    {
        var path = Path.Combine(dir, "appsettings.json");
        File.Delete(path);
        // Unlike an unreadable file, a folder of this name raises no error, and the defaults hold
        // as if nothing were there.
        Directory.CreateDirectory(path);
        var (d, g) = Load();
        Assert.True(d.Window.FullScreen);
        Assert.Equal("", g.SaveKey);
    }

    [Fact]
    public void The_shipped_settings_hold_the_save_key_and_the_documented_keys()
    {
        // Reads the settings file beside the test binaries instead of the one in the temporary
        // folder.
        var shipped = Path.Combine(AppContext.BaseDirectory, "appsettings.json");
        var config = SettingsLoader.Build(LaunchOptions.Parse([], out _), Path.GetDirectoryName(shipped));
        var d = SettingsLoader.Desktop(config);
        var g = SettingsLoader.Game(config);
        // FromBase64String throws on malformed text, so this checks the form as well as the
        // length, 16 bytes, that SettingsCheck accepts.
        Assert.Equal(16, Convert.FromBase64String(g.SaveKey).Length);
        Assert.True(d.Window.FullScreen);
        Assert.Equal(("E", "D", "C", "I", "K", "Comma"),
            (d.Keys.Action0, d.Keys.Action2, d.Keys.Action4, d.Keys.Action1, d.Keys.Action3, d.Keys.Action5));
    }
}
