using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;
using Zelvaro.Ranking.Sql;
using Zelvaro.RankingServer.Web;

namespace Zelvaro.RankingServer;

/// <summary>
/// The ranking server: settings from appsettings.json beside the executable, then ZELVARO_ environment variables,
/// then the command line; the store it names; the API's routes and the web board behind the rate limiter.
/// </summary>
public static class RankingServerApp
{
    internal const string ReadPolicy = "read", WritePolicy = "write";

    /// <summary>Builds the server with its store opened; <paramref name="extra"/> settings override the others (tests, benchmark).</summary>
    public static async Task<WebApplication> BuildAsync(string[] args, IReadOnlyDictionary<string, string?>? extra = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { Args = args, ContentRootPath = Directory.GetCurrentDirectory() });
        builder.Configuration
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables("ZELVARO_")
            .AddCommandLine(args);
        if (extra != null) builder.Configuration.AddInMemoryCollection(extra);
        var settings = ServerSettings.Read(builder.Configuration);

        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
        });
        builder.WebHost.UseUrls(builder.Configuration["Urls"] is { Length: > 0 } urls ? urls : "http://127.0.0.1:5080");
        builder.Logging.AddConfiguration(builder.Configuration.GetSection("Logging")).AddSimpleConsole(o => o.SingleLine = true);
        builder.Services.AddRoutingCore();
        builder.Services.AddRateLimiter(o => ConfigureLimits(o, settings));

        configure?.Invoke(builder);
        var store = await OpenStoreAsync(settings);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<IRankingStore>(store);
        RankingWeb.AddServices(builder, store);

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        if (settings.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var ip in settings.TrustedProxies) forwarded.KnownProxies.Add(ip);
            app.UseForwardedHeaders(forwarded);
        }
        app.Use(RankingEndpoints.CatchAll);
        app.UseRouting();
        app.UseRateLimiter();
        RankingEndpoints.Map(app);
        RankingWeb.Map(app);
        return app;
    }

    /// <summary>The first address the started server listens on.</summary>
    public static Uri AddressOf(WebApplication app) =>
        new(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

    private static async Task<SqlRankingStore> OpenStoreAsync(ServerSettings s) =>
        s.Provider == ServerSettings.Postgres
            ? await PostgresRankingStore.OpenAsync(s.PostgresConnection)
            : await SqlRankingStore.OpenSqliteAsync(s.SqlitePath);

    private static void ConfigureLimits(RateLimiterOptions o, ServerSettings s)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = (ctx, cancel) => new ValueTask(RankingEndpoints.WriteAsync(ctx.HttpContext, StatusCodes.Status429TooManyRequests,
            RankingJson.WriteError("too many requests, try again later"), cancel));
        o.AddPolicy(ReadPolicy, ctx => Window(ctx, "r", s.ReadPermits, s.RateWindow));
        o.AddPolicy(WritePolicy, ctx => Window(ctx, "w", s.WritePermits, s.RateWindow));
    }

    private static RateLimitPartition<string> Window(HttpContext ctx, string kind, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(kind + (ctx.Connection.RemoteIpAddress ?? IPAddress.None),
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0 });
}
