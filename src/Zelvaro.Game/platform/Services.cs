using Zelvaro.Engine;

namespace Zelvaro.Game.Platform;

/// <summary>Settings the game reads (from appsettings.json, ZELVARO_ variables and the command line).</summary>
public sealed class GameSettings
{
    /// <summary>The 16-byte save key, Base64.</summary>
    public string SaveKey { get; set; } = "";
    public string WebPageUrl { get; set; } = "https://zelvaro.example/zelvaro.html";
    public string PrivacyPolicyUrl { get; set; } = "https://zelvaro.example/policy/zelvaro.html";
    public string StoreIdAndroid { get; set; } = "";
    public string StoreIdIos { get; set; } = "";
    public string AdAppId { get; set; } = "";
}

/// <summary>Everything the game needs from outside, set once by the composition root (or a test).</summary>
public sealed class GameServices
{
    public required World World { get; init; }
    public required IAudioOutput Audio { get; init; }
    public required IDialogs Dialogs { get; init; }
    public required IShare Share { get; init; }
    public required IRewardedVideo Video { get; init; }
    /// <summary>The cloud store of the ranking records.</summary>
    public required ICloudStore Cloud { get; init; }
    public required IClock Clock { get; init; }
    public required GameSettings Settings { get; init; }
    /// <summary>Where the bout tells its looks what happened; nobody listens unless a window does.</summary>
    public IPresentation Presentation { get; init; } = NoPresentation.Instance;
    /// <summary>Host key names for the six action buttons, for the instruction texts ("E", "D", …).</summary>
    public IReadOnlyList<string> ActionKeyNames { get; init; } = ["E", "D", "C", "I", "K", ","];
    /// <summary>Host key name of the pause button, for its label.</summary>
    public string PauseKeyName { get; init; } = "P";
}

public static class Services
{
    private static GameServices? current;

    public static GameServices Current
    {
        get => current ?? throw new InvalidOperationException("game services are not set");
        set => current = value;
    }

    public static bool IsSet => current != null;
}
