namespace Zelvaro.Game.Platform;

/// <summary>
/// A rewarded video provider. Callbacks carry the app's ad id and (all but the first) the network key,
/// and arrive on the main thread.
/// </summary>
public interface IRewardedVideo
{
    bool IsPrepared();
    void Play();
    event Action<string>? Prepared;
    event Action<string, string>? StartedPlaying;
    event Action<string, string>? FinishedPlaying;
    event Action<string, string>? FailedPlaying;
    event Action<string, string>? Closed;
    /// <summary>Drops every handler (a scene that goes away unhooks itself).</summary>
    void ClearHandlers();
}
