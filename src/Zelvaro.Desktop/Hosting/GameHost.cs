using System.Runtime.InteropServices;
using Raylib_cs;
using Zelvaro.Desktop.Audio;
using Zelvaro.Desktop.Dialogs;
using Zelvaro.Desktop.Input;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Desktop.Sharing;
using Zelvaro.Desktop.Video;
using Zelvaro.Engine;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Desktop.Hosting;

/// <summary>The window, the frame loop and the composition of the game's services.</summary>
public sealed class GameHost
{
    public const string FontFile = "assets/fonts/MPLUSRounded1c_700Bold.ttf";

    private volatile bool quitRequested;

    public static int Run(LaunchOptions options)
    {
        DesktopSettings desktop;
        GameSettings game;
        try
        {
            var config = SettingsLoader.Build(options);
            desktop = SettingsLoader.Desktop(config);
            game = SettingsLoader.Game(config);
            SettingsCheck.Validate(config, desktop, game);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            Console.Error.WriteLine("zelvaro: " + e.Message);
            return 2;
        }
        if (options.ScreenshotPath != null && Screenshot.CannotWrite(options.ScreenshotPath) is { } cannot)
        {
            Console.Error.WriteLine($"zelvaro: cannot write the screenshot '{options.ScreenshotPath}': {cannot}");
            return 1;
        }
        var warnings = new List<string>();
        var k = desktop.Keys;
        var keys = KeyMap.FromNames([k.Action0, k.Action1, k.Action2, k.Action3, k.Action4, k.Action5], k.Pause, warnings);
        var p = desktop.Pad;
        var pad = PadMap.FromNames([p.Action0, p.Action1, p.Action2, p.Action3, p.Action4, p.Action5], p.Pause, warnings);
        foreach (var w in warnings) Console.Error.WriteLine("zelvaro: " + w);
        var dataDir = DataFolder.Resolve(options.DataDir);
        if (PrefsJsonFile.CheckUsable(dataDir) is { } reason)
        {
            Console.Error.WriteLine($"zelvaro: cannot use the data folder '{dataDir}': {reason}");
            return 1;
        }
        // Read before the window opens too: what the check passed may have changed since.
        Prefs prefs;
        try
        {
            prefs = new Prefs(new PrefsJsonFile(dataDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zelvaro: cannot use the data folder '{dataDir}': {e.Message}");
            return 1;
        }
        return new GameHost().Loop(options, desktop, game, keys, new PadFeed(pad, keys), dataDir, prefs);
    }

    private int Loop(LaunchOptions options, DesktopSettings desktop, GameSettings gameSettings, KeyMap keys, PadFeed pad, string dataDir, Prefs prefs)
    {
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            quitRequested = true;
        });
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, c =>
        {
            c.Cancel = true;
            quitRequested = true;
        });

        var win = desktop.Window;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (win.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Math.Max(160, win.Width), Math.Max(160, win.Height), "Zelvaro");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("zelvaro: no window could be opened (is there a display?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var window = new WindowControl(win.Width, win.Height);
        if (win.FullScreen) window.Toggle();
        Raylib.SetTargetFPS(win.TargetFps > 0 ? win.TargetFps : 60);

        // The share names the picture's file, so the data folder's characters (a user name, say) are in the atlas too.
        var glyphs = new SortedSet<int>(GlyphSet.Collect(typeof(GameScenes).Assembly, typeof(GameHost).Assembly));
        GlyphSet.AddText(glyphs, Path.GetFullPath(dataDir));
        var font = FontAtlas.Load(Path.Combine(AppContext.BaseDirectory, FontFile), [.. glyphs]);
        var cache = new GpuCache();
        var scene3d = new SceneRenderer(cache);
        var canvas = new CanvasRenderer(cache, font);
        var input = new RaylibInput(pad);
        using var audio = AudioChannels.OpenDefault();

        var platform = new DesktopPlatform(dataDir, DesktopPlatform.DetectJapanese(options.Japanese,
            Environment.GetEnvironmentVariable, System.Globalization.CultureInfo.CurrentUICulture));
        var saidWriteFailed = false;
        prefs.WriteFailed += e =>
        {
            if (saidWriteFailed) return;
            saidWriteFailed = true;
            Console.Error.WriteLine($"zelvaro: progress cannot be saved in the data folder '{dataDir}': {e.Message}");
        };
        var fixedFrames = FixedFrames(Environment.GetEnvironmentVariable(FixedStepVariable));
        var world = new World(fixedFrames is { } ff ? new SeededRandom(ff.Seed) : new SeededRandom(), prefs, platform);
        var dialogs = new WindowDialogs(world.MainThread.Post);
        platform.Dialogs = dialogs;
        var dialogView = new DialogView(dialogs, canvas);
        var video = HouseVideo.FromSettings(desktop.Video, world.MainThread.Post, Raylib.GetTime, w => Console.Error.WriteLine("zelvaro: " + w));
        var videoView = new VideoView(video, canvas, scene3d, platform);
        var ranking = RankingStores.Open(desktop.Ranking, dataDir);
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
            ActionKeyNames = keys.ColumnNames(),
            PauseKeyName = KeyMap.DisplayName(keys.Pause),
        };
        GameScenes.RegisterAll(world);
        keys.Bind(world.Input);
        var refresh = true;
        world.Scenes.SceneLoaded += _ => refresh = true;
        Resize(world);
        var first = options.Scene ?? GameScenes.Title;
        if (!world.Scenes.Has(first))
        {
            Console.Error.WriteLine($"zelvaro: no scene named '{first}'");
            Raylib.CloseWindow();
            return 2;
        }
        world.Scenes.LoadNow(first);

        var frames = 0;
        var exit = 0;
        var resumed = false;
        while (!quitRequested && !Raylib.WindowShouldClose())
        {
            if (Raylib.IsWindowMinimized())
            {
                // In the background, as a phone app is: the game stands still until the window comes back.
                input.BeginFrame();
                input.ReadKeys(world.Input, false);
                input.ReadPointers(world.Input, false);
                audio.Update();
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                resumed = true;
                continue;
            }
            if (Raylib.IsWindowResized() || world.Screen.Width != Raylib.GetScreenWidth() || world.Screen.Height != Raylib.GetScreenHeight())
                Resize(world);
            // While a dialog or the video is up the game beneath takes no input, the key or click that closes it included.
            var modal = dialogs.IsOpen || video.IsShowing;
            input.BeginFrame();
            if (input.QuitPressed()) break; // at once, over a dialog or the video too
            if (dialogs.IsOpen) dialogView.ReadInput(world.Screen, input.Presses);
            else videoView.ReadInput(world.Screen, input.Presses);
            video.Update();
            input.ReadKeys(world.Input, !modal);
            if (input.WasPressed(Key.F11)) window.Toggle();
            input.ReadPointers(world.Input, !modal);
            // The time spent minimised does not count.
            world.Step(resumed ? 0f : fixedFrames?.Step ?? Raylib.GetFrameTime());
            resumed = false;
            audio.Update();
            if (refresh)
            {
                cache.Refresh(world);
                refresh = false;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            scene3d.Draw(world);
            canvas.Draw(world);
            if (platform.TakePendingScreenshot() is { } shot) Screenshot.Save(shot, world.Screen, true);
            // After the game's own screenshot, which shows the game only.
            videoView.Draw(world.Screen);
            dialogView.Draw(world.Screen);
            frames++;
            if (options.QuitAfterFrames is { } n && frames >= n)
            {
                if (options.ScreenshotPath != null && !Screenshot.Save(options.ScreenshotPath, world.Screen, false, out var why))
                {
                    Console.Error.WriteLine($"zelvaro: cannot write the screenshot '{options.ScreenshotPath}': {why}");
                    exit = 1;
                }
                quitRequested = true;
            }
            Raylib.EndDrawing();
        }

        world.RunPosted();
        (ranking as IDisposable)?.Dispose();
        cache.Dispose();
        scene3d.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        return exit;
    }

    /// <summary>
    /// Development only, never set for players: "STEP[:SEED]" makes every frame count STEP seconds of game time,
    /// however long it took, and the game draw from SEED (1 unless given), so a frame picked with --frames shows
    /// the same moment in every run, on a slow display as on a fast one.
    /// </summary>
    public const string FixedStepVariable = "ZELVARO_DEV_FIXED_FRAMES";

    /// <summary>The step and seed of <see cref="FixedStepVariable"/>, or null when it is unset or malformed.</summary>
    public static (float Step, int Seed)? FixedFrames(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(':');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length > 2 || !float.TryParse(parts[0], System.Globalization.NumberStyles.Float, inv, out var step)
            || !(step > 0 && step <= GameTime.MaxDeltaTime)) return null;
        var seed = 1;
        if (parts.Length == 2 && !int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, inv, out seed)) return null;
        return (step, seed);
    }

    /// <summary>New window size: the engine's screen and every camera's 16:9 bars.</summary>
    private static void Resize(World world)
    {
        world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) ApplyCameras(roots[i]);
    }

    private static void ApplyCameras(GameObject go)
    {
        if (go.GetComponent<MainCamera>() is { } mc && go.World != null) mc.Apply();
        var ch = go.Children;
        for (var i = 0; i < ch.Count; i++) ApplyCameras(ch[i]);
    }
}
