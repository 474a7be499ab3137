namespace Zelvaro.Desktop.Sharing;

/// <summary>The web addresses the desktop share opens: the post composer with its text and link, and the store page.</summary>
public static class ShareLinks
{
    /// <summary>The composer address with "text" and "url" added as percent-encoded query parameters.</summary>
    public static string Compose(string composer, string text, string url)
    {
        var joiner = composer.Contains('?') ? (composer.EndsWith('?') || composer.EndsWith('&') ? "" : "&") : "?";
        return composer + joiner + "text=" + Uri.EscapeDataString(text) + "&url=" + Uri.EscapeDataString(url);
    }

    /// <summary>The store page: {android} and {ios} in the template become the percent-encoded identifiers.</summary>
    public static string StorePage(string template, string androidId, string iosId) =>
        template.Replace("{android}", Uri.EscapeDataString(androidId), StringComparison.Ordinal)
            .Replace("{ios}", Uri.EscapeDataString(iosId), StringComparison.Ordinal);
}
