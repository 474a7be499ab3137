using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.OutputCaching;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Sql;
using Zelvaro.RankingServer.Web.Pages;

namespace Zelvaro.RankingServer.Web;

/// <summary>
/// The web board, served by the ranking server beside its API from the same store: the all-time board at "/",
/// the today board at "/today", a page per player at "/player/NAME". Razor components render each page on the
/// server as a minimal-API result, mapped like the API's routes: no MVC, no page conventions, no second routing
/// model beside the API's; no page needs script. Pages are read under the API's read limit and kept a few seconds
/// by the output cache (per page number, and per ranking day for the boards).
/// </summary>
internal static class RankingWeb
{
    private const string BoardCache = "web-board", PlayerCache = "web-player";
    private static readonly string[] Get = [HttpMethods.Get, HttpMethods.Head];

    public static void AddServices(WebApplicationBuilder builder, SqlRankingStore store)
    {
        var settings = WebSettings.Read(builder.Configuration);
        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(store);
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<SharedDistribution>();
        services.AddSingleton<WebBoard>();
        services.AddRazorComponents();
        services.Configure<KeyManagementOptions>(o =>
        {
            o.XmlRepository = new MemoryKeys();
            o.XmlEncryptor = new NullXmlEncryptor(); // held in memory only
        });
        services.AddOutputCache(o =>
        {
            o.AddPolicy(BoardCache, p => Cached(p, settings).SetVaryByQuery("page").VaryByValue(ctx =>
                new("day", BoardClock.DayStart(ctx.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow().UtcDateTime)
                    .Ticks.ToString(CultureInfo.InvariantCulture))));
            o.AddPolicy(PlayerCache, p => Cached(p, settings).SetVaryByQuery([]));
        });
    }

    private static OutputCachePolicyBuilder Cached(OutputCachePolicyBuilder p, WebSettings settings) =>
        settings.CacheFor > TimeSpan.Zero ? p.Expire(settings.CacheFor).SetVaryByHost(false) : p.NoCache();

    /// <summary>The output cache and the pages; called after the rate limiter, so a page from the cache still counts as a read.</summary>
    public static void Map(WebApplication app)
    {
        app.UseOutputCache();
        var cacheFor = app.Services.GetRequiredService<WebSettings>().CacheFor;
        var board = app.Services.GetRequiredService<WebBoard>();

        app.MapMethods("/", Get, ctx => BoardAsync(ctx, board, BoardKind.AllTime, cacheFor))
            .RequireRateLimiting(RankingServerApp.ReadPolicy).CacheOutput(BoardCache).WithMetadata(WebErrorPages.PageRoute.Mark);
        app.MapMethods("/today", Get, ctx => BoardAsync(ctx, board, BoardKind.Today, cacheFor))
            .RequireRateLimiting(RankingServerApp.ReadPolicy).CacheOutput(BoardCache).WithMetadata(WebErrorPages.PageRoute.Mark);
        app.MapMethods("/player/{name}", Get, ctx => PlayerAsync(ctx, board, (string?)ctx.GetRouteValue("name") ?? "", cacheFor))
            .RequireRateLimiting(RankingServerApp.ReadPolicy).CacheOutput(PlayerCache).WithMetadata(WebErrorPages.PageRoute.Mark);
        // The stylesheet and the icon are bytes built into the server, never a read of the store, and kept by browsers
        // for a year: not counted, so that the page that says a client asked too much still wears the board's look.
        app.MapMethods(WebAssets.StylesheetPath, Get, ctx => Asset(ctx, "text/css; charset=utf-8", WebAssets.Stylesheet, WebAssets.StylesheetTag));
        app.MapMethods(WebAssets.IconPath, Get, ctx => Asset(ctx, "image/svg+xml", WebAssets.Icon, WebAssets.IconTag));
    }

    private static async Task BoardAsync(HttpContext ctx, WebBoard board, BoardKind kind, TimeSpan cacheFor)
    {
        IResult page;
        if (PageNumber(ctx.Request.Query["page"]) is not { } number)
            page = Message(StatusCodes.Status400BadRequest, "No such page",
                $"A page of the board is a whole number from 1 to {WebText.Number(BoardKind.MaxPage)}.", kind.Path, "The first page", kind);
        else
            page = await Load(ctx, async () =>
            {
                var view = await board.PageAsync(kind, number, ctx.RequestAborted);
                if (view.Rows.Count == 0 && number > 1)
                    return Message(StatusCodes.Status404NotFound, "No such page",
                        $"The {view.Kind.Title.ToLowerInvariant()} has {WebText.Number(view.Pages)} {(view.Pages == 1 ? "page" : "pages")} now.",
                        kind.Link(view.Pages), "Its last page", kind);
                return Page<BoardPage>(StatusCodes.Status200OK, new() { [nameof(BoardPage.View)] = view });
            }, kind);
        await WebResponses.PageAsync(ctx, page, cacheFor);
    }

    private static async Task PlayerAsync(HttpContext ctx, WebBoard board, string name, TimeSpan cacheFor)
    {
        var page = await Load(ctx, async () =>
        {
            var view = RankingRules.IsName(name) ? await board.PlayerAsync(name, ctx.RequestAborted) : null;
            if (view is null)
                return Message(StatusCodes.Status404NotFound, "No such player",
                    $"No player is named {Shortened(name)}. Names are 1 to 8 of 0–9 and A–Z.", BoardKind.AllTime.Path, "The all-time board", null);
            return Page<PlayerPage>(StatusCodes.Status200OK, new() { [nameof(PlayerPage.View)] = view });
        }, null);
        await WebResponses.PageAsync(ctx, page, cacheFor);
    }

    private static Task Asset(HttpContext ctx, string type, ReadOnlyMemory<byte> bytes, string tag) =>
        // The link names the bytes' hash, so what a browser keeps under it never changes.
        WebResponses.WriteAsync(ctx, type, bytes, tag, "public, max-age=31536000, immutable");

    /// <summary>The page number of "?page=N": 1 when absent; null when given twice, not a plain whole number, or beyond the last page.</summary>
    public static int? PageNumber(StringValues values)
    {
        if (values.Count == 0) return 1;
        if (values.Count > 1) return null;
        // Plain digits only: the number parser would also take trailing NUL characters.
        var text = values[0] ?? "";
        if (text.Length is 0 or > 9 || !text.All(char.IsAsciiDigit)) return null;
        var n = int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
        return n is >= 1 and <= BoardKind.MaxPage ? n : null;
    }

    /// <summary>A page from the store, or the game's load error when the store does not answer.</summary>
    private static async Task<IResult> Load(HttpContext ctx, Func<Task<IResult>> load, BoardKind? tab)
    {
        try
        {
            return await load();
        }
        catch (RankingStoreException e)
        {
            // Counted with the API's failures: one log line per interval, however many pages fail.
            if (!ctx.RequestAborted.IsCancellationRequested)
                ctx.RequestServices.GetRequiredService<StoreFailures>().Count(e.InnerException?.GetType().Name ?? e.Error.ToString());
            return Message(StatusCodes.Status503ServiceUnavailable, "LOAD ERROR", "PLEASE TRY AGAIN LATER. The ranking cannot be read just now.", null, null, tab);
        }
    }

    private static string Shortened(string name) => name.Length <= 16 ? name : name[..16] + "…";

    internal static RazorComponentResult Message(int status, string heading, string text, string? link, string? linkText, BoardKind? tab) =>
        Page<MessagePage>(status, new()
        {
            [nameof(MessagePage.Heading)] = heading,
            [nameof(MessagePage.Text)] = text,
            [nameof(MessagePage.Link)] = link,
            [nameof(MessagePage.LinkText)] = linkText,
            [nameof(MessagePage.Tab)] = tab,
        });

    private static RazorComponentResult Page<T>(int status, Dictionary<string, object?> parameters) where T : Microsoft.AspNetCore.Components.IComponent =>
        new RazorComponentResult<T>(parameters) { StatusCode = status, PreventStreamingRendering = true };
}
