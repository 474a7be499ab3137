using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;
using Zelvaro.Ranking.Sql;
using Zelvaro.RankingServer.Verify;
using Zelvaro.RankingServer.Web;

namespace Zelvaro.RankingServer;

/// <summary>
/// The ranking server: settings from appsettings.json beside the executable, then ZELVARO_ environment variables,
/// then the command line; the store it names; the score verifier; the API's routes and the web board behind the rate
/// limiter. A test or the benchmark may register its own <see cref="TimeProvider"/> (the clock that bounds the records'
/// dates), <see cref="ReplayerCatalog"/> (where the verifier finds its replayer) and <see cref="IRankingStore"/> (what the
/// web board reads; the API always uses the store it opened) through <c>configure</c>.
/// </summary>
public static class RankingServerApp
{
    internal const string ReadPolicy = "read", WritePolicy = "write";

    /// <summary>Builds the server with its store opened; <paramref name="extra"/> settings override the others (tests, benchmark).</summary>
    public static async Task<WebApplication> BuildAsync(string[] args, IReadOnlyDictionary<string, string?>? extra = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { Args = args, ContentRootPath = Directory.GetCurrentDirectory() });
        AddLayers(builder.Configuration, args, extra);
        var settings = ServerSettings.Read(builder.Configuration);

        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            // A body that stalls or trickles is cut off by the server with a 408, after the usual grace.
            k.Limits.MinRequestBodyDataRate = new MinDataRate(settings.MinBodyBytesPerSecond, TimeSpan.FromSeconds(5));
        });
        builder.WebHost.UseUrls(builder.Configuration["Urls"] is { Length: > 0 } urls ? urls : "http://127.0.0.1:5080");
        builder.Logging.AddConfiguration(builder.Configuration.GetSection("Logging")).AddSimpleConsole(o => o.SingleLine = true);
        builder.Services.AddRoutingCore();
        builder.Services.AddRateLimiter(o => ConfigureLimits(o, settings));

        configure?.Invoke(builder);
        var clock = builder.Services.LastOrDefault(d => d.ServiceType == typeof(TimeProvider))?.ImplementationInstance as TimeProvider
            ?? TimeProvider.System;
        builder.Services.TryAddSingleton(clock);
        builder.Services.TryAddSingleton(ReplayerCatalog.Game());
        var store = await OpenStoreAsync(settings, clock);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(store);
        // The web board reads through this one; a test may give it a store of its own.
        builder.Services.TryAddSingleton<IRankingStore>(store);
        builder.Services.AddSingleton(sp => new HealthProbe(store, clock, settings.HealthInterval, sp.GetRequiredService<StoreFailures>()));
        builder.Services.AddSingleton(sp => new StoreFailures(Logger(sp), clock, settings.FailureLogInterval));
        RankingWeb.AddServices(builder, store);

        var app = builder.Build();
        ReplayVerifier? verifier = null;
        try
        {
            if (settings.Verify.Enabled)
                verifier = new ReplayVerifier(settings.Verify, app.Services.GetRequiredService<ReplayerCatalog>(), Logger(app.Services));
        }
        catch (ReplayerMissingException e)
        {
            store.Dispose();
            throw new SettingsException($"Scores:Verify is {VerifySettings.Replay}, but {e.Message}; set Scores:Verify={VerifySettings.Off} to take scores unproven");
        }
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            verifier?.Dispose();
            app.Services.GetRequiredService<StoreFailures>().Dispose();
            store.Dispose();
        });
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
        RankingEndpoints.Map(app, verifier);
        RankingWeb.Map(app);
        return app;
    }

    /// <summary>The settings' layers: the file beside the executable, ZELVARO_ variables, the command line, then <paramref name="extra"/>.</summary>
    internal static void AddLayers(IConfigurationBuilder config, string[] args, IReadOnlyDictionary<string, string?>? extra)
    {
        config
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables("ZELVARO_")
            .AddCommandLine(args);
        if (extra != null) config.AddInMemoryCollection(extra);
    }

    private static ILogger Logger(IServiceProvider services) =>
        services.GetRequiredService<ILoggerFactory>().CreateLogger("Zelvaro.RankingServer");

    /// <summary>The first address the started server listens on.</summary>
    public static Uri AddressOf(WebApplication app) =>
        new(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

    internal static async Task<SqlRankingStore> OpenStoreAsync(ServerSettings s, TimeProvider clock) =>
        s.Provider == ServerSettings.Postgres
            ? await PostgresRankingStore.OpenAsync(s.PostgresConnection, clock)
            : await SqlRankingStore.OpenSqliteAsync(s.SqlitePath, clock);

    private static void ConfigureLimits(RateLimiterOptions o, ServerSettings s)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = (ctx, cancel) => new ValueTask(WebErrorPages.IsPage(ctx.HttpContext)
            ? WebErrorPages.TooManyRequestsAsync(ctx.HttpContext)
            : RankingEndpoints.WriteAsync(ctx.HttpContext, StatusCodes.Status429TooManyRequests,
                RankingJson.WriteError("too many requests, try again later"), cancel));
        o.AddPolicy(ReadPolicy, ctx => Window(ctx, "r", s.ReadPermits, s.RateWindow));
        o.AddPolicy(WritePolicy, ctx => Window(ctx, "w", s.WritePermits, s.RateWindow));
    }

    private static RateLimitPartition<string> Window(HttpContext ctx, string kind, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(kind + ClientAddress.KeyOf(ctx.Connection.RemoteIpAddress),
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0 });
}
