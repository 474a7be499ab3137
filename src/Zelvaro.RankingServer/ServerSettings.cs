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
        return new ServerSettings(
            isPostgres ? Postgres : Sqlite,
            config["Store:Sqlite"] is { Length: > 0 } file ? file : "ranking.db",
            postgres,
            Int(config, "Server:MaxBodyBytes", 4096, 256, 1 << 20),
            [.. proxies],
            TimeSpan.FromSeconds(Int(config, "RateLimit:WindowSeconds", 60, 1, 86_400)),
            Int(config, "RateLimit:ReadPermits", 600, 1, int.MaxValue),
            Int(config, "RateLimit:WritePermits", 30, 1, int.MaxValue));
    }

    private static int Int(IConfiguration config, string key, int fallback, int min, int max)
    {
        var text = config[key];
        if (string.IsNullOrEmpty(text)) return fallback;
        return int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new SettingsException($"{key} must be a whole number from {min} to {max}, not \"{text}\"");
    }
}

internal sealed class SettingsException(string message) : Exception(message);
