using System.Runtime.InteropServices;
using Raylib_cs;
using Zelvaro.Desktop.Audio;
using Zelvaro.Desktop.Dialogs;
using Zelvaro.Desktop.Input;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Desktop.Sharing;
using Zelvaro.Desktop.Video;
using Zelvaro.Engine;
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
        // Read on the thread pool while the window opens: a bad name only warns and keeps the default.
        var bindings = Task.Run(() => Bindings.Read(desktop));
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
        return new GameHost().Loop(options, desktop, game, bindings, dataDir, prefs);
    }

    private int Loop(LaunchOptions options, DesktopSettings desktop, GameSettings gameSettings, Task<Bindings> bindings, string dataDir, Prefs prefs)
    {
        // Registered on the thread pool, as the first registration costs milliseconds of the start.
        var signals = Task.Run(() => new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal),
        });
        var win = desktop.Window;
        var font = Renderers.ReadFontAsync(dataDir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var first = options.Scene ?? GameScenes.Title;
        // The world and its first scene are built while the window opens, which takes most of the start-up.
        _ = JitWarmup.Start(typeof(Renderers), typeof(GameHost), typeof(RaylibInput), typeof(DialogView), typeof(VideoView), typeof(Rendering.Feel.FeelPainter));
        var building = GameWorld.BuildAsync(options, desktop, gameSettings, bindings, dataDir, prefs, first);
        var renderer = new RendererMemo(dataDir);
        var flags = ConfigFlags.ResizableWindow | MsaaChoice.Flag(renderer.Choose(MsaaChoice.Parse(win.Msaa)));
        if (win.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(160, win.Width), Math.Max(160, win.Height), "Zelvaro");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("zelvaro: no window could be opened (is there a display?)");
            return 1;
        }
        renderer.Opened();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var window = new WindowControl(win.Width, win.Height);
        if (win.FullScreen) window.Toggle();
        Raylib.SetTargetFPS(win.TargetFps > 0 ? win.TargetFps : 60);

        var renderers = new Renderers(font.Result);
        var cache = renderers.Cache;
        var scene3d = renderers.Scene;
        var canvas = renderers.Canvas;
        var input = new RaylibInput(bindings.Result.Pad);
        var built = building.GetAwaiter().GetResult();
        using var audio = built.Audio;
        var world = built.World;
        var platform = built.Platform;
        var dialogs = built.Dialogs;
        var video = built.Video;
        var ranking = built.Ranking;
        scene3d.Feel.Listen(built.Presentation);
        var dialogView = new DialogView(dialogs, canvas);
        var videoView = new VideoView(video, canvas, scene3d, platform);
        var fixedFrames = built.FixedFrames;
        var refresh = true;
        world.Scenes.SceneLoaded += _ => refresh = true;
        ScreenFit.Apply(world);
        if (!built.HasScene)
        {
            Console.Error.WriteLine($"zelvaro: no scene named '{first}'");
            Raylib.CloseWindow();
            return 2;
        }

        var reportStartup = StartupMark.Requested;
        var still = new StillScreen();
        var frameSeconds = 1.0 / (win.TargetFps > 0 ? win.TargetFps : 60);
        var lastTime = Raylib.GetTime();
        var wasFocused = (bool)Raylib.IsWindowFocused();
        var frames = 0;
        var exit = 0;
        var resumed = false;
        while (!quitRequested && !Raylib.WindowShouldClose())
        {
            var frameStart = Raylib.GetTime();
            // Measured here, not by the window layer, which counts only the frames it draws.
            var dt = (float)(frameStart - lastTime);
            lastTime = frameStart;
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
            var resized = ScreenFit.Stale(world);
            if (resized) ScreenFit.Apply(world);
            // What the record does not hold asks for a drawn frame: a resize, input, a dialog, a screenshot.
            var asked = resumed || resized;
            // While a dialog or the video is up the game beneath takes no input, the key or click that closes it included.
            var modal = dialogs.IsOpen || video.IsShowing;
            input.BeginFrame();
            if (input.QuitPressed()) break; // at once, over a dialog or the video too
            asked |= InputActivity.Any(input.Presses);
            if (dialogs.IsOpen) dialogView.ReadInput(world.Screen, input.Presses);
            else videoView.ReadInput(world.Screen, input.Presses);
            video.Update();
            input.ReadKeys(world.Input, !modal);
            if (input.WasPressed(Key.F11)) window.Toggle();
            input.ReadPointers(world.Input, !modal);
            // The time spent minimised does not count.
            world.Step(resumed ? 0f : fixedFrames?.Step ?? dt);
            resumed = false;
            audio.Update();
            if (refresh)
            {
                cache.Refresh(world);
                refresh = false;
            }

            var focused = (bool)Raylib.IsWindowFocused();
            var last = options.QuitAfterFrames is { } n && frames + 1 >= n;
            asked |= focused != wasFocused || dialogs.IsOpen || video.IsShowing || platform.PendingScreenshot != null || last;
            wasFocused = focused;
            scene3d.Prepare(world);
            canvas.Prepare(world);
            var record = still.Record;
            record.Begin();
            scene3d.Record(record);
            canvas.Record(record);
            frames++;
            if (!still.ShouldDraw(asked, frameStart))
            {
                // Nothing on the screen changed: the last picture stays, and the frame costs only the game's step.
                Raylib.PollInputEvents();
                Raylib.WaitTime(Math.Max(0, frameStart + frameSeconds - Raylib.GetTime()));
                continue;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            scene3d.DrawPrepared();
            canvas.DrawPrepared();
            if (platform.TakePendingScreenshot() is { } shot) Screenshot.Save(shot, world.Screen, true);
            // After the game's own screenshot, which shows the game only.
            videoView.Draw(world.Screen);
            dialogView.Draw(world.Screen);
            if (last)
            {
                if (options.ScreenshotPath != null && !Screenshot.Save(options.ScreenshotPath, world.Screen, false, out var why))
                {
                    Console.Error.WriteLine($"zelvaro: cannot write the screenshot '{options.ScreenshotPath}': {why}");
                    exit = 1;
                }
                quitRequested = true;
            }
            Raylib.EndDrawing();
            if (still.Drawn == 1 && reportStartup) StartupMark.Print();
        }

        world.RunPosted();
        (ranking as IDisposable)?.Dispose();
        foreach (var r in signals.Result) r.Dispose();
        if (reportStartup) StartupMark.PrintFrames(still.Drawn, still.Kept);
        renderers.Dispose();
        Raylib.CloseWindow();
        return exit;
    }

    private void QuitOnSignal(PosixSignalContext c)
    {
        c.Cancel = true;
        quitRequested = true;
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
}
