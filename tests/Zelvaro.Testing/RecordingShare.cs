/*
 * Keeps posts and store page requests in lists and shows nothing.
 */
namespace Zelvaro.Game.Platform;

public sealed class RecordingShare : IShare
{
    public List<(string text, string url, byte[]? image, string? path)> Posts { get; } = new();
    public List<(string android, string ios)> StorePages { get; } = new();

    public void ComposePost(string text, string url, byte[]? image, string? imagePath, Action<bool> completion)
    {
        Posts.Add((text, url, image, imagePath));
        // Called before ComposePost returns, with the post already in Posts for the callback to
        // see.
        completion(true);
    }

    public void OpenStorePage(string androidId, string iosId) => StorePages.Add((androidId, iosId));
}
