namespace Zelvaro.Desktop.Hosting;

public sealed class WindowSettings
{
    public bool FullScreen { get; set; } = true;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public int TargetFps { get; set; } = 60;
    public bool VSync { get; set; }
    /// <summary>"auto", "0", "2" or "4" (see <see cref="MsaaChoice"/>).</summary>
    public string Msaa { get; set; } = "auto";
}

/// <summary>Key names for the six action buttons and the pause button.</summary>
public sealed class KeySettings
{
    public string Action0 { get; set; } = "E";
    public string Action1 { get; set; } = "I";
    public string Action2 { get; set; } = "D";
    public string Action3 { get; set; } = "K";
    public string Action4 { get; set; } = "C";
    public string Action5 { get; set; } = "Comma";
    public string Pause { get; set; } = "P";
}

/// <summary>The house video shown for credits: "ok", "unprepared" (never ready) or "fail" (breaks off mid-play).</summary>
public sealed class VideoSettings
{
    public string Mode { get; set; } = "ok";
    public float Seconds { get; set; } = 5;
    public string AppId { get; set; } = "zelvaro-desktop";
}

public sealed class ShareSettings
{
    /// <summary>The web composer; the text and the URL are added as query parameters.</summary>
    public string ComposeUrl { get; set; } = "https://twitter.com/intent/tweet";
    /// <summary>The store page; {android} and {ios} stand for the store identifiers.</summary>
    public string StorePageUrl { get; set; } = "https://play.google.com/store/apps/details?id={android}";
}

/// <summary>Everything the desktop host reads from the configuration.</summary>
public sealed class DesktopSettings
{
    public WindowSettings Window { get; set; } = new();
    public KeySettings Keys { get; set; } = new();
    public PadSettings Pad { get; set; } = new();
    public VideoSettings Video { get; set; } = new();
    public ShareSettings Share { get; set; } = new();
    public RankingSettings Ranking { get; set; } = new();
}

/// <summary>Where the ranking lives: empty = the embedded database in the data folder, else the ranking server's URL.</summary>
public sealed class RankingSettings
{
    public string Server { get; set; } = "";
    /// <summary>How long one request to the server may take.</summary>
    public double TimeoutSeconds { get; set; } = 10;
}
