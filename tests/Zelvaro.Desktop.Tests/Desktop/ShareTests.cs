/*
 * Checks sharing from the address up to the button in the game. The first tests call ShareLinks
 * alone; the next build a BrowserShare around a fake opener, scripted dialogs and a list of posted
 * actions, so that nothing leaves the process and the test decides when a completion runs. The
 * last test puts a BrowserShare into a whole test game, plays a bout to its end and presses the
 * share button.
 */
using Zelvaro.Desktop.Hosting;
using Zelvaro.Desktop.Sharing;
using Zelvaro.Game.Platform;
using Zelvaro.Tests.Harness;
using static Zelvaro.Tests.Bout.EndingsTestKit;

namespace Zelvaro.Tests.Desktop;

public sealed class ShareTests
{
    private const string Composer = "https://twitter.com/intent/tweet";

    /// <summary>
    /// The joint depends on the composer address: "?" when it has no query, "&amp;" when it has
    /// one, and nothing more when it already ends in "?". The text and link are escaped whole, so
    /// an "&amp;" or "#" inside them cannot end the value early.
    /// </summary>
    [Theory]
    [InlineData(Composer, "#Zelvaro", "https://zelvaro.example/zelvaro.html",
        "https://twitter.com/intent/tweet?text=%23Zelvaro&url=https%3A%2F%2Fzelvaro.example%2Fzelvaro.html")]
    [InlineData(Composer, "a b&c=d", "https://x.example/p?q=1&r=2#top",
        "https://twitter.com/intent/tweet?text=a%20b%26c%3Dd&url=https%3A%2F%2Fx.example%2Fp%3Fq%3D1%26r%3D2%23top")]
    [InlineData(Composer, "ゼルヴァロ", "https://x.example/", "https://twitter.com/intent/tweet?text=%E3%82%BC%E3%83%AB%E3%83%B4%E3%82%A1%E3%83%AD&url=https%3A%2F%2Fx.example%2F")]
    [InlineData("https://post.example/new?lang=ja", "#Zelvaro", "https://x.example/", "https://post.example/new?lang=ja&text=%23Zelvaro&url=https%3A%2F%2Fx.example%2F")]
    [InlineData("https://post.example/new?", "#Zelvaro", "https://x.example/", "https://post.example/new?text=%23Zelvaro&url=https%3A%2F%2Fx.example%2F")]
    public void The_composer_address_carries_the_text_and_the_link_percent_encoded(string composer, string text, string url, string expected)
    {
        var address = ShareLinks.Compose(composer, text, url);
        Assert.Equal(expected, address);
        // What Compose returns must also be an address that the opener accepts.
        Assert.True(UrlOpener.IsWebAddress(address));
    }

    /// <summary>
    /// Identifiers are escaped as they go in, so "a&amp;b" becomes a%26b. One without a placeholder
    /// in the template, like the first row's id1, is left out.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id={android}", "com.zelvaro.game", "id1", "https://play.google.com/store/apps/details?id=com.zelvaro.game")]
    [InlineData("https://apps.example/{ios}?a={android}", "a&b", "id 2", "https://apps.example/id%202?a=a%26b")]
    public void The_store_page_fills_in_the_identifiers(string template, string android, string ios, string expected) =>
        Assert.Equal(expected, ShareLinks.StorePage(template, android, ios));

    private readonly List<string> opened = new();
    /// <summary>
    /// Completions wait here until the test runs them, standing in for the main thread's queue.
    /// </summary>
    private readonly List<Action> posted = new();
    private readonly ScriptedDialogs dialogs = new();

    /// <summary>
    /// The browser argument is what the fake opener answers: false plays a browser that could not
    /// be opened. The address is noted either way.
    /// </summary>
    private BrowserShare Make(bool browser, bool ja = false) =>
        new(new ShareSettings(), dialogs, u =>
        {
            opened.Add(u);
            return browser;
        }, ja, posted.Add);

    /// <summary>
    /// With the browser open and no picture there is nothing to say, so no dialog appears. The
    /// other three cases show one dialog, with the address, the picture's path or both.
    /// </summary>
    [Theory]
    [InlineData(true, false, null)]
    [InlineData(true, true, "attach this file:\n/data/Zelvaro.png")]
    [InlineData(false, false, "The browser could not be opened. You can post from this address:\n" + "https://twitter.com/intent/tweet?text=%23Zelvaro&url=https%3A%2F%2Fz.example%2Fzelvaro.html")]
    [InlineData(false, true, "/data/Zelvaro.png")]
    public void The_share_opens_the_composer_and_says_where_the_picture_is(bool browser, bool picture, string? said)
    {
        var results = new List<bool>();
        Make(browser).ComposePost("#Zelvaro", "https://z.example/zelvaro.html", picture ? [1, 2] : null,
            picture ? "/data/Zelvaro.png" : null, results.Add);

        Assert.Equal(["https://twitter.com/intent/tweet?text=%23Zelvaro&url=https%3A%2F%2Fz.example%2Fzelvaro.html"], opened);
        if (said == null) Assert.Empty(dialogs.History);
        else
        {
            var d = Assert.Single(dialogs.History);
            Assert.Contains(said, d.Message);
            Assert.Equal(["OK"], d.Buttons);
            // The path is named exactly when there is a picture, also when the browser failed.
            Assert.Equal(picture, d.Message.Contains("/data/Zelvaro.png"));
        }
        Assert.Empty(results); // the completion comes on the main thread
        // Single throws unless exactly one completion was posted; running it hands over whether
        // the browser opened.
        posted.Single()();
        Assert.Equal([browser], results);
    }

    [Fact]
    public void The_share_speaks_japanese_on_a_japanese_system()
    {
        Make(true, ja: true).ComposePost("#Zelvaro", "https://z.example/", [1], "/d/Zelvaro.png", _ => { });
        var d = dialogs.Current!;
        Assert.Equal("シェア", d.Title);
        Assert.StartsWith("ブラウザに投稿画面を開きました。", d.Message);
        Assert.EndsWith("\n/d/Zelvaro.png", d.Message);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_store_page_opens_in_the_browser_or_its_address_is_shown(bool browser, int shown)
    {
        // The default store address has no place for the second identifier, so id0 appears nowhere
        // in it.
        Make(browser).OpenStorePage("com.zelvaro.game", "id0");
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.zelvaro.game"], opened);
        Assert.Equal(shown, dialogs.History.Count);
        if (shown == 1) Assert.Contains(opened[0], dialogs.Current!.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_end_of_a_bout_the_share_button_opens_the_composer_with_the_games_page(bool withPicture)
    {
        using var g = new TestGame();
        // Uses the game's own dialogs and main thread here, so the completion runs as the world
        // steps and not by hand.
        var share = new BrowserShare(new ShareSettings(), g.Dialogs, u =>
        {
            opened.Add(u);
            return true;
        }, false, g.World.MainThread.Post);
        g.Settings.WebPageUrl = "https://example.test/zelvaro.html";
        // Replaces the current services as a whole; all but Share are the test game's own, and the
        // button reaches the share through them.
        Services.Current = new GameServices
        {
            World = g.World, Audio = g.Audio, Dialogs = g.Dialogs, Share = share, Video = g.Video, Cloud = g.Cloud, Clock = g.Clock, Settings = g.Settings,
        };
        var s = StartBout(g, ("review", -1));
        EndBout(s, 3, clear: false);
        RunEnding(g, s);
        var shot = Path.Combine(g.DataDir, "Zelvaro.png");
        // Written or deleted only after the ending has run, so the case does not depend on what
        // the ending left there. Delete does nothing when the file is missing.
        if (withPicture) File.WriteAllBytes(shot, [1, 2, 3]);
        else File.Delete(shot);

        s.btnSNS.Press();
        // The address may come some frames after the press, so the game runs until it is there or
        // the limit is reached.
        Assert.True(g.RunUntil(() => opened.Count == 1, 3f));
        Assert.Equal("https://twitter.com/intent/tweet?text=%23Zelvaro&url=https%3A%2F%2Fexample.test%2Fzelvaro.html", opened[0]);
        // With no dialog the left side is null and counts as false, which is what the case without
        // a picture expects.
        Assert.Equal(withPicture, g.Dialogs.Current?.Message.EndsWith(shot) ?? false);
    }
}
