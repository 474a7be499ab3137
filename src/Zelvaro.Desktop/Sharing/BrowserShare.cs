using Zelvaro.Desktop.Hosting;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Sharing;

/// <summary>
/// The share on a desktop: the browser opens the post composer with the text and the game's page, and a dialog
/// says where the best score's picture is, since a web page cannot be handed a file. The store page opens the
/// same way. A browser that cannot be opened is reported with the address.
/// </summary>
public sealed class BrowserShare : IShare
{
    public const string Ok = "OK";

    private readonly ShareSettings settings;
    private readonly IDialogs dialogs;
    private readonly Func<string, bool> openUrl;
    private readonly bool japanese;
    private readonly Action<Action> post;

    /// <param name="openUrl">Opens a web address in the browser; false when it could not.</param>
    /// <param name="post">Runs the completion on the main thread.</param>
    public BrowserShare(ShareSettings settings, IDialogs dialogs, Func<string, bool> openUrl, bool japanese, Action<Action> post)
    {
        this.settings = settings;
        this.dialogs = dialogs;
        this.openUrl = openUrl;
        this.japanese = japanese;
        this.post = post;
    }

    public void ComposePost(string text, string url, byte[]? image, string? imagePath, Action<bool> completion)
    {
        var address = ShareLinks.Compose(settings.ComposeUrl, text, url);
        var opened = openUrl(address);
        var picture = image != null && imagePath != null ? imagePath : null;
        if (ShareTexts.Message(japanese, opened, address, picture) is { } message)
            dialogs.Show(ShareTexts.Title(japanese), message, [Ok], static _ => { });
        post(() => completion(opened));
    }

    public void OpenStorePage(string androidId, string iosId)
    {
        var address = ShareLinks.StorePage(settings.StorePageUrl, androidId, iosId);
        if (!openUrl(address)) dialogs.Show("", ShareTexts.StorePageFailed(japanese, address), [Ok], static _ => { });
    }
}
