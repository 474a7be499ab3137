/*
 * Checks what the desktop host works out from its surroundings: where the data folder lies,
 * whether the text is Japanese, and which addresses go to a browser. DataFolder.Resolve and
 * DesktopPlatform.DetectJapanese get their options, variables, system flags and culture as
 * arguments, so the results do not hang on the machine's real settings. The last test runs OpenUrl
 * with a fake browser and scripted dialogs to follow the fallback when no browser opens.
 */
using System.Globalization;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Game.Platform;

namespace Zelvaro.Tests.Desktop;

/// <summary>The data folder, the language and the web addresses the host passes on.</summary>
public class HostingPlatformTests
{
    private const string Home = "/home/player";
    private const string LocalAppData = @"C:\Users\player\AppData\Local";

    /// <summary>
    /// A name that is not in the list yields the default tuple, whose value is null, just as an
    /// unset environment variable reads. The first entry wins if a name is given twice.
    /// </summary>
    private static Func<string, string?> Env(params (string name, string value)[] vars) =>
        n => vars.FirstOrDefault(v => v.name == n).value;

    [Theory]
    [InlineData("/data/opt", "/data/env", "/xdg", "/data/opt")]
    [InlineData(null, "/data/env", "/xdg", "/data/env")]
    [InlineData("  ", "/data/env", "/xdg", "/data/env")]
    [InlineData(null, null, "/xdg", "/xdg/Zelvaro")]
    [InlineData(null, "", "/xdg", "/xdg/Zelvaro")]
    [InlineData(null, null, null, "/home/player/.local/share/Zelvaro")]
    [InlineData(null, null, "relative/xdg", "/home/player/.local/share/Zelvaro")] // a relative XDG_DATA_HOME is ignored
    public void On_Linux_the_option_wins_then_the_variable_then_the_XDG_folder(string? option, string? env, string? xdg, string expected)
    {
        // Null leaves a variable unset and "" sets it empty; the table expects both to fall
        // through to the next choice.
        var vars = new List<(string, string)>();
        if (env != null) vars.Add(("ZELVARO_DATA_DIR", env));
        if (xdg != null) vars.Add(("XDG_DATA_HOME", xdg));
        Assert.Equal(expected, DataFolder.Resolve(option, Env(vars.ToArray()), false, false, Home, LocalAppData));
    }

    [Fact]
    public void Elsewhere_the_local_application_data_folder_holds_it()
    {
        // XDG_DATA_HOME is set here to show that it has no say when either system flag is true.
        var xdg = Env(("XDG_DATA_HOME", "/xdg"));
        // The first flag selects the Windows folder and the second the macOS one; both false means
        // the XDG rules. Path.Combine builds the expected value because the separator is that of
        // the machine running the test.
        Assert.Equal(Path.Combine(LocalAppData, "Zelvaro"), DataFolder.Resolve(null, xdg, true, false, Home, LocalAppData));
        Assert.Equal(Path.Combine(Home, "Library", "Application Support", "Zelvaro"),
            DataFolder.Resolve(null, xdg, false, true, Home, LocalAppData));
    }

    [Fact]
    public void A_relative_folder_is_made_absolute()
    {
        var r = DataFolder.Resolve("saves", Env(), false, false, Home, LocalAppData);
        Assert.Equal(Path.GetFullPath("saves"), r);
        Assert.True(Path.IsPathRooted(r));
    }

    [Fact]
    public void Without_a_home_folder_the_data_folder_is_still_absolute()
    {
        // With an empty home, joining the parts gives the relative ".local/share/Zelvaro", so
        // Resolve still has to root it.
        var r = DataFolder.Resolve(null, Env(), false, false, "", LocalAppData);
        Assert.True(Path.IsPathRooted(r));
        Assert.EndsWith(Path.Combine(".local", "share", "Zelvaro"), r);
    }

    /// <summary>
    /// A locale variable that is set decides even when it names no language: C.UTF-8 gives false
    /// although the culture is Japanese.
    /// </summary>
    [Theory]
    [InlineData(true, "en_US.UTF-8", "en", true)]     // --lang ja wins
    [InlineData(false, "ja_JP.UTF-8", "ja", false)]   // --lang en wins
    [InlineData(null, "ja_JP.UTF-8", "en", true)]
    [InlineData(null, "en_GB.UTF-8", "ja", false)]
    [InlineData(null, null, "ja-JP", true)]            // no locale variables: the user's culture
    [InlineData(null, null, "de-DE", false)]
    [InlineData(null, "C.UTF-8", "ja", false)]
    public void Japanese_by_option_else_by_locale_else_by_culture(bool? option, string? lang, string culture, bool japanese)
    {
        var env = lang == null ? Env() : Env(("LANG", lang));
        Assert.Equal(japanese, DesktopPlatform.DetectJapanese(option, env, new CultureInfo(culture)));
    }

    /// <summary>
    /// The invariant culture is not Japanese, so a true result can only come from the variables.
    /// </summary>
    [Theory]
    [InlineData("ja:en", "en_US.UTF-8", true)]  // LANGUAGE comes first
    [InlineData("", "ja_JP.UTF-8", true)]       // an empty one is skipped
    public void The_locale_variables_are_read_in_order(string language, string lang, bool japanese) =>
        Assert.Equal(japanese, DesktopPlatform.DetectJapanese(null, Env(("LANGUAGE", language), ("LANG", lang)), CultureInfo.InvariantCulture));

    /// <summary>
    /// Only http and https pass; a path, a script or a file address must not reach the system's
    /// opener.
    /// </summary>
    [Theory]
    [InlineData("https://zelvaro.example/policy/zelvaro.html", true)]
    [InlineData("http://zelvaro.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened) => Assert.Equal(opened, UrlOpener.IsWebAddress(url));

    /// <summary>
    /// A null text means that the browser took the address and no dialog may appear.
    /// </summary>
    [Theory]
    [InlineData(true, false, null)]
    [InlineData(false, false, "The browser could not be opened. The page's address is:\nhttps://z.example/policy/zelvaro.html")]
    [InlineData(false, true, "ブラウザを開けませんでした。ページのアドレス：\nhttps://z.example/policy/zelvaro.html")]
    public void A_page_no_browser_opens_is_shown_with_its_address(bool browser, bool japanese, string? said)
    {
        var dialogs = new ScriptedDialogs();
        var asked = new List<string>();
        // The delegate stands in for the browser: it records the address and returns whether it
        // opened, and false leads to the dialog.
        var platform = new DesktopPlatform("/data", japanese, u =>
        {
            asked.Add(u);
            return browser;
        }) { Dialogs = dialogs };

        platform.OpenUrl("https://z.example/policy/zelvaro.html");

        Assert.Equal(["https://z.example/policy/zelvaro.html"], asked);
        if (said == null) Assert.Empty(dialogs.History);
        else
        {
            var d = Assert.Single(dialogs.History);
            Assert.Equal(said, d.Message);
            Assert.Equal(["OK"], d.Buttons);
            // OK is the only button, and answering it must close the dialog.
            dialogs.Answer("OK");
            Assert.False(dialogs.IsOpen);
        }
    }
}
