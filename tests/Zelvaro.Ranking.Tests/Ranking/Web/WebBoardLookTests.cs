using Microsoft.Playwright;

namespace Zelvaro.Tests.Ranking.Web;

/// <summary>
/// How each page looks at desktop and phone width: a screenshot of each (kept in web-screenshots beside the
/// tests, or in ZELVARO_SCREENSHOTS), no sideways scrolling, every text at a contrast of 4.5:1 or more, no script
/// and nothing fetched from another origin.
/// </summary>
public sealed class WebBoardLookTests(BrowserFixture browser) : IClassFixture<BrowserFixture>
{
    public static TheoryData<string, int> Pages()
    {
        var data = new TheoryData<string, int>();
        foreach (var page in new[] { "board", "board-marked", "today", "player", "player-far", "unknown", "bad-page", "empty" })
            foreach (var width in new[] { 1280, 390 })
                data.Add(page, width);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Pages))]
    public async Task Every_page_reads_well_at_desktop_and_phone_width(string name, int width)
    {
        var clock = new TestClock(WebServer.Now);
        await using var s = await WebServer.StartAsync(clock);
        if (name != "empty")
        {
            await WebServer.CrowdAsync(s.Store, clock.UtcNow);
            // The widest row there can be: the longest name and the highest score.
            await WebServer.MakeAsync(s.Store, "ZZZZZZZZ", int.MaxValue, WebServer.Now.AddMinutes(-1), int.MaxValue, WebServer.Now.AddMinutes(-1), int.MaxValue);
        }
        var path = name switch
        {
            "board" => "/",
            "board-marked" => "/?page=2#P17",
            "today" => "/today",
            "player" => "/player/P17",
            "player-far" => "/player/ZZZZZZZZ",
            "unknown" => "/player/NOBODY",
            "bad-page" => "/?page=-1",
            _ => "/today",
        };
        var page = await browser.PageAsync(width);
        var origins = new List<string>();
        page.Request += (_, r) => origins.Add(new Uri(r.Url).GetLeftPart(UriPartial.Authority));
        await page.GotoAsync(new Uri(s.Address!, path).ToString());

        var folder = Environment.GetEnvironmentVariable("ZELVARO_SCREENSHOTS") is { Length: > 0 } f ? f : Path.Combine(AppContext.BaseDirectory, "web-screenshots");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, $"{name}-{width}.png");
        var png = await page.ScreenshotAsync(new() { Path = file, FullPage = true });
        Assert.True(png.Length > 10_000, $"{file} holds almost nothing");

        Assert.True(await page.EvaluateAsync<bool>("() => document.documentElement.scrollWidth <= window.innerWidth"),
            $"{path} scrolls sideways at {width} px");
        Assert.Equal(0, await page.EvaluateAsync<int>("() => document.scripts.length"));
        Assert.All(origins, o => Assert.Equal(s.Address!.GetLeftPart(UriPartial.Authority), o));
        Assert.Contains(origins, o => true); // the page itself at least
        var poor = await page.EvaluateAsync<string[]>(ContrastScript);
        Assert.True(poor.Length == 0, $"{path} at {width} px: " + string.Join("; ", poor));
    }

    /// <summary>
    /// Every element that holds text, with its colour against the colour behind it (the nearest ancestor with a
    /// background; a picture's text against its plot): those under 4.5:1.
    /// </summary>
    private const string ContrastScript = """
        () => {
          const rgb = s => { const m = s.match(/[\d.]+/g).map(Number); return { r: m[0], g: m[1], b: m[2], a: m.length > 3 ? m[3] : 1 }; };
          const lum = c => { const f = v => { v /= 255; return v <= 0.03928 ? v / 12.92 : Math.pow((v + 0.055) / 1.055, 2.4); };
                             return 0.2126 * f(c.r) + 0.7152 * f(c.g) + 0.0722 * f(c.b); };
          const behind = el => {
            const svg = el.closest('svg');
            if (svg) return rgb(getComputedStyle(svg.querySelector('.plot')).fill);
            for (let e = el; e; e = e.parentElement) { const c = rgb(getComputedStyle(e).backgroundColor); if (c.a > 0) return c; }
            return { r: 255, g: 255, b: 255, a: 1 };
          };
          const poor = [];
          for (const el of document.querySelectorAll('body *')) {
            const own = [...el.childNodes].some(n => n.nodeType === 3 && n.textContent.trim().length > 0);
            if (!own || el.closest('title, desc')) continue;
            const st = getComputedStyle(el);
            if (st.visibility === 'hidden' || st.display === 'none') continue;
            const fg = rgb(el.closest('svg') ? st.fill : st.color);
            const l1 = lum(fg), l2 = lum(behind(el));
            const ratio = (Math.max(l1, l2) + 0.05) / (Math.min(l1, l2) + 0.05);
            if (ratio < 4.5) poor.push(el.tagName + ' "' + el.textContent.trim().slice(0, 30) + '" ' + ratio.toFixed(2));
          }
          return poor;
        }
        """;
}
