using System.Runtime.InteropServices;
using Raylib_cs;
using Zelvaro.Desktop.Dialogs;
using Zelvaro.Desktop.Input;
using Zelvaro.Desktop.Rendering;
using Zelvaro.Desktop.Video;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// The window's life in the order of a frame loop: open it with all the frames need; then frame after frame read
/// the input, step the game, record what it shows and draw that (or keep the last picture); then close it. A
/// minimised window only keeps the sound going. What lives from one frame to the next is a field.
/// </summary>
internal sealed class HostLoop
{
    private readonly LaunchOptions options;
    private readonly QuitSignals quit;
    private readonly WindowControl window;
    private readonly Renderers renderers;
    private readonly RaylibInput input;
    private readonly GameWorld built;
    private readonly World world;
    private readonly DialogView dialogView;
    private readonly VideoView videoView;
    private readonly StillScreen still = new();
    private readonly StepClock clock = new();
    private readonly InputQueue queue = new();
    private readonly double frameSeconds;
    private readonly bool reportStartup = StartupMark.Requested;

    private double lastTime;
    private bool wasFocused;
    private int frames;
    private int exit;
    private bool resumed; // back from minimised: that time does not count
    private bool refresh = true; // a scene was loaded: the GPU cache takes up its meshes

    // This frame's.
    private double frameStart;
    private bool asked; // something the record does not hold asks for a drawn frame
    private bool last; // the frame --frames names: drawn, saved, then the game quits

    private HostLoop(LaunchOptions options, QuitSignals quit, WindowControl window,
        Renderers renderers, RaylibInput input, GameWorld built, double frameSeconds)
    {
        this.options = options;
        this.quit = quit;
        this.window = window;
        this.renderers = renderers;
        this.input = input;
        this.built = built;
        this.frameSeconds = frameSeconds;
        world = built.World;
        renderers.Scene.Feel.Listen(built.Presentation);
        dialogView = new DialogView(built.Dialogs, renderers.Canvas);
        videoView = new VideoView(built.Video, renderers.Canvas, renderers.Scene, built.Platform);
        world.Scenes.SceneLoaded += _ => refresh = true;
        lastTime = Raylib.GetTime();
        wasFocused = Raylib.IsWindowFocused();
    }

    public static int Run(LaunchOptions options, DesktopSettings desktop, GameSettings gameSettings, Task<Bindings> bindings, string dataDir, Prefs prefs,
        QuitSignals quit)
    {
        if (Open(options, desktop, gameSettings, bindings, dataDir, prefs, quit, out var failed) is not { } loop) return failed;
        loop.Frames();
        return loop.Close();
    }

    /// <summary>
    /// Opens the window and builds the world, most of it on the thread pool while the window opens. A quit asked for
    /// before the window opens ends it there (null, exit code 0), once the world's build, which may write the first
    /// launch's values, is over.
    /// </summary>
    private static HostLoop? Open(LaunchOptions options, DesktopSettings desktop, GameSettings gameSettings, Task<Bindings> bindings,
        string dataDir, Prefs prefs, QuitSignals quit, out int failed)
    {
        failed = 0;
        var win = desktop.Window;
        var font = Renderers.ReadFontAsync(dataDir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var first = options.Scene ?? GameScenes.Title;
        _ = JitWarmup.Start(typeof(Renderers), typeof(GameHost), typeof(RaylibInput), typeof(DialogView), typeof(VideoView), typeof(Rendering.Feel.FeelPainter));
        var building = GameWorld.BuildAsync(options, desktop, gameSettings, bindings, dataDir, prefs, first);
        var hooks = GlfwHooks.Locate();
        var renderer = new RendererMemo(dataDir);
        var flags = ConfigFlags.ResizableWindow | MsaaChoice.Flag(renderer.Choose(MsaaChoice.Parse(win.Msaa)));
        if (win.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        if (quit.Requested)
        {
            QuitBeforeTheWindow(building);
            return null;
        }
        Raylib.InitWindow(Math.Max(160, win.Width), Math.Max(160, win.Height), "Zelvaro");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayProbe.Message);
            failed = 1;
            return null;
        }
        renderer.Opened();
        GlfwHooks.Install(hooks.GetAwaiter().GetResult());
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var window = new WindowControl(win.Width, win.Height);
        if (win.FullScreen) window.Toggle();
        Raylib.SetTargetFPS(win.TargetFps > 0 ? win.TargetFps : 60);

        var renderers = new Renderers(font.Result);
        var input = new RaylibInput(bindings.Result.Pad);
        var built = building.GetAwaiter().GetResult();
        var loop = new HostLoop(options, quit, window, renderers, input, built, 1.0 / (win.TargetFps > 0 ? win.TargetFps : 60));
        ScreenFit.Apply(built.World);
        if (built.HasScene) return loop;
        Console.Error.WriteLine($"zelvaro: no scene named '{first}'");
        Raylib.CloseWindow();
        built.Audio.Dispose();
        failed = 2;
        return null;
    }

    private void Frames()
    {
        while (!quit.Requested && !Raylib.WindowShouldClose())
        {
            frameStart = Raylib.GetTime();
            // Measured here, not by the window layer, which counts only the frames it draws.
            var dt = frameStart - lastTime;
            lastTime = frameStart;
            if (Raylib.IsWindowMinimized())
            {
                Minimised();
                continue;
            }
            if (!ReadInput()) break; // Ctrl+Q: at once, over a dialog or the video too
            Step(dt);
            if (Record()) Draw();
            else KeepLastPicture();
        }
    }

    /// <summary>In the background, as a phone app is: the game stands still until the window comes back.</summary>
    private void Minimised()
    {
        input.Read();
        input.Queue(queue, false);
        built.Audio.Update();
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        resumed = true;
    }

    /// <summary>The window's size, the host's keys, the dialogs and the video at once; the game's input queued for its steps. False: quit.</summary>
    private bool ReadInput()
    {
        var resized = ScreenFit.Stale(world);
        if (resized) ScreenFit.Apply(world);
        asked = resumed || resized;
        // While a dialog or the video is up the game beneath takes no input, the key or click that closes it included.
        var modal = built.Dialogs.IsOpen || built.Video.IsShowing;
        input.Read();
        if (input.QuitPressed()) return false;
        asked |= input.Events.Length > 0 || InputActivity.Any(input.Presses);
        if (built.Dialogs.IsOpen) dialogView.ReadInput(world.Screen, input.Presses, input.Events);
        else videoView.ReadInput(world.Screen, input.Presses, input.Events);
        built.Video.Update();
        input.Queue(queue, !modal);
        if (input.WasPressed(Key.F11)) window.Toggle();
        return true;
    }

    /// <summary>
    /// Whole steps of 1/60 s for the real time gone by (with the development step: one step of it each frame); each
    /// step takes its edges from the queue. The first frame runs one, so that its picture shows a world that has
    /// run; the frame back from minimised runs none, and its input waits.
    /// </summary>
    private void Step(double dt)
    {
        var fixedFrames = built.FixedFrames;
        var steps = resumed ? 0 : fixedFrames != null || frames == 0 ? 1 : clock.Advance(dt);
        if (resumed) clock.Restart();
        resumed = false;
        var length = fixedFrames?.Step ?? StepClock.Step;
        for (var i = 0; i < steps; i++)
        {
            queue.Feed(world.Input);
            world.Step(length);
        }
        built.Audio.Update();
        if (refresh)
        {
            renderers.Cache.Refresh(world);
            refresh = false;
        }
    }

    /// <summary>Writes what the frame shows into the record; true when it is to be drawn.</summary>
    private bool Record()
    {
        var focused = (bool)Raylib.IsWindowFocused();
        last = options.QuitAfterFrames is { } n && frames + 1 >= n;
        asked |= focused != wasFocused || built.Dialogs.IsOpen || built.Video.IsShowing || built.Platform.PendingScreenshot != null || last;
        wasFocused = focused;
        renderers.Scene.Prepare(world);
        renderers.Canvas.Prepare(world);
        var record = still.Record;
        record.Begin();
        renderers.Scene.Record(record);
        renderers.Canvas.Record(record);
        frames++;
        return still.ShouldDraw(asked, frameStart);
    }

    /// <summary>Nothing on the screen changed: the last picture stays, and the frame costs only the game's step.</summary>
    private void KeepLastPicture()
    {
        Raylib.PollInputEvents();
        WaitForFrameEnd();
    }

    /// <summary>
    /// Frames start a frame's time apart, drawn or kept: the window layer's own wait counts from the last frame it
    /// drew, so a drawn frame after kept ones would end early and the next steps come now none, now two.
    /// </summary>
    private void WaitForFrameEnd() => Raylib.WaitTime(Math.Max(0, frameStart + frameSeconds - Raylib.GetTime()));

    private void Draw()
    {
        var screen = world.Screen;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        renderers.Scene.DrawPrepared();
        renderers.Canvas.DrawPrepared();
        if (built.Platform.TakePendingScreenshot() is { } shot) Screenshot.Save(shot, screen, true);
        // After the game's own screenshot, which shows the game only.
        videoView.Draw(screen);
        dialogView.Draw(screen);
        if (last)
        {
            if (options.ScreenshotPath != null && !Screenshot.Save(options.ScreenshotPath, screen, false, out var why))
            {
                Console.Error.WriteLine($"zelvaro: cannot write the screenshot '{options.ScreenshotPath}': {why}");
                exit = 1;
            }
            quit.Requested = true;
        }
        Raylib.EndDrawing();
        WaitForFrameEnd();
        if (still.Drawn == 1 && reportStartup) StartupMark.Print();
    }

    private int Close()
    {
        // A reward or a saved value whose completion came in the final frame is not lost.
        world.RunPosted();
        (built.Ranking as IDisposable)?.Dispose();
        if (reportStartup) StartupMark.PrintFrames(still.Drawn, still.Kept);
        renderers.Dispose();
        Raylib.CloseWindow();
        built.Audio.Dispose();
        return exit;
    }

    /// <summary>The start-up stopped by a signal: what the world's build saved is whole, what it opened is let go.</summary>
    private static void QuitBeforeTheWindow(Task<GameWorld> building)
    {
        var built = building.GetAwaiter().GetResult();
        built.World.RunPosted();
        (built.Ranking as IDisposable)?.Dispose();
        built.Audio.Dispose();
    }
}
