using System.Globalization;
using Raylib_cs;
using Zelvaro.Engine;

namespace Zelvaro.Desktop.Hosting;

/// <summary>The machine's services for the engine: screenshots, the browser, the language, the data folder, minimising.</summary>
public sealed class DesktopPlatform : IPlatformServices
{
    public DesktopPlatform(string dataFolder, bool japanese)
    {
        DataFolder = dataFolder;
        IsJapanese = japanese;
    }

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

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        UrlOpener.Open(url);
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
