using Microsoft.Extensions.Configuration;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Hosting;

/// <summary>appsettings.json, then ZELVARO_ environment variables, then the command line.</summary>
public static class SettingsLoader
{
    public static IConfiguration Build(LaunchOptions options, string? baseDirectory = null,
        IDictionary<string, string?>? environmentForTests = null)
    {
        var b = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(baseDirectory ?? AppContext.BaseDirectory, "appsettings.json"), optional: true, reloadOnChange: false);
        if (environmentForTests != null) b.AddInMemoryCollection(environmentForTests);
        else b.AddEnvironmentVariables("ZELVARO_");
        return b.AddCommandLine(options.SettingArgs.ToArray())
            .AddInMemoryCollection(options.Overrides)
            .Build();
    }

    public static DesktopSettings Desktop(IConfiguration config)
    {
        var s = new DesktopSettings();
        config.Bind(s);
        return s;
    }

    public static GameSettings Game(IConfiguration config)
    {
        var s = new GameSettings();
        config.GetSection("Game").Bind(s);
        s.SaveKey = config["Save:Key"] ?? "";
        s.AdAppId = config["Video:AppId"] ?? s.AdAppId;
        return s;
    }
}
