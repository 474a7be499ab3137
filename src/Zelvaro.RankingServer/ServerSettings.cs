using System.Net;
using Microsoft.Extensions.Configuration;

namespace Zelvaro.RankingServer;

/// <summary>The server's settings, read once at start; a wrong one stops the start with a message.</summary>
internal sealed record ServerSettings(
    string Provider,
    string SqlitePath,
    string PostgresConnection,
    int MaxBodyBytes,
    IReadOnlyList<IPAddress> TrustedProxies,
    TimeSpan RateWindow,
    int ReadPermits,
    int WritePermits)
{
    public const string Sqlite = "Sqlite", Postgres = "Postgres";

    /// <summary>How scores are checked: by replaying their bouts, or not at all (the device trusted).</summary>
    public VerifySettings Verify { get; init; } = new();

    /// <summary>The slowest a request body may arrive, after a few seconds' grace: a slower one is answered 408.</summary>
    public int MinBodyBytesPerSecond { get; init; } = 1024;

    /// <summary>How long /health keeps the outcome of its last test write.</summary>
    public TimeSpan HealthInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Store failures are logged as one line per this interval, with their count.</summary>
    public TimeSpan FailureLogInterval { get; init; } = TimeSpan.FromSeconds(10);

    public static ServerSettings Read(IConfiguration config)
    {
        var provider = config["Store:Provider"] is { Length: > 0 } p ? p : Sqlite;
        if (!provider.Equals(Sqlite, StringComparison.OrdinalIgnoreCase) && !provider.Equals(Postgres, StringComparison.OrdinalIgnoreCase))
            throw new SettingsException($"Store:Provider must be {Sqlite} or {Postgres}, not \"{provider}\"");
        var postgres = config.GetConnectionString("Ranking") ?? "";
        var isPostgres = provider.Equals(Postgres, StringComparison.OrdinalIgnoreCase);
        if (isPostgres && postgres.Length == 0)
            throw new SettingsException("Store:Provider is Postgres but ConnectionStrings:Ranking is empty");
        var proxies = config.GetSection("Server:TrustedProxies").GetChildren().Select(c =>
            IPAddress.TryParse(c.Value, out var ip) ? ip : throw new SettingsException($"Server:TrustedProxies: \"{c.Value}\" is no IP address"));
        var verify = VerifySettings.Read(config);
        var maxBody = Int(config, "Server:MaxBodyBytes", 73_728, 256, 1 << 20);
        if (verify.Enabled && maxBody < verify.BodyBytesForTwoReplays)
            throw new SettingsException(
                $"Server:MaxBodyBytes ({maxBody}) must hold two replays of Scores:MaxReplayChars: at least {verify.BodyBytesForTwoReplays}");
        return new ServerSettings(
            isPostgres ? Postgres : Sqlite,
            config["Store:Sqlite"] is { Length: > 0 } file ? file : "ranking.db",
            postgres,
            maxBody,
            [.. proxies],
            TimeSpan.FromSeconds(Int(config, "RateLimit:WindowSeconds", 60, 1, 86_400)),
            Int(config, "RateLimit:ReadPermits", 600, 1, int.MaxValue),
            Int(config, "RateLimit:WritePermits", 30, 1, int.MaxValue))
        {
            Verify = verify,
            MinBodyBytesPerSecond = Int(config, "Server:MinBodyBytesPerSecond", 1024, 1, 1 << 20),
            HealthInterval = TimeSpan.FromSeconds(Int(config, "Server:HealthSeconds", 5, 1, 3600)),
            FailureLogInterval = TimeSpan.FromSeconds(Int(config, "Server:FailureLogSeconds", 10, 1, 86_400)),
        };
    }

    internal static int Int(IConfiguration config, string key, int fallback, int min, int max)
    {
        var text = config[key];
        if (string.IsNullOrEmpty(text)) return fallback;
        return int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new SettingsException($"{key} must be a whole number from {min} to {max}, not \"{text}\"");
    }
}

/// <summary>
/// The "Scores" settings. With <see cref="Enabled"/> every new score must come with the replay of its bout, which a
/// bounded pool of workers plays; the caps bound what one replay may cost.
/// </summary>
internal sealed record VerifySettings
{
    public const string Replay = "replay", Off = "off";

    /// <summary>
    /// Workers when the setting leaves it to the server: one per core up to four. Each is a process of about 100 MB,
    /// and four play some 40 three-minute bouts a second, far more than players end bouts.
    /// </summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount, 1, 4);

    public bool Enabled { get; init; } = true;
    public int Workers { get; init; } = DefaultWorkers;
    public int QueueLength { get; init; } = 64;
    public int MaxReplayChars { get; init; } = 32_768;
    public int MaxInflatedBytes { get; init; } = 262_144;
    public int MaxBoutSeconds { get; init; } = 7_200;
    public TimeSpan MaxReplayTime { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The steps of the longest bout the server replays: 60 to a second.</summary>
    public int MaxSteps => MaxBoutSeconds * 60;

    /// <summary>The body that two replays of the largest size fit in, with the record's keys around them.</summary>
    public int BodyBytesForTwoReplays => 2 * MaxReplayChars + 1024;

    public static VerifySettings Read(IConfiguration config)
    {
        var mode = config["Scores:Verify"] is { Length: > 0 } m ? m : Replay;
        if (!mode.Equals(Replay, StringComparison.OrdinalIgnoreCase) && !mode.Equals(Off, StringComparison.OrdinalIgnoreCase))
            throw new SettingsException($"Scores:Verify must be {Replay} or {Off}, not \"{mode}\"");
        return new VerifySettings
        {
            Enabled = mode.Equals(Replay, StringComparison.OrdinalIgnoreCase),
            Workers = ServerSettings.Int(config, "Scores:Workers", 0, 0, 256) is var w and > 0 ? w : DefaultWorkers,
            QueueLength = ServerSettings.Int(config, "Scores:QueueLength", 64, 1, 100_000),
            MaxReplayChars = ServerSettings.Int(config, "Scores:MaxReplayChars", 32_768, 64, 1 << 19),
            MaxInflatedBytes = ServerSettings.Int(config, "Scores:MaxInflatedBytes", 262_144, 64, 1 << 26),
            MaxBoutSeconds = ServerSettings.Int(config, "Scores:MaxBoutSeconds", 7_200, 1, 86_400),
            MaxReplayTime = TimeSpan.FromMilliseconds(ServerSettings.Int(config, "Scores:MaxReplayMilliseconds", 10_000, 10, 600_000)),
        };
    }
}

internal sealed class SettingsException(string message) : Exception(message);
