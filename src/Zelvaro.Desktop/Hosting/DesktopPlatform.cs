using System.Globalization;
using Raylib_cs;
using Zelvaro.Desktop.Sharing;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Hosting;

/// <summary>The machine's services for the engine: screenshots, the browser, the language, the data folder, minimising.</summary>
public sealed class DesktopPlatform : IPlatformServices
{
    private readonly Func<string, bool> openUrl;

    /// <param name="openUrl">Opens a web address in the browser; false when it could not (the browser opener by default).</param>
    public DesktopPlatform(string dataFolder, bool japanese, Func<string, bool>? openUrl = null)
    {
        DataFolder = dataFolder;
        IsJapanese = japanese;
        this.openUrl = openUrl ?? UrlOpener.Open;
    }

    /// <summary>Where a page that no browser could open is shown with its address; none before the host sets it.</summary>
    public IDialogs? Dialogs { get; set; }

    public bool IsJapanese { get; }
    public string DataFolder { get; }
    public List<string> OpenedUrls { get; } = new();

    /// <summary>The file to write from the next drawn frame, taken by the host after it draws.</summary>
    public string? PendingScreenshot { get; private set; }

    public void CaptureScreenshot(string path) => PendingScreenshot = path;

    public string? TakePendingScreenshot()
    {
        var p = PendingScreenshot;
        PendingScreenshot = null;
        return p;
    }

    /// <summary>Opens the page in the browser, or says in a dialog that it could not and gives the address.</summary>
    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        if (openUrl(url)) return;
        Dialogs?.Show("", ShareTexts.PageFailed(IsJapanese, url), [BrowserShare.Ok], static _ => { });
    }

    public void Minimize() => Raylib.MinimizeWindow();

    /// <summary>Japanese when --lang says so, else when the user's language is Japanese.</summary>
    public static bool DetectJapanese(bool? option, Func<string, string?> env, CultureInfo ui)
    {
        if (option is { } o) return o;
        foreach (var name in (string[])["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var v = env(name);
            if (string.IsNullOrEmpty(v)) continue;
            return v.StartsWith("ja", StringComparison.OrdinalIgnoreCase);
        }
        return ui.TwoLetterISOLanguageName == "ja";
    }
}
