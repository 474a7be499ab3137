using Zelvaro.Desktop.Audio;
using Zelvaro.Desktop.Dialogs;
using Zelvaro.Desktop.Input;
using Zelvaro.Desktop.Rendering.Feel;
using Zelvaro.Desktop.Sharing;
using Zelvaro.Desktop.Video;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes;
using Zelvaro.Ranking;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// The engine's world with the game's services and its first scene, built on the thread pool while the window
/// opens. Nothing here touches the window or GL (the engine is headless); the sound device is the window layer's
/// only part used, and it does not need the window.
/// </summary>
public sealed class GameWorld
{
    private GameWorld(World world, DesktopPlatform platform, WindowDialogs dialogs, HouseVideo video, IRankingStore ranking, AudioChannels audio,
        PresentationQueue presentation, bool hasScene, (float Step, int Seed)? fixedFrames)
    {
        World = world;
        Presentation = presentation;
        Platform = platform;
        Dialogs = dialogs;
        Video = video;
        Ranking = ranking;
        Audio = audio;
        HasScene = hasScene;
        FixedFrames = fixedFrames;
    }

    public World World { get; }
    public DesktopPlatform Platform { get; }
    public WindowDialogs Dialogs { get; }
    public HouseVideo Video { get; }
    public IRankingStore Ranking { get; }
    public AudioChannels Audio { get; }
    /// <summary>What the bout tells its looks; the scene renderer's feel listens to it.</summary>
    public PresentationQueue Presentation { get; }

    /// <summary>False when the asked-for scene does not exist; then nothing was loaded.</summary>
    public bool HasScene { get; }

    /// <summary>The development setting that fixes each frame's step and the seed; null for players.</summary>
    public (float Step, int Seed)? FixedFrames { get; }

    /// <summary>Starts the build; the task's result is handed to the main thread before the first frame.</summary>
    public static Task<GameWorld> BuildAsync(LaunchOptions options, DesktopSettings desktop, GameSettings game, Task<Bindings> bindings,
        string dataDir, Prefs prefs, string firstScene) =>
        Task.Run(() => Build(options, desktop, game, bindings, dataDir, prefs, firstScene));

    private static GameWorld Build(LaunchOptions options, DesktopSettings desktop, GameSettings gameSettings, Task<Bindings> bindings,
        string dataDir, Prefs prefs, string firstScene)
    {
        var audio = AudioChannels.OpenDefault();
        var platform = new DesktopPlatform(dataDir, DesktopPlatform.DetectJapanese(options.Japanese,
            Environment.GetEnvironmentVariable, System.Globalization.CultureInfo.CurrentUICulture));
        var saidWriteFailed = false;
        prefs.WriteFailed += e =>
        {
            if (saidWriteFailed) return;
            saidWriteFailed = true;
            Console.Error.WriteLine($"zelvaro: progress cannot be saved in the data folder '{dataDir}': {e.Message}");
        };
        var fixedFrames = GameHost.FixedFrames(Environment.GetEnvironmentVariable(GameHost.FixedStepVariable));
        var world = new World(fixedFrames is { } ff ? new SeededRandom(ff.Seed) : new SeededRandom(), prefs, platform);
        var dialogs = new WindowDialogs(world.MainThread.Post);
        platform.Dialogs = dialogs;
        // The clock is read only while the video plays, long after the window opened.
        var video = HouseVideo.FromSettings(desktop.Video, world.MainThread.Post, Raylib_cs.Raylib.GetTime, w => Console.Error.WriteLine("zelvaro: " + w));
        var ranking = RankingStores.Open(desktop.Ranking, dataDir, (path, reason) => Console.Error.WriteLine(RankingStores.CannotUseLine(path, reason)));
        var keys = bindings.Result.Keys;
        var presentation = new PresentationQueue();
        Services.Current = new GameServices
        {
            World = world,
            Audio = audio,
            Dialogs = dialogs,
            Share = new BrowserShare(desktop.Share, dialogs, UrlOpener.Open, platform.IsJapanese, world.MainThread.Post),
            Video = video,
            Cloud = new RankingCloudStore(ranking, world.MainThread.Post),
            Clock = new SystemClock(),
            Settings = gameSettings,
            Presentation = presentation,
            // Each bout's seed from the system's cryptographic generator; the development setting repeats its runs.
            Seeds = fixedFrames is { } seeded ? new FixedSeeds((ulong)seeded.Seed) : SystemSeeds.Instance,
            // A ranking server verifies scores by their replays; the embedded database takes the device's values.
            RankingVerifies = desktop.Ranking.Server.Length > 0,
            ActionKeyNames = keys.ColumnNames(),
            PauseKeyName = KeyMap.DisplayName(keys.Pause),
        };
        GameScenes.RegisterAll(world);
        keys.Bind(world.Input);
        // The size asked for; the main thread fits the screen to the opened window before the first frame.
        world.Screen.Resize(Math.Max(160, desktop.Window.Width), Math.Max(160, desktop.Window.Height));
        var hasScene = world.Scenes.Has(firstScene);
        if (hasScene) world.Scenes.LoadNow(firstScene);
        return new GameWorld(world, platform, dialogs, video, ranking, audio, presentation, hasScene, fixedFrames);
    }
}
