using Microsoft.Extensions.Configuration;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Hosting;

/// <summary>appsettings.json, then ZELVARO_ environment variables (Keys__Action0), then the command line.</summary>
public static class SettingsLoader
{
    public const string EnvironmentPrefix = "ZELVARO_";

    public static IConfiguration Build(LaunchOptions options, string? baseDirectory = null) =>
        new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(baseDirectory ?? AppContext.BaseDirectory, "appsettings.json"), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(options.SettingArgs.ToArray())
            .AddInMemoryCollection(options.Overrides)
            .Build();

    /// <summary>The host's settings; a value of the wrong kind (Window:Width=big, Window:Msaa=8) is a <see cref="FormatException"/>.</summary>
    public static DesktopSettings Desktop(IConfiguration config)
    {
        var s = new DesktopSettings();
        Checked(() => config.Bind(s));
        RankingStores.Validate(s.Ranking);
        MsaaChoice.Parse(s.Window.Msaa);
        return s;
    }

    public static GameSettings Game(IConfiguration config)
    {
        var s = new GameSettings();
        Checked(() => config.GetSection("Game").Bind(s));
        s.SaveKey = config["Save:Key"] ?? "";
        s.AdAppId = config["Video:AppId"] ?? s.AdAppId;
        return s;
    }

    // Each Bind names its type, so the build generates the binding instead of reflecting over it at start-up.
    private static void Checked(Action bind)
    {
        try
        {
            bind();
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException(e.Message, e);
        }
    }
}
