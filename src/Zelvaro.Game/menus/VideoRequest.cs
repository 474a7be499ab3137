using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Menus;

/// <summary>
/// One scene's request of a rewarded video: it plays when one is ready, and it tells which of the
/// provider's callbacks are this scene's, so a stray or repeated close never pays.
/// </summary>
public sealed class VideoRequest
{
    /// <summary>Playing and not finished yet.</summary>
    public bool Pushed;
    public bool Failed;
    /// <summary>Started here and not closed yet.</summary>
    private bool open;

    /// <summary>Plays when a video is ready; false when none is (the caller reports the failure).</summary>
    public bool TryPlay(IRewardedVideo video)
    {
        if (!video.IsPrepared()) return false;
        Failed = false;
        Pushed = true;
        open = true;
        video.Play();
        return true;
    }

    public void Finish() => Pushed = false;

    /// <summary>True when the failure breaks off this request's video and is to be reported.</summary>
    public bool Fail()
    {
        if (!Pushed) return false; // not ours, or after the finish
        Failed = true;
        return true;
    }

    /// <summary>True when this close pays: the first close of a video started here that did not fail.</summary>
    public bool Close()
    {
        if (!open) return false;
        open = false;
        return !Failed;
    }
}
