using Microsoft.AspNetCore.Http.Headers;
using Microsoft.Net.Http.Headers;

namespace Zelvaro.RankingServer.Web;

/// <summary>
/// How a web answer leaves the server: the page is rendered into memory first, so that its entity tag is the
/// hash of its bytes; a request that already holds those bytes gets 304 and no body. Every answer forbids
/// script, frames and other origins, as the pages need none.
/// </summary>
internal static class WebResponses
{
    private const string Policy = "default-src 'none'; style-src 'self'; img-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    /// <summary>Renders a page result into memory and answers it.</summary>
    public static async Task PageAsync(HttpContext ctx, IResult page, TimeSpan cacheFor)
    {
        var response = ctx.Response;
        var body = response.Body;
        using var buffer = new MemoryStream();
        response.Body = buffer;
        try
        {
            await page.ExecuteAsync(ctx);
        }
        finally
        {
            response.Body = body;
        }
        var ok = response.StatusCode == StatusCodes.Status200OK;
        var cache = !ok ? "no-cache" : cacheFor > TimeSpan.Zero ? $"public, max-age={(int)cacheFor.TotalSeconds}" : "no-cache";
        await WriteAsync(ctx, response.ContentType ?? "text/html; charset=utf-8", buffer.GetBuffer().AsMemory(0, (int)buffer.Length),
            ok ? WebAssets.TagOf(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)) : null, cache);
    }

    /// <summary>Answers bytes with their type, entity tag (or none) and caching rule; 304 when the request holds the tag.</summary>
    public static async Task WriteAsync(HttpContext ctx, string contentType, ReadOnlyMemory<byte> bytes, string? tag, string cacheControl)
    {
        var response = ctx.Response;
        var headers = response.Headers;
        headers.CacheControl = cacheControl;
        headers.ContentSecurityPolicy = Policy;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "same-origin";
        headers.Remove("blazor-enhanced-nav"); // the pages have no script to navigate with
        if (tag != null)
        {
            headers.ETag = tag;
            if (Holds(ctx.Request.GetTypedHeaders(), tag))
            {
                response.StatusCode = StatusCodes.Status304NotModified;
                return;
            }
        }
        response.ContentType = contentType;
        response.ContentLength = bytes.Length;
        if (!HttpMethods.IsHead(ctx.Request.Method)) await response.Body.WriteAsync(bytes, ctx.RequestAborted);
    }

    private static bool Holds(RequestHeaders request, string tag)
    {
        var held = request.IfNoneMatch;
        if (held.Count == 0) return false;
        var mine = new EntityTagHeaderValue(tag);
        foreach (var t in held)
            if (t.Equals(EntityTagHeaderValue.Any) || t.Compare(mine, useStrongComparison: false)) return true;
        return false;
    }
}
