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
    /// <summary>Where each bout's random seed comes from: the system's cryptographic generator unless a test or tool sets one.</summary>
    public ISeedSource Seeds { get; init; } = SystemSeeds.Instance;
    /// <summary>
    /// True when the ranking store is a server that verifies scores by their bouts' replays: a saved score without
    /// a replay that proves it is then sent as no score. False for the embedded database, which takes the device's values.
    /// </summary>
    public bool RankingVerifies { get; init; }
    /// <summary>One line for the operator (stderr on the desktop).</summary>
    public Action<string> Warn { get; init; } = static line => Console.Error.WriteLine(line);
    /// <summary>The development bout request (see <c>SceneMain.DevelopmentBoutVariable</c>); null for players.</summary>
    public Func<string?> DevelopmentBout { get; init; } =
        static () => Environment.GetEnvironmentVariable(Bout.SceneMain.DevelopmentBoutVariable);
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

    /// <summary>Lets the services go (a headless bout that is over).</summary>
    internal static void Clear() => current = null;
}
