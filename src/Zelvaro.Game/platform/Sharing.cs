namespace Zelvaro.Game.Platform;

/// <summary>The share composer and the store page.</summary>
public interface IShare
{
    /// <summary>Opens a post composer with text, URL and an optional picture; the completion's result is not used.</summary>
    void ComposePost(string text, string url, byte[]? image, string? imagePath, Action<bool> completion);
    /// <summary>Opens the game's page in the store.</summary>
    void OpenStorePage(string androidId, string iosId);
}
