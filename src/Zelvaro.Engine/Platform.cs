namespace Zelvaro.Engine;

/// <summary>What the engine asks of the machine it runs on.</summary>
public interface IPlatformServices
{
    /// <summary>Saves the next drawn frame as a PNG file at the path.</summary>
    void CaptureScreenshot(string path);
    void OpenUrl(string url);
    bool IsJapanese { get; }
    string DataFolder { get; }
    /// <summary>Sends the game to the background (the window is minimised).</summary>
    void Minimize();
}

/// <summary>Headless platform: records what was asked.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    public HeadlessPlatform(string dataFolder, bool japanese = false)
    {
        DataFolder = dataFolder;
        IsJapanese = japanese;
    }

    public List<string> Screenshots { get; } = new();
    public List<string> OpenedUrls { get; } = new();
    public int MinimizeCount { get; private set; }
    public bool IsJapanese { get; set; }
    public string DataFolder { get; }

    public void CaptureScreenshot(string path)
    {
        Screenshots.Add(path);
        File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47]);
    }

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Minimize() => MinimizeCount++;
}
