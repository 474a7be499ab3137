/*
 * Turns HTTP requests into calls on the ranking store and their outcomes into JSON answers. Map
 * registers the routes, and each POST route hands Handle a function that parses the body, applies
 * the rules and calls the store. Handle checks the content type, reads the body within its limit,
 * runs that function and turns the exceptions it knows into a status. What it doesn't catch goes
 * up to CatchAll, which has to sit ahead of the routes in the pipeline to answer 500.
 */
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zelvaro.Ranking;
using Zelvaro.Ranking.Http;
using Zelvaro.Ranking.Sql;
using Zelvaro.RankingServer.Verify;

namespace Zelvaro.RankingServer;

/// <summary>
/// The API's routes. The object id travels only in request bodies and in the create's answer, so neither the
/// access log (paths only) nor any other answer or error holds one.
/// </summary>
internal static class RankingEndpoints
{
    private const string Class = "/v1/classes/Ranking";

    /// <summary>The "reason" of a 503 whose request may be sent again after its Retry-After: the score verifier was short of time.</summary>
    public const string BusyReason = "busy";

    /// <summary>
    /// Called once, after the app is built: the services fetched here are captured by the route
    /// functions and shared by concurrent requests. A null verifier means that replays are switched
    /// off, and scores are then stored without proof.
    /// </summary>
    public static void Map(WebApplication app, ReplayVerifier? verifier)
    {
        var store = app.Services.GetRequiredService<SqlRankingStore>();
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var clock = app.Services.GetRequiredService<TimeProvider>();
        var failures = app.Services.GetRequiredService<StoreFailures>();
        var health = app.Services.GetRequiredService<HealthProbe>();
        var body = new BodyRules(settings.MaxBodyBytes, failures);

        app.MapPost(Class, ctx => Handle(ctx, body, async (json, ct) =>
        {
            var (fields, extras) = RankingJson.ReadCreate(json);
            // The cheap rules first, so a refused record costs no replay.
            RankingRules.CheckCreate(fields, clock.GetUtcNow());
            RankingRules.CheckRegistrationKey(extras);
            // A new record has no held values to fall back on, so a hiscore of 500 without its
            // replay is refused here as Unproven, a 422, before the store is touched.
            if (verifier != null)
                (await ProvenScores.ProveAsync(verifier, fields, extras, ct)).Check(fields, held: null);
            var id = await store.CreateAsync(fields, extras, ct);
            return (StatusCodes.Status201Created, RankingJson.WriteCreated(id));
        })).RequireRateLimiting(RankingServerApp.WritePolicy);

        app.MapPost(Class + "/update", ctx => Handle(ctx, body, async (json, ct) =>
        {
            var (id, fields, extras) = RankingJson.ReadUpdate(json);
            RankingRules.CheckUpdate(fields, clock.GetUtcNow());
            // The values held are compared inside the store's transaction that writes the new ones.
            Action<RankingRow>? check = null;
            // Replays are played before the store is called, so its transaction never waits for
            // them; only the quick comparison with the held row is passed in, and it must run
            // there because the row could change in between.
            if (verifier != null)
            {
                var proven = await ProvenScores.ProveAsync(verifier, fields, extras, ct);
                check = held => proven.Check(fields, held);
            }
            await store.UpdateCheckedAsync(id, fields, extras, check, ct);
            return (StatusCodes.Status200OK, RankingJson.WriteEmpty());
        })).RequireRateLimiting(RankingServerApp.WritePolicy);

        // Query and count draw on one "r" window per client address, apart from the "w" window of
        // writes, so a client that has used up its writes can still read.
        app.MapPost(Class + "/query", ctx => Handle(ctx, body, async (json, ct) =>
            (StatusCodes.Status200OK, RankingJson.WriteRows(await store.QueryAsync(RankingJson.ReadQuery(json), ct)))))
            .RequireRateLimiting(RankingServerApp.ReadPolicy);

        app.MapPost(Class + "/count", ctx => Handle(ctx, body, async (json, ct) =>
            (StatusCodes.Status200OK, RankingJson.WriteCountResult(await store.CountAsync(RankingJson.ReadCount(json), ct)))))
            .RequireRateLimiting(RankingServerApp.ReadPolicy);

        // Has no rate limit policy, so frequent probes are not turned away with a 429. The answer
        // says only that writes fail, not why.
        app.MapGet("/health", async ctx =>
        {
            if (await health.FailureAsync() is not null)
            {
                await WriteAsync(ctx, StatusCodes.Status503ServiceUnavailable, RankingJson.WriteError("the store takes no writes"), ctx.RequestAborted);
                return;
            }
            await WriteAsync(ctx, StatusCodes.Status200OK, "{\"status\":\"ok\"}"u8.ToArray(), ctx.RequestAborted);
        });

        // A fallback has the lowest priority, so routes mapped after this one still win. Its
        // default pattern skips paths that end in something like a file name, such as /x.png,
        // which get the framework's own 404.
        app.MapFallback(ctx => WriteAsync(ctx, StatusCodes.Status404NotFound, RankingJson.WriteError("no such route"), ctx.RequestAborted));
    }

    private sealed record BodyRules(int Max, StoreFailures Failures);

    /// <summary>
    /// Nothing is written until work has finished, so a failure at any point can still choose the
    /// status. The token ends when the client disconnects, and work passes it on to the replays and
    /// the store.
    /// </summary>
    private static async Task Handle(HttpContext ctx, BodyRules rules,
        Func<ReadOnlyMemory<byte>, CancellationToken, Task<(int Status, byte[] Body)>> work)
    {
        var cancel = ctx.RequestAborted;
        // A body of another type could come from any web page's form, which a browser sends cross-site without asking.
        if (!IsJson(ctx.Request.ContentType))
        {
            await WriteAsync(ctx, StatusCodes.Status415UnsupportedMediaType,
                RankingJson.WriteError("the body must be application/json (UTF-8)"), cancel);
            return;
        }
        int status;
        byte[] answer;
        try
        {
            var body = await ReadBodyAsync(ctx, rules, cancel);
            (status, answer) = await work(body, cancel);
        }
        catch (RankingStoreException e)
        {
            (status, answer) = e.Error switch
            {
                RankingError.Unproven or RankingError.OutdatedRules =>
                    (StatusCodes.Status422UnprocessableEntity, RankingJson.WriteError(e.Message, e.Field, e.Reason)),
                RankingError.Unavailable => (StatusCodes.Status503ServiceUnavailable, RankingJson.WriteError("the store is unavailable")),
                _ => (StatusOf(e.Error), RankingJson.WriteError(e.Message)),
            };
            // Refusals such as NotFound are the client's affair and are not counted. Nor is a
            // failure after the client has gone, as the cancellation may have caused it.
            if (e.Error == RankingError.Unavailable && !cancel.IsCancellationRequested)
                rules.Failures.Count(e.InnerException?.GetType().Name ?? "none");
        }
        catch (VerifierBusyException e)
        {
            // Headers must be set before the body starts. This and the "busy" reason tell a client
            // this 503 apart from that of an unavailable store, which carries neither.
            ctx.Response.Headers.RetryAfter = e.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            (status, answer) = (StatusCodes.Status503ServiceUnavailable, RankingJson.WriteError(e.Message + ", try again shortly", null, BusyReason));
        }
        catch (BodyTimeoutException)
        {
            (status, answer) = (StatusCodes.Status408RequestTimeout, RankingJson.WriteError("the request body came too slowly"));
        }
        await WriteAsync(ctx, status, answer, cancel);
    }

    /// <summary>application/json, in UTF-8 when a charset is named at all.</summary>
    private static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && string.Equals(type.MediaType, "application/json", StringComparison.OrdinalIgnoreCase)
        && (type.CharSet is null || type.CharSet.Trim('"').Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The body, at most <see cref="BodyRules.Max"/> bytes, a longer one refused before it is all read; one that comes
    /// slower than the server's minimum data rate is a 408 (the server closes the connection after it).
    /// </summary>
    private static async Task<ReadOnlyMemory<byte>> ReadBodyAsync(HttpContext ctx, BodyRules rules, CancellationToken cancel)
    {
        var request = ctx.Request;
        // A chunked request declares no length; null compares as false here, and the loop below
        // enforces the limit instead.
        if (request.ContentLength > rules.Max) throw TooLarge();
        // One byte more than declared, so a body of 300 bytes gets 301 and the read that finds the
        // end still has room. Without a declared length it starts at 4096. The cast cannot
        // overflow, as the length is at most Max by now.
        var buffer = new byte[Math.Min(rules.Max + 1, (int?)request.ContentLength + 1 ?? 4096)];
        var length = 0;
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(buffer.AsMemory(length), cancel)) > 0)
            {
                length += read;
                // Must come before the resize: the buffer stops growing at Max + 1, and filling
                // that already means too large. A full buffer left as it is would make the next
                // read return 0, which looks like the end of the body. With Max 73,728 the sizes
                // run 4096, 8192 and so on to 65,536, then 73,729.
                if (length > rules.Max) throw TooLarge();
                if (length == buffer.Length) Array.Resize(ref buffer, Math.Min(rules.Max + 1, buffer.Length * 2));
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Kestrel is given the same limit and may notice first; either way the client gets the
            // same 413.
            throw TooLarge();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status408RequestTimeout)
        {
            // StatusOf yields no 408, so this travels to Handle as an exception type of its own.
            throw new BodyTimeoutException();
        }
        catch (BadHttpRequestException)
        {
            throw new RankingStoreException(RankingError.Invalid, "the request body is malformed");
        }
        return buffer.AsMemory(0, length);
    }

    private static RankingStoreException TooLarge() => new(RankingError.TooLarge, "the request body is too large");

    private sealed class BodyTimeoutException : Exception;

    /// <summary>
    /// Handle answers Unproven, OutdatedRules and Unavailable itself. An error without an arm here
    /// becomes a 503, so a new RankingError needs one.
    /// </summary>
    private static int StatusOf(RankingError error) => error switch
    {
        RankingError.Invalid => StatusCodes.Status400BadRequest,
        RankingError.NotFound => StatusCodes.Status404NotFound,
        RankingError.NameTaken => StatusCodes.Status409Conflict,
        RankingError.TooLarge => StatusCodes.Status413PayloadTooLarge,
        RankingError.RateLimited => StatusCodes.Status429TooManyRequests,
        RankingError.Unproven or RankingError.OutdatedRules => StatusCodes.Status422UnprocessableEntity,
        _ => StatusCodes.Status503ServiceUnavailable,
    };

    public static async Task WriteAsync(HttpContext ctx, int status, byte[] body, CancellationToken cancel)
    {
        // Once a response has started, its status and headers are fixed and a second body would
        // corrupt it, so the call does nothing.
        if (ctx.Response.HasStarted) return;
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body, cancel);
    }

    /// <summary>
    /// Whatever else fails is a 500 that names nothing of the request (a page of the board's look for a web board
    /// page, JSON for the rest); the log gets the failure's type only.
    /// </summary>
    public static async Task CatchAll(HttpContext ctx, RequestDelegate next)
    {
        // When the client has disconnected the filter is false, and the exception passes on to the
        // server unlogged here.
        try
        {
            await next(ctx);
        }
        catch (Exception e) when (!ctx.RequestAborted.IsCancellationRequested)
        {
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Zelvaro.RankingServer")
                .LogError("unexpected failure: {Kind}", e.GetType().Name);
            if (Web.WebErrorPages.IsPage(ctx)) await Web.WebErrorPages.FailedAsync(ctx);
            else await WriteAsync(ctx, StatusCodes.Status500InternalServerError, RankingJson.WriteError("internal error"), CancellationToken.None);
        }
    }
}
