using Microsoft.Playwright;

namespace Zelvaro.Tests.Ranking.Web;

/// <summary>
/// The system's Chromium, driven by Playwright; no browser is ever downloaded. Found through ZELVARO_TEST_CHROMIUM
/// or as "chromium" on the PATH. Without it the browser tests are skipped, except where CI_BROWSER_REQUIRED=1 (set
/// by CI), where they fail.
/// </summary>
internal static class TestChromium
{
    public const string Setting = "ZELVARO_TEST_CHROMIUM";

    public static string? Executable =>
        Environment.GetEnvironmentVariable(Setting) is { Length: > 0 } set ? set
        : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .SelectMany(d => new[] { Path.Combine(d, "chromium"), Path.Combine(d, "chromium-browser") }).FirstOrDefault(File.Exists);

    public static void SkipUnlessPresent()
    {
        if (Executable != null) return;
        if (Environment.GetEnvironmentVariable("CI_BROWSER_REQUIRED") == "1")
            Assert.Fail($"no Chromium on the PATH nor in {Setting}, and CI must run the browser tests");
        Skip.If(true, $"no Chromium on the PATH nor in {Setting}");
    }
}

/// <summary>One headless Chromium for a class of tests, each test in a page of its own.</summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    private IPlaywright? playwright;

    public IBrowser? Browser { get; private set; }

    public async Task InitializeAsync()
    {
        if (TestChromium.Executable is not { } chromium) return;
        playwright = await Playwright.CreateAsync();
        Browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = chromium, Headless = true });
    }

    /// <summary>A fresh page of the given width, in a context of its own (no shared cache or history).</summary>
    public async Task<IPage> PageAsync(int width = 1280, int height = 900)
    {
        TestChromium.SkipUnlessPresent();
        var context = await Browser!.NewContextAsync(new() { ViewportSize = new() { Width = width, Height = height } });
        return await context.NewPageAsync();
    }

    public async Task DisposeAsync()
    {
        if (Browser != null) await Browser.DisposeAsync();
        playwright?.Dispose();
    }
}
