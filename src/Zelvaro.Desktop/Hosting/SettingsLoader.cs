using Microsoft.Extensions.Configuration;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Hosting;

/// <summary>appsettings.json, then ZELVARO_ environment variables (Keys__Action0), then the command line.</summary>
public static class SettingsLoader
{
    public const string EnvironmentPrefix = "ZELVARO_";

    public static IConfiguration Build(LaunchOptions options, string? baseDirectory = null)
    {
        var path = Path.Combine(baseDirectory ?? AppContext.BaseDirectory, "appsettings.json");
        var builder = new ConfigurationBuilder();
        if (ReadFile(path) is { } file) builder.AddConfiguration(file);
        return builder
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(options.SettingArgs.ToArray())
            .AddInMemoryCollection(options.Overrides)
            .Build();
    }

    /// <summary>
    /// The settings file, read as a stream rather than through a file provider, whose watching machinery costs
    /// start-up time; null when there is none. One that cannot be read or parsed is an <see cref="InvalidDataException"/>.
    /// </summary>
    private static IConfigurationRoot? ReadFile(string path)
    {
        if (Directory.Exists(path)) return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Failed to load configuration from file '{path}': {e.Message}", e);
        }
        try
        {
            using var stream = new MemoryStream(bytes, false);
            return new ConfigurationBuilder().AddJsonStream(stream).Build();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
        {
            throw new InvalidDataException($"Failed to load configuration from file '{path}'.", e);
        }
    }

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
