namespace Zelvaro.RankingServer.Web;

/// <summary>
/// The board's own answers where the server's middleware answers for it: a request the rate limiter turns away
/// (429) and a page whose making failed unexpectedly (500) get a page in the board's look, with their status, no
/// script and nothing of the request; the API's routes keep their JSON answers. The board's routes carry
/// <see cref="PageRoute"/>.
/// </summary>
internal static class WebErrorPages
{
    /// <summary>The mark of a route that answers a web page.</summary>
    public sealed class PageRoute
    {
        public static readonly PageRoute Mark = new();

        private PageRoute() { }
    }

    public static bool IsPage(HttpContext ctx) => ctx.GetEndpoint()?.Metadata.GetMetadata<PageRoute>() != null;

    public static Task TooManyRequestsAsync(HttpContext ctx) => WriteAsync(ctx, StatusCodes.Status429TooManyRequests, "Too many requests",
        "This address has asked for more pages than the board serves in a minute. Please try again shortly.");

    public static Task FailedAsync(HttpContext ctx) => WriteAsync(ctx, StatusCodes.Status500InternalServerError, "Something went wrong",
        "This page could not be made just now. Please try again later.");

    private static async Task WriteAsync(HttpContext ctx, int status, string heading, string text)
    {
        if (ctx.Response.HasStarted) return;
        // Whatever the failed page had set (its status, its type, its tag) goes.
        ctx.Response.Clear();
        await WebResponses.PageAsync(ctx, RankingWeb.Message(status, heading, text, BoardKind.AllTime.Path, "The all-time board", null), TimeSpan.Zero);
    }
}
