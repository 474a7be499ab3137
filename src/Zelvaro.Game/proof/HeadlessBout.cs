using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Core;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Game.Proof;

/// <summary>
/// The game alone in this process (or in this assembly load context), headless and silent, set to play one bout of
/// a mode: no window, no files, settings in memory, a fixed clock, the bout's seeds from the given source. It sets
/// the game's process-wide state (its managers and services) afresh, so it must not run beside a game in the same
/// process; <see cref="Dispose"/> lets that state go.
/// </summary>
internal sealed class HeadlessBout : IDisposable
{
    // A key of its own: the saved values never leave memory.
    private const string SaveKey = "UmVwbGF5S2V5WmVsdmFybw==";

    public HeadlessBout(int mode, ISeedSource seeds, IDialogs dialogs, bool collectRenderers)
    {
        GameStatics.ResetForNewProcess();
        World = new World(new Xoshiro256(0), new Prefs(), new QuietPlatform()) { CollectsRenderers = collectRenderers };
        Services.Current = new GameServices
        {
            World = World,
            Audio = new SilentAudio(),
            Dialogs = dialogs,
            Share = new NoShare(),
            Video = new NoVideo(),
            Cloud = new IdleCloud(),
            Clock = new FixedClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            Settings = new GameSettings { SaveKey = SaveKey },
            Seeds = seeds,
            Warn = static _ => { },
            DevelopmentBout = static () => null,
        };
        GameScenes.RegisterAll(World);
        SceneKit.AddManagers(World);
        Utility.SavedSetInt("mode", mode);
        World.Scenes.Load(GameScenes.Main);
    }

    public World World { get; }

    /// <summary>The bout controller, once the first step has built the scene.</summary>
    public SceneMain? Main { get; private set; }

    public void Step()
    {
        World.Step(BoutRules.StepSeconds);
        Main ??= World.Find("SceneMain")?.GetComponent<SceneMain>();
    }

    public void Dispose()
    {
        GameStatics.ResetForNewProcess();
        Services.Clear();
    }

    private sealed class QuietPlatform : IPlatformServices
    {
        public bool IsJapanese => false;
        public string DataFolder => "";
        public void CaptureScreenshot(string path) { }
        public void OpenUrl(string url) { }
        public void Minimize() { }
    }

    private sealed class SilentAudio : IAudioOutput
    {
        public void Play(AudioSource source, string cue) { }
        public void Stop(AudioSource source) { }
        public void SetPaused(AudioSource source, bool paused) { }
        public void Configure(AudioSource source) { }
    }

    private sealed class NoShare : IShare
    {
        public void ComposePost(string text, string url, byte[]? image, string? imagePath, Action<bool> completion) { }
        public void OpenStorePage(string androidId, string iosId) { }
    }

    /// <summary>Never a video ready: none is offered before the bout's end anyway.</summary>
    private sealed class NoVideo : IRewardedVideo
    {
        public bool IsPrepared() => false;
        public void Play() { }
        public event Action<string>? Prepared { add { } remove { } }
        public event Action<string, string>? StartedPlaying { add { } remove { } }
        public event Action<string, string>? FinishedPlaying { add { } remove { } }
        public event Action<string, string>? FailedPlaying { add { } remove { } }
        public event Action<string, string>? Closed { add { } remove { } }
        public void ClearHandlers() { }
    }

    /// <summary>A store that is never reached: a bout without a registered player sends nothing.</summary>
    private sealed class IdleCloud : ICloudStore
    {
        public void Save(CloudRecord record, Action<CloudError?> done) { }
        public void Find(CloudQuery query, Action<IReadOnlyList<CloudRecord>, CloudError?> done) { }
        public void Count(CloudQuery query, Action<int, CloudError?> done) { }
    }
}

/// <summary>Dialogs answered in code: the open one's completion runs when <see cref="Answer"/> is called.</summary>
internal sealed class CodeDialogs : IDialogs
{
    private Action<string>? pending;

    public bool IsOpen => pending != null;

    public void Show(string title, string message, IReadOnlyList<string> buttons, Action<string> onPressed) => pending = onPressed;

    public void Answer(string caption)
    {
        if (pending is not { } done) return;
        pending = null;
        done(caption);
    }
}
