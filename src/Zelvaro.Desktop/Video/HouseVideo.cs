using Zelvaro.Desktop.Hosting;
using Zelvaro.Game.Platform;

namespace Zelvaro.Desktop.Video;

/// <summary>How the house video behaves: plays through, is never ready, or breaks off part-way.</summary>
public enum VideoMode { Ok, Unprepared, Fail }

/// <summary>Hidden; the clip running; the clip over and its close button offered.</summary>
public enum VideoPhase { Hidden, Playing, Done }

/// <summary>
/// The desktop's own rewarded video: a short clip that the window draws full screen, with a countdown and then
/// a close button. Its callbacks go through <c>post</c> (the game's main-thread queue), in the order an ad
/// provider sends them: started, then finished and (after the close button) closed; or, when it breaks off,
/// failed and closed at once. A new video is ready again after each close.
/// </summary>
public sealed class HouseVideo : IRewardedVideo
{
    public const string NetworkKey = "zelvaro-house";
    /// <summary>When a failing clip breaks off.</summary>
    public const double FailAfter = 1.0;
    public const double MinSeconds = 1, MaxSeconds = 120;

    private readonly Action<Action> post;
    private readonly Func<double> clock;
    private double startedAt;

    public HouseVideo(VideoMode mode, double seconds, string appId, Action<Action> post, Func<double> clock)
    {
        Mode = mode;
        Seconds = double.IsFinite(seconds) ? Math.Clamp(seconds, MinSeconds, MaxSeconds) : 5;
        AppId = appId;
        this.post = post;
        this.clock = clock;
        if (mode != VideoMode.Unprepared) post(() => Prepared?.Invoke(AppId));
    }

    /// <summary>From the "Video" settings; an unknown mode plays as "ok" and says so.</summary>
    public static HouseVideo FromSettings(VideoSettings s, Action<Action> post, Func<double> clock, Action<string> warn)
    {
        var mode = ParseMode(s.Mode);
        if (mode == null) warn($"Video:Mode '{s.Mode}' is not ok, unprepared or fail; using ok");
        return new HouseVideo(mode ?? VideoMode.Ok, s.Seconds, s.AppId, post, clock);
    }

    public static VideoMode? ParseMode(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "ok" or "" or null => VideoMode.Ok,
        "unprepared" or "notprepared" => VideoMode.Unprepared,
        "fail" => VideoMode.Fail,
        _ => null,
    };

    public VideoMode Mode { get; }
    public double Seconds { get; }
    public string AppId { get; }
    public VideoPhase Phase { get; private set; }
    public bool IsShowing => Phase != VideoPhase.Hidden;

    /// <summary>Seconds into the clip (0 when hidden; held at the length once it is over).</summary>
    public double Elapsed => Phase switch
    {
        VideoPhase.Playing => Math.Clamp(clock() - startedAt, 0, Seconds),
        VideoPhase.Done => Seconds,
        _ => 0,
    };

    /// <summary>The countdown shown on the clip: whole seconds still to watch.</summary>
    public int SecondsLeft => (int)Math.Ceiling(Seconds - Elapsed - 1e-9);

    public event Action<string>? Prepared;
    public event Action<string, string>? StartedPlaying;
    public event Action<string, string>? FinishedPlaying;
    public event Action<string, string>? FailedPlaying;
    public event Action<string, string>? Closed;

    public bool IsPrepared() => Mode != VideoMode.Unprepared && Phase == VideoPhase.Hidden;

    /// <summary>Starts the clip; asked while none is ready, it only reports a failure.</summary>
    public void Play()
    {
        if (!IsPrepared())
        {
            if (Phase == VideoPhase.Hidden) Post(Callback.Failed);
            return;
        }
        Phase = VideoPhase.Playing;
        startedAt = clock();
        Post(Callback.Started);
    }

    /// <summary>Once per frame: the clip ends, or breaks off in the failing mode.</summary>
    public void Update()
    {
        if (Phase != VideoPhase.Playing) return;
        var t = clock() - startedAt;
        if (Mode == VideoMode.Fail && t >= Math.Min(FailAfter, Seconds / 2))
        {
            Phase = VideoPhase.Hidden;
            Post(Callback.Failed);
            CloseScreen();
        }
        else if (t >= Seconds)
        {
            Phase = VideoPhase.Done;
            Post(Callback.Finished);
        }
    }

    /// <summary>The close button: only once the clip is over.</summary>
    public void Close()
    {
        if (Phase != VideoPhase.Done) return;
        Phase = VideoPhase.Hidden;
        CloseScreen();
    }

    private void CloseScreen()
    {
        Post(Callback.Closed);
        post(() => Prepared?.Invoke(AppId)); // the next one is ready
    }

    private enum Callback { Started, Finished, Failed, Closed }

    /// <summary>The handlers are looked up when the callback runs, on the main thread.</summary>
    private void Post(Callback c) => post(() =>
    {
        var handler = c switch
        {
            Callback.Started => StartedPlaying,
            Callback.Finished => FinishedPlaying,
            Callback.Failed => FailedPlaying,
            _ => Closed,
        };
        handler?.Invoke(AppId, NetworkKey);
    });

    public void ClearHandlers()
    {
        Prepared = null;
        StartedPlaying = null;
        FinishedPlaying = null;
        FailedPlaying = null;
        Closed = null;
    }
}
