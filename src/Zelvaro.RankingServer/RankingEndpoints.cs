using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;

namespace Zelvaro.RankingServer;

/// <summary>
/// The API's routes. The object id travels only in request bodies and in the create's answer, so neither the
/// access log (paths only) nor any other answer or error holds one.
/// </summary>
internal static class RankingEndpoints
{
    private const string Class = "/v1/classes/Ranking";

    public static void Map(WebApplication app)
    {
        var store = app.Services.GetRequiredService<IRankingStore>();
        var maxBody = app.Services.GetRequiredService<ServerSettings>().MaxBodyBytes;

        app.MapPost(Class, ctx => Handle(ctx, maxBody, async (body, ct) =>
        {
            var (fields, extras) = RankingJson.ReadCreateRequest(body);
            var id = await store.CreateAsync(fields, extras, ct);
            return (StatusCodes.Status201Created, RankingJson.WriteCreated(id));
        })).RequireRateLimiting(RankingServerApp.WritePolicy);

        app.MapPost(Class + "/update", ctx => Handle(ctx, maxBody, async (body, ct) =>
        {
            var (id, fields) = RankingJson.ReadUpdate(body);
            await store.UpdateAsync(id, fields, null, ct);
            return (StatusCodes.Status200OK, RankingJson.WriteEmpty());
        })).RequireRateLimiting(RankingServerApp.WritePolicy);

        app.MapPost(Class + "/query", ctx => Handle(ctx, maxBody, async (body, ct) =>
            (StatusCodes.Status200OK, RankingJson.WriteRows(await store.QueryAsync(RankingJson.ReadQuery(body), ct)))))
            .RequireRateLimiting(RankingServerApp.ReadPolicy);

        app.MapPost(Class + "/count", ctx => Handle(ctx, maxBody, async (body, ct) =>
            (StatusCodes.Status200OK, RankingJson.WriteCountResult(await store.CountAsync(RankingJson.ReadCount(body), ct)))))
            .RequireRateLimiting(RankingServerApp.ReadPolicy);

        app.MapGet("/health", async ctx =>
        {
            try
            {
                await store.QueryAsync(new RankingQuery([], [], 1, 0), ctx.RequestAborted);
                await WriteAsync(ctx, StatusCodes.Status200OK, "{\"status\":\"ok\"}"u8.ToArray(), ctx.RequestAborted);
            }
            catch (RankingStoreException)
            {
                await WriteAsync(ctx, StatusCodes.Status503ServiceUnavailable, RankingJson.WriteError("the store is unavailable"), ctx.RequestAborted);
            }
        });

        app.MapFallback(ctx => WriteAsync(ctx, StatusCodes.Status404NotFound, RankingJson.WriteError("no such route"), ctx.RequestAborted));
    }

    private static async Task Handle(HttpContext ctx, int maxBody,
        Func<ReadOnlyMemory<byte>, CancellationToken, Task<(int Status, byte[] Body)>> work)
    {
        var cancel = ctx.RequestAborted;
        int status;
        byte[] answer;
        try
        {
            var body = await ReadBodyAsync(ctx.Request, maxBody, cancel);
            (status, answer) = await work(body, cancel);
        }
        catch (RankingStoreException e)
        {
            (status, answer) = (StatusOf(e.Error), RankingJson.WriteError(e.Error == RankingError.Unavailable ? "the store is unavailable" : e.Message));
            if (e.Error == RankingError.Unavailable && !cancel.IsCancellationRequested)
                ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Zelvaro.RankingServer")
                    .LogWarning("store failure: {Kind}", e.InnerException?.GetType().Name ?? "none");
        }
        await WriteAsync(ctx, status, answer, cancel);
    }

    /// <summary>The body, at most <paramref name="max"/> bytes; a longer one is refused before it is all read.</summary>
    private static async Task<ReadOnlyMemory<byte>> ReadBodyAsync(HttpRequest request, int max, CancellationToken cancel)
    {
        if (request.ContentLength > max) throw TooLarge();
        var buffer = new byte[max + 1];
        var length = 0;
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(buffer.AsMemory(length), cancel)) > 0)
            {
                length += read;
                if (length > max) throw TooLarge();
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw TooLarge();
        }
        return buffer.AsMemory(0, length);
    }

    private static RankingStoreException TooLarge() => new(RankingError.TooLarge, "the request body is too large");

    private static int StatusOf(RankingError error) => error switch
    {
        RankingError.Invalid => StatusCodes.Status400BadRequest,
        RankingError.NotFound => StatusCodes.Status404NotFound,
        RankingError.NameTaken => StatusCodes.Status409Conflict,
        RankingError.TooLarge => StatusCodes.Status413PayloadTooLarge,
        RankingError.RateLimited => StatusCodes.Status429TooManyRequests,
        _ => StatusCodes.Status503ServiceUnavailable,
    };

    public static async Task WriteAsync(HttpContext ctx, int status, byte[] body, CancellationToken cancel)
    {
        if (ctx.Response.HasStarted) return;
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body, cancel);
    }

    /// <summary>Whatever else fails is a 500 that names nothing of the request; the log gets the failure's type only.</summary>
    public static async Task CatchAll(HttpContext ctx, RequestDelegate next)
    {
        try
        {
            await next(ctx);
        }
        catch (Exception e) when (!ctx.RequestAborted.IsCancellationRequested)
        {
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Zelvaro.RankingServer")
                .LogError("unexpected failure: {Kind}", e.GetType().Name);
            await WriteAsync(ctx, StatusCodes.Status500InternalServerError, RankingJson.WriteError("internal error"), CancellationToken.None);
        }
    }
}
