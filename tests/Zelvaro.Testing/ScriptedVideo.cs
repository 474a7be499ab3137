namespace Zelvaro.Game.Platform;

/// <summary>A video provider driven by a test: it raises the callbacks it is told to.</summary>
public sealed class ScriptedVideo : IRewardedVideo
{
    public bool IsReady { get; set; } = true;
    public int PlayCount { get; private set; }
    public string AppId { get; set; } = "test-app";
    public string NetworkKey { get; set; } = "test-network";

    // The game never listens for the prepared callback; readiness is what IsPrepared answers.
    public event Action<string>? Prepared { add { } remove { } }
    public event Action<string, string>? StartedPlaying;
    public event Action<string, string>? FinishedPlaying;
    public event Action<string, string>? FailedPlaying;
    public event Action<string, string>? Closed;

    public bool IsPrepared() => IsReady;
    public void Play() => PlayCount++;

    public void RaiseStarted() => StartedPlaying?.Invoke(AppId, NetworkKey);
    public void RaiseFinished() => FinishedPlaying?.Invoke(AppId, NetworkKey);
    public void RaiseFailed() => FailedPlaying?.Invoke(AppId, NetworkKey);
    public void RaiseClosed() => Closed?.Invoke(AppId, NetworkKey);

    public void ClearHandlers()
    {
        StartedPlaying = null;
        FinishedPlaying = null;
        FailedPlaying = null;
        Closed = null;
    }
}
